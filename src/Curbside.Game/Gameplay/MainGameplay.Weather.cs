using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The weather of the stored code and the hour of day, over the scene's time-of-day sky.
public sealed partial class MainGameplay
{
    /// <summary>The time-of-day sky; its hour is the drive's hour of day.</summary>
    public SkyTime? sky_script;
    /// <summary>The sky's cloud and air settings.</summary>
    public SkyWeather? weather_script;

    /// <summary>Applies the stored "gameweather": 1 fog, 2 rain, 3 snow, anything else clear.</summary>
    public void Weather()
    {
        var look = Runtime.Current!.Render.Settings;
        _presetFog ??= look.FogEnabled;
        switch (Level.GetWeather())
        {
            case 1:
                // A real fog: the grey air greys the dome (and so the fog's colour, which is the horizon's), and a
                // dense fog closes the view in at every graphics level, even the one that has no haze.
                SetSky(SkyClouds.Scattered, SkyAir.Fog);
                look.FogStart = 50f;
                look.FogDensity = FogWeatherDensity;
                look.FogMode = FogMode.ExponentialSquared;
                look.FogEnabled = true;
                SetWeatherState(1, false, false);
                break;
            case 2:
                SetSky(SkyClouds.Overcast, SkyAir.Dust);
                if (sky_light != null) sky_light.Color = new Vector4(1f, 0f, 0f, 1f);
                ClearAir(look);
                SetWeatherState(2, true, false);
                break;
            case 3:
                SetSky(SkyClouds.Overcast, SkyAir.Dust);
                // Falling snow thickens the air: a lighter fog than the fog weather's.
                look.FogDensity = SnowDensity;
                look.FogMode = FogMode.ExponentialSquared;
                look.FogEnabled = true;
                SetWeatherState(3, false, true);
                break;
            default:
                SetSky(SkyClouds.Few, SkyAir.Clear);
                ClearAir(look);
                SetWeatherState(0, false, false);
                break;
        }
        // Rain leaves the roads wet; snow and dry weather do not.
        look.Wetness = isRaining ? 1f : 0f;
        sky_script?.Apply();
    }

    /// <summary>Fog density of the fog weather: half fogged at 50 m, all but hidden at 100 m.</summary>
    public const float FogWeatherDensity = 0.016f;
    /// <summary>Fog density while it snows: a third fogged at 80 m, three quarters at 150 m.</summary>
    public const float SnowDensity = 0.008f;

    /// <summary>The graphics level's own haze setting, which the fog and snow override while they last.</summary>
    bool? _presetFog;

    /// <summary>Clear air and rain go back to the graphics level's linear haze (fog start stays until the next preset).</summary>
    void ClearAir(RenderSettings look)
    {
        look.FogMode = FogMode.Linear;
        look.FogEnabled = _presetFog ?? look.FogEnabled;
    }

    /// <summary>
    /// Free ride and multiplayer drive in the weather and at the hour the menu or the lobby chose; the career drive
    /// keeps its clear start at noon.
    /// </summary>
    void ApplyChosenWeatherAndHour()
    {
        if (Level.multiplayer == 1)
        {
            Level.SetWeather((int)Level.multiplayer_weather);
            hour = Level.multiplayer_day_night_time;
        }
        else if (Level.freeride == 1)
        {
            Level.SetWeather((int)Level.freeride_weather);
            hour = Level.freeride_day_night_time;
        }
        else hour = 12f;
    }

    void SetSky(SkyClouds clouds, SkyAir air)
    {
        if (weather_script == null) return;
        weather_script.Clouds = clouds;
        weather_script.Air = air;
    }

    void SetWeatherState(int code, bool raining, bool snowing)
    {
        weather = code;
        isRaining = raining;
        isSnowing = snowing;
        vehicle?.Raining(raining || snowing);
    }
}
