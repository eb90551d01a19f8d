using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// Lays out a city from its settings: a jittered grid of streets and avenues inside a perimeter road (and, on the
/// ring map, a highway ring joined to it by four links), blocks of buildings, parks and plazas, and every road object.
/// Pure data and fully seeded: the same settings give the same plan.
/// </summary>
public static partial class CityGenerator
{
    static readonly Dictionary<(int, int), CityPlan> Cache = new();

    internal static void ClearCache() { lock (Cache) Cache.Clear(); }

    internal static int CachedPlans() { lock (Cache) return Cache.Count; }

    /// <summary>The plan of a menu map when one has been made already, else null (makes none).</summary>
    internal static CityPlan? Cached(int mapIndex)
    {
        var s = CitySettings.ForMap(mapIndex);
        lock (Cache) return Cache.GetValueOrDefault((mapIndex, s.Seed));
    }

    /// <summary>A fresh plan.</summary>
    public static CityPlan Generate(CitySettings settings) => new Builder(settings).Run();

    /// <summary>The plan of a menu map, made once per process.</summary>
    public static CityPlan ForMap(int mapIndex)
    {
        var s = CitySettings.ForMap(mapIndex);
        lock (Cache)
        {
            if (!Cache.TryGetValue((mapIndex, s.Seed), out var p)) Cache[(mapIndex, s.Seed)] = p = Generate(s);
            return p;
        }
    }

    sealed partial class Builder
    {
        const float Pavement = 4f;
        const float LaneSpacing = 20f;

        static readonly RoadProfile StreetP = new(RoadKind.Street, 1, 1, 3.5f, 0.3f, 0f, 50);
        static readonly RoadProfile AvenueP = new(RoadKind.Avenue, 2, 2, 3.4f, 2.2f, 1.8f, 50);
        static readonly RoadProfile OneWayNorth = new(RoadKind.OneWay, 2, 0, 3.4f, 0f, 0f, 40);
        static readonly RoadProfile OneWaySouth = new(RoadKind.OneWay, 0, 2, 3.4f, 0f, 0f, 40);
        static readonly RoadProfile PerimeterP = new(RoadKind.Perimeter, 1, 1, 3.7f, 0.3f, 0f, 50);
        static readonly RoadProfile HighwayP = new(RoadKind.Highway, 2, 2, 3.75f, 3f, 0f, 90);
        static readonly RoadProfile LinkP = new(RoadKind.Link, 2, 2, 3.5f, 1.5f, 0f, 70);
        static readonly RoadProfile SpurP = new(RoadKind.Link, 1, 1, 3.6f, 0.3f, 0f, 30);

        static readonly Vector4 White = new(0.95f, 0.95f, 0.92f, 1);
        static readonly Vector4 Yellow = new(0.98f, 0.78f, 0.15f, 1);

        static readonly string[] FinishNames =
        {
            "Mall", "Hospital", "Station", "Museum", "Hotel", "Office Park", "University", "Library", "Cinema",
            "Market", "Town Hall", "Stadium", "Airport Bus", "Harbour", "Theatre", "Gallery", "School", "Bank",
        };

        readonly CitySettings S;
        readonly CityRandom R;
        readonly CityPlan P;
        readonly List<RoadLine> X = new();   // constant x, run along Z
        readonly List<RoadLine> Z = new();   // constant z, run along X
        readonly HashSet<(int, int)> _signalNodes = new();
        int _mid;
        float _gridMin, _gridMax;
        // ring map
        RoadLine? _linkN, _linkS, _linkE, _linkW;
        List<Vector2>? _ring;
        int[] _ringAt = Array.Empty<int>();   // ring vertex index of the N, E, S, W link junctions
        // centre map
        RoadLine? _spur;
        Vector2 _turnCentre;
        const float TurnRadius = 12.5f;

        public Builder(CitySettings s)
        {
            S = s;
            R = new CityRandom(s.Seed);
            P = new CityPlan { Settings = s };
        }

        public CityPlan Run()
        {
            MakeGrid();
            MakeOuterRoads();
            MakeSurfaces();
            MakeBlocks();
            MakeRoadLanes();
            MakeTrafficZones();
            MakeBikeLanes();
            MakeWalkPaths();
            MakeJunctions();
            MakeRail();
            MakeSigns();
            MakeStations();
            MakeBuildings();
            MakeScenery();
            MakeStreetLights();
            MakeKerbsidePoints();
            MakeSpawn();
            MakeGraph();
            return P;
        }
    }
}
