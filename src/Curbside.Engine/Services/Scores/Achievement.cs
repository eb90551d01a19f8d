namespace Curbside.Engine.Services.Scores;

/// <summary>One achievement as the achievements screen lists it.</summary>
public sealed class Achievement
{
    public Achievement(string id, string title, string description)
    {
        Id = id;
        Title = title;
        Description = description;
    }

    public string Id { get; }
    public string Title { get; }
    public string Description { get; }
    public bool Unlocked { get; internal set; }
}

/// <summary>One leaderboard line.</summary>
public readonly record struct ScoreEntry(string Name, int Score);

/// <summary>A screen the game asked to show; the menu's panel shows it.</summary>
public enum ScoreScreen { Achievements, Leaderboard }
