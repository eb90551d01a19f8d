using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The graphics preset: how far the main camera draws, per layer, for the stored graphics level.
public sealed partial class MainGameplay
{
    /// <summary>Applies the preset of the stored "devicerange"; a value outside 0..3 leaves the scene as it is.</summary>
    public void DeviceRange()
    {
        var look = Runtime.Current!.Render.Settings;
        switch (Level.GetDeviceRange())
        {
            case 0:
                CameraCullDistances(120f, 120f, 110f, 70f, 70f, 120f);
                look.FogEnabled = false;
                look.QualityLevel = QualityFor(0)!.Value;
                look.Shadows = false;
                break;
            case 1:
                CameraCullDistances(150f, 150f, 135f, 70f, 70f, 150f);
                look.QualityLevel = QualityFor(1)!.Value;
                look.Shadows = false;
                break;
            // The two upper levels draw the sun's shadows, so a sunny street shows where the cars stand.
            case 2:
                CameraCullDistances(170f, 170f, 150f, 70f, 70f, 160f);
                look.QualityLevel = QualityFor(2)!.Value;
                look.Shadows = true; look.ShadowDistance = 50f; look.ShadowResolution = 1024;
                break;
            case 3:
                CameraCullDistances(220f, 220f, 180f, 100f, 100f, 220f);
                look.QualityLevel = QualityFor(3)!.Value;
                look.Shadows = true; look.ShadowDistance = 80f; look.ShadowResolution = 1536;
                break;
            default: return;
        }
        _presetFog = look.FogEnabled;
        Time.FixedStep = 0.035f;
    }

    /// <summary>
    /// The engine's quality level for a graphics level: the two lower levels make the expensive cuts (no birds); the
    /// upper two get the full level back, which an earlier drive at a lower level would otherwise have left at 0.
    /// Null outside 0..3, where the scene keeps what it has.
    /// </summary>
    public static int? QualityFor(int range) => range switch { 0 or 1 => 0, 2 or 3 => RenderSettings.FullQuality, _ => null };

    /// <summary>
    /// Sets the quality level before the map's scenery begins (the birds read it in their begin call, which runs
    /// before the set-up applies the rest of the preset).
    /// </summary>
    void QualityBeforeTheMap()
    {
        if (QualityFor(Level.GetDeviceRange()) is int q) Runtime.Current!.Render.Settings.QualityLevel = q;
    }

    /// <summary>One set of draw distances: the far clip, the layer table, the fog range and the sky dome's size.</summary>
    public void CameraCullDistances(float d_main, float d_buildings, float d_traffic, float d_vegetation, float d_streetobjects, float d_roads)
    {
        var cam = main_camera?.Entity.Get<Camera>() ?? Camera.Main;
        if (cam != null)
        {
            cam.Far = d_main;
            var table = new float[32];
            table[Layers.Reserved4] = 200f;
            table[Layers.Traffic] = d_traffic;
            table[Layers.Buildings] = d_buildings;
            table[Layers.StreetObjects] = d_streetobjects;
            table[Layers.Vegetation] = d_vegetation;
            table[Layers.Road] = d_roads;
            table[Layers.Pedestrians] = d_traffic - 50f;
            table[Layers.Reserved26] = 100f;
            table[Layers.Reserved28] = 200f;
            cam.LayerCullDistances = table;
        }
        Runtime.Current!.Render.Settings.FogMode = FogMode.Linear;
        Runtime.Current!.Render.Settings.FogStart = 80f;
        Runtime.Current!.Render.Settings.FogEnd = d_main;
        if (sky_transform != null) sky_transform.LocalScale = new Vector3(d_main - 2f);
    }
}
