using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine;

/// <summary>A capsule collider: a cylinder with round caps, <see cref="Height"/> tall overall along its axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); Changed(); }
    }

    /// <summary>Total height including both caps; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); Changed(); }
    }

    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "capsule direction must be 0 (X), 1 (Y) or 2 (Z)");
            _direction = value; Changed();
        }
    }

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 primitiveLocal)
    {
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        var turn = _direction switch
        {
            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2),
            _ => Matrix4x4.Identity,
        };
        primitiveLocal = turn * Matrix4x4.CreateTranslation(Center);
        float r = MathF.Max(_radius, 1e-4f);
        return new CapsuleShape(r, MathF.Max(0f, _height - 2f * r));
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        float half = MathF.Max(_height * 0.5f, _radius);
        var e = new Vector3(_radius);
        if (_direction == 0) e.X = half; else if (_direction == 1) e.Y = half; else e.Z = half;
        min = Center - e;
        max = Center + e;
    }
}
