using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>One level of a map: start point, hour, weather and star thresholds. Scene data only.</summary>
public sealed class MapLevel : Behaviour
{
    public enum WeatherType { Sunny = 0, Foggy = 1, Rainy = 2, Snowy = 3 }

    /// <summary>The weather of a menu's weather buttons, in their order: 0 clear, 1 rain, 2 snow, 3 fog.</summary>
    public static WeatherType WeatherOfChoice(int x) => x switch
    {
        1 => WeatherType.Rainy,
        2 => WeatherType.Snowy,
        3 => WeatherType.Foggy,
        _ => WeatherType.Sunny,
    };

    public bool exam = false;
    public Transform? SpawnPoint;
    public float hour = 12f;
    public WeatherType weather = WeatherType.Sunny;
    public Transform[] multiplayer_spawnpoints = Array.Empty<Transform>();
    public int xp_3_stars = 10000;
    public int xp_2_stars = 7500;
    public int xp_1_stars = 3000;
}
