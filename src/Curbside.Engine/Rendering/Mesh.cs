using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Triangle geometry in an entity's local space: vertices with normals, UVs and optional vertex colours, and one
/// triangle index list per material slot. Front faces wind clockwise seen from outside (the world is left-handed),
/// so a face's normal is cross(b - a, c - a). Whoever edits the arrays in place calls <see cref="MarkChanged"/> so
/// the host uploads the mesh again.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Vector4[]? _colors;

    public string Name { get; set; } = "";

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); Version++; } }
    /// <summary>Per-vertex colours (multiplied with the material colour when the material uses them), or null.</summary>
    public Vector4[]? Colors { get => _colors; set { _colors = value; Version++; } }

    /// <summary>Triangle index lists, one per material slot.</summary>
    public List<int[]> SubMeshes { get; } = new();

    public (Vector3 Min, Vector3 Max) Bounds { get; set; }

    /// <summary>Bumped on every change; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A mesh that never changes once built (a draw-only one may then let go of its arrays).</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// A static mesh nothing reads back once drawn (the city's merged tiles): a window host may let go of its arrays
    /// after it has them on the GPU. Headless hosts never do, so tests still read every mesh.
    /// </summary>
    public bool DrawOnly { get; set; }

    /// <summary>The arrays were let go after upload; only the GPU copy is left (bounds and slot count stay).</summary>
    public bool CpuCopyReleased { get; private set; }

    /// <summary>
    /// Lets go of the vertex and index arrays without moving <see cref="Version"/>, so the host that uploaded the
    /// mesh goes on drawing its own copy. Only for static, draw-only meshes.
    /// </summary>
    public void ReleaseCpuCopy()
    {
        if (!IsStatic || !DrawOnly) throw new InvalidOperationException($"mesh '{Name}' is not a static draw-only mesh");
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uvs = Array.Empty<Vector2>();
        _colors = null;
        for (int i = 0; i < SubMeshes.Count; i++) SubMeshes[i] = Array.Empty<int>();
        CpuCopyReleased = true;
    }

    public int TriangleCount
    {
        get { int n = 0; foreach (var s in SubMeshes) n += s.Length / 3; return n; }
    }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the index list of one slot (adding empty slots up to it).</summary>
    public void SetTriangles(int slot, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes");
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is past the {_vertices.Length} vertices");
        while (SubMeshes.Count <= slot) SubMeshes.Add(Array.Empty<int>());
        SubMeshes[slot] = indices;
        Version++;
    }

    /// <summary>Flat-shaded corners share their vertex: normals are the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = (Vector3.Zero, Vector3.Zero); Version++; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
        Version++;
    }

    /// <summary>A deep copy (own arrays), e.g. for a mesh that gets dented.</summary>
    public Mesh Copy()
    {
        var m = new Mesh
        {
            Name = Name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _colors = (Vector4[]?)_colors?.Clone(),
            Bounds = Bounds,
        };
        foreach (var s in SubMeshes) m.SubMeshes.Add((int[])s.Clone());
        return m;
    }

    /// <summary>Checks the arrays agree; the host skips a mesh that fails rather than crash.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != n && _normals.Length != 0) return $"mesh '{Name}': {_normals.Length} normals for {n} vertices";
        if (_uvs.Length != n && _uvs.Length != 0) return $"mesh '{Name}': {_uvs.Length} UVs for {n} vertices";
        if (_colors != null && _colors.Length != n) return $"mesh '{Name}': {_colors.Length} colours for {n} vertices";
        foreach (var s in SubMeshes)
        {
            if (s.Length % 3 != 0) return $"mesh '{Name}': a slot has {s.Length} indices, not a multiple of 3";
            foreach (var i in s) if ((uint)i >= (uint)n) return $"mesh '{Name}': index {i} is past the {n} vertices";
        }
        return null;
    }
}
