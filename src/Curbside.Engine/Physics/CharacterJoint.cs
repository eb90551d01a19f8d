using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Curbside.Engine;

/// <summary>
/// A ball joint with limits, for ragdoll limbs and trailer hitches: it ties this entity's body to
/// <see cref="ConnectedBody"/> (or to the world when null) at <see cref="Anchor"/>. The body may twist about
/// <see cref="Axis"/> between the low and high twist limits and swing the axis by up to <see cref="Swing1Limit"/>
/// about <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the third axis. The pose when the joint is
/// made counts as zero twist and swing. Angles in degrees.
/// </summary>
public sealed class CharacterJoint : Component
{
    RigidBody? _connectedBody;
    Vector3 _anchor;
    Vector3 _axis = new(1, 0, 0);
    Vector3 _swingAxis = new(0, 1, 0);
    float _lowTwistLimit = -30f;
    float _highTwistLimit = 30f;
    float _swing1Limit = 40f;
    float _swing2Limit = 40f;

    // World bookkeeping (the physics world owns these).
    internal PhysicsWorld? World;
    internal bool Dirty;
    internal RigidBody? BuiltBody;
    internal RigidBody? BuiltConnected;
    internal BallSocket? Socket;
    internal EllipticalConeLimit? Swing;
    internal TwistAngle? Twist;

    public RigidBody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; Changed(); } }

    /// <summary>Joint point in this entity's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    /// <summary>Twist axis in this entity's local space.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    /// <summary>Swing axis in this entity's local space (made square to <see cref="Axis"/>).</summary>
    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; Changed(); } }

    public float LowTwistLimit { get => _lowTwistLimit; set { _lowTwistLimit = value; Changed(); } }
    public float HighTwistLimit { get => _highTwistLimit; set { _highTwistLimit = value; Changed(); } }
    public float Swing1Limit { get => _swing1Limit; set { _swing1Limit = value; Changed(); } }
    public float Swing2Limit { get => _swing2Limit; set { _swing2Limit = value; Changed(); } }

    /// <summary>True while the joint holds in the world.</summary>
    public bool IsActive => Socket != null;

    // ----- lifecycle -----

    protected internal override void Enabled() => Owner?.Physics.AddJoint(this);

    protected internal override void Disabled() => World?.RemoveJoint(this);

    protected internal override void Destroyed() => World?.RemoveJoint(this);

    protected internal override void Cloned(Component original)
    {
        World = null; Dirty = false; BuiltBody = null; BuiltConnected = null; Socket = null; Swing = null; Twist = null;
    }

    // ----- helpers -----

    void Changed() => World?.MarkDirty(this);
}
