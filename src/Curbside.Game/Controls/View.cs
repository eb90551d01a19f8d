using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>Keeps its object turned toward a target, world up kept up.</summary>
public sealed class View : Behaviour, ITick
{
    public Transform? Target;

    public void Tick()
    {
        if (Target == null || !Target.Entity.Exists) return;
        Transform.LookAt(Target.Position);
    }
}
