using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The exterior view. For now it holds one pose behind and above the target, turned with the target's heading:
/// <see cref="distance"/> back and <see cref="height_adjustment"/> degrees down. Orbiting by drag and stick, pinch
/// zoom, the speed pull-back and the crash shake are not built yet; <see cref="shake"/> and
/// <see cref="trailer_attached"/> are kept for the rig and the vehicle that write them.
/// </summary>
public sealed class CamTouchExt : Behaviour, ILateTick
{
    public Transform? target;
    public MainGameplay? main;
    public float distance = 10f;
    /// <summary>Pitch of the view in degrees; the rig sets the vehicle's own value.</summary>
    public float height_adjustment = 20f;
    /// <summary>Seconds of shake left; written by the vehicle after a crash.</summary>
    public float shake;
    public bool trailer_attached;

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists || MainGameplay.paused) return;
        var rotation = Mathx.Euler(height_adjustment, target.Euler.Y, 0);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
    }
}
