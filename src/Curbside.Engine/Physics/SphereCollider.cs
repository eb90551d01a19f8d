/*
 * Turns a radius and the inherited centre into a physics sphere and local bounds, with a direct
 * scaled version only for uniform scales.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); Changed(); }
    }

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 primitiveLocal)
    {
        primitiveLocal = Matrix4x4.CreateTranslation(Center);
        // The floor keeps a zero radius from making a sphere of no size.
        return new SphereShape(MathF.Max(_radius, 1e-4f));
    }

    internal override RigidBodyShape? CreateScaledPrimitive(Vector3 scale)
    {
        // Signs are dropped, so mirrored axes still count as uniform: scale (2, -2, 2) with radius
        // 0.5 gives radius 1.
        var a = Vector3.Abs(scale);
        if (MathF.Abs(a.X - a.Y) > 1e-5f || MathF.Abs(a.X - a.Z) > 1e-5f) return null;   // an ellipsoid needs the wrapper
        return new SphereShape(MathF.Max(_radius * a.X, 1e-4f));
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        // Unscaled and without the 1e-4 floor.
        min = Center - new Vector3(_radius);
        max = Center + new Vector3(_radius);
    }
}
