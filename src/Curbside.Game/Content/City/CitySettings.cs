namespace Curbside.Game.Content.City;

/// <summary>What sets one map apart: its size, grid, ring road and look.</summary>
public sealed record CitySettings
{
    public required int MapIndex { get; init; }
    public required string SceneName { get; init; }
    public required int Seed { get; init; }
    /// <summary>Grid roads per axis, the outer two forming the city's perimeter road.</summary>
    public required int GridLines { get; init; }
    public required float Spacing { get; init; }
    public float Jitter { get; init; } = 12f;
    /// <summary>Every n-th interior line is an avenue (two lanes each way, bike lanes).</summary>
    public int AvenueEvery { get; init; } = 3;
    /// <summary>Half size of the outer highway ring; 0 for none.</summary>
    public float RingHalf { get; init; }
    public float RingCorner { get; init; } = 140f;
    public bool UsSignals { get; init; }
    public float TallestBuilding { get; init; } = 90f;
    public float ParkChance { get; init; } = 0.08f;

    /// <summary>How many maps there are: <see cref="ForMap"/> knows 0 up to one less.</summary>
    public const int MapCount = 2;

    public static CitySettings ForMap(int mapIndex) => mapIndex switch
    {
        0 => new CitySettings
        {
            MapIndex = 0, SceneName = "map_city", Seed = 7411, GridLines = 13, Spacing = 100f, AvenueEvery = 4,
            TallestBuilding = 110f, ParkChance = 0.06f,
        },
        1 => new CitySettings
        {
            MapIndex = 1, SceneName = "map_ring", Seed = 9029, GridLines = 9, Spacing = 112f, AvenueEvery = 3,
            RingHalf = 780f, UsSignals = true, TallestBuilding = 75f, ParkChance = 0.1f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(mapIndex), "maps are 0 and 1"),
    };
}
