using Curbside.Engine;
using Curbside.Engine.Services.Scores;
using Curbside.Game.State;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// The menu's way to achievements and the leaderboard: unlocks, the two screens and score submission, passed to
/// the runtime's score book. Also unlocks the ride-count achievements the menu hands out at every start.
/// </summary>
public sealed class AchievementsWrapper : Behaviour
{
    /// <summary>Board the player's total experience is submitted to.</summary>
    public const string Board = "xp";

    /// <summary>One achievement per ride-count threshold, in ascending order; a setting of the template.</summary>
    public string[] ride_achievements = { "rides_1", "rides_10", "rides_25", "rides_50", "rides_100" };
    public static readonly int[] RideThresholds = { 1, 10, 25, 50, 100 };

    ScoreBook? _book;

    protected override void Created()
    {
        _book = Runtime.Current?.GameServices.Scores;
        if (_book == null) return;
        for (int i = 0; i < ride_achievements.Length && i < RideThresholds.Length; i++)
        {
            int n = RideThresholds[i];
            _book.Define(ride_achievements[i], n == 1 ? "First fare" : $"{n} fares", n == 1 ? "Complete a ride" : $"Complete {n} rides");
        }
    }

    public void UnlockAchievement(string ach_id) => _book?.Unlock(ach_id);

    public void ShowAchievements() => _book?.ShowAchievements();

    public void ShowScores() => _book?.ShowLeaderboard(Board);

    /// <summary>The player's total experience under the plate name.</summary>
    public void SubmitScores() => _book?.Submit(Board, Level.GetTotalXP(), Level.GetLicensePlateText());

    /// <summary>Unlocks, in ascending order, each ride-count achievement the stored ride total has reached.</summary>
    public void UnlockRideAchievements()
    {
        int rides = Level.GetTotalRidesComplete();
        for (int i = 0; i < ride_achievements.Length && i < RideThresholds.Length; i++)
            if (rides >= RideThresholds[i]) UnlockAchievement(ride_achievements[i]);
    }
}
