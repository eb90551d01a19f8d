/*
 * Gives its listed parts the material for the chosen skin, once, when it is created; if that
 * material is unset, the parts keep what they wear.
 */
using Curbside.Engine;

namespace Curbside.Game.World;

public enum BarrierSkin { Normal = 0, Stripes = 1, Blue = 2 }

/// <summary>A road barrier whose parts all wear one of three skins.</summary>
public class sd_barrier : Behaviour
{
    public BarrierSkin skin = BarrierSkin.Normal;
    public Material? skin1, skin2, skin3;
    public Entity[] objects = Array.Empty<Entity>();

    protected override void Created()
    {
        var m = skin switch { BarrierSkin.Stripes => skin2, BarrierSkin.Blue => skin3, _ => skin1 };
        if (m == null) return;
        foreach (var o in objects)
        {
            // Empty slots and parts without a renderer are passed over.
            var r = o?.Get<MeshRenderer>();
            if (r != null) r.Material = m;
        }
    }
}
