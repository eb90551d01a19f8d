using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>One mirror surface: shows the live rear view while mirrors are on, a still picture otherwise.</summary>
public sealed class Mirror : Behaviour
{
    public TextureData? exterior;
    /// <summary>The live rear-view picture, drawn by a rear-view camera.</summary>
    public RenderTarget? interior;

    Material? _material;

    protected override void Created()
    {
        var r = Get<MeshRenderer>();
        if (r?.Material == null) return;
        // The copies of a template share materials; each mirror shows its own picture.
        _material = r.Material.Clone();
        r.Material = _material;
        _material.Texture = exterior;
    }

    public void SwitchMirrors(bool on)
    {
        if (_material == null) return;
        _material.TargetTexture = on ? interior : null;
        _material.Texture = exterior;
    }
}
