using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Collects geometry with vertex colours into one mesh, so a city block of many boxes draws as one batch.
/// Faces added with a normal are wound to face it (clockwise from outside), whatever order the corners came in.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices;
    readonly List<Vector3> _normals;
    readonly List<Vector2> _uvs;
    readonly List<Vector4> _colors;
    readonly List<List<int>> _slots = new();
    // index lists of cleared slots, kept with their capacity for the next mesh
    readonly Stack<List<int>> _spareSlots = new();
    int _indexCapacity;

    public MeshBuilder() : this(0) { }

    /// <summary>
    /// A builder sized up front, so big merged meshes are not copied over and over as their lists grow. The
    /// capacities are only a hint: more geometry than that still fits.
    /// </summary>
    public MeshBuilder(int vertexCapacity, int indexCapacity = 0)
    {
        if (vertexCapacity < 0) throw new ArgumentOutOfRangeException(nameof(vertexCapacity));
        if (indexCapacity < 0) throw new ArgumentOutOfRangeException(nameof(indexCapacity));
        _vertices = new List<Vector3>(vertexCapacity);
        _normals = new List<Vector3>(vertexCapacity);
        _uvs = new List<Vector2>(vertexCapacity);
        _colors = new List<Vector4>(vertexCapacity);
        _indexCapacity = indexCapacity;
    }

    static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    public int VertexCount => _vertices.Count;
    public Vector3 VertexAt(int i) => _vertices[i];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color ?? Colors.White);
        return _vertices.Count - 1;
    }

    List<int> Slot(int slot)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        while (_slots.Count <= slot)
            _slots.Add(_spareSlots.Count > 0 ? _spareSlots.Pop() : new List<int>(_slots.Count == 0 ? _indexCapacity : 0));
        return _slots[slot];
    }

    public void AddTriangle(int a, int b, int c, int slot = 0)
    {
        var s = Slot(slot);
        s.Add(a); s.Add(b); s.Add(c);
    }

    /// <summary>Adds a triangle wound so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward, int slot = 0)
    {
        var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c, slot);
    }

    /// <summary>A flat quad from four corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector4 color, int slot = 0)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        int s = AddVertex(p0, n, new Vector2(0, 1), color);
        AddVertex(p1, n, new Vector2(0, 0), color);
        AddVertex(p2, n, new Vector2(1, 0), color);
        AddVertex(p3, n, new Vector2(1, 1), color);
        AddTriangleFacing(s, s + 1, s + 2, n, slot);
        AddTriangleFacing(s, s + 2, s + 3, n, slot);
    }

    /// <summary>A quad whose normal follows from the corner order (clockwise from the front).</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 color, int slot = 0)
        => AddQuad(p0, p1, p2, p3, Vector3.Cross(p1 - p0, p2 - p0), color, slot);

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Vector4 color, int slot = 0)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * MathF.Abs(Vector3.Dot(n, h));
            var du = u * Vector3.Dot(u, h);
            var dv = v * Vector3.Dot(v, h);
            Vector3 P(Vector3 local) => center + Vector3.Transform(local, rotation);
            var wn = Vector3.Transform(n, rotation);
            int s = AddVertex(P(c - du - dv), wn, new Vector2(0, 1), color);
            AddVertex(P(c - du + dv), wn, new Vector2(0, 0), color);
            AddVertex(P(c + du + dv), wn, new Vector2(1, 0), color);
            AddVertex(P(c + du - dv), wn, new Vector2(1, 1), color);
            AddTriangleFacing(s, s + 1, s + 2, wn, slot);
            AddTriangleFacing(s, s + 2, s + 3, wn, slot);
        }
    }

    /// <summary>Appends every slot of a mesh, transformed, into one slot, tinted by <paramref name="color"/>.</summary>
    public void AddMesh(Mesh m, Matrix4x4 transform, Vector4 color, int slot = 0)
    {
        int start = _vertices.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0;
        var verts = m.Vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
            if (n.LengthSquared() > 1e-20f) n = Vector3.Normalize(n);
            var c = m.Colors != null ? m.Colors[i] * color : color;
            AddVertex(Vector3.Transform(verts[i], transform), n, i < m.Uvs.Length ? m.Uvs[i] : Vector2.Zero, c);
        }
        var dst = Slot(slot);
        foreach (var tris in m.SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // A mirroring transform turns the winding inside out; swap to keep faces facing out.
                dst.Add(start + tris[i]);
                dst.Add(start + (mirrored ? tris[i + 2] : tris[i + 1]));
                dst.Add(start + (mirrored ? tris[i + 1] : tris[i + 2]));
            }
    }

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear();
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            _slots[i].Clear();
            _spareSlots.Push(_slots[i]);
        }
        _slots.Clear();
    }

    public Mesh Build(string name = "", bool withColors = true)
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = withColors ? _colors.ToArray() : null,
        };
        if (_slots.Count == 0) m.SubMeshes.Add(Array.Empty<int>());
        foreach (var s in _slots) m.SubMeshes.Add(s.ToArray());
        m.RecalculateBounds();
        return m;
    }
}
