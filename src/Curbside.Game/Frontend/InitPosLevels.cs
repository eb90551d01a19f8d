using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Lines an object up under an anchor's x before the first frame, on the z = 0 plane.</summary>
public sealed class InitPosLevels : Behaviour
{
    public Transform? anchor_left_point;
    /// <summary>Work in the parent's coordinates instead of the world's.</summary>
    public bool need_local = true;

    protected override void Begin() => MoveToInitPos();

    public void MoveToInitPos()
    {
        if (anchor_left_point == null) return;
        var t = Transform;
        if (need_local) t.LocalPosition = new Vector3(anchor_left_point.LocalPosition.X, t.LocalPosition.Y, 0);
        else t.Position = new Vector3(anchor_left_point.Position.X, t.Position.Y, 0);
    }
}
