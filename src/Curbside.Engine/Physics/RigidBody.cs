using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// A simulated body. Colliders on its entity, and on descendants that have no body of their own, make up its shape.
/// A dynamic body is moved by the world and its pose written to the transform after each step; a kinematic body is
/// moved by game code (set its transform or call <see cref="Teleport"/>) and pushes dynamic ones without being pushed.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    bool _isKinematic;
    bool _useGravity = true;
    float _drag;
    float _angularDrag = 0.05f;
    Freeze _constraints;

    // World bookkeeping (the physics world owns these).
    internal PhysicsWorld? World;
    internal JBody? J;
    internal int Id;
    internal int ListIndex = -1;
    internal List<Collider> Colliders = new();
    internal bool Dirty;
    internal int SyncedVersion;
    internal int Depth;
    internal Vector3 ComFrame;              // centre of mass in the entity's unscaled frame
    internal Vector3 PreStepVelocity;       // velocity before the last step (for contact relative velocity)
    internal Vector3 SweptVelocity;         // velocity before a fast-body cut, reported by the contact that follows
    internal int SweepCarry;                // steps that still report SweptVelocity
    internal bool NearStatic;               // the broad phase paired a solid shape of it with static geometry since the last sweep
    internal bool WasActive;                // awake through the last step, so the broad phase holds all its pairs
    // Its solid shapes and their layers, for the fast-body sweep, as the rules stood at SolidsFor (see the world's
    // rule count): four of a car's five shapes are boarding zones, and asking each shape's collider and entity
    // every step read them from memory for nothing.
    internal Jitter2.Collision.Shapes.RigidBodyShape[] Solids = Array.Empty<Jitter2.Collision.Shapes.RigidBodyShape>();
    internal int[] SolidLayers = Array.Empty<int>();
    internal int SolidCount;
    internal int SolidsFor;
    internal bool LeftMargin;               // kinematic, moved out of its box in the broad phase: re-inserted after the sync
    internal Jitter2.LinearMath.JVector MarginFrom;               // where it was at its last re-insert, and when
    internal float MarginTime;
    internal bool Moved;                    // its pose changed since the last trigger pass
    internal bool TriggerRecheck;           // rebuilt or re-layered: its trigger pairs are tested again
    internal bool QueryTriggers;            // this pass searches the tree for it instead of reading the broad phase's pairs
    internal Jitter2.LinearMath.JVector TestedPosition;           // the pose the last trigger pass saw
    internal Jitter2.LinearMath.JQuaternion TestedOrientation;
    internal Vector3 PendingForce;          // world, N, applied at the next step
    internal Vector3 PendingTorque;         // world, N·m
    internal Vector3 PendingAngularAccel;   // world, rad/s²
    internal Jitter2.LinearMath.JSymmetricMatrix UnitInertia;   // of the solid colliders at unit density, about the centre of mass
    internal float UnitMass;
    internal JBody? Parked;                 // its Jitter body kept, shapeless and static, while it is disabled
    internal PhysicsWorld? ParkedIn;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be a positive number");
            _mass = value;
            World?.MassChanged(this);
        }
    }

    public Vector3 Velocity
    {
        get => J != null ? Jx.V(J.Velocity) : _velocity;
        set { _velocity = value; if (J != null) J.Velocity = Jx.J(value); }
    }

    /// <summary>World-space angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => J != null ? Jx.V(J.AngularVelocity) : _angularVelocity;
        set { _angularVelocity = value; if (J != null) J.AngularVelocity = Jx.J(value); }
    }

    /// <summary>Centre of mass in the entity's local space; worked out from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMassSet) return _centerOfMass;
            var s = SafeScale(Transform.LossyScale);
            return ComFrame / s;
        }
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.MarkDirty(this);
    }

    public Vector3 WorldCenterOfMass => J != null ? Jx.V(J.Position) : Transform.Position + Vector3.Transform(ComFrame, Transform.Rotation);

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts. Switching to
    /// kinematic stops the body (its velocities become zero).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            World?.MotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (J != null) J.AffectedByGravity = value; }
    }

    /// <summary>Linear damping per second (0 none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); World?.ApplyDamping(this); }
    }

    /// <summary>Angular damping per second (0 none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); World?.ApplyDamping(this); }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public Freeze Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & Freeze.All;
            if (J != null) J.AllowedMotion = AllowedMotion;
        }
    }

    public bool IsSleeping => J != null && !J.IsActive;

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassLocal => _centerOfMass;
    internal Jitter2.Dynamics.MotionAxes AllowedMotion => (Jitter2.Dynamics.MotionAxes)((int)Freeze.All & ~(int)_constraints);
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal bool Simulated => J != null && !_isKinematic;

    // ----- lifecycle -----

    protected internal override void Enabled() => Owner?.Physics.AddBody(this);

    protected internal override void Disabled() => World?.RemoveBody(this);

    protected internal override void Destroyed()
    {
        if (World != null) World.RemoveBody(this, park: false);
        else ParkedIn?.DropParked(this);
    }

    protected internal override void Cloned(Component original)
    {
        World = null; J = null; Id = 0; ListIndex = -1; Dirty = false; SyncedVersion = 0;
        Parked = null; ParkedIn = null;
        Colliders = new List<Collider>();
        PendingForce = PendingTorque = PendingAngularAccel = Vector3.Zero;
    }

    // ----- forces -----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Wake();
    }

    /// <summary>A force at a world point: pushes and turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        // At a point, mass-free modes are read as their massed forms so the torque stays meaningful.
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAccel += torque; break;
            case ForceMode.Impulse: AngularVelocity += InverseInertiaTimes(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        Wake();
    }

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 VelocityAtPoint(Vector3 worldPoint)
    {
        if (J == null) return _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);
        var w = J.AngularVelocity;
        var c = J.Position;
        return Jx.V(J.Velocity) + Vector3.Cross(Jx.V(w), worldPoint - Jx.V(c));
    }

    /// <summary>Moves the body and its transform at once, without sweeping through what lies between.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        World?.PushPose(this);
    }

    public void WakeUp() => Wake();

    // ----- helpers -----

    void Wake()
    {
        if (J != null && !J.IsActive && !_isKinematic) J.SetActivationState(true);
    }

    Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (J == null) return v / _mass;
        return Jx.Mul(J.Data.InverseInertiaWorld, v);
    }

    /// <summary>Turns the forces gathered since the last step into velocity (called just before a step).</summary>
    internal void ApplyPending(float dt)
    {
        if (J != null && !_isKinematic &&
            (PendingForce != Vector3.Zero || PendingTorque != Vector3.Zero || PendingAngularAccel != Vector3.Zero))
        {
            var v = Jx.V(J.Velocity) + PendingForce * (dt / _mass);
            var w = Jx.V(J.AngularVelocity) + (Jx.Mul(J.Data.InverseInertiaWorld, PendingTorque) + PendingAngularAccel) * dt;
            J.Velocity = Jx.J(v);
            J.AngularVelocity = Jx.J(w);
        }
        PendingForce = PendingTorque = PendingAngularAccel = Vector3.Zero;
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so it resumes with them.</summary>
    internal void StoreVelocities()
    {
        if (J == null) return;
        _velocity = Jx.V(J.Velocity);
        _angularVelocity = Jx.V(J.AngularVelocity);
    }

    internal static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-6f ? 1e-6f : s.X,
        MathF.Abs(s.Y) < 1e-6f ? 1e-6f : s.Y,
        MathF.Abs(s.Z) < 1e-6f ? 1e-6f : s.Z);
}
