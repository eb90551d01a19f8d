using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Keeps the main camera's per-layer draw distances (index = layer, 0 = the far plane).</summary>
public class LODcam : Behaviour, ITick
{
    public float[] lodDistances = new float[32];

    public void Tick()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var d = cam.LayerCullDistances;
        for (int i = 0; i < d.Length && i < lodDistances.Length; i++) d[i] = lodDistances[i];
    }
}
