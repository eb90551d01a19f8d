/*
 * Pins fixed level data: the star thresholds from LevelStars, the integer codes of the weather
 * enum and the defaults of a new MapLevel.
 */
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

[Collection(GameState.Name)]
public sealed class MapDataTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 17)]
    [InlineData(-1, -99)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Star_thresholds_are_the_same_fresh_array_for_any_map_and_level(int mapId, int levelId)
    {
        var stars = new LevelStars();
        var a = stars.GetXP(mapId, levelId);
        Assert.Equal(new[] { 1000, 2000, 3000 }, a);
        // Overwriting the first result and asking again proves that GetXP builds a new array per
        // call, so a caller may change its copy without spoiling later answers.
        a[0] = 5;
        Assert.Equal(new[] { 1000, 2000, 3000 }, stars.GetXP(mapId, levelId));
    }

    [Fact]
    public void Weather_codes_match_the_saved_values()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)MapLevel.WeatherType.Sunny, (int)MapLevel.WeatherType.Foggy,
            (int)MapLevel.WeatherType.Rainy, (int)MapLevel.WeatherType.Snowy });
        var l = new MapLevel();
        Assert.Equal((false, 12f, MapLevel.WeatherType.Sunny, 10000, 7500, 3000),
            (l.exam, l.hour, l.weather, l.xp_3_stars, l.xp_2_stars, l.xp_1_stars));
    }
}
