using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// One switchable lamp: a mesh that swaps a lit and a dark material, optionally with flares that show only while
/// lit, or an interior lamp whose colour changes. Holds no on/off state of its own, so switching is idempotent.
/// </summary>
public sealed class VehicleLight : Behaviour
{
    public Material? matOn;
    public Material? matOff;
    /// <summary>The mesh has two material slots; both are switched.</summary>
    public bool doubleMat = false;
    public bool has_flares = false;
    /// <summary>Flares only: no material to switch.</summary>
    public bool halo = false;
    public Entity[] flares = Array.Empty<Entity>();
    public bool interior_light = false;
    public Vector4 interior_color_normal = new(0.1f, 0.1f, 0.1f, 1f);
    public Vector4 interior_color_on = new(0.1f, 0.1f, 0.1f, 1f);

    MeshRenderer? _renderer;
    // Blink cycles switch every turn lamp every frame; the two-slot lists are built once, not per call.
    Material[]? _bothOn;
    Material[]? _bothOff;
    Material? _interiorMaterial;

    protected override void Created() => Bind();

    /// <summary>Switches the lamp; safe to call every frame.</summary>
    public void TurnLight(bool on)
    {
        if (_bothOn == null) Bind();   // switched before it joined a scene
        if (interior_light)
        {
            if (_interiorMaterial != null) _interiorMaterial.Color = on ? interior_color_on : interior_color_normal;
            return;
        }
        if (doubleMat)
        {
            // Assigning the slot list costs an allocation in the renderer; blink cycles call this every frame.
            var target = on ? _bothOn! : _bothOff!;
            if (_renderer != null && _renderer.Materials != target) _renderer.Materials = target;
        }
        else if (!halo)
        {
            var m = on ? matOn : matOff;
            if (_renderer != null && m != null) _renderer.Material = m;
        }
        if (has_flares)
        {
            for (int i = 0; i < flares.Length; i++)
                if (flares[i] != null) flares[i].SetActive(on);
        }
    }

    void Bind()
    {
        _renderer = Get<MeshRenderer>();
        if (matOn != null && matOff != null)
        {
            _bothOn = new[] { matOn, matOn };
            _bothOff = new[] { matOff, matOff };
        }
        else
        {
            var any = matOn ?? matOff;
            _bothOn = any == null ? Array.Empty<Material>() : new[] { any, any };
            _bothOff = _bothOn;
        }
        if (interior_light && _renderer?.Material != null)
        {
            // Templates share materials between copies; an interior lamp recolours only its own.
            _interiorMaterial = _renderer.Material.Clone();
            _renderer.Material = _interiorMaterial;
        }
    }
}
