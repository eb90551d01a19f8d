/*
 * Runs the menu's achievement code on a headless runtime and checks what the runtime's score
 * service reports. The constructor puts the wrapper in a fresh scene and subscribes to Unlocked,
 * so _unlocked holds the ids in the order they were reported. A test first stores a ride count, or
 * experience and a plate, through Level and then calls the wrapper, which takes its input from
 * there.
 */
using Curbside.Engine;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Multiplayer;

/// <summary>The menu's ride-count achievements and score submission through the runtime's score book.</summary>
public sealed class AchievementsWrapperTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly AchievementsWrapper _wrapper;
    readonly List<string> _unlocked = new();

    public AchievementsWrapperTests()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        var scene = _host.Runtime.Scenes.CreateEmpty("menu");
        _wrapper = scene.Create("achievements").Add(new AchievementsWrapper());
        _host.Runtime.GameServices.Scores.Unlocked += a => _unlocked.Add(a.Id);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Thresholds are inclusive: 9 rides give only rides_1, while 10 give rides_10 as well. At 99
    /// the list ends with rides_50, and zero rides unlock nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(9, new[] { "rides_1" })]
    [InlineData(10, new[] { "rides_1", "rides_10" })]
    [InlineData(99, new[] { "rides_1", "rides_10", "rides_25", "rides_50" })]
    [InlineData(100, new[] { "rides_1", "rides_10", "rides_25", "rides_50", "rides_100" })]
    public void Ride_count_unlocks_each_threshold_reached_in_ascending_order(int rides, string[] expected)
    {
        Level.SetTotalRidesComplete(rides);
        _wrapper.UnlockRideAchievements();
        Assert.Equal(expected, _unlocked);
        _wrapper.UnlockRideAchievements();   // every menu start sends them again: no second report
        Assert.Equal(expected, _unlocked);
    }

    [Fact]
    public void Submitting_scores_enters_the_total_experience_under_the_plate()
    {
        Level.SetTotalXP(3000);
        Level.SetLicensePlateText("TAXI 7");
        _wrapper.SubmitScores();
        Assert.Equal(new[] { new Curbside.Engine.Services.Scores.ScoreEntry("TAXI 7", 3000) },
            _host.Runtime.GameServices.Scores.Leaderboard(AchievementsWrapper.Board));
    }
}
