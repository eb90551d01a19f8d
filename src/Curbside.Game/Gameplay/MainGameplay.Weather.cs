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
        switch (Level.GetWeather())
        {
            case 1:
                SetSky(SkyClouds.Scattered, SkyAir.Dust);
                look.FogStart = 50f;
                look.FogDensity = 0.008f;
                // A density only thickens an exponential fog; the next preset puts the linear haze back.
                look.FogMode = FogMode.ExponentialSquared;
                SetWeatherState(1, false, false);
                break;
            case 2:
                SetSky(SkyClouds.Overcast, SkyAir.Dust);
                if (sky_light != null) sky_light.Color = new Vector4(1f, 0f, 0f, 1f);
                SetWeatherState(2, true, false);
                break;
            case 3:
                SetSky(SkyClouds.Overcast, SkyAir.Dust);
                SetWeatherState(3, false, true);
                break;
            default:
                SetSky(SkyClouds.Few, SkyAir.Clear);
                SetWeatherState(0, false, false);
                break;
        }
        // Rain leaves the roads wet; snow and dry weather do not.
        look.Wetness = isRaining ? 1f : 0f;
        sky_script?.Apply();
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
