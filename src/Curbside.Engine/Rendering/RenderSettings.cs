using System.Numerics;

namespace Curbside.Engine;

/// <summary>A world's light and fog, shared by every camera (<see cref="RenderWorld.Settings"/>). Scenes set these as they load.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all round (also the night's floor).</summary>
    public Vector4 AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f, 1);
    /// <summary>Colour cameras that clear to the sky fill with; also tints the ambient from above.</summary>
    public Vector4 SkyColor { get; set; } = new(0.52f, 0.70f, 0.90f, 1);
    public bool FogEnabled { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Vector4 FogColor { get; set; } = new(0.7f, 0.75f, 0.8f, 1);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 300f;
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>The light used as the sun; when null the host takes the brightest enabled sun light.</summary>
    public Light? Sun { get; set; }
    /// <summary>Most lamps (point, spot, projector) lighting one frame; the host picks those nearest the camera.</summary>
    public int MaxLamps { get; set; } = 8;
    /// <summary>Whether sun shadows are drawn (a graphics preset switch).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>How far from the camera sun shadows reach, in metres.</summary>
    public float ShadowDistance { get; set; } = 60f;
    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowResolution { get; set; } = 1024;
    /// <summary>The quality level the settings start at, the highest.</summary>
    public const int FullQuality = 3;
    /// <summary>The graphics quality level (0 cheapest); scenery that costs much checks it.</summary>
    public int QualityLevel { get; set; } = FullQuality;
    /// <summary>The sky drawn behind the world; off, cameras that clear to the sky fill with <see cref="SkyColor"/>.</summary>
    public SkyLook Sky { get; } = new();
    /// <summary>How wet the ground looks (0 dry, 1 soaked): darker, with a sheen of the sky on level surfaces.</summary>
    public float Wetness { get; set; }
    /// <summary>Extra light of a lightning flash, added to the ambient and the sky while it lasts.</summary>
    public float Flash { get; set; }
    /// <summary>Named values published for every shader.</summary>
    public ShaderGlobals Globals { get; } = new();

    /// <summary>Fog amount (0 clear, 1 all fog) at a distance, as the host's shader computes it.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    /// <summary>Back to the defaults (between scenes in tests).</summary>
    public void Reset()
    {
        AmbientColor = new(0.35f, 0.37f, 0.42f, 1);
        SkyColor = new(0.52f, 0.70f, 0.90f, 1);
        FogEnabled = false; FogMode = FogMode.Linear; FogColor = new(0.7f, 0.75f, 0.8f, 1);
        FogStart = 80f; FogEnd = 300f; FogDensity = 0.01f; Sun = null; MaxLamps = 8; Shadows = true;
        ShadowDistance = 60f; ShadowResolution = 1024; QualityLevel = FullQuality; Wetness = 0f; Flash = 0f;
        Sky.Reset();
        Globals.Clear();
    }
}
