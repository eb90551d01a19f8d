/*
 * Turns a map's city plan into meshes and keeps them per map, so a tile's geometry is built once
 * and then looked up. ForMap hands out the instance for a map; asking it for tiles or meshes, or
 * calling Prepare, builds the kinds still missing. Prepare runs BuildPart jobs in parallel, each
 * drawing through its own Batch, and then publishes their results together under the lock on
 * _meshes. Shell can give out a tile's mesh before that, and Prepare fills it afterwards. Where
 * both PrepareLock and _meshes are needed, PrepareLock is taken first. Anchors must name the same
 * points that the drawing methods hand to Batch.At.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.City;

/// <summary>
/// The city's static geometry, merged per 100 m tile and per kind (ground, buildings, trees, props) with vertex
/// colours, so a tile of a kind draws in one batch and culls as one.
/// </summary>
public sealed class CityArt
{
    /// <summary>Ground tiles; the pieces drawn on top cull in smaller tiles, as they are culled nearer.</summary>
    public const float Tile = 100f;
    /// <summary>
    /// Half the ground's size, so tile indices of different kinds don't match: column 1 is 100 to
    /// 200 m from the plan's edge for Ground, but 50 to 100 m for Buildings.
    /// </summary>
    public const float SmallTile = 50f;

    public static float TileSize(Kind kind) => kind == Kind.Ground ? Tile : SmallTile;
    /// <summary>
    /// Applies to Ground only, where a full builder is closed and the tile goes on in another mesh.
    /// Batch.At checks it between pieces, so the last piece drawn may carry a mesh past it.
    /// </summary>
    const int VertexBudget = 60000;

    public enum Kind { Ground, Buildings, Trees, Props }

    /// <summary>
    /// Guarded by its own lock, as ForMap may be called from several threads.
    /// </summary>
    static readonly Dictionary<int, CityArt> ByMap = new();

    readonly CityPlan _plan;
    /// <summary>
    /// Keyed by kind, tile x and tile z. This object is also the lock for _built and _shells, so
    /// the three tables change together.
    /// </summary>
    readonly Dictionary<(Kind, int, int), List<Mesh>> _meshes = new();
    /// <summary>
    /// A kind is entered here only once its meshes are in _meshes, which lets Ensure and Shell take
    /// it as the sign that they can be read.
    /// </summary>
    readonly HashSet<Kind> _built = new();

    CityArt(CityPlan plan) { _plan = plan; }

    /// <summary>
    /// Creates the instance with its plan only; no mesh is built yet. The plan is fetched inside
    /// the lock, so two callers asking for the same new map share one instance and one set of
    /// shells.
    /// </summary>
    public static CityArt ForMap(int map)
    {
        lock (ByMap)
        {
            if (!ByMap.TryGetValue(map, out var a)) ByMap[map] = a = new CityArt(CityGenerator.ForMap(map));
            return a;
        }
    }

    public CityPlan Plan => _plan;

    /// <summary>Forgets every built mesh and plan (benchmarks measure a cold build).</summary>
    internal static void ClearCaches()
    {
        // Empties the table, not the instances: a CityArt still held by a caller keeps its meshes
        // and shells, while the next ForMap starts a new one with shells of its own.
        lock (ByMap) ByMap.Clear();
        CityGenerator.ClearCache();
    }

    /// <summary>Every mesh the built maps keep (the memory census of the benchmarks).</summary>
    internal static List<Mesh> CachedMeshes()
    {
        // Locks ByMap first and then each map's _meshes. Code that holds a _meshes lock must
        // therefore not call ForMap, or two threads could wait for each other.
        var all = new List<Mesh>();
        lock (ByMap)
            foreach (var a in ByMap.Values)
                lock (a._meshes)
                {
                    foreach (var l in a._meshes.Values) all.AddRange(l);
                    all.AddRange(a._shells.Values);
                }
        return all;
    }

    /// <summary>Tiles that hold something of the kind.</summary>
    public IEnumerable<(int X, int Z)> Tiles(Kind kind)
    {
        // As this is an iterator, the build starts when the caller takes the first tile and not
        // when Tiles is called.
        Ensure(kind);
        foreach (var k in _meshes.Keys) if (k.Item1 == kind) yield return (k.Item2, k.Item3);
    }

    /// <summary>
    /// Builds the missing kinds first if needed. A tile with nothing in it gives an empty list, not
    /// null, so callers can loop over the result directly.
    /// </summary>
    public IReadOnlyList<Mesh> Meshes(Kind kind, int x, int z)
    {
        Ensure(kind);
        return _meshes.TryGetValue((kind, x, z), out var l) ? l : Array.Empty<Mesh>();
    }

    /// <summary>
    /// Shells already handed out, keyed like _meshes. They are kept so that repeated requests get
    /// the same object and Prepare can find the ones waiting for geometry.
    /// </summary>
    readonly Dictionary<(Kind, int, int), Mesh> _shells = new();

    /// <summary>
    /// The one mesh of a tile of a swapped kind, possibly still empty: the loader takes every map's tile templates
    /// at once, and a map's geometry is filled in only when its own scene is built (<see cref="Prepare"/>).
    /// </summary>
    public Mesh Shell(Kind kind, int x, int z)
    {
        // Doesn't call Ensure, so asking for a shell never starts a build. The lock also closes
        // the gap between the check of _built and the entry in _shells: Prepare publishes under
        // the same lock, so a shell is filled either here or there.
        lock (_meshes)
        {
            if (!_shells.TryGetValue((kind, x, z), out var m))
            {
                _shells[(kind, x, z)] = m = new Mesh { Name = TileName(_plan.Settings.MapIndex, kind, x, z), IsStatic = true };
                // One empty index list gives the unfilled mesh a submesh to hold on to; Fill
                // clears it before it adds the real ones.
                m.SubMeshes.Add(Array.Empty<int>());
                if (_built.Contains(kind)) Fill(m, kind, x, z);
            }
            return m;
        }
    }

    /// <summary>
    /// Moves a tile's built geometry into its shell. The caller must hold the _meshes lock, as this
    /// reads and replaces an entry of that table.
    /// </summary>
    void Fill(Mesh shell, Kind kind, int x, int z)
    {
        // A tile without content has no entry, and its shell simply stays empty.
        if (!_meshes.TryGetValue((kind, x, z), out var list) || list.Count == 0) return;
        // Taking the first mesh is enough for the kinds other than Ground, because Batch.At never
        // splits their tiles.
        var src = list[0];
        // If the shell already is the tile's mesh, the Clear below would empty the very list that
        // is copied from.
        if (ReferenceEquals(src, shell)) return;
        shell.Vertices = src.Vertices; shell.Normals = src.Normals; shell.Uvs = src.Uvs; shell.Colors = src.Colors;
        shell.SubMeshes.Clear();
        shell.SubMeshes.AddRange(src.SubMeshes);
        // Has to follow the vertices, from which the bounds are worked out.
        shell.RecalculateBounds();
        shell.DrawOnly = true;
        shell.MarkChanged();
        // the shell is the tile's mesh from now on: the built copy would only keep its arrays alive past the upload
        _meshes[(kind, x, z)] = new List<Mesh> { shell };
    }

    /// <summary>
    /// Map 2, Buildings, tile 3, 1 gives "m2_buildings_3_1". Shells carry this name as it is;
    /// Batch.Flush adds the mesh's number in the tile, as in "m2_buildings_3_1_0".
    /// </summary>
    public static string TileName(int map, Kind kind, int x, int z) => $"m{map}_{kind.ToString().ToLowerInvariant()}_{x}_{z}";

    /// <summary>
    /// Counts tiles from the plan's minimum corner; a point's Y is the world's z. With Min.X at
    /// -500, a point at x = -370 lies 130 m in: column 2 for the 50 m kinds, column 1 for Ground.
    /// Floor rather than a plain cast keeps points just below the minimum out of tile 0.
    /// </summary>
    static (int, int) TileOf(CityPlan plan, Kind kind, Vector2 p)
    {
        float t = TileSize(kind);
        return ((int)MathF.Floor((p.X - plan.Min.X) / t), (int)MathF.Floor((p.Y - plan.Min.Y) / t));
    }

    /// <summary>
    /// The tiles that hold something of a kind, from the plan alone (no meshes built): every piece is filed under
    /// the tile of its anchor point, the same point the mesh builder files it under.
    /// </summary>
    public static SortedSet<(int X, int Z)> ContentTiles(CityPlan p, Kind kind)
    {
        // Pieces that share a tile collapse into one entry, and the set runs by x and then z, so
        // the order doesn't depend on the order of the plan's lists.
        var set = new SortedSet<(int, int)>();
        foreach (var a in Anchors(p, kind)) set.Add(TileOf(p, kind, a));
        return set;
    }

    /// <summary>
    /// Must be kept in step with Buildings, Trees and Props. A piece drawn at a point that isn't
    /// listed here could land in a tile ContentTiles doesn't report, so whoever loads tiles from
    /// that set would not ask for it.
    /// </summary>
    static IEnumerable<Vector2> Anchors(CityPlan p, Kind kind)
    {
        // Ground has no case, so ContentTiles gives an empty set for it.
        switch (kind)
        {
            case Kind.Buildings:
                foreach (var b in p.Buildings) yield return b.Footprint.Center;
                foreach (var l in p.Landmarks) yield return l.Pos;
                foreach (var f in p.FuelStations) yield return f.Center;
                break;
            case Kind.Trees:
                foreach (var t in p.Trees) yield return t.Pos;
                break;
            case Kind.Props:
                foreach (var pr in p.Props) yield return pr.Pos;
                foreach (var g in p.StreetLights) foreach (var lp in g.Posts) yield return lp.Pos;
                foreach (var sj in p.Signals) foreach (var ap in sj.Approaches) yield return ap.PolePos;
                foreach (var s in p.Signs) yield return s.Pos;
                // Stands for the hedge that Props grows round a parking block, which is filed
                // whole under the block's centre.
                foreach (var b in p.Blocks) if (b.Use == BlockUse.Parking) yield return b.Center;
                break;
        }
    }

    static readonly Kind[] AllKinds = { Kind.Ground, Kind.Buildings, Kind.Trees, Kind.Props };
    /// <summary>
    /// Static, so builds of different maps wait for each other too. A second caller for the same
    /// map waits here and then finds nothing left to build.
    /// </summary>
    static readonly object PrepareLock = new();

    /// <summary>
    /// Building is all or nothing: a request for one kind prepares every kind still missing. The
    /// _meshes lock is let go before Prepare is called, because Prepare takes PrepareLock first and
    /// holding both the other way round could deadlock.
    /// </summary>
    void Ensure(Kind kind)
    {
        lock (_meshes) if (_built.Contains(kind)) return;
        Prepare();
    }

    /// <summary>Builds every kind of this map's geometry, the kinds in parallel, and fills the tile shells.</summary>
    public void Prepare()
    {
        lock (PrepareLock)
        {
            _plan.OnRoad(Vector2.Zero);   // build the lookup before threads share it
            var kinds = new List<Kind>();
            // Collects only the missing kinds, so a repeated call costs just these checks.
            // PrepareLock keeps another build from changing the answer before the results are
            // stored.
            foreach (var k in AllKinds) lock (_meshes) if (!_built.Contains(k)) kinds.Add(k);
            if (kinds.Count == 0) return;
            // the ground in one job beside the buildings, the other kinds in interleaved stripes of tiles; one
            // group at a time, its garbage (the builders' outgrown lists) given back before the next group grows
            var groups = new List<List<(Kind, int)>>();
            foreach (var k in kinds)
            {
                // Ground must stay a single job. Its drawing method doesn't ask Owns, so each of
                // several stripes would build the whole ground again. Stripe -1 marks a job that
                // owns everything.
                if (k == Kind.Ground) { groups.Insert(0, new List<(Kind, int)> { (k, -1) }); continue; }
                var g = new List<(Kind, int)>();
                for (int s = 0; s < Stripes; s++) g.Add((k, s));
                groups.Add(g);
            }
            // Puts the ground job into the first striped group. A full build then runs three
            // groups: buildings with ground (4 jobs), trees (3) and props (3). If only the ground
            // is missing, it stays a group of its own.
            if (groups.Count > 1 && groups[0].Count == 1 && groups[0][0].Item1 == Kind.Ground) { groups[1].AddRange(groups[0]); groups.RemoveAt(0); }
            // jobs and results run in parallel: results[i] belongs to jobs[i], so both must grow
            // in the same order.
            var jobs = new List<(Kind, int)>();
            var results = new List<Dictionary<(int, int), List<Mesh>>>();
            var host = Runtime.Current?.Host;
            foreach (var g in groups)
            {
                var part = new Dictionary<(int, int), List<Mesh>>[g.Count];
                // Each job writes only its own slot of the array and draws into its own Batch, so
                // the jobs need no lock; the plan they share is only read. Parallel.For returns
                // when all of them are done.
                Parallel.For(0, g.Count, i => part[i] = BuildPart(g[i].Item1, g[i].Item2));
                jobs.AddRange(g);
                results.AddRange(part);
                // Skipped when no runtime or host is present, or when the host sets no collector.
                host?.CollectLoadGarbage?.Invoke();
            }
            // One lock over meshes, marks and shells: another thread sees either none of the new
            // kinds or all of them with their waiting shells filled.
            lock (_meshes)
            {
                // Stripes of one kind hold different tile columns, so no result overwrites
                // another's tile.
                for (int i = 0; i < jobs.Count; i++)
                    foreach (var (t, list) in results[i]) _meshes[(jobs[i].Item1, t.Item1, t.Item2)] = list;
                foreach (var k in kinds) _built.Add(k);
                // Fill replaces entries of _meshes but leaves _shells alone, so walking _shells
                // here is allowed. Shells asked for after this point are filled by Shell itself.
                foreach (var ((k, x, z), shell) in _shells) if (kinds.Contains(k)) Fill(shell, k, x, z);
            }
        }
    }

    /// <summary>
    /// Jobs per striped kind. Stripe s takes the tile columns whose x leaves s when divided by this
    /// number: stripe 0 builds columns 0, 3, 6 and so on. This spreads a dense quarter over the
    /// jobs better than three solid blocks would.
    /// </summary>
    const int Stripes = 3;

    /// <summary>
    /// Runs on a worker thread. Whatever it calls may read the plan and the constant colours but
    /// must write only to its own batch.
    /// </summary>
    Dictionary<(int, int), List<Mesh>> BuildPart(Kind kind, int stripe)
    {
        var batch = new Batch(this, kind, stripe);
        switch (kind)
        {
            case Kind.Ground: Ground(batch); break;
            case Kind.Buildings: Buildings(batch); break;
            case Kind.Trees: Trees(batch); break;
            case Kind.Props: Props(batch); break;
        }
        return batch.Finish();
    }

    /// <summary>
    /// The output of one job: a builder for each tile it has touched, and the meshes already
    /// closed. It has no locks, so a batch must stay with a single thread.
    /// </summary>
    sealed class Batch
    {
        readonly CityArt _art;
        readonly Kind _kind;
        readonly Dictionary<(int, int), MeshBuilder> _open = new();
        readonly Dictionary<(int, int), List<Mesh>> _done = new();

        /// <summary>
        /// Below zero for an unstriped job, otherwise 0 to Stripes - 1. Striped anchors must not
        /// lie left of the plan's minimum x: the remainder of a negative column can be negative,
        /// and then no stripe would claim the piece.
        /// </summary>
        readonly int _stripe;

        public Batch(CityArt art, Kind kind, int stripe) { _art = art; _kind = kind; _stripe = stripe; }

        /// <summary>Whether this part builds the tile of the anchor (every tile when not striped).</summary>
        public bool Owns(Vector2 p) => _stripe < 0 || TileOf(_art._plan, _kind, p).Item1 % Stripes == _stripe;

        /// <summary>
        /// Gives the builder for the tile of a piece's anchor, opening one on first use. Callers
        /// pass the anchor once and draw the whole piece through the result, so a piece is never
        /// cut at a tile's edge.
        /// </summary>
        public MeshBuilder At(Vector2 p)
        {
            var t = TileOf(_art._plan, _kind, p);
            // a tile of a swapped kind is one mesh (its template's shell); 50 m of city stays well under the budget
            if (_open.TryGetValue(t, out var b) && (b.VertexCount < VertexBudget || _kind != Kind.Ground)) return b;
            // Reached with a builder only when a ground tile is full; otherwise the tile is new.
            // The mesh must be made before Clear, which drops the vertices it is made from.
            if (b != null)
            {
                // the full builder goes on with the tile's next mesh: its lists keep their grown capacity
                Flush(t, b);
                b.Clear();
            }
            else _open[t] = b = new MeshBuilder();
            return b;
        }

        void Flush((int, int) t, MeshBuilder b)
        {
            // A builder that was opened but never drawn into leaves no mesh, so its tile doesn't
            // show up in Tiles.
            if (b.VertexCount == 0) return;
            if (!_done.TryGetValue(t, out var list)) _done[t] = list = new List<Mesh>();
            // list.Count is read before the mesh is added, so a tile's meshes are numbered 0, 1, 2
            // in the order they were closed.
            var m = b.Build($"{TileName(_art._plan.Settings.MapIndex, _kind, t.Item1, t.Item2)}_{list.Count}");
            m.IsStatic = true;
            m.DrawOnly = true;
            list.Add(m);
        }

        /// <summary>
        /// Closes the tiles still open; without it their geometry would be lost. To be called once,
        /// after the last piece.
        /// </summary>
        public Dictionary<(int, int), List<Mesh>> Finish()
        {
            foreach (var (t, b) in _open) Flush(t, b);
            _open.Clear();
            return _done;
        }
    }

    // ---------------- colours ----------------

    static readonly Vector4 Asphalt = new(0.25f, 0.26f, 0.28f, 1);
    static readonly Vector4 HighwayAsphalt = new(0.29f, 0.29f, 0.31f, 1);
    static readonly Vector4 PavementC = new(0.74f, 0.72f, 0.68f, 1);
    static readonly Vector4 KerbC = new(0.58f, 0.58f, 0.57f, 1);
    static readonly Vector4 GrassC = new(0.38f, 0.6f, 0.3f, 1);
    static readonly Vector4 FieldC = new(0.45f, 0.62f, 0.34f, 1);
    static readonly Vector4 LotC = new(0.33f, 0.33f, 0.35f, 1);
    static readonly Vector4 WaterC = new(0.26f, 0.5f, 0.66f, 1);
    static readonly Vector4 WhiteC = new(0.94f, 0.94f, 0.92f, 1);
    static readonly Vector4 WindowC = new(0.34f, 0.44f, 0.54f, 1);
    static readonly Vector4 TrunkC = new(0.4f, 0.28f, 0.18f, 1);
    /// <summary>
    /// Tree picks one by a hash modulo the length, so adding a colour changes the colour of many
    /// existing trees. VegetationMesh uses entries 1 and 2 for the bush.
    /// </summary>
    static readonly Vector4[] Leaves = { new(0.27f, 0.52f, 0.24f, 1), new(0.34f, 0.58f, 0.22f, 1), new(0.2f, 0.42f, 0.24f, 1), new(0.45f, 0.6f, 0.25f, 1) };
    static readonly Vector4 MetalC = new(0.35f, 0.37f, 0.4f, 1);
    static readonly Vector4 DarkC = new(0.12f, 0.12f, 0.13f, 1);

    // Heights of the flat layers. Far views give a 24-bit depth buffer only centimetres of resolution (some 10 cm at
    // 700 m), so layers that overlap keep 1.5 cm apart on the roads, seen from close by, and the open ground lies
    // 10 cm under the country roads. Fields and their furrows are cut out of the ground instead of laid on it.
    const float OpenGroundY = -0.1f;
    const float AsphaltY = 0f, FillY = 0.015f, LineY = 0.03f, CrossingY = 0.045f, RailOnRoadY = 0.06f;
    // kerb stones stand on the pavement, so their sides never share a plane with the pavement's
    const float PavementTopY = 0.15f, KerbY = 0.18f;

    static Quaternion Yaw(float deg) => Mathx.Euler(0, deg, 0);

    /// <summary>
    /// Spans two absolute heights rather than a centre and size. A pavement from -0.2 to 0.15
    /// becomes a box 0.35 m high centred at -0.025. GroundRect holds half sizes, hence the
    /// doubling, and the underside is left open.
    /// </summary>
    static void Slab(MeshBuilder b, GroundRect r, float bottom, float top, Vector4 c)
        => Solid(b, new Vector3(r.Center.X, (bottom + top) * 0.5f, r.Center.Y), new Vector3(r.Half.X * 2, top - bottom, r.Half.Y * 2), Yaw(r.Yaw), c);

    /// <summary>Paint on the ground: only the top face, nothing else of it is ever seen.</summary>
    static void Flat(MeshBuilder b, GroundRect r, float y, Vector4 c)
    {
        // The corners are the centre plus or minus the half sizes along the rectangle's own axes,
        // so turned rectangles work as well.
        var (right, fwd) = Geo.Axes(r.Yaw);
        var x = right * r.Half.X; var z = fwd * r.Half.Y;
        Vector3 P(Vector2 v) => new(v.X, y, v.Y);
        b.AddQuad(P(r.Center - x - z), P(r.Center - x + z), P(r.Center + x + z), P(r.Center + x - z), Vector3.UnitY, c);
    }

    /// <summary>
    /// localCenter is turned by yaw about the point at, at height 0. Parts of one object that share
    /// the same at and yaw therefore keep their places relative to each other when it turns.
    /// </summary>
    static void Box(MeshBuilder b, Vector2 at, float yaw, Vector3 localCenter, Vector3 size, Vector4 c, bool closed = false)
    {
        var q = Yaw(yaw);
        var off = Vector3.Transform(localCenter, q);
        Solid(b, new Vector3(at.X, 0, at.Y) + off, size, q, c, closed);
    }

    /// <summary>
    /// A box, by default without its bottom face (small things stand on the ground or hang above it unseen from
    /// below). Buildings are closed: eaves, parapets and overhangs are seen from below and from every side.
    /// </summary>
    static void Solid(MeshBuilder b, Vector3 center, Vector3 size, Quaternion q, Vector4 c, bool closed = false)
    {
        // Corners are given as signs of -1 or 1 and scaled by the half size, then turned and
        // moved. In the box's own frame the first two edges of each face have a cross product
        // pointing outward, in agreement with the normal passed along.
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.Transform(Vector3.UnitY, q), c);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.Transform(Vector3.UnitX, q), c);
        b.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), Vector3.Transform(-Vector3.UnitX, q), c);
        b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.Transform(Vector3.UnitZ, q), c);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), Vector3.Transform(-Vector3.UnitZ, q), c);
        if (closed) b.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Vector3.Transform(-Vector3.UnitY, q), c);
    }

    // ---------------- ground ----------------

    void Ground(Batch batch)
    {
        var p = _plan;
        // Both lists are reused for each tile; Cut needs the second because it can't change the
        // one it is walking.
        var pieces = new List<(Vector2, Vector2)>();
        var scratch = new List<(Vector2, Vector2)>();
        // the open ground under everything, in tiles so it culls with the rest; the city and the fields are cut out
        for (float x = p.Min.X; x < p.Max.X; x += Tile)
            for (float z = p.Min.Y; z < p.Max.Y; z += Tile)
            {
                // The loop starts at the plan's minimum and steps by Tile, just as TileOf counts,
                // so each cut piece's centre falls into the ground tile it was cut from. The last
                // row and column are clipped to the plan.
                var a = new Vector2(x, z);
                var b = new Vector2(MathF.Min(x + Tile, p.Max.X), MathF.Min(z + Tile, p.Max.Y));
                // the city's own surfaces cover its outline: lay the field only round it (less to fill per frame)
                pieces.Clear();
                foreach (var piece in Outside(a, b, p.CityMin, p.CityMax)) pieces.Add(piece);
                // Only unturned fields are cut out, since Cut handles upright rectangles only. A
                // large field is cut from each tile it touches, though its own surface is filed
                // once under its centre.
                foreach (var (f, _) in p.Fields)
                    if (f.Yaw == 0) Cut(pieces, scratch, f.Center - f.Half, f.Center + f.Half);
                foreach (var (mn, mx) in pieces)
                {
                    var r = GroundRect.FromMinMax(mn, mx);
                    Flat(batch.At(r.Center), r, OpenGroundY, FieldC);
                }
            }
        // A road goes whole into the tile of its centre, so that tile's mesh can reach far past
        // the tile's edges.
        foreach (var r in p.Roads)
            Flat(batch.At(r.Rect.Center), r.Rect, AsphaltY, r.Kind == RoadKind.Highway ? HighwayAsphalt : Asphalt);
        foreach (var m in p.Markings) Flat(batch.At(m.Rect.Center), m.Rect, m.Fill ? FillY : LineY, m.Color);
        foreach (var l in p.Lots) Flat(batch.At(l.Center), l, FillY, LotC);
        foreach (var pv in p.Pavements)
        {
            var b = batch.At(pv.Center);
            // The bottom lies below the open ground at -0.1, so no gap shows under the sides.
            Slab(b, pv, -0.2f, PavementTopY, PavementC);
            Kerbs(b, pv);
        }
        // The top is 2 cm above the pavement's and the bottom 5 cm below it, so grass laid on a
        // pavement shows and its sides leave no gap.
        foreach (var g in p.Grass) Slab(batch.At(g.Center), g, 0.1f, 0.17f, GrassC);
        foreach (var w in p.Water) Slab(batch.At(w.Center), w, -0.3f, 0.02f, WaterC);
        foreach (var (f, col) in p.Fields)
        {
            var b = batch.At(f.Center);
            if (f.Yaw != 0) Flat(b, f, OpenGroundY + 0.1f, col);   // a turned field is not cut out of the ground: lie well above it
            else Furrows(b, f, col);
            // a hedge along the long sides
            Slab(b, new GroundRect(f.Center + new Vector2(0, f.Half.Y + 1f), new Vector2(f.Half.X, 0.6f), 0), OpenGroundY, 1.3f, new Vector4(0.24f, 0.42f, 0.22f, 1));
            Slab(b, new GroundRect(f.Center - new Vector2(0, f.Half.Y + 1f), new Vector2(f.Half.X, 0.6f), 0), OpenGroundY, 1.3f, new Vector4(0.24f, 0.42f, 0.22f, 1));
        }
        foreach (var z in p.Zebras)
        {
            var s = z.Stripes;
            var (right, fwd) = Geo.Axes(s.Yaw);
            var b = batch.At(s.Center);
            // Stripes 0.5 m wide, one each metre. For a half width of 3 m, u runs from -2.55 to
            // 2.45: six stripes. The upper bound keeps the last one's edge, 0.25 m further out,
            // inside the crossing.
            for (float u = -s.Half.X + 0.45f; u < s.Half.X - 0.3f; u += 1.0f)
                Flat(b, new GroundRect(s.Center + right * u, new Vector2(0.25f, s.Half.Y), s.Yaw), CrossingY, WhiteC);
        }
        foreach (var bump in p.Bumps)
        {
            var r = bump.Rect;
            Slab(batch.At(r.Center), r, 0f, 0.08f, new Vector4(0.95f, 0.8f, 0.1f, 1));
        }
        foreach (var sj in p.Signals)
            foreach (var ap in sj.Approaches)
            {
                // stop line at the front of the stop zone
                var (right, fwd) = Geo.Axes(ap.StopZone.Yaw);
                // The line is 0.4 m deep, so moving its centre 0.2 m past the zone makes its rear
                // edge touch the zone's front.
                var front = ap.StopZone.Center + fwd * (ap.StopZone.Half.Y + 0.2f);
                Flat(batch.At(front), new GroundRect(front, new Vector2(ap.StopZone.Half.X, 0.2f), ap.StopZone.Yaw), CrossingY, WhiteC);
                _ = right;
            }
        foreach (var rail in p.Rails) Rails(batch, rail);
        foreach (var t in p.Trams) TramRails(batch, t);
        foreach (var f in p.Blocks)
            if (f.Use == BlockUse.Parking)
                for (float x = f.Min.X + 4; x < f.Max.X - 4; x += 2.8f)
                {
                    // Both rows of bay lines are filed under the block's middle at this x, so a
                    // pair shares a tile. Each line is 5 m long and centred 12 m in from its side.
                    // Between the 4 m margins a block 30 m wide gets eight pairs.
                    Flat(batch.At(new Vector2(x, f.Center.Y)), new GroundRect(new Vector2(x, f.Min.Y + 12), new Vector2(0.06f, 2.5f), 0), LineY, WhiteC);
                    Flat(batch.At(new Vector2(x, f.Center.Y)), new GroundRect(new Vector2(x, f.Max.Y - 12), new Vector2(0.06f, 2.5f), 0), LineY, WhiteC);
                }
    }

    /// <summary>
    /// Kerb stones round a pavement, standing on it: their tops and outer faces only (the inner step is a few
    /// centimetres against the same stone colour), so no face shares a plane with the pavement's.
    /// </summary>
    static void Kerbs(MeshBuilder b, GroundRect pv)
    {
        var h = pv.Half;
        Flat(b, new GroundRect(pv.Center + new Vector2(0, h.Y - 0.15f), new Vector2(h.X, 0.15f), 0), KerbY, KerbC);
        Flat(b, new GroundRect(pv.Center - new Vector2(0, h.Y - 0.15f), new Vector2(h.X, 0.15f), 0), KerbY, KerbC);
        Flat(b, new GroundRect(pv.Center + new Vector2(h.X - 0.15f, 0), new Vector2(0.15f, h.Y), 0), KerbY, KerbC);
        Flat(b, new GroundRect(pv.Center - new Vector2(h.X - 0.15f, 0), new Vector2(0.15f, h.Y), 0), KerbY, KerbC);
        float x0 = pv.Center.X - h.X, x1 = pv.Center.X + h.X, z0 = pv.Center.Y - h.Y, z1 = pv.Center.Y + h.Y;
        const float y0 = PavementTopY, y1 = KerbY;
        b.AddQuad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, KerbC);
        b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, KerbC);
        b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, KerbC);
        b.AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, KerbC);
    }

    /// <summary>A field flush with the ground it was cut out of: furrows between strips of crop, side by side.</summary>
    static void Furrows(MeshBuilder b, GroundRect f, Vector4 col)
    {
        // The darkening also scales alpha, so the missing 0.14 is added back: 1 * 0.86 + 0.14 = 1
        // for an opaque field.
        var furrow = col * 0.86f + new Vector4(0, 0, 0, 0.14f);
        const float y = OpenGroundY;
        // zAt is the far edge of what has been laid so far. The strips lie side by side at the
        // height of the open ground, so they must neither overlap nor reach ground that wasn't cut
        // out.
        float x0 = f.Center.X - f.Half.X, x1 = f.Center.X + f.Half.X, zAt = f.Center.Y - f.Half.Y;
        // Furrow centres start 3 m in and come every 6 m. For a half depth of 20 m they are at
        // -17, -11, -5, 1, 7 and 13. The bound keeps the last furrow, 0.6 m to each side, within
        // the field.
        for (float z = -f.Half.Y + 3f; z < f.Half.Y - 2f; z += 6f)
        {
            float lo = f.Center.Y + z - 0.6f, hi = f.Center.Y + z + 0.6f;
            Flat(b, GroundRect.FromMinMax(new Vector2(x0, zAt), new Vector2(x1, lo)), y, col);
            Flat(b, GroundRect.FromMinMax(new Vector2(x0, lo), new Vector2(x0 + 1f, hi)), y, col);
            // The furrow stops 1 m short of both ends; the two small pieces beside it fill in the
            // headland with crop colour.
            Flat(b, GroundRect.FromMinMax(new Vector2(x0 + 1f, lo), new Vector2(x1 - 1f, hi)), y, furrow);
            Flat(b, GroundRect.FromMinMax(new Vector2(x1 - 1f, lo), new Vector2(x1, hi)), y, col);
            zAt = hi;
        }
        // Lays the rest behind the last furrow. A field up to 5 m deep gets no furrow, and this
        // one piece covers it all.
        Flat(b, GroundRect.FromMinMax(new Vector2(x0, zAt), new Vector2(x1, f.Center.Y + f.Half.Y)), y, col);
    }

    /// <summary>Takes rectangle c0-c1 out of every piece of the list.</summary>
    static void Cut(List<(Vector2, Vector2)> pieces, List<(Vector2, Vector2)> scratch, Vector2 c0, Vector2 c1)
    {
        // The new pieces are gathered in scratch and copied back, because the list can't change
        // while it is being walked. scratch must therefore be a different list from pieces.
        scratch.Clear();
        foreach (var (a, b) in pieces)
            foreach (var piece in Outside(a, b, c0, c1)) scratch.Add(piece);
        pieces.Clear();
        pieces.AddRange(scratch);
    }

    /// <summary>The parts of rectangle a-b that lie outside rectangle c0-c1.</summary>
    static IEnumerable<(Vector2, Vector2)> Outside(Vector2 a, Vector2 b, Vector2 c0, Vector2 c1)
    {
        // Rectangles that only touch count as apart, which avoids pieces of zero width.
        if (b.X <= c0.X || a.X >= c1.X || b.Y <= c0.Y || a.Y >= c1.Y) { yield return (a, b); yield break; }
        // The strips below and above take the full width, those left and right only the height
        // between, so nothing overlaps. Cutting 40-60 out of a 0-100 square leaves two strips of
        // 100 by 40 and two of 40 by 20, or 9600 of 10000. A rectangle wholly covered yields
        // nothing.
        if (a.Y < c0.Y) yield return (a, new Vector2(b.X, c0.Y));
        if (b.Y > c1.Y) yield return (new Vector2(a.X, c1.Y), b);
        float y0 = MathF.Max(a.Y, c0.Y), y1 = MathF.Min(b.Y, c1.Y);
        if (a.X < c0.X) yield return (new Vector2(a.X, y0), new Vector2(c0.X, y1));
        if (b.X > c1.X) yield return (new Vector2(c1.X, y0), new Vector2(b.X, y1));
    }

    void Rails(Batch batch, RailLine r)
    {
        // From and To must differ: normalising a zero vector gives NaN, which would spread to the
        // points worked out from d.
        var d = Vector2.Normalize(r.To - r.From);
        float len = Vector2.Distance(r.From, r.To);
        var side = Geo.Right(d);
        // The line is drawn in lengths of 20 m, so that each is filed under its own tile and asks
        // separately whether it is on a road. A line of 50 m gives 20, 20 and 10.
        for (float t = 0; t < len; t += 20f)
        {
            float t1 = MathF.Min(t + 20f, len);
            var a = r.From + d * t; var b = r.From + d * t1; var mid = (a + b) * 0.5f;
            // The midpoint decides for the whole length.
            bool onRoad = _plan.OnRoad(mid, 2f);
            var mb = batch.At(mid);
            if (!onRoad) Slab(mb, GroundRect.Strip(a, b, 1.9f), -0.1f, 0.12f, new Vector4(0.5f, 0.47f, 0.42f, 1));
            // On a road the rails sink into the asphalt with their tops at 0.06, just above the
            // painted lines. Elsewhere they run from 0.16 to 0.26 and sit 2 cm deep in the
            // sleepers, whose tops are at 0.18.
            float top = onRoad ? RailOnRoadY : 0.26f;
            foreach (float o in new[] { -0.72f, 0.72f })
                Slab(mb, GroundRect.Strip(a + side * o, b + side * o, 0.05f), top - 0.1f, top, new Vector4(0.62f, 0.62f, 0.66f, 1));
            if (onRoad) continue;
            // Sleepers every 1.3 m, fifteen to a full length. They are skipped on roads, where
            // they would stand above the asphalt.
            for (float s = t + 0.6f; s < t1; s += 1.3f)
            {
                var c = r.From + d * s;
                Slab(mb, new GroundRect(c, new Vector2(1.3f, 0.14f), Geo.Yaw(d)), 0.12f, 0.18f, new Vector4(0.36f, 0.28f, 0.22f, 1));
            }
        }
        // buffer stops and platforms at the two ends
        foreach (var end in new[] { r.From, r.To })
        {
            var mb = batch.At(end);
            Box(mb, end, Geo.Yaw(d), new Vector3(0, 0.7f, 0), new Vector3(3f, 1.2f, 0.8f), new Vector4(0.8f, 0.2f, 0.15f, 1));
            // The centre lies 30 m inward from either end and the half length is 28 m, so the
            // platform runs from 2 to 58 m along the track. side is the same for both ends, so
            // both platforms lie on the same side of the line.
            var plat = end + d * (end == r.From ? 30f : -30f) + side * 4.2f;
            Slab(mb, new GroundRect(plat, new Vector2(2.2f, 28f), Geo.Yaw(d)), 0f, 0.9f, PavementC);
        }
    }

    static void TramRails(Batch batch, TramLoop t)
    {
        var pts = t.Points;
        for (int i = 0; i < pts.Count; i++)
        {
            // The index wraps round, so the last point is joined to the first and the loop closes.
            // Neighbouring points must differ, because their difference is normalised below.
            var a = Geo.To2(pts[i]); var b = Geo.To2(pts[(i + 1) % pts.Count]);
            var side = Geo.Right(Vector2.Normalize(b - a));
            var mb = batch.At(a);
            Slab(mb, GroundRect.Strip(a, b, 1.6f, 0.3f), 0.15f, 0.165f, new Vector4(0.55f, 0.53f, 0.5f, 1));
            foreach (float o in new[] { -0.72f, 0.72f })
                Slab(mb, GroundRect.Strip(a + side * o, b + side * o, 0.05f, 0.1f), 0.16f, 0.19f, new Vector4(0.6f, 0.6f, 0.64f, 1));
        }
    }

    // ---------------- buildings and landmarks ----------------

    void Buildings(Batch batch)
    {
        var p = _plan;
        // Owns and At are given the same point, so the job that claims a building is the one that
        // holds its tile. With different points, two jobs could write the same tile, and Prepare
        // would keep only one of the results.
        foreach (var bl in p.Buildings) if (batch.Owns(bl.Footprint.Center)) Building(batch.At(bl.Footprint.Center), bl);
        foreach (var l in p.Landmarks) if (batch.Owns(l.Pos)) Landmark(batch.At(l.Pos), l);
        foreach (var f in p.FuelStations) if (batch.Owns(f.Center)) FuelStation(batch.At(f.Center), f);
    }

    internal static void Building(MeshBuilder b, Building bl)
    {
        var r = bl.Footprint;
        float h = bl.Height;
        var c = r.Center;
        float w = r.Half.X * 2, d = r.Half.Y * 2;
        // Style 2 is drawn by House alone and gets no glazing bands, shop front or flat roof.
        if (bl.Style == 2)
        {
            House(b, bl);
            return;
        }
        Box(b, c, r.Yaw, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), bl.Color, closed: true);
        // storeys: darker glazing bands, capped so tall towers stay cheap
        int floors = (int)(h / 3.2f);
        // Rounds floors / 10 up: 11 to 20 floors give a step of 2, and 30 floors a step of 3. A
        // building thus gets ten bands at most, however tall it is.
        int step = floors > 10 ? (floors + 9) / 10 : 1;
        var glass = bl.Style == 1 ? new Vector4(0.85f, 0.88f, 0.9f, 1) : WindowC;
        float bandH = bl.Style == 1 ? 0.35f : 1.3f;
        // glazing as thin slabs just proud of the facade
        for (int f = 1; f < floors; f += step)
        {
            // The first band is centred at 1.9 m, from 1.25 to 2.55 for the tall glazing. The loop
            // stops before the top storey, so a building under 6.4 m gets none. Bands stand 6 cm
            // out from the wall and the shop front 8 cm, so the shop front hides the band behind
            // it.
            float mid = f * 3.2f - 1.3f;
            Band(b, c, r.Yaw, w + 0.12f, d + 0.12f, mid - bandH * 0.5f, mid + bandH * 0.5f, glass);
        }
        // ground-floor shop fronts
        if (bl.Style == 0) Band(b, c, r.Yaw, w + 0.16f, d + 0.16f, 0.3f, 2.9f, Vector4.Lerp(bl.Color, DarkC, 0.55f));
        // roof: parapet and a plant room
        Box(b, c, r.Yaw, new Vector3(0, h + 0.4f, 0), new Vector3(w + 0.3f, 0.8f, d + 0.3f), bl.Trim, closed: true);
        // The plant room starts at h + 0.4, inside the parapet box that ends at h + 0.8, so no gap
        // shows under it.
        if (w > 10 && d > 10)
            Box(b, c, r.Yaw, new Vector3(w * 0.15f, h + 1.6f, -d * 0.1f), new Vector3(w * 0.3f, 2.4f, d * 0.3f), new Vector4(0.6f, 0.6f, 0.62f, 1), closed: true);
        if (bl.Style == 1)
            Box(b, c, r.Yaw, new Vector3(0, h + 4f, 0), new Vector3(w * 0.5f, 6f, d * 0.5f), bl.Trim, closed: true);
    }

    /// <summary>
    /// A house: one closed solid of walls and gable ends under a pitched roof along the longer side, the roof's two
    /// slabs overhanging it, and a door. Everything turns with the footprint.
    /// </summary>
    static void House(MeshBuilder b, Building bl)
    {
        var r = bl.Footprint;
        float w = r.Half.X * 2, d = r.Half.Y * 2;
        float wall = MathF.Min(bl.Height, 6.5f);
        // A square house counts as running along x, so there is always one ridge direction.
        bool alongX = w >= d;
        float span = alongX ? d : w, len = alongX ? w : d;
        // A fixed share of the span, so every roof has the same pitch of about 35 degrees. A span
        // of 8 m rises 2.8 m.
        float rise = span * 0.35f;
        var yaw = Yaw(r.Yaw);
        var o = new Vector3(r.Center.X, 0, r.Center.Y);
        // Local frame: the ridge runs along x, the slopes fall towards -z and +z.
        var frame = alongX ? yaw : yaw * Yaw(90f);
        // P places points of the house's own frame in the world; N only turns directions, as a
        // normal must not be moved. The rest of the solid is written as if the ridge ran along x.
        Vector3 P(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), frame);
        Vector3 N(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame);
        // The walls reach down to the open ground, which lies under road level, so the house
        // doesn't float.
        float hx = len * 0.5f, hz = span * 0.5f, y0 = OpenGroundY, ridge = wall + rise;
        var col = bl.Color;

        b.AddQuad(P(-hx, y0, -hz), P(hx, y0, -hz), P(hx, y0, hz), P(-hx, y0, hz), N(0, -1, 0), col);
        b.AddQuad(P(-hx, y0, -hz), P(-hx, wall, -hz), P(hx, wall, -hz), P(hx, y0, -hz), N(0, 0, -1), col);
        b.AddQuad(P(-hx, y0, hz), P(hx, y0, hz), P(hx, wall, hz), P(-hx, wall, hz), N(0, 0, 1), col);
        // the end walls run up into the gables
        Gable(b, P(-hx, y0, -hz), P(-hx, y0, hz), P(-hx, wall, hz), P(-hx, ridge, 0), P(-hx, wall, -hz), N(-1, 0, 0), col);
        Gable(b, P(hx, y0, -hz), P(hx, y0, hz), P(hx, wall, hz), P(hx, ridge, 0), P(hx, wall, -hz), N(1, 0, 0), col);
        // Perpendicular to the slope: going up from the eaves moves by (0, rise, hz), and hz *
        // rise - rise * hz is 0. Flipping z gives the other side's normal.
        var slopeN = new Vector3(0, hz, -rise);
        b.AddQuad(P(-hx, wall, -hz), P(-hx, ridge, 0), P(hx, ridge, 0), P(hx, wall, -hz), N(slopeN.X, slopeN.Y, slopeN.Z), bl.Trim);
        b.AddQuad(P(-hx, wall, hz), P(hx, wall, hz), P(hx, ridge, 0), P(-hx, ridge, 0), N(slopeN.X, slopeN.Y, -slopeN.Z), bl.Trim);

        // roof slabs lying on the slopes, a little past the walls all round
        float slope = MathF.Atan2(rise, hz) * (180f / MathF.PI);
        // The length of the slope plus 0.3 m. As the slab is centred on the slope's middle, it
        // passes both eaves and ridge by 0.15 m. For hz = 4 and rise = 2.8 that is 4.88 + 0.3.
        float slabLen = MathF.Sqrt(rise * rise + hz * hz) + 0.3f;
        float frameYaw = r.Yaw + (alongX ? 0f : 90f);
        for (int s = -1; s <= 1; s += 2)
        {
            // the slab on the -z side tips up towards the ridge, the one on the +z side down away from it
            var q = Mathx.Euler(-s * slope, frameYaw, 0);
            // For s = 1 the slab lies on the -z side with a pitch of -slope. Position and pitch
            // both take their sign from s; changing only one would tilt the slab across the roof.
            Solid(b, P(0, wall + rise * 0.5f, s * -hz * 0.5f), new Vector3(len + 0.4f, 0.25f, slabLen), q, bl.Trim, closed: true);
        }
        // the door, on a long side
        Box(b, r.Center, r.Yaw, new Vector3(w * 0.25f, 1.1f, -d * 0.5f - 0.02f), new Vector3(1.0f, 2.2f, 0.1f), DarkC, closed: true);
    }

    /// <summary>An end wall with its gable on top: the rectangle below the eaves and the triangle up to the ridge.</summary>
    static void Gable(MeshBuilder b, Vector3 lowA, Vector3 lowB, Vector3 eaveB, Vector3 ridge, Vector3 eaveA, Vector3 n, Vector4 c)
    {
        b.AddQuad(lowA, lowB, eaveB, eaveA, n, c);
        // The triangle gets three vertices of its own. AddVertex returns the first index and the
        // other two are taken to follow it, so nothing may be added in between.
        int s = b.AddVertex(eaveA, n, new Vector2(0, 1), c);
        b.AddVertex(eaveB, n, new Vector2(1, 1), c);
        b.AddVertex(ridge, n, new Vector2(0.5f, 0), c);
        b.AddTriangleFacing(s, s + 1, s + 2, n);
    }

    /// <summary>
    /// Adds one landmark at its place in the plan. Only the stadium turns with l.Yaw; the other
    /// kinds stand along the map's axes. A kind with no case draws nothing.
    /// </summary>
    internal static void Landmark(MeshBuilder b, Landmark l)
    {
        var c = l.Pos;
        var stone = new Vector4(0.86f, 0.84f, 0.78f, 1);
        switch (l.Kind)
        {
            case 0: // column on a plinth
                Box(b, c, 0, new Vector3(0, 1f, 0), new Vector3(8, 2, 8), stone, closed: true);
                Box(b, c, 0, new Vector3(0, 13f, 0), new Vector3(2.2f, 22, 2.2f), stone, closed: true);
                Box(b, c, 0, new Vector3(0, 25f, 0), new Vector3(3.2f, 2.5f, 3.2f), new Vector4(0.72f, 0.6f, 0.3f, 1), closed: true);
                break;
            case 1: // telecom tower
                Box(b, c, 0, new Vector3(0, 2f, 0), new Vector3(14, 4, 14), new Vector4(0.7f, 0.7f, 0.72f, 1), closed: true);
                Box(b, c, 0, new Vector3(0, 70f, 0), new Vector3(5, 140, 5), new Vector4(0.9f, 0.9f, 0.92f, 1), closed: true);
                // The same box again, turned by 45 degrees, so the square shaft gets an
                // eight-pointed outline. The pod here and the water tower's tank use the same
                // means.
                Box(b, c, 45, new Vector3(0, 70f, 0), new Vector3(5, 140, 5), new Vector4(0.9f, 0.9f, 0.92f, 1), closed: true);
                Box(b, c, 0, new Vector3(0, 112f, 0), new Vector3(16, 9, 16), new Vector4(0.3f, 0.4f, 0.5f, 1), closed: true);
                Box(b, c, 45, new Vector3(0, 112f, 0), new Vector3(16, 9, 16), new Vector4(0.3f, 0.4f, 0.5f, 1), closed: true);
                Box(b, c, 0, new Vector3(0, 118f, 0), new Vector3(12, 3, 12), new Vector4(0.85f, 0.3f, 0.25f, 1), closed: true);
                // Runs from 120 to 160 m; the lower part is hidden in the shaft, which ends at
                // 140.
                Box(b, c, 0, new Vector3(0, 140f, 0), new Vector3(0.8f, 40, 0.8f), new Vector4(0.85f, 0.3f, 0.25f, 1), closed: true);
                break;
            case 2: // arch
                Box(b, c, 0, new Vector3(-9, 11f, 0), new Vector3(5, 22, 6), stone, closed: true);
                Box(b, c, 0, new Vector3(9, 11f, 0), new Vector3(5, 22, 6), stone, closed: true);
                Box(b, c, 0, new Vector3(0, 25f, 0), new Vector3(24, 6, 6.6f), stone, closed: true);
                Box(b, c, 0, new Vector3(0, 28.5f, 0), new Vector3(8, 1.5f, 3), new Vector4(0.72f, 0.6f, 0.3f, 1), closed: true);
                break;
            case 3: // stadium: a ring of stands round a pitch
                Box(b, c, l.Yaw, new Vector3(0, 0.12f, 0), new Vector3(70, 0.2f, 110), new Vector4(0.3f, 0.62f, 0.3f, 1), closed: true);
                for (int i = 0; i < 28; i++)
                {
                    // Stand i of 28 sits on an ellipse of 58 by 80 m round the pitch.
                    float a = i / 28f * MathF.PI * 2;
                    var local = new Vector3(MathF.Cos(a) * 58f, 0, MathF.Sin(a) * 80f);
                    var pos = c + Geo.To2(Vector3.Transform(local, Yaw(l.Yaw)));
                    // Turns each stand's long side along the ring. At a = 0, on the x axis, the
                    // yaw is 90 and the 19 m side runs along z; a quarter round the ring it is 0
                    // and the side runs along x.
                    float yaw = l.Yaw + 90f - a * (180f / MathF.PI);
                    Box(b, pos, yaw, new Vector3(0, 7f, 0), new Vector3(19f, 14f, 12f), i % 2 == 0 ? new Vector4(0.85f, 0.85f, 0.88f, 1) : new Vector4(0.7f, 0.25f, 0.25f, 1), closed: true);
                }
                break;
            case 4: // water tower
                // One corner offset turned by 0, 90, 180 and 270 degrees gives the four legs. They
                // end at 20 m, where the tank begins.
                for (int i = 0; i < 4; i++)
                    Box(b, c, i * 90f, new Vector3(3.5f, 10f, 3.5f), new Vector3(0.6f, 20, 0.6f), MetalC, closed: true);
                Box(b, c, 0, new Vector3(0, 24f, 0), new Vector3(11, 8, 11), new Vector4(0.75f, 0.78f, 0.8f, 1), closed: true);
                Box(b, c, 45, new Vector3(0, 24f, 0), new Vector3(11, 8, 11), new Vector4(0.75f, 0.78f, 0.8f, 1), closed: true);
                break;
            case 5: // railway station
                Box(b, c, 0, new Vector3(0, 5f, 0), new Vector3(48, 10, 12), new Vector4(0.78f, 0.5f, 0.38f, 1), closed: true);
                Box(b, c, 0, new Vector3(0, 10.6f, 0), new Vector3(50, 1.2f, 14), new Vector4(0.35f, 0.38f, 0.42f, 1), closed: true);
                Box(b, c, 0, new Vector3(0, 13f, 0), new Vector3(8, 6, 8), new Vector4(0.78f, 0.5f, 0.38f, 1), closed: true);
                // The canopy spans z from -11 to -6 and so starts right at the front wall.
                Box(b, c, 0, new Vector3(0, 4.2f, -8.5f), new Vector3(48, 0.3f, 5), new Vector4(0.35f, 0.38f, 0.42f, 1), closed: true);
                break;
        }
    }

    internal static void FuelStation(MeshBuilder b, FuelStation f)
    {
        var c = f.Center;
        var red = new Vector4(0.85f, 0.18f, 0.15f, 1);
        Box(b, c, 0, new Vector3(0, 5.6f, 0), new Vector3(22, 0.8f, 14), WhiteC, closed: true);
        Box(b, c, 0, new Vector3(0, 5.1f, 0), new Vector3(22.2f, 0.3f, 14.2f), red, closed: true);
        // The posts end at 5.2 m, where the white roof begins; the red rim hides the joint.
        foreach (var (x, z) in new[] { (-8f, -4.5f), (8f, -4.5f), (-8f, 4.5f), (8f, 4.5f) })
            Box(b, c, 0, new Vector3(x, 2.6f, z), new Vector3(0.5f, 5.2f, 0.5f), WhiteC, closed: true);
        foreach (float x in new[] { -5f, 0f, 5f })
        {
            Box(b, c, 0, new Vector3(x, 0.15f, 0), new Vector3(1.6f, 0.3f, 5f), PavementC, closed: true);
            Box(b, c, 0, new Vector3(x, 1.0f, 1.2f), new Vector3(0.9f, 1.6f, 0.6f), red, closed: true);
            Box(b, c, 0, new Vector3(x, 1.0f, -1.2f), new Vector3(0.9f, 1.6f, 0.6f), red, closed: true);
        }
        var (right, fwd) = Geo.Axes(f.Yaw);
        // The shop stands 7 m in from the forward edge of the plot and the sign 2 m in from the
        // opposite edge. The window sits on the shop's -z side, towards the pumps.
        var shop = c + fwd * (f.Half.Y - 7f);
        Box(b, shop, f.Yaw, new Vector3(0, 2.2f, 0), new Vector3(16, 4.4f, 8), new Vector4(0.92f, 0.9f, 0.86f, 1), closed: true);
        Box(b, shop, f.Yaw, new Vector3(0, 4.6f, 0), new Vector3(16.4f, 0.5f, 8.4f), red, closed: true);
        Box(b, shop, f.Yaw, new Vector3(0, 1.4f, -4.05f), new Vector3(10f, 2f, 0.1f), WindowC, closed: true);
        var sign = c - fwd * (f.Half.Y - 2f) + right * (f.Half.X - 2f);
        Box(b, sign, f.Yaw, new Vector3(0, 3f, 0), new Vector3(0.4f, 6, 0.4f), MetalC, closed: true);
        Box(b, sign, f.Yaw, new Vector3(0, 6.5f, 0), new Vector3(2.4f, 2.4f, 0.4f), red, closed: true);
        _ = right;
    }

    /// <summary>A thin closed slab round a footprint between two heights; its top and bottom lie inside the building.</summary>
    static void Band(MeshBuilder b, Vector2 at, float yaw, float w, float d, float y0, float y1, Vector4 c)
    {
        // w and d are the full outer size, so callers add twice the distance the band should stand
        // out from the wall. Yaw alone can't tilt the top and bottom, so their normals need no
        // turning.
        var q = Yaw(yaw);
        var o = new Vector3(at.X, 0, at.Y);
        float hx = w * 0.5f, hz = d * 0.5f;
        Vector3 P(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), q);
        b.AddQuad(P(hx, y0, -hz), P(hx, y1, -hz), P(hx, y1, hz), P(hx, y0, hz), Vector3.Transform(Vector3.UnitX, q), c);
        b.AddQuad(P(-hx, y0, -hz), P(-hx, y0, hz), P(-hx, y1, hz), P(-hx, y1, -hz), Vector3.Transform(-Vector3.UnitX, q), c);
        b.AddQuad(P(-hx, y0, hz), P(hx, y0, hz), P(hx, y1, hz), P(-hx, y1, hz), Vector3.Transform(Vector3.UnitZ, q), c);
        b.AddQuad(P(-hx, y0, -hz), P(-hx, y1, -hz), P(hx, y1, -hz), P(hx, y0, -hz), Vector3.Transform(-Vector3.UnitZ, q), c);
        b.AddQuad(P(-hx, y1, -hz), P(-hx, y1, hz), P(hx, y1, hz), P(hx, y1, -hz), Vector3.UnitY, c);
        b.AddQuad(P(-hx, y0, -hz), P(hx, y0, -hz), P(hx, y0, hz), P(-hx, y0, hz), -Vector3.UnitY, c);
    }

    // ---------------- trees ----------------

    void Trees(Batch batch)
    {
        foreach (var t in _plan.Trees) if (batch.Owns(t.Pos)) Tree(batch.At(t.Pos), t);
    }

    static void Tree(MeshBuilder b, Tree t)
    {
        float h = t.Height;
        // Colour and turn come from the position, not from a random source, so trees can be built
        // by any job in any order without sharing state. A hash of 849 gives leaf colour 1 and a
        // turn of 39 degrees.
        uint hash = (uint)(t.Pos.X * 73.1f) ^ (uint)(t.Pos.Y * 19.7f);
        var leaf = Leaves[hash % (uint)Leaves.Length];
        float spin = hash % 90;
        // down to the open ground, which lies under road level
        Box(b, t.Pos, spin, new Vector3(0, (h * 0.5f + OpenGroundY) * 0.5f, 0), new Vector3(0.35f, h * 0.5f - OpenGroundY, 0.35f), TrunkC);
        if (t.Kind == 2)
        {
            // conifer: stacked, shrinking tiers
            for (int i = 0; i < 3; i++)
            {
                // Each tier is narrower than the one below. For a height of 9 m they are 4.95,
                // 3.69 and 2.43 m wide, centred at 3.15, 4.95 and 6.75. Each is 2.16 m high, so
                // neighbours overlap by 0.36 m and leave no gap.
                float s = h * (0.55f - i * 0.14f);
                // Darkens the leaf colour and adds 0.15 to alpha, which brings it back to 1.
                Box(b, t.Pos, spin + i * 30, new Vector3(0, h * (0.35f + i * 0.2f), 0), new Vector3(s, h * 0.24f, s), leaf * 0.85f + new Vector4(0, 0, 0, 0.15f));
            }
            return;
        }
        // Half the crown's width; kind 1 is the slimmer tree. The crown starts at 0.37 of the
        // height and the trunk ends at half, so the trunk's open end is hidden inside.
        float r = h * (t.Kind == 1 ? 0.32f : 0.42f);
        Box(b, t.Pos, spin, new Vector3(0, h * 0.62f, 0), new Vector3(r * 2, h * 0.5f, r * 2), leaf);
        Box(b, t.Pos, spin + 45, new Vector3(0, h * 0.7f, 0), new Vector3(r * 1.6f, h * 0.5f, r * 1.6f), leaf * 1.1f);
    }

    // ---------------- props, poles and sign posts ----------------

    void Props(Batch batch)
    {
        var p = _plan;
        foreach (var pr in p.Props) if (batch.Owns(pr.Pos)) Prop(batch.At(pr.Pos), pr);
        foreach (var g in p.StreetLights)
            foreach (var lp in g.Posts)
            {
                // Asked for each post and not for the group, because the posts of one group can
                // lie in different tiles.
                if (!batch.Owns(lp.Pos)) continue;
                var b = batch.At(lp.Pos);
                Box(b, lp.Pos, lp.Yaw, new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f), MetalC);
                // The arm reaches out along the post's local +z, so the lamp head hangs about 1.8
                // m in front of the pole on the side lp.Yaw faces.
                Box(b, lp.Pos, lp.Yaw, new Vector3(0, 6.9f, 0.9f), new Vector3(0.12f, 0.12f, 1.9f), MetalC);
                Box(b, lp.Pos, lp.Yaw, new Vector3(0, 6.8f, 1.8f), new Vector3(0.45f, 0.22f, 0.8f), DarkC);
            }
        foreach (var sj in p.Signals)
            foreach (var ap in sj.Approaches)
            {
                if (!batch.Owns(ap.PolePos)) continue;
                var b = batch.At(ap.PolePos);
                Box(b, ap.PolePos, ap.PoleYaw, new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f), MetalC);
                Box(b, ap.PolePos, ap.PoleYaw, new Vector3(0, 3.5f, 0.12f), new Vector3(0.42f, 1.25f, 0.3f), DarkC);
            }
        foreach (var s in p.Signs)
        {
            if (!batch.Owns(s.Pos)) continue;
            var b = batch.At(s.Pos);
            Box(b, s.Pos, s.Yaw, new Vector3(0, 1.3f, 0), new Vector3(0.08f, 2.6f, 0.08f), MetalC);
            // Other kinds of sign get just the post here. The plate's back touches the post's
            // front at z = 0.04, and the white bar stands 1.5 cm in front of the plate so the two
            // faces don't share a plane.
            if (s.Kind == SignKind.OneWay)
            {
                Box(b, s.Pos, s.Yaw, new Vector3(0, 2.4f, 0.06f), new Vector3(0.9f, 0.32f, 0.04f), new Vector4(0.1f, 0.3f, 0.75f, 1));
                Box(b, s.Pos, s.Yaw, new Vector3(0, 2.4f, 0.085f), new Vector3(0.6f, 0.08f, 0.02f), WhiteC);
            }
            else if (s.Kind == SignKind.NoEntry)
            {
                Box(b, s.Pos, s.Yaw, new Vector3(0, 2.3f, 0.06f), new Vector3(0.7f, 0.7f, 0.04f), new Vector4(0.85f, 0.1f, 0.1f, 1));
                Box(b, s.Pos, s.Yaw + 0, new Vector3(0, 2.3f, 0.085f), new Vector3(0.5f, 0.12f, 0.02f), WhiteC);
            }
        }
        foreach (var parking in p.Blocks)
        {
            if (parking.Use != BlockUse.Parking || !batch.Owns(parking.Center)) continue;
            // Only the x of the gate is used, to place the gap in the hedge. It comes from the
            // plan's first barrier, or from the block's centre if the plan has none.
            var gate = p.Barriers.Count > 0 ? p.Barriers[0].Pos : parking.Center;
            var hedge = new Vector4(0.22f, 0.42f, 0.22f, 1);
            var min = parking.Min; var max = parking.Max;
            var b = batch.At(parking.Center);
            Slab(b, GroundRect.FromMinMax(new Vector2(min.X, max.Y - 1), max), 0, 1.4f, hedge);
            Slab(b, GroundRect.FromMinMax(min, new Vector2(min.X + 1, max.Y)), 0, 1.4f, hedge);
            Slab(b, GroundRect.FromMinMax(new Vector2(max.X - 1, min.Y), max), 0, 1.4f, hedge);
            // This run and the next leave an opening of 8 m on the minimum z side. With the block
            // from x = 0 to 60 and the gate at 20, they cover 0 to 16 and 24 to 60. The gate must
            // be more than 4 m inside both ends, or a rectangle turns inside out.
            Slab(b, GroundRect.FromMinMax(min, new Vector2(gate.X - 4f, min.Y + 1)), 0, 1.4f, hedge);
            Slab(b, GroundRect.FromMinMax(new Vector2(gate.X + 4f, min.Y), new Vector2(max.X, min.Y + 1)), 0, 1.4f, hedge);
        }
    }

    /// <summary>
    /// Pieces are laid out with their back towards local -z, such as the bench's backrest and the
    /// bus stop's rear wall, so pr.Yaw decides which way they face. A kind with no case draws
    /// nothing.
    /// </summary>
    static void Prop(MeshBuilder b, Prop pr)
    {
        var c = pr.Pos;
        switch (pr.Kind)
        {
            case PropKind.Bench:
                Box(b, c, pr.Yaw, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), new Vector4(0.55f, 0.38f, 0.22f, 1));
                Box(b, c, pr.Yaw, new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.5f, 0.06f), new Vector4(0.55f, 0.38f, 0.22f, 1));
                Box(b, c, pr.Yaw, new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.35f), MetalC);
                break;
            case PropKind.Bin:
                Box(b, c, pr.Yaw, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, 0.5f), new Vector4(0.2f, 0.4f, 0.28f, 1));
                break;
            case PropKind.Hydrant:
                Box(b, c, pr.Yaw, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f), new Vector4(0.85f, 0.15f, 0.12f, 1));
                Box(b, c, pr.Yaw, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.12f, 0.12f), new Vector4(0.85f, 0.15f, 0.12f, 1));
                break;
            case PropKind.BusStop:
                Box(b, c, pr.Yaw, new Vector3(0, 2.5f, 0), new Vector3(4f, 0.12f, 1.6f), MetalC);
                Box(b, c, pr.Yaw, new Vector3(0, 1.3f, -0.75f), new Vector3(4f, 2.3f, 0.06f), new Vector4(0.6f, 0.75f, 0.82f, 1));
                Box(b, c, pr.Yaw, new Vector3(-1.9f, 1.25f, 0.6f), new Vector3(0.1f, 2.5f, 0.1f), MetalC);
                Box(b, c, pr.Yaw, new Vector3(1.9f, 1.25f, 0.6f), new Vector3(0.1f, 2.5f, 0.1f), MetalC);
                Box(b, c, pr.Yaw, new Vector3(0, 0.45f, -0.5f), new Vector3(2.4f, 0.1f, 0.4f), MetalC);
                break;
            case PropKind.Kiosk:
                Box(b, c, pr.Yaw, new Vector3(0, 1.3f, 0), new Vector3(2.6f, 2.6f, 2.6f), new Vector4(0.2f, 0.45f, 0.35f, 1));
                Box(b, c, pr.Yaw, new Vector3(0, 2.8f, 0), new Vector3(3.4f, 0.3f, 3.4f), new Vector4(0.85f, 0.82f, 0.75f, 1));
                break;
            case PropKind.Planter:
                Box(b, c, pr.Yaw, new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 1.2f), new Vector4(0.55f, 0.52f, 0.5f, 1));
                break;
        }
    }

    /// <summary>Generic vegetation pieces by name, for the vegetation list.</summary>
    public static Mesh VegetationMesh(string name)
    {
        // Works apart from the tile cache: each call builds a new mesh, which the caller should
        // keep if it is used again. An unknown name gives a 10 m tree of kind 0 and doesn't fail.
        // At the zero position the tree's hash is 0, so these trees take the first leaf colour and
        // no turn.
        var b = new MeshBuilder();
        switch (name)
        {
            case "tree_cone": Tree(b, new Tree(Vector2.Zero, 9f, 2)); break;
            case "tree_street": Tree(b, new Tree(Vector2.Zero, 7f, 1)); break;
            case "bush":
                Box(b, Vector2.Zero, 0, new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.6f), Leaves[2]);
                Box(b, Vector2.Zero, 45, new Vector3(0, 0.7f, 0), new Vector3(1.3f, 1.2f, 1.3f), Leaves[1]);
                break;
            default: Tree(b, new Tree(Vector2.Zero, 10f, 0)); break;
        }
        var m = b.Build(name);
        m.IsStatic = true;
        return m;
    }
}
