using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Tyre marks on the road: a ring of mark sections, each joined to the one before it on the same wheel. The mesh is
/// updated in place; the oldest sections are overwritten when the ring is full.
/// </summary>
public sealed class SkidMarks : Component
{
    public const int DefaultCapacity = 1024;

    struct Mark { public Vector3 Pos, Normal, Left, Right; public float Intensity; public int Last; }

    Mark[] _marks = new Mark[DefaultCapacity];
    int _next;
    int _count;
    Mesh _mesh = NewMesh(DefaultCapacity);

    /// <summary>How far marks float above the road so they do not flicker with it.</summary>
    public float Lift { get; set; } = 0.02f;
    public Vector4 Color { get; set; } = new(0.08f, 0.08f, 0.08f, 1);
    public Mesh Mesh => _mesh;
    public int Count => _count;
    public int Capacity => _marks.Length;

    protected internal override void Enabled() => Owner?.Render.Skids.Add(this);
    protected internal override void Disabled() => Owner?.Render.Skids.Remove(this);

    protected internal override void Cloned(Component original)
    {
        _marks = new Mark[_marks.Length];
        _mesh = NewMesh(_marks.Length);
        _next = 0; _count = 0;
    }

    /// <summary>
    /// Adds a mark at a contact point and joins it to <paramref name="lastIndex"/> (a previous return value, or -1 to
    /// start a new trail). Returns this mark's index for the next call.
    /// </summary>
    public int AddMark(Vector3 pos, Vector3 normal, float width, float intensity, int lastIndex)
    {
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        intensity = Mathx.Clamp01(intensity);
        int i = _next;
        _next = (_next + 1) % _marks.Length;
        if (_count < _marks.Length) _count++;

        // Marks that continued from the one being overwritten would now stretch to the new spot: cut them.
        for (int k = 1; k <= 8 && k < _marks.Length; k++)
        {
            int j = (i + k) % _marks.Length;
            if (_marks[j].Last == i) { _marks[j].Last = -1; WriteSection(j); }
        }

        ref var m = ref _marks[i];
        m.Pos = pos + normal * Lift;
        m.Normal = normal;
        m.Intensity = intensity;
        // A trail continues only from a mark that is still there (not overwritten by this one).
        m.Last = lastIndex >= 0 && lastIndex < _marks.Length && lastIndex != i ? lastIndex : -1;

        Vector3 dir = m.Last >= 0 ? m.Pos - _marks[m.Last].Pos : Vector3.Zero;
        dir -= normal * Vector3.Dot(dir, normal);
        if (dir.LengthSquared() < 1e-8f)
        {
            dir = Vector3.Cross(normal, Vector3.UnitX);
            if (dir.LengthSquared() < 1e-8f) dir = Vector3.Cross(normal, Vector3.UnitZ);
        }
        var side = Vector3.Normalize(Vector3.Cross(normal, dir)) * (width * 0.5f);
        m.Left = m.Pos - side;
        m.Right = m.Pos + side;
        WriteSection(i);
        _mesh.MarkChanged();
        return i;
    }

    public void Clear()
    {
        _next = 0; _count = 0;
        for (int i = 0; i < _marks.Length; i++) { _marks[i] = default; WriteSection(i); }
        _mesh.MarkChanged();
    }

    // Section i is the quad from mark Last to mark i; a mark with no predecessor draws nothing.
    void WriteSection(int i)
    {
        var v = _mesh.Vertices;
        var n = _mesh.Normals;
        var c = _mesh.Colors!;
        ref var m = ref _marks[i];
        int b = i * 4;
        if (m.Last < 0 || m.Intensity <= 0)
        {
            v[b] = v[b + 1] = v[b + 2] = v[b + 3] = m.Pos;
            c[b] = c[b + 1] = c[b + 2] = c[b + 3] = Colors.Clear;
            return;
        }
        ref var p = ref _marks[m.Last];
        v[b] = p.Left; v[b + 1] = m.Left; v[b + 2] = m.Right; v[b + 3] = p.Right;
        n[b] = n[b + 1] = n[b + 2] = n[b + 3] = m.Normal;
        var col = Color;
        c[b] = c[b + 3] = new Vector4(col.X, col.Y, col.Z, col.W * p.Intensity);
        c[b + 1] = c[b + 2] = new Vector4(col.X, col.Y, col.Z, col.W * m.Intensity);
        // Keep the winding facing the normal whichever way the car drove.
        var face = Vector3.Cross(v[b + 1] - v[b], v[b + 2] - v[b]);
        var idx = _mesh.SubMeshes[0];
        bool flip = Vector3.Dot(face, m.Normal) < 0;
        idx[i * 6] = b; idx[i * 6 + 1] = flip ? b + 2 : b + 1; idx[i * 6 + 2] = flip ? b + 1 : b + 2;
        idx[i * 6 + 3] = b; idx[i * 6 + 4] = flip ? b + 3 : b + 2; idx[i * 6 + 5] = flip ? b + 2 : b + 3;
        var (min, max) = _mesh.Bounds;
        for (int k = 0; k < 4; k++) { min = Vector3.Min(min, v[b + k]); max = Vector3.Max(max, v[b + k]); }
        _mesh.Bounds = (min, max);
    }

    static Mesh NewMesh(int capacity)
    {
        var m = new Mesh
        {
            Name = "SkidMarks",
            Vertices = new Vector3[capacity * 4],
            Normals = new Vector3[capacity * 4],
            Uvs = new Vector2[capacity * 4],
            Colors = new Vector4[capacity * 4],
        };
        var idx = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int b = i * 4;
            idx[i * 6] = b; idx[i * 6 + 1] = b + 1; idx[i * 6 + 2] = b + 2;
            idx[i * 6 + 3] = b; idx[i * 6 + 4] = b + 2; idx[i * 6 + 5] = b + 3;
        }
        m.SubMeshes.Add(idx);
        m.Bounds = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        return m;
    }
}
