/*
 * Each late tick turns the time circled into an angle round the target, eases the camera towards
 * that point on the circle, then aims it at height 0 at the target's X and Z.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>A showcase camera that circles its target at 30 degrees per second, low above the ground.</summary>
public sealed class CarCamAround : Behaviour, ILateTick
{
    public Transform? target;
    public float distance = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 lastPos;
    public Vector3 currentVelocity;
    /// <summary>Degrees about the vertical axis.</summary>
    public float wantedRotationAngle;
    /// <summary>Seconds circled so far.</summary>
    public float rot;

    public const float CircleSpeed = -30f;
    public const float StartAngle = -45f;
    public const float Height = 1.25f;

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists) return;
        float dt = Time.Delta;
        lastPos = target.Position;
        rot += dt;
        // After 3 seconds this gives 3 * -30 - 45 = -135 degrees; a full turn takes 12 seconds.
        wantedRotationAngle = rot * CircleSpeed + StartAngle;
        var here = Transform.Position;
        float height = Mathx.Lerp(here.Y, Height, heightDamping * dt);
        var wanted = lastPos - Vector3.Transform(Mathx.Forward, Mathx.Euler(0, wantedRotationAngle, 0)) * distance;
        // The clamp stops a long frame from overshooting: 0.02 s covers a fifth of the way, 0.1 s
        // or more lands on the point.
        Transform.Position = Vector3.Lerp(here, new Vector3(wanted.X, height, wanted.Z), Mathx.Clamp01(dt * 10f));
        Transform.LookAt(new Vector3(lastPos.X, 0, lastPos.Z));
    }
}
