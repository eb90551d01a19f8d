using System.Numerics;

namespace Curbside.Game.Content.City;

// The city as plain data: what the generator decides and the scene builders draw.
// Ground positions are Vector2 (x, z); yaw is in degrees, 0 facing +Z, 90 facing +X.

public enum RoadKind { Street, Avenue, OneWay, Perimeter, Highway, Link }

public enum LaneKind { Road, Bike, Walk }

public enum BlockUse { Buildings, Park, Plaza, Parking, Fuel }

public enum SignKind { OneWay, NoEntry, SpeedLimit }

public enum PropKind { Bench, Bin, Hydrant, BusStop, Planter, Kiosk }

/// <summary>Cross-section of a road: lanes each way, widths and its speed limit.</summary>
public sealed record RoadProfile(RoadKind Kind, int LanesForward, int LanesBackward, float LaneWidth, float Median,
    float BikeLane, int SpeedKmh)
{
    public float Width => (LanesForward + LanesBackward) * LaneWidth + Median + 2 * BikeLane;
    public float HalfWidth => Width * 0.5f;

    /// <summary>Offset to the right of the travel direction of lane <paramref name="k"/> (0 = nearest the centre).</summary>
    public float LaneOffset(bool forward, int k)
    {
        int n = forward ? LanesForward : LanesBackward;
        int other = forward ? LanesBackward : LanesForward;
        if (other == 0) return -n * LaneWidth * 0.5f + LaneWidth * (k + 0.5f);
        return Median * 0.5f + LaneWidth * (k + 0.5f);
    }

    public float BikeOffset => HalfWidth - BikeLane * 0.5f;
}

/// <summary>A straight grid road: along X (constant z, forward +X) or along Z (constant x, forward +Z).</summary>
public sealed record RoadLine(int Id, bool AlongX, float Coord, float From, float To, RoadProfile Profile)
{
    public Vector2 Point(float t) => AlongX ? new Vector2(t, Coord) : new Vector2(Coord, t);
    public Vector2 Forward => AlongX ? new Vector2(1, 0) : new Vector2(0, 1);
}

/// <summary>An oriented rectangle on the ground; Half.X across (to the right), Half.Y along the yaw.</summary>
public readonly record struct GroundRect(Vector2 Center, Vector2 Half, float Yaw)
{
    public bool Contains(Vector2 p, float margin = 0f)
    {
        var d = p - Center;
        var (right, fwd) = Geo.Axes(Yaw);
        return MathF.Abs(Vector2.Dot(d, right)) <= Half.X + margin && MathF.Abs(Vector2.Dot(d, fwd)) <= Half.Y + margin;
    }

    public static GroundRect FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f, 0f);

    /// <summary>A strip of the given half width along a segment.</summary>
    public static GroundRect Strip(Vector2 a, Vector2 b, float halfWidth, float extend = 0f)
    {
        var d = b - a;
        float len = d.Length();
        return new GroundRect((a + b) * 0.5f, new Vector2(halfWidth, len * 0.5f + extend), Geo.Yaw(d));
    }
}

public sealed record RoadSurface(GroundRect Rect, RoadKind Kind, bool Junction);

/// <summary>Paint on a road; a fill (bike lane, median) lies under the lines drawn across it.</summary>
public sealed record Marking(GroundRect Rect, Vector4 Color, bool Fill = false);

public sealed record Block(int I, int J, Vector2 Min, Vector2 Max, BlockUse Use)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
}

public sealed record Building(GroundRect Footprint, float Height, Vector4 Color, Vector4 Trim, int Style);

public sealed record Tree(Vector2 Pos, float Height, int Kind);

public sealed record Prop(PropKind Kind, Vector2 Pos, float Yaw);

/// <summary>A waypoint container: ordered points, with the flags traffic reads.</summary>
public sealed record LanePath(string Name, LaneKind Kind, List<Vector3> Points, bool Closed, bool Highway, int MaxCars,
    bool AllowTrucks);

/// <summary>A trigger zone on a lane that traffic reads by its tag; a give-way check names the watched lane it waits for.</summary>
public sealed record RoadZone(GroundRect Rect, string Tag, int Watch = -1);

