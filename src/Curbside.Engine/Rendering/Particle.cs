using System.Numerics;

namespace Curbside.Engine;

/// <summary>One live particle of an emitter (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Spin;
    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float T => Life > 0 ? Age / Life : 1f;
}
