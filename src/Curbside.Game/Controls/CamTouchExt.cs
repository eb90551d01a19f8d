using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The exterior view. For now it holds one pose behind and above the target, turned with the target's heading:
/// <see cref="distance"/> back and <see cref="height_adjustment"/> degrees down. Orbiting by drag and stick, pinch
/// zoom and the speed pull-back are not built yet; <see cref="trailer_attached"/> is kept for the rig that writes it.
/// After a crash the vehicle sets <see cref="shake"/>: the camera jitters while it runs down.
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
    /// <summary>Radius of the shake's jitter, in metres.</summary>
    public float shakeAmount = 0.2f;
    /// <summary>Shake seconds lost per second.</summary>
    public float decreaseFactor = 1f;
    public bool trailer_attached;

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists || MainGameplay.paused) return;
        var rotation = Mathx.Euler(height_adjustment, target.Euler.Y, 0);
        Transform.Rotation = rotation;
        var pos = target.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        if (shake > 0f)
        {
            pos += InsideUnitSphere() * shakeAmount;
            shake -= Time.Delta * decreaseFactor;
        }
        Transform.Position = pos;
    }

    static Vector3 InsideUnitSphere()
    {
        // Rejection sampling: uniform inside the ball, usually in one or two draws.
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }
}
