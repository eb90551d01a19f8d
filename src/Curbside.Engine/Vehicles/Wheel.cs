using System.Numerics;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// A ray-cast wheel. The entity marks the wheel centre with the suspension fully extended; the ray starts
/// <see cref="SuspensionTravel"/> above it. The controller casts, springs and grips each physics step and writes the
/// results here; the wheel itself places its <see cref="Visual"/> each frame.
/// </summary>
public sealed class Wheel : Component, ILateTick
{
    public float Radius = 0.32f;
    /// <summary>Suspension travel, m, from full extension to the bump stop.</summary>
    public float SuspensionTravel = 0.2f;
    /// <summary>Spring rate, N/m.</summary>
    public float Spring = 30000f;
    /// <summary>Damper rate, N s/m.</summary>
    public float Damper = 2600f;
    /// <summary>Mass of wheel and tyre, kg (sets its spin inertia).</summary>
    public float Mass = 20f;
    public bool Steered;
    public bool Driven;
    public bool HasHandbrake;
    /// <summary>Brake torque at full pedal, N m.</summary>
    public float BrakeTorque = 1500f;
    public float HandbrakeTorque = 2500f;
    /// <summary>Tyre friction scale: 1 = a road car on dry tarmac.</summary>
    public float Grip = 1f;
    /// <summary>The spinning and steering mesh child.</summary>
    public Entity? Visual;

    internal bool Grounded;
    internal Vector3 Contact;
    internal Vector3 ContactNormal = Vector3.UnitY;
    internal float CompressionFraction;
    internal float CompressionDistance;
    internal float Slip;
    internal float SlipAngleDeg;
    internal float Omega;
    internal float SpinAngle;       // degrees, for the mesh
    internal float SteerAngleDeg;
    internal float Load;            // N on the road
    internal float LongForce;
    internal float LatForce;
    internal Vector3 RestLocalPosition;
    internal Component? HitCollider;
    internal int SkidIndex = -1;   // last skid mark of this wheel's trail

    public bool IsGrounded => Grounded;
    public Vector3 ContactPoint => Contact;
    /// <summary>0 fully extended .. 1 at the bump stop.</summary>
    public float Compression => CompressionFraction;
    /// <summary>(rim speed − road speed) / road speed; negative while braking, positive while spinning.</summary>
    public float SlipRatio => Slip;
    /// <summary>Degrees between where the tyre points and where it goes.</summary>
    public float SlipAngle => SlipAngleDeg;
    /// <summary>Spin, rad/s (positive rolling forward).</summary>
    public float AngularVelocity => Omega;
    /// <summary>Current steering angle, degrees (positive to the right).</summary>
    public float SteerAngle => SteerAngleDeg;
    /// <summary>Load the tyre carries, N.</summary>
    public float NormalForce => Load;
    /// <summary>Tyre force along the wheel's heading this step, N (positive pushing forward).</summary>
    public float LongitudinalForce => LongForce;
    /// <summary>Tyre force across the wheel this step, N (positive to the right).</summary>
    public float LateralForce => LatForce;
    /// <summary>Spin inertia, kg m².</summary>
    public float Inertia => MathF.Max(0.05f, 0.6f * Mass * Radius * Radius);
    /// <summary>How much the tyre slides, 0 gripping .. 1 and up skidding (skid marks and tyre noise).</summary>
    public float SkidAmount => Grounded ? MathF.Max(MathF.Abs(Slip) - 0.15f, MathF.Abs(SlipAngleDeg) / 10f - 0.8f) : 0f;

    protected internal override void Created()
    {
        RestLocalPosition = Transform.LocalPosition;
    }

    public void LateTick()
    {
        if (Visual == null) return;
        // Wheel centre sits up the travel by the compression; spin about X, steer about Y.
        float lift = CompressionFraction * SuspensionTravel;
        Visual.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        Visual.Transform.LocalRotation = Mathx.Euler(SpinAngle, SteerAngleDeg, 0f);
    }
}
