using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A zebra crossing with its own walker. While the walker is on one half, that half's stop zone holds traffic. The
/// walker's hit body lies on the zebra layer directly under the crossing, so a car that hits it finds the crossing.
/// </summary>
public class TrecerePietoni : Behaviour, ILateTick
{
    /// <summary>The walker's walk over the crossing and back, clip "walk".</summary>
    public Animation? anim;
    public Entity? human;
    /// <summary>Moves the walker along a path when the crossing has one instead of the clip.</summary>
    public PathMover? path_script;
    public Collider? trigger_masini;
    public Collider? trigger_om;
    public Collider? traffic_stop_0;
    public Collider? traffic_stop_1;
    public Collider? main_human_collider;

    protected override void Begin()
    {
        SetRagdoll(false);
        if (trigger_masini != null) trigger_masini.Entity.Tag = CollisionTags.None;
        anim?.Play("walk");
    }

    // Also while paused: the tags follow wherever the walker stands.
    public void LateTick()
    {
        if (human == null) return;
        var p = human.Transform.Position;
        if (trigger_om != null)
            trigger_om.Entity.Tag = trigger_masini != null && trigger_masini.BoundsContain(p) ? CollisionTags.ZebraWalker : CollisionTags.None;
        Mark(traffic_stop_0, p);
        Mark(traffic_stop_1, p);
    }

    static void Mark(Collider? stop, System.Numerics.Vector3 p)
    {
        if (stop != null) stop.Entity.Tag = stop.BoundsContain(p) ? CollisionTags.ZebraStop : CollisionTags.None;
    }

    /// <summary>The walker is knocked down and stays down for the rest of the scene.</summary>
    public void Hit()
    {
        if (main_human_collider != null) main_human_collider.IsEnabled = false;
        SetRagdoll(true);
        path_script?.Pause();
        anim?.Stop();
    }

    /// <summary>Every body under the walker falls freely when on, follows the walk otherwise.</summary>
    public void SetRagdoll(bool on)
    {
        if (human != null) Ragdoll.SetKinematic(human, !on);
    }
}
