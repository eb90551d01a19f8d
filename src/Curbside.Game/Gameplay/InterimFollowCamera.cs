using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Stand-in for the camera rig until it exists: follows the player vehicle from behind and above, easing toward
/// its heading. Knows nothing of camera modes.
/// </summary>
public sealed class InterimFollowCamera : Behaviour, ILateTick
{
    public MainGameplay? main;
    public float distance = 7.5f;
    public float height = 2.8f;
    public float lookHeight = 1.2f;
    /// <summary>Seconds to close most of the gap to the wanted position.</summary>
    public float smoothTime = 0.25f;

    Vector3 _velocity;
    bool _placed;

    protected override void Begin()
    {
        main ??= Entity.Find("Main")?.Get<MainGameplay>();
    }

    public void LateTick()
    {
        var target = main?.tempVehicle;
        if (target == null || !target.Exists) return;
        var t = target.Transform;
        var flatForward = t.Forward;
        flatForward.Y = 0;
        if (flatForward.LengthSquared() < 1e-6f) flatForward = Mathx.Forward;
        flatForward = Vector3.Normalize(flatForward);
        var wanted = t.Position - flatForward * distance + Vector3.UnitY * height;
        if (!_placed)
        {
            Transform.Position = wanted;
            _placed = true;
        }
        else
        {
            float dt = Time.RealDelta;
            var p = Transform.Position;
            Transform.Position = new Vector3(
                Mathx.SmoothDamp(p.X, wanted.X, ref _velocity.X, smoothTime, dt),
                Mathx.SmoothDamp(p.Y, wanted.Y, ref _velocity.Y, smoothTime, dt),
                Mathx.SmoothDamp(p.Z, wanted.Z, ref _velocity.Z, smoothTime, dt));
        }
        Transform.LookAt(t.Position + Vector3.UnitY * lookHeight);
    }
}
