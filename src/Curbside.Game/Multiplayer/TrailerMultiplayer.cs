/*
 * Moves a remote vehicle's trailer without simulating it. LateTick eases the transform toward
 * syncPosition and syncRotation, public fields that nothing here writes after Created. Lamps and
 * wheels have no timing of their own: the VehicleMultiplayer holding this trailer switches the
 * lamps and calls SpinWheels from its own LateTick.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Multiplayer;

/// <summary>A remote vehicle's trailer: eases toward its target pose and shows the lamps its vehicle switches.</summary>
public sealed class TrailerMultiplayer : Behaviour, ILateTick
{
    public RigidBody? rigidbody;
    public Vector3 syncPosition;
    public Quaternion syncRotation = Quaternion.Identity;
    public VehicleLight? stops, blinkers_left, blinkers_right, pozitii_spate, rear_lights;
    public Transform? Wheel_FL, Wheel_FR, Wheel_ML, Wheel_MR, Wheel_RL, Wheel_RR;

    protected override void Created()
    {
        rigidbody = Get<RigidBody>();
        if (rigidbody != null) rigidbody.IsKinematic = true;
        stops?.TurnLight(false);
        blinkers_left?.TurnLight(false);
        blinkers_right?.TurnLight(false);
        pozitii_spate?.TurnLight(false);
        rear_lights?.TurnLight(false);
        syncPosition = Vector3.Zero;
        syncRotation = Quaternion.Identity;
    }

    public void LateTick()
    {
        // Share of the remaining gap closed this frame, 0.25 at 60 frames a second. The cap at 1
        // makes a frame longer than 1/15 s land on the target instead of passing it.
        float t = MathF.Min(1f, 15f * Time.Delta);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, syncPosition, t),
            Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, syncRotation, t)));
    }

    /// <summary>Each axle whose left wheel exists turns, the left wheel one way and the right the other.</summary>
    public void SpinWheels(float degrees)
    {
        Axle(Wheel_FL, Wheel_FR, degrees);
        Axle(Wheel_ML, Wheel_MR, degrees);
        Axle(Wheel_RL, Wheel_RR, degrees);
    }

    static void Axle(Transform? left, Transform? right, float degrees)
    {
        if (left == null) return;
        // With 50 degrees the left wheel turns -50 and the right +50, about each wheel's own X
        // axis.
        left.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * Mathx.Deg2Rad);
        if (right != null) right.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathx.Deg2Rad);
    }
}
