using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A zebra crossing with its own walker. The walker's hit body lies on the zebra layer directly under the crossing.
/// </summary>
public class TrecerePietoni : Behaviour
{
    /// <summary>The walker's walk over the crossing and back, clip "walk".</summary>
    public Animation? anim;
    public Entity? human;
    public Collider? trigger_masini;
    public Collider? trigger_om;
    public Collider? traffic_stop_0;
    public Collider? traffic_stop_1;
    public Collider? main_human_collider;
}
