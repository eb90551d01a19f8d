using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine;

/// <summary>
/// Static world geometry from triangles (roads, kerbs, buildings). It takes no part as a trigger and is never
/// part of a moving body: a mesh under a body is ignored with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); Changed(); }
    }

    // Meshes build their own triangle shapes (see PhysicsWorld.BuildMesh).
    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 primitiveLocal)
    {
        primitiveLocal = Matrix4x4.Identity;
        return null;
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        if (_vertices.Length == 0) { min = max = Center; return; }
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        min += Center;
        max += Center;
    }
}
