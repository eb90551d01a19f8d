/*
 * Stores a box's size and builds its physics shape either unscaled, with a matrix carrying the
 * centre offset, or with the scale baked in and no offset.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        // Negative edges are mirrored, so (-2, 1, 1) becomes (2, 1, 1) and LocalBounds keeps min
        // at or below max.
        set { _size = Vector3.Abs(value); Changed(); }
    }

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 primitiveLocal)
    {
        primitiveLocal = Matrix4x4.CreateTranslation(Center);
        return new BoxShape(MathF.Max(_size.X, 1e-4f), MathF.Max(_size.Y, 1e-4f), MathF.Max(_size.Z, 1e-4f));
    }

    internal override RigidBodyShape? CreateScaledPrimitive(Vector3 scale)
    {
        var sz = Vector3.Abs(scale) * _size;
        // Clamped after scaling, so a zero scale still gives a 0.0001 edge.
        return new PosedBoxShape(MathF.Max(sz.X, 1e-4f), MathF.Max(sz.Y, 1e-4f), MathF.Max(sz.Z, 1e-4f));
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - _size * 0.5f;
        max = Center + _size * 0.5f;
    }
}
