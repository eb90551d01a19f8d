using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A route drawn as a textured ribbon (the minimap's line to the destination), over the entity's
/// <see cref="LineStrip"/>, which it adds when there is none. Points are kept as given and drawn raised by
/// <see cref="HeightOffset"/>; with no points (or one) nothing is drawn.
/// </summary>
public sealed class RouteLine : Component
{
    LineStrip? _line;
    List<Vector3> _route = new();
    float _heightOffset;

    public LineStrip Line => _line ??= Entity.Get<LineStrip>() ?? Entity.Add(new LineStrip());

    public float Width { get => Line.Width; set => Line.Width = value; }
    /// <summary>How far the ribbon reaches past its first and last points.</summary>
    public float EndCap { get => Line.EndCap; set => Line.EndCap = value; }
    public Vector4 Color { get => Line.Color; set => Line.Color = value; }
    /// <summary>Metres of route per repeat of the texture; 0 shows it once per segment.</summary>
    public float TextureTileLength { get => Line.TextureTileLength; set => Line.TextureTileLength = value; }
    /// <summary>The ribbon's material (texture, transparency); the line is drawn unlit in its colour without one.</summary>
    public Material? Material { get => Line.Material; set => Line.Material = value; }

    /// <summary>The texture of the line's material; setting one gives the line an unlit material of its own if it has none.</summary>
    public TextureData? Texture
    {
        get => Line.Material?.Texture;
        set
        {
            if (Line.Material == null) Line.Material = new Material("Route", Colors.White) { Unlit = true, Transparent = true };
            Line.Material.Texture = value;
        }
    }

    /// <summary>Added to the height of every point when drawn (lifts the line off the surface it lies on).</summary>
    public float HeightOffset
    {
        get => _heightOffset;
        set { _heightOffset = value; Apply(); }
    }

    /// <summary>The route's points as given, without the height offset.</summary>
    public IReadOnlyList<Vector3> Points => _route;

    /// <summary>True while there is a line to see.</summary>
    public bool IsDrawn => _route.Count >= 2;

    /// <summary>Length along the points, in metres.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < _route.Count; i++) l += Vector3.Distance(_route[i - 1], _route[i]);
            return l;
        }
    }

    protected internal override void Cloned(Component original)
    {
        _route = new List<Vector3>(_route);
    }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _route.Clear();
        for (int i = 0; i < points.Count; i++) _route.Add(points[i]);
        Apply();
    }

    /// <summary>Draws a computed route through its corners; an invalid path draws nothing.</summary>
    public void SetPoints(NavigationPath path)
    {
        if (path.Status != NavigationPathStatus.Complete) { Clear(); return; }
        SetPoints(path.Corners);
    }

    public void Clear()
    {
        _route.Clear();
        Apply();
    }

    void Apply()
    {
        var pts = Line.Points;
        pts.Clear();
        for (int i = 0; i < _route.Count; i++) pts.Add(_route[i] + new Vector3(0, _heightOffset, 0));
    }
}
