namespace Curbside.Engine;

/// <summary>Cloud amount of the time-of-day sky. Custom uses <see cref="SkyWeather.CustomCover"/>.</summary>
public enum SkyClouds { Custom = 0, None = 1, Few = 2, Scattered = 3, Broken = 4, Overcast = 5 }

/// <summary>The air under the sky: a clear day, a dark storm, a hazy (dusty) sky or a grey fog.</summary>
public enum SkyAir { Custom = 0, Clear = 1, Storm = 2, Dust = 3, Fog = 4 }

/// <summary>The time-of-day sky's weather settings: how cloudy and how hazy it is.</summary>
public sealed class SkyWeather : Component
{
    public SkyClouds Clouds { get; set; } = SkyClouds.Few;
    public SkyAir Air { get; set; } = SkyAir.Clear;
    /// <summary>Cloud cover 0..1 of <see cref="SkyClouds.Custom"/>.</summary>
    public float CustomCover { get; set; } = 0.3f;

    /// <summary>Cloud cover 0..1.</summary>
    public float Cover => Clouds switch
    {
        SkyClouds.None => 0f,
        SkyClouds.Few => 0.2f,
        SkyClouds.Scattered => 0.42f,
        SkyClouds.Broken => 0.65f,
        SkyClouds.Overcast => 0.92f,
        _ => Mathx.Clamp01(CustomCover),
    };

    /// <summary>How much the air greys the sky and dims the sun, 0..1.</summary>
    public float Haze => Air switch
    {
        SkyAir.Clear => 0f,
        SkyAir.Dust => 0.35f,
        SkyAir.Storm => 0.6f,
        SkyAir.Fog => 0.8f,
        _ => 0.1f,
    };
}