public sealed record SignalApproach(GroundRect StopZone, Vector2 PolePos, float PoleYaw);

/// <summary>A junction whose traffic obeys a signal controller, one stop zone per approach.</summary>
public sealed record SignalJunction(int Id, Vector2 Center, List<SignalApproach> Approaches);

/// <summary>A decorative signal head (its own two-way cycle), EU or US style.</summary>
public sealed record SignalHead(Vector2 Pos, float Yaw, bool UsStyle, int Direction);

/// <summary>A zebra crossing across a road; StopZones[k] covers half k and its approach.</summary>
public sealed record ZebraCrossing(int Id, GroundRect Stripes, GroundRect[] StopZones, Vector2 WalkFrom, Vector2 WalkTo);

public sealed record RailCrossing(Vector2 Center, float RoadYaw, float RoadHalfWidth, GroundRect[] StopZones,
    GroundRect[] StartZones, Vector2[] BarrierPos, float[] BarrierYaw, Vector2[] LampPos, GroundRect TrackTrigger);

public sealed record RailLine(Vector2 From, Vector2 To, Vector2 TrainStart, Vector2 TrainTarget);

public sealed record TramLoop(List<Vector3> Points);

public sealed record Sign(SignKind Kind, Vector2 Pos, float Yaw, int Kmh, int Mph, GroundRect? Zone);

public sealed record FuelStation(Vector2 Center, Vector2 Half, float Yaw, GroundRect Trigger);

public sealed record BarrierGate(Vector2 Pos, float Yaw, float Width, GroundRect Trigger);

public sealed record SpeedBump(GroundRect Rect);

public sealed record LampPost(Vector2 Pos, float Yaw);

public sealed record StreetLightGroup(List<LampPost> Posts);

public sealed record FinishSpot(string Name, GroundRect Trigger, Vector2[] Exits);

public sealed record PickupSpot(Vector2 Pos, float Yaw);

public sealed record Landmark(string Name, Vector2 Pos, float Yaw, int Kind);

/// <summary>A chevron board on the outside of a sharp bend, facing the traffic coming into it.</summary>
public sealed record Chevron(Vector2 Pos, float Yaw);

public sealed record SpeedCamera(Vector2 Pos, float Yaw, int Limit);

/// <summary>The road network as nodes and undirected links (for routes and tests).</summary>
public sealed class RoadGraph
{
    public readonly List<Vector2> Nodes = new();
    public readonly List<(int A, int B)> Links = new();

    public int AddNode(Vector2 p)
    {
        for (int i = 0; i < Nodes.Count; i++) if (Vector2.DistanceSquared(Nodes[i], p) < 0.01f) return i;
        Nodes.Add(p);
        return Nodes.Count - 1;
    }

    public void Link(int a, int b)
    {
        if (a == b) return;
        foreach (var l in Links) if ((l.A == a && l.B == b) || (l.A == b && l.B == a)) return;
        Links.Add((a, b));
    }
}

