using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>Copies a target's world pose late in each frame (the top view, the minimap camera).</summary>
public sealed class CamFixed : Behaviour, ILateTick, IFollowCamera
{
    public Transform? target;

    Transform? IFollowCamera.Target { get => target; set => target = value; }

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists) return;
        Transform.Rotation = target.Rotation;
        Transform.Position = target.Position;
    }
}
