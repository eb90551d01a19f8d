using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Game.Tests.City;

/// <summary>
/// Every building the cities put up is made of closed solids wound outward: each edge is met by a face on either
/// side, running once each way. A hole (a gable left open, a slab without its underside) leaves an edge with a
/// face on one side only, which shows as a gap or a see-through roof.
/// </summary>
[Collection(GameState.Name)]
public sealed class BuildingMeshTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_building_landmark_and_fuel_station_of_a_map_is_closed_and_wound_outward(int map)
    {
        var plan = CityGenerator.ForMap(map);
        var styles = new HashSet<int>();
        foreach (var bl in plan.Buildings)
        {
            styles.Add(bl.Style);
            AssertClosed(b => CityArt.Building(b, bl), $"building style {bl.Style} at {bl.Footprint.Center}");
        }
        foreach (var l in plan.Landmarks) AssertClosed(b => CityArt.Landmark(b, l), $"landmark {l.Name}");
        foreach (var f in plan.FuelStations) AssertClosed(b => CityArt.FuelStation(b, f), $"fuel station at {f.Center}");
        Assert.NotEmpty(plan.Buildings);
        Assert.Contains(2, styles);   // the houses of the outskirts are among them
    }

    // Houses whose ridge runs either way, square ones, turned ones: the roof closes over the walls and stays on them.
    [Theory]
    [InlineData(6f, 4.5f, 0f)]
    [InlineData(4.5f, 6.5f, 0f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7f, 4.5f, 30f)]
    [InlineData(4.5f, 7f, 115f)]
    public void A_house_is_closed_and_its_roof_turns_with_its_footprint(float halfX, float halfZ, float yaw)
    {
        var centre = new Vector2(120f, -40f);
        var house = new Building(new GroundRect(centre, new Vector2(halfX, halfZ), yaw), 7f,
            new Vector4(0.9f, 0.8f, 0.7f, 1), new Vector4(0.55f, 0.32f, 0.28f, 1), 2);
        var b = new MeshBuilder();
        CityArt.Building(b, house);
        AssertClosed(b.Build(), "house");

        // Seen in the footprint's own frame, nothing sticks out further than the roof's overhang.
        var back = Mathx.Euler(0, -yaw, 0);
        var locals = new List<Vector3>();
        float top = float.MinValue;
        for (int i = 0; i < b.VertexCount; i++)
        {
            var local = Vector3.Transform(b.VertexAt(i) - new Vector3(centre.X, 0, centre.Y), back);
            Assert.InRange(MathF.Abs(local.X), 0f, halfX + 0.6f);
            Assert.InRange(MathF.Abs(local.Z), 0f, halfZ + 0.6f);
            locals.Add(local);
            top = MathF.Max(top, local.Y);
        }
        Assert.True(top > 7.5f, $"no roof above the walls (top {top})");

        // The roof peaks over the middle: near the top, everything lies close to the ridge line, never out at
        // the eaves (a roof whose slabs tip the wrong way is a V open to the sky).
        bool ridgeAlongX = halfX >= halfZ;
        float halfSpan = ridgeAlongX ? halfZ : halfX;
        foreach (var l in locals)
            if (l.Y > top - 0.5f)
                Assert.True(MathF.Abs(ridgeAlongX ? l.Z : l.X) < halfSpan * 0.3f, $"the roof's top at {l} is not over the ridge");
    }

    static void AssertClosed(Action<MeshBuilder> build, string what)
    {
        var b = new MeshBuilder();
        build(b);
        AssertClosed(b.Build(), what);
    }

    static void AssertClosed(Mesh m, string what)
    {
        var weld = new Weld(m.Vertices);
        var edges = new Dictionary<(int, int), int>();
        double volume = 0;
        foreach (var tris in m.SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = weld.Id(tris[i]), b = weld.Id(tris[i + 1]), c = weld.Id(tris[i + 2]);
                Assert.False(a == b || b == c || c == a, $"{what}: a triangle with no area");
                Count(edges, a, b); Count(edges, b, c); Count(edges, c, a);
                Vector3 pa = m.Vertices[tris[i]], pb = m.Vertices[tris[i + 1]], pc = m.Vertices[tris[i + 2]];
                volume += Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6.0;
            }
        Assert.NotEmpty(edges);
        foreach (var ((a, b), n) in edges)
        {
            edges.TryGetValue((b, a), out int back);
            Assert.True(n == back,
                $"{what}: the edge {weld.At(a)} - {weld.At(b)} has {n} face(s) one way and {back} the other");
        }
        // Wound outward, the enclosed volume has the sign a plain box of the mesh builder has; inside out, the other.
        Assert.True(volume * ReferenceSign > 0, $"{what}: wound inside out (volume {volume})");
    }

    /// <summary>The sign a plain box from the mesh builder gives, the winding every solid must share.</summary>
    static readonly int ReferenceSign = ComputeReferenceSign();

    static int ComputeReferenceSign()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(3, 1, 2), Vector3.One, Quaternion.Identity, Vector4.One);
        var m = b.Build();
        double v = 0;
        var t = m.SubMeshes[0];
        for (int i = 0; i + 2 < t.Length; i += 3)
            v += Vector3.Dot(m.Vertices[t[i]], Vector3.Cross(m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]));
        return Math.Sign(v);
    }

    static void Count(Dictionary<(int, int), int> edges, int a, int b)
    {
        edges.TryGetValue((a, b), out int n);
        edges[(a, b)] = n + 1;
    }

    /// <summary>Vertex indices merged by position within a millimetre, looked up through a grid.</summary>
    sealed class Weld
    {
        const float Tol = 1e-3f;
        readonly Vector3[] _v;
        readonly int[] _id;
        readonly List<Vector3> _points = new();
        readonly Dictionary<(int, int, int), List<int>> _cells = new();

        public Weld(Vector3[] vertices)
        {
            _v = vertices;
            _id = new int[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) _id[i] = Find(vertices[i]);
        }

        public int Id(int vertex) => _id[vertex];
        public Vector3 At(int id) => _points[id];

        int Find(Vector3 p)
        {
            var k = Cell(p);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (_cells.TryGetValue((k.Item1 + dx, k.Item2 + dy, k.Item3 + dz), out var list))
                            foreach (int id in list)
                                if (Vector3.DistanceSquared(_points[id], p) <= Tol * Tol) return id;
            int n = _points.Count;
            _points.Add(p);
            if (!_cells.TryGetValue(k, out var own)) _cells[k] = own = new List<int>();
            own.Add(n);
            return n;
        }

        static (int, int, int) Cell(Vector3 p)
            => ((int)MathF.Floor(p.X / Tol), (int)MathF.Floor(p.Y / Tol), (int)MathF.Floor(p.Z / Tol));
    }
}
