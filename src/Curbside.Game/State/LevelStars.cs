using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>Experience thresholds of a level's three stars.</summary>
public sealed class LevelStars : Behaviour
{
    /// <summary>Thresholds of one, two and three stars; the same for every map and level, a fresh array each call.</summary>
    public int[] GetXP(int mapId, int levelId) => new[] { 1000, 2000, 3000 };
}
