using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// How a surface looks: colour, texture, emission and flags, plus named properties for anything else a shader
/// or game code wants to keep (a scroll speed, a second colour). Materials are shared by the renderers that use
/// them; <see cref="MeshRenderer.InstanceMaterial"/> gives one renderer its own copy.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Vector4> _colors = new();
    readonly Dictionary<string, TextureData?> _textures = new();

    public string Name { get; set; } = "Material";
    public Vector4 Color { get; set; } = Colors.White;
    public TextureData? Texture { get; set; }
    /// <summary>A camera's render target shown instead of <see cref="Texture"/> while set and alive (a live mirror).</summary>
    public RenderTarget? TargetTexture { get; set; }
    /// <summary>Texture coordinate scale and offset (tiling roads, scrolling signs).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Light the surface gives off by itself (rgb; zero for none), added after lighting.</summary>
    public Vector4 Emission { get; set; }
    /// <summary>Blended with what is behind (alpha from colour and texture), drawn after solid geometry.</summary>
    public bool Transparent { get; set; }
    /// <summary>Colour and texture only: no lights and no fog tint from lighting.</summary>
    public bool Unlit { get; set; }
    /// <summary>Multiplies the mesh's vertex colours in.</summary>
    public bool VertexColors { get; set; }
    /// <summary>Both sides of each face are drawn (flat signs, leaves).</summary>
    public bool DoubleSided { get; set; }

    public Material() { }
    public Material(string name, Vector4 color) { Name = name; Color = color; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Named colours; "Color" and "Emission" are the main colour and emission.</summary>
    public void SetColor(string name, Vector4 value)
    {
        if (name == "Color") Color = value;
        else if (name == "Emission") Emission = value;
        else _colors[name] = value;
    }

    public Vector4 GetColor(string name)
        => name == "Color" ? Color : name == "Emission" ? Emission : _colors.TryGetValue(name, out var v) ? v : Colors.Clear;

    public bool HasColor(string name) => name == "Color" || name == "Emission" || _colors.ContainsKey(name);

    /// <summary>Named textures; "Main" is <see cref="Texture"/>.</summary>
    public void SetTexture(string name, TextureData? texture)
    {
        if (name == "Main") Texture = texture; else _textures[name] = texture;
    }

    public TextureData? GetTexture(string name) => name == "Main" ? Texture : _textures.GetValueOrDefault(name);

    public Material Clone()
    {
        var m = new Material
        {
            Name = Name, Color = Color, Texture = Texture, TargetTexture = TargetTexture, TextureScale = TextureScale, TextureOffset = TextureOffset,
            Emission = Emission, Transparent = Transparent, Unlit = Unlit, VertexColors = VertexColors, DoubleSided = DoubleSided,
        };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => $"Material({Name})";

    /// <summary>The plain white lit material renderers fall back to.</summary>
    public static readonly Material Default = new("Default", Colors.White);
}
