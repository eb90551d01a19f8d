using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A wide line through world points (the minimap route), drawn as a flat ribbon facing up with square end caps.
/// The ribbon mesh is rebuilt here when the points change; edit <see cref="Points"/> freely.
/// </summary>
public sealed class LineStrip : Component
{
    Mesh _mesh = new() { Name = "LineStrip" };
    MeshBuilder _builder = new();
    double _signature = double.NaN;
    float _builtWidth = float.NaN, _builtCap = float.NaN, _builtTile = float.NaN;

    public List<Vector3> Points { get; set; } = new();
    public float Width { get; set; } = 1f;
    /// <summary>Length the ends reach past the first and last points.</summary>
    public float EndCap { get; set; }
    public Vector4 Color { get; set; } = Colors.White;
    /// <summary>Metres of line per repeat of the texture along it; 0 shows the texture once on each segment.</summary>
    public float TextureTileLength { get; set; }
    /// <summary>Optional material (texture); the line is drawn unlit in <see cref="Color"/> when none.</summary>
    public Material? Material { get; set; }

    protected internal override void Enabled() => Owner?.Render.Lines.Add(this);
    protected internal override void Disabled() => Owner?.Render.Lines.Remove(this);

    protected internal override void Cloned(Component original)
    {
        // A copy draws its own ribbon.
        _mesh = new Mesh { Name = "LineStrip" };
        _builder = new MeshBuilder();
        _signature = double.NaN;
    }

    /// <summary>The ribbon in world space, rebuilt only when points, width or caps changed.</summary>
    public Mesh GetMesh()
    {
        double sig = Points.Count;
        for (int i = 0; i < Points.Count; i++) { var p = Points[i]; sig = sig * 31 + p.X * 7 + p.Y * 13 + p.Z * 17; }
        if (sig.Equals(_signature) && Width == _builtWidth && EndCap == _builtCap && TextureTileLength.Equals(_builtTile)) return _mesh;
        _signature = sig; _builtWidth = Width; _builtCap = EndCap; _builtTile = TextureTileLength;
        Rebuild();
        return _mesh;
    }

    void Rebuild()
    {
        // PERF: runs only when the route changes, not per frame.
        _builder.Clear();
        int n = Points.Count;
        float hw = Width * 0.5f;
        float tile = TextureTileLength > 0 ? TextureTileLength : 0;
        float along = 0;   // metres from the start of the ribbon, for tiled texture coordinates
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            var d = b - a;
            d.Y = 0;
            if (d.LengthSquared() < 1e-10f) continue;
            d = Vector3.Normalize(d);
            if (i == 0) a -= d * EndCap;
            if (i + 2 == n) b += d * EndCap;
            var side = new Vector3(d.Z, 0, -d.X) * hw;
            if (tile == 0) _builder.AddQuad(a - side, b - side, b + side, a + side, Vector3.UnitY, Colors.White);
            else
            {
                float va = along / tile, vb = (along + Vector3.Distance(a, b)) / tile;
                int s0 = _builder.AddVertex(a - side, Vector3.UnitY, new Vector2(0, va));
                _builder.AddVertex(b - side, Vector3.UnitY, new Vector2(0, vb));
                _builder.AddVertex(b + side, Vector3.UnitY, new Vector2(1, vb));
                _builder.AddVertex(a + side, Vector3.UnitY, new Vector2(1, va));
                _builder.AddTriangleFacing(s0, s0 + 1, s0 + 2, Vector3.UnitY);
                _builder.AddTriangleFacing(s0, s0 + 2, s0 + 3, Vector3.UnitY);
            }
            along += Vector3.Distance(a, b);
            // Fill the join with the next segment so corners show no gap.
            if (i + 2 < n) AddJoin(b, hw, tile == 0 ? 0.5f : along / tile);
        }
        var built = _builder.Build("LineStrip", withColors: false);
        _mesh.Vertices = built.Vertices;
        _mesh.Normals = built.Normals;
        _mesh.Uvs = built.Uvs;
        _mesh.SubMeshes.Clear();
        _mesh.SubMeshes.AddRange(built.SubMeshes);
        _mesh.RecalculateBounds();
    }

    void AddJoin(Vector3 c, float r, float v)
    {
        const int seg = 8;
        int centre = _builder.AddVertex(c, Vector3.UnitY, new Vector2(0.5f, v));
        for (int k = 0; k < seg; k++)
        {
            float a0 = k * MathF.Tau / seg, a1 = (k + 1) * MathF.Tau / seg;
            int p0 = _builder.AddVertex(c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r, Vector3.UnitY, new Vector2(0.5f, v));
            int p1 = _builder.AddVertex(c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r, Vector3.UnitY, new Vector2(0.5f, v));
            _builder.AddTriangleFacing(centre, p0, p1, Vector3.UnitY);
        }
    }
}
