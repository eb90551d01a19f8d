namespace Curbside.Game.Multiplayer;

/// <summary>
/// Where the menu reaches the game service: achievements, scores and the cloud save. Empty until the game service
/// comes; an empty hook does nothing.
/// </summary>
public static class GameServiceHooks
{
    /// <summary>Unlocks the ride-count achievement of a threshold (1, 10, 25, 50 or 100 rides).</summary>
    public static Action<int>? UnlockRideAchievement;
    public static Action? ShowScores, SubmitScores, ShowAchievements;
    /// <summary>Takes the cloud-save record built from xp, money, level and the owned-cars text.</summary>
    public static Action<int, int, int, string>? SaveToCloud;

    public static void Reset()
    {
        UnlockRideAchievement = null; ShowScores = null; SubmitScores = null; ShowAchievements = null; SaveToCloud = null;
    }
}