/// <summary>Everything one map holds.</summary>
public sealed class CityPlan
{
    public required CitySettings Settings { get; init; }
    public Vector2 Min, Max;
    /// <summary>The grid's outline, roads and blocks edge to edge: nothing of the field shows inside it.</summary>
    public Vector2 CityMin, CityMax;
    public Vector3 SpawnPos;
    public float SpawnYaw;
    public readonly List<RoadLine> Lines = new();
    public readonly List<RoadSurface> Roads = new();
    public readonly List<Marking> Markings = new();
    public readonly List<Block> Blocks = new();
    public readonly List<GroundRect> Pavements = new();
    /// <summary>Drivable areas off the roads at road level: fuel forecourts, car parks.</summary>
    public readonly List<GroundRect> Lots = new();
    public readonly List<GroundRect> Grass = new();
    public readonly List<GroundRect> Water = new();
    /// <summary>Farm fields on the open ground, with their crop colour.</summary>
    public readonly List<(GroundRect Rect, Vector4 Color)> Fields = new();
    public readonly List<Building> Buildings = new();
    public readonly List<Tree> Trees = new();
    public readonly List<Prop> Props = new();
    public readonly List<LanePath> Lanes = new();
    public readonly List<RoadZone> RoadZones = new();
    /// <summary>Stretches of lane that cars turning in must find clear.</summary>
    public readonly List<GroundRect> WatchedLanes = new();
    public readonly List<SignalJunction> Signals = new();
    public readonly List<SignalHead> Heads = new();
    public readonly List<ZebraCrossing> Zebras = new();
    public readonly List<RailCrossing> RailCrossings = new();
    public readonly List<RailLine> Rails = new();
    public readonly List<TramLoop> Trams = new();
    public readonly List<Sign> Signs = new();
    public readonly List<FuelStation> FuelStations = new();
    public readonly List<BarrierGate> Barriers = new();
    public readonly List<SpeedBump> Bumps = new();
    public readonly List<StreetLightGroup> StreetLights = new();
    public readonly List<FinishSpot> Finishes = new();
    public readonly List<PickupSpot> Pickups = new();
    public readonly List<Landmark> Landmarks = new();
    public readonly List<Chevron> Chevrons = new();
    public readonly List<SpeedCamera> Cameras = new();
    /// <summary>Where a truck's trailer is unloaded.</summary>
    public readonly List<GroundRect> UnloadZones = new();
    public readonly RoadGraph Graph = new();

    public IEnumerable<LanePath> LanesOf(LaneKind kind)
    {
        foreach (var l in Lanes) if (l.Kind == kind) yield return l;
    }

    RectIndex? _roadIndex, _buildingIndex;

    /// <summary>True when the ground point lies on some road surface.</summary>
    public bool OnRoad(Vector2 p, float margin = 0f)
    {
        if (_roadIndex == null || _roadIndex.Count != Roads.Count)
            _roadIndex = new RectIndex(Roads.Count, i => Roads[i].Rect);
        return _roadIndex.Any(p, margin);
    }

    public bool InBuilding(Vector2 p)
    {
        if (_buildingIndex == null || _buildingIndex.Count != Buildings.Count)
            _buildingIndex = new RectIndex(Buildings.Count, i => Buildings[i].Footprint);
        return _buildingIndex.Any(p, 0f);
    }
}

/// <summary>A coarse grid over rectangles, so point tests look at a handful instead of thousands.</summary>
sealed class RectIndex
{
    const float Cell = 32f;
    const float MaxMargin = 8f;
    readonly Dictionary<(int, int), List<int>> _cells = new();
    readonly Func<int, GroundRect> _rect;
    public int Count { get; }

    public RectIndex(int count, Func<int, GroundRect> rect)
    {
        Count = count; _rect = rect;
        for (int i = 0; i < count; i++)
        {
            var r = rect(i);
            float ext = r.Half.Length() + MaxMargin;
            int x0 = Key(r.Center.X - ext), x1 = Key(r.Center.X + ext), z0 = Key(r.Center.Y - ext), z1 = Key(r.Center.Y + ext);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue((x, z), out var l)) _cells[(x, z)] = l = new List<int>();
                    l.Add(i);
                }
        }
    }

    static int Key(float v) => (int)MathF.Floor(v / Cell);

    public bool Any(Vector2 p, float margin)
    {
        if (margin > MaxMargin) throw new ArgumentOutOfRangeException(nameof(margin), "margin too large for the index");
        if (!_cells.TryGetValue((Key(p.X), Key(p.Y)), out var l)) return false;
        foreach (var i in l) if (_rect(i).Contains(p, margin)) return true;
        return false;
    }
}

/// <summary>Small 2D helpers shared by the generator and the builders.</summary>
public static class Geo
{
    public static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);

    public static Vector2 Dir(float yaw)
    {
        float r = yaw * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Right of a travel direction (x, z) in our left-handed world.</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    public static (Vector2 right, Vector2 fwd) Axes(float yaw)
    {
        var f = Dir(yaw);
        return (Right(f), f);
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector3 To3(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    public static Vector2 To2(Vector3 p) => new(p.X, p.Z);
}
