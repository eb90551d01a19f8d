using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Removes its effect object <see cref="delay"/> seconds after it starts.</summary>
public class DestroyEff : Behaviour
{
    public float delay = 1.5f;

    protected override void Begin() => Entity.Destroy(Entity, delay);
}
