using System.Numerics;

namespace Curbside.Engine;

/// <summary>How a force or torque argument is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>m/s², applied over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum Freeze
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Rotation = 56,
    All = 63,
}

/// <summary>One point of a solid contact, seen from the collider that receives the event.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider toward this one (the way this one is pushed).</summary>
    public Vector3 Normal;
    /// <summary>Negative while the two overlap.</summary>
    public float Separation;
}

/// <summary>
/// A solid contact as a handler sees it, valid during the call: the world reuses these objects (and their point
/// arrays) from step to step, so copy what you want to keep. Tag and layer are taken when the contact was found,
/// before any handler ran.
/// </summary>
public sealed class Contact
{
    static readonly ContactPoint[] NoPoints = Array.Empty<ContactPoint>();

    public Collider Other { get; internal set; } = null!;
    public Collider This { get; internal set; } = null!;
    /// <summary>The other collider's tag when the event happened.</summary>
    public string OtherTag { get; internal set; } = "";
    /// <summary>The other collider's layer when the event happened.</summary>
    public int OtherLayer { get; internal set; }
    public RigidBody? OtherBody { get; internal set; }
    /// <summary>This body's velocity minus the other's, taken before the step that found the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public ContactPoint[] Points { get; internal set; } = NoPoints;

    /// <summary>A copy to keep past the handler call.</summary>
    public Contact Copy() => new()
    {
        Other = Other, This = This, OtherTag = OtherTag, OtherLayer = OtherLayer, OtherBody = OtherBody,
        RelativeVelocity = RelativeVelocity, Points = Points.Length == 0 ? NoPoints : (ContactPoint[])Points.Clone(),
    };

    internal static ContactPoint[] Empty => NoPoints;
}

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public RigidBody? Body;
}
