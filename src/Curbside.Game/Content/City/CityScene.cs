/*
 * Turns a city plan into live entities. Build fetches the map's art and plan, creates the root
 * with its Map component, then hands root and plan to one helper per feature; some return arrays
 * that Build stores on the Map, the rest only attach entities. Trigger, SolidBlock, SignalLamp and
 * BarrierArm are the shared building blocks, and they write plan coordinates as world positions,
 * which relies on the group entities staying at the origin. Several meshes are cached in static
 * fields and reused by later builds. The level list must be registered before the loader exists,
 * and the minimap needs at least one graph node.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;
using Barrier = Curbside.Game.World.Barrier;

namespace Curbside.Game.Content.City;

/// <summary>
/// Builds a map scene from its plan: the <see cref="Map"/> root, the placeholder city swapped in at load, the
/// ground and its colliders, every waypoint container, ride point and road object, and the minimap model.
/// </summary>
public static partial class CityScene
{
    /// <summary>
    /// The minimap model, its snap points and the navigation nodes all take this height, so they
    /// stay together when it changes.
    /// </summary>
    public const float MinimapHeight = 1000f;

    /// <summary>
    /// Kinds that Build lays down only as named placeholders. Ground is absent because its
    /// renderers are made directly by the Ground method; adding it here would give those tiles a
    /// second copy.
    /// </summary>
    static readonly CityArt.Kind[] Swapped = { CityArt.Kind.Buildings, CityArt.Kind.Trees, CityArt.Kind.Props };

    /// <summary>
    /// The calls follow a few dependencies: the loader needs the registered level list, the spawn
    /// point is on the Map before the rescue volume receives that Map, and Scenery goes over a
    /// finished city. Entities made by the helpers hang below the root, while the minimap joins the
    /// scene on its own.
    /// </summary>
    public static void Build(Scene scene, int map)
    {
        var art = CityArt.ForMap(map);
        art.Prepare();
        var p = art.Plan;
        var root = scene.Create(p.Settings.SceneName);
        var mapData = root.Add<Map>();
        mapData.isHighway = false;

        // the loader first: the placeholder loader looks it up when it is created. It reads the level list when it
        // comes alive, so the list names this map's templates only: the other map's would be built for nothing.
        Resources.RegisterText("Texts/prefabs_levels", GameContent.LevelTemplateList(map));
        var loader = new Entity("MainLoader", root);
        loader.Add<MainLoader>().LoadVegetation();
        // The branch is filled while it has no parent and joins the root afterwards.
        // FastLoaderLevel goes on last, when the placeholders already exist below it, so keep the
        // loop ahead of both steps.
        var city = new Entity("City");
        foreach (var kind in Swapped)
            foreach (var (x, z) in CityArt.ContentTiles(p, kind))
                new Entity(CityArt.TileName(map, kind, x, z), city) { Layer = LayerOf(kind) };
        city.Transform.SetParent(root.Transform, false);
        city.Add<FastLoaderLevel>();

        Ground(root, art);
        Colliders(root, p);
        Border(root, p);

        var spawn = new Entity("SpawnPoint", root);
        spawn.Transform.Position = p.SpawnPos;
        spawn.Transform.Rotation = Mathx.Euler(0, p.SpawnYaw, 0);
        mapData.spawn_point = spawn.Transform;

        // Containers is run once per lane kind over the same plan list, so a lane lands in just
        // one of the three arrays, and a kind with no lanes gives an empty array, not null.
        mapData.waypoints = Containers(root, "Traffic", p, LaneKind.Road);
        mapData.bike_waypoints = Containers(root, "BikeLanes", p, LaneKind.Bike);
        mapData.humans_waypoints = Containers(root, "Walkways", p, LaneKind.Walk);
        mapData.finish_points = FinishPoints(root, p);
        mapData.pickup_points = Pickups(root, p);
        KillVolume(root, p, mapData);

        RoadZones(root, p);
        Signals(root, p);
        Heads(root, p);
        Zebras(root, p);
        Railway(root, p);
        Trams(root, p);
        Signs(root, p);
        Fuel(root, p);
        Gates(root, p);
        Bumps(root, p);
        StreetLights(root, p);
        Chevrons(root, p);
        SpeedCameras(root, p);
        // Unload zones need no component here: the tag on the trigger entity is what tells them
        // apart, so it is set as the entity is created.
        for (int i = 0; i < p.UnloadZones.Count; i++)
            Trigger(new Entity("unload_" + i, root) { Tag = "point_unload" }, p.UnloadZones[i]);
        Scenery(root, p);
        // This entity is not a child of the map root, so moving the root does not carry the
        // minimap with it.
        scene.Add(Minimap(p));
    }

    /// <summary>
    /// Ground has no case of its own and falls through to the road layer, as would any kind added
    /// later without a case.
    /// </summary>
    public static int LayerOf(CityArt.Kind kind) => kind switch
    {
        CityArt.Kind.Buildings => Layers.Buildings,
        CityArt.Kind.Trees => Layers.Vegetation,
        CityArt.Kind.Props => Layers.StreetObjects,
        _ => Layers.Road,
    };

    /// <summary>The template a tile placeholder is swapped for: the tile's merged mesh (filled when its map is built).</summary>
    public static Entity TileTemplate(int map, CityArt.Kind kind, int x, int z)
    {
        // the template and its copies are named as the tile's mesh is, with the mesh's own string
        var shell = CityArt.ForMap(map).Shell(kind, x, z);
        // The layer comes from the same function as the placeholder's in Build, so template and
        // placeholder agree on it.
        var e = new Entity(shell.Name) { Layer = LayerOf(kind) };
        e.Add(new MeshRenderer(shell, CityMaterials.Static) { CastShadows = kind != CityArt.Kind.Props });
        return e;
    }

    // ---------------- ground and colliders ----------------

    static void Ground(Entity root, CityArt art)
    {
        // Tiles are drawn straight from the art without placeholders. A tile may hold several
        // meshes, so the mesh index is part of the name: tile 2, 3 with two meshes gives
        // ground_2_3_0 and ground_2_3_1.
        var ground = new Entity("Ground", root) { Layer = Layers.Road };
        foreach (var (x, z) in art.Tiles(CityArt.Kind.Ground))
        {
            var meshes = art.Meshes(CityArt.Kind.Ground, x, z);
            for (int i = 0; i < meshes.Count; i++)
                new Entity($"ground_{x}_{z}_{i}", ground) { Layer = Layers.Road }
                    .Add(new MeshRenderer(meshes[i], CityMaterials.Static) { CastShadows = false });
        }
    }

    static void Colliders(Entity root, CityPlan p)
    {
        // one slab under the whole map carries the wheels on roads, lots and grass; kerbs and pavements sit on it
        var surface = new Entity("RoadSurface", root) { Layer = Layers.Road };
        var size = p.Max - p.Min;
        var mid = (p.Min + p.Max) * 0.5f;
        var slab = surface.Add<BoxCollider>();
        // Centre -1 with height 2 puts the slab's top at exactly y = 0, the road level that the
        // rest of the builder counts from, and its underside at -2, level with the footing of the
        // solid blocks.
        slab.Center = new Vector3(mid.X, -1f, mid.Y);
        slab.Size = new Vector3(size.X, 2f, size.Y);
        foreach (var pv in p.Pavements)
        {
            var c = surface.Add<BoxCollider>();
            // The box runs from -0.25 to 0.15, so it is sunk into the slab and shows a 0.15 m
            // kerb. That top is the 0.15 height used for walkers, exits and pickups. The yaw is
            // not applied, so the box fits a pavement whose yaw is 0.
            c.Center = new Vector3(pv.Center.X, -0.05f, pv.Center.Y);
            c.Size = new Vector3(pv.Half.X * 2, 0.4f, pv.Half.Y * 2);
        }
        var solid = new Entity("BuildingColliders", root) { Layer = Layers.Buildings };
        foreach (var (min, max, h) in BuildingWalls(p)) SolidBlock(solid, min, max, h);
        foreach (var l in p.Landmarks)
        {
            // Sizes are width, height and depth, picked by the landmark's kind number. Kind 5, for
            // example, blocks 48 by 12 m up to 10 m high, and a kind without its own case gets 8
            // by 8 m, 4 m high.
            var s = l.Kind switch { 1 => new Vector3(14, 8, 14), 3 => new Vector3(10, 4, 10), 5 => new Vector3(48, 10, 12), _ => new Vector3(8, 4, 8) };
            SolidBlock(solid, l.Pos - new Vector2(s.X, s.Z) * 0.5f, l.Pos + new Vector2(s.X, s.Z) * 0.5f, s.Y);
        }
        foreach (var f in p.FuelStations)
        {
            // The shop stands towards the far end of the forecourt: its centre is 7 m inside that
            // edge and it is 4 m deep on either side, which leaves 3 m behind it. With Half.Y of
            // 15 the centre is 8 m forward of the station's centre.
            var (_, fwd) = Geo.Axes(f.Yaw);
            var shop = f.Center + fwd * (f.Half.Y - 7f);
            // SolidBlock makes boxes along the world axes only, so a quarter turn is expressed by
            // swapping the sides. The test compares exact values: the yaw has to be given as 90 or
            // 270 for the swap to happen.
            var half = f.Yaw is 90f or 270f ? new Vector2(4, 8) : new Vector2(8, 4);
            SolidBlock(solid, shop - half, shop + half, 4.4f);
        }
    }

    /// <summary>Height of the wall around the map: above any car's bonnet, so nothing drives or hops over it.</summary>
    public const float BorderHeight = 3f;
    /// <summary>
    /// The thickness grows outwards from the map's limits, so the inner faces stay on the edge of
    /// the slab and no drivable ground is lost.
    /// </summary>
    const float BorderThickness = 2f;

    /// <summary>A wall around the whole map, just outside the road slab, so no car drives off the edge.</summary>
    static void Border(Entity root, CityPlan p)
    {
        var g = new Entity("Border", root) { Layer = Layers.Buildings };
        var lo = p.Min - new Vector2(BorderThickness);
        var hi = p.Max + new Vector2(BorderThickness);
        // The south and north walls run the full outer width and so fill the corners; the west and
        // east walls fit between them. That closes the ring without overlapping boxes. On a map
        // from 0 to 100, the south wall spans x from -2 to 102 and the west wall spans z from 0 to
        // 100.
        Wall(g, "border_south", new Vector2(lo.X, lo.Y), new Vector2(hi.X, p.Min.Y));
        Wall(g, "border_north", new Vector2(lo.X, p.Max.Y), new Vector2(hi.X, hi.Y));
        Wall(g, "border_west", new Vector2(lo.X, p.Min.Y), new Vector2(p.Min.X, p.Max.Y));
        Wall(g, "border_east", new Vector2(p.Max.X, p.Min.Y), new Vector2(hi.X, p.Max.Y));
    }

    static void Wall(Entity g, string name, Vector2 min, Vector2 max)
    {
        // Mesh and collider share one size, so what is seen is what stops a car. The height is 3 +
        // 2 = 5 m around a centre at 0.5, which reaches from -2 below the road to 3 above it.
        var e = new Entity(name, g) { Layer = g.Layer };
        var size = new Vector3(max.X - min.X, BorderHeight + FootingDepth, max.Y - min.Y);
        e.Transform.Position = new Vector3((min.X + max.X) * 0.5f, (BorderHeight - FootingDepth) * 0.5f, (min.Y + max.Y) * 0.5f);
        e.Add(new MeshRenderer(Mesh.Box(size), CityMaterials.Border));
        e.Add<BoxCollider>().Size = size;
    }

    /// <summary>How far under the spawn point the last-resort rescue waits for a falling car.</summary>
    public const float KillDepth = 30f;

    /// <summary>A trigger far below the road and far wider than the map: whatever falls into it is put back.</summary>
    static void KillVolume(Entity root, CityPlan p, Map map)
    {
        // The margin is added on both sides, making the box 10000 m wider than the map in x and z.
        // The great depth keeps a fast-falling body inside the volume over many physics steps, so
        // it cannot slip past between two of them.
        const float depth = 2000f, margin = 5000f;
        var e = new Entity("KillPlane", root) { Layer = Layers.Road };
        var size = p.Max - p.Min + new Vector2(2 * margin);
        var mid = (p.Min + p.Max) * 0.5f;
        // The top is measured from the spawn point, not from the road: with a spawn height of 1 it
        // lies at -29 and the box reaches down to -2029. It has to stay below the slab's underside
        // at -2, or cars on the road would touch it.
        float top = p.SpawnPos.Y - KillDepth;
        var c = e.Add<BoxCollider>();
        c.IsTrigger = true;
        c.Center = new Vector3(mid.X, top - depth * 0.5f, mid.Y);
        c.Size = new Vector3(size.X, depth, size.Y);
        e.Add<MapRescue>().map = map;
    }

    /// <summary>How far below the road a solid block reaches: as deep as the road slab, so a car that sinks into
    /// a wall at speed is pushed back out through the face and never down under the map.</summary>
    public const float FootingDepth = 2f;

    /// <summary>A solid box standing on the ground from its footing to its roof over a footprint.</summary>
    public static BoxCollider SolidBlock(Entity solid, Vector2 min, Vector2 max, float height)
    {
        // The corners go straight into the collider's local centre, so the entity passed in must
        // stand unrotated at the origin. For a height of 10 the box is 12 m tall around y = 4,
        // reaching from -2 to 10. One entity can carry many such boxes, since each call adds
        // another collider.
        var c = solid.Add<BoxCollider>();
        c.Center = new Vector3((min.X + max.X) * 0.5f, (height - FootingDepth) * 0.5f, (min.Y + max.Y) * 0.5f);
        c.Size = new Vector3(max.X - min.X, height + FootingDepth, max.Y - min.Y);
        return c;
    }

    /// <summary>
    /// Solid boxes for the buildings: the houses along each side of a block share one box (the gaps between them are
    /// too narrow to drive into), so the physics world holds a few hundred bodies instead of thousands.
    /// </summary>
    public static List<(Vector2 Min, Vector2 Max, float Height)> BuildingWalls(CityPlan p)
    {
        // Keyed by block index and side, so a block yields at most four merged boxes however many
        // houses stand on it. Buildings that cannot join a row go to the loose list and keep a box
        // of their own.
        var rows = new Dictionary<(int, int), (Vector2 Min, Vector2 Max, float H)>();
        var loose = new List<(Vector2, Vector2, float)>();
        foreach (var b in p.Buildings)
        {
            var c = b.Footprint.Center;
            var bmin = c - b.Footprint.Half; var bmax = c + b.Footprint.Half;
            // Stays -1 when no block holds the building's centre. The comparison below is strict,
            // so a centre lying exactly on a block's edge counts as outside, and the first block
            // that matches wins.
            int block = -1;
            for (int i = 0; i < p.Blocks.Count; i++)
            {
                var bl = p.Blocks[i];
                if (c.X > bl.Min.X && c.X < bl.Max.X && c.Y > bl.Min.Y && c.Y < bl.Max.Y) { block = i; break; }
            }
            // A turned building is kept out of the rows because merging works on minimum and
            // maximum corners along the world axes. One outside the blocks has no side to belong
            // to.
            if (block < 0 || b.Footprint.Yaw != 0) { loose.Add((bmin, bmax, b.Height)); continue; }
            var k = p.Blocks[block];
            // the side of the block the building fronts: the nearest edge
            float s0 = c.Y - k.Min.Y, s1 = k.Max.X - c.X, s2 = k.Max.Y - c.Y, s3 = c.X - k.Min.X;
            // The exact comparison below works because m is a copy of one of the four distances.
            // In a block from 0 to 60 both ways, a centre at (50, 8) gives 8, 10, 52 and 10, 52
            // and 50 are larger, so it joins side 0. On a tie the lowest side number wins.
            float m = MathF.Min(MathF.Min(s0, s1), MathF.Min(s2, s3));
            int side = m == s0 ? 0 : m == s1 ? 1 : m == s2 ? 2 : 3;
            var key = (block, side);
            // The first building on a side opens the row; later ones stretch it to cover both and
            // raise it to the taller. Houses spanning x 0 to 10 and 12 to 20, with heights 9 and
            // 14, become one box from 0 to 20 that is 14 high, closing the 2 m gap.
            rows[key] = rows.TryGetValue(key, out var r)
                ? (Vector2.Min(r.Min, bmin), Vector2.Max(r.Max, bmax), MathF.Max(r.H, b.Height))
                : (bmin, bmax, b.Height);
        }
        // The result lists merged rows first and loose boxes after them; an entry does not lead
        // back to a particular building.
        var all = new List<(Vector2, Vector2, float)>(rows.Count + loose.Count);
        foreach (var r in rows.Values) all.Add((r.Min, r.Max, r.H));
        all.AddRange(loose);
        return all;
    }

    // ---------------- waypoint containers ----------------

    static Waypoints[] Containers(Entity root, string group, CityPlan p, LaneKind kind)
    {
        // Gathers one kind of lane under a group entity and returns the components in plan order.
        // Neither the group nor the containers are moved, so the local positions given to the
        // points are also their world positions.
        var g = new Entity(group, root);
        var list = new List<Waypoints>();
        foreach (var lane in p.Lanes)
        {
            if (lane.Kind != kind) continue;
            var c = new Entity(lane.Name, g);
            var w = c.Add<Waypoints>();
            w.closed = lane.Closed;
            w.Highway = lane.Highway;
            w.max_cars = lane.MaxCars;
            w.AllowTrucks = lane.AllowTrucks;
            // pedestrians walk their pavement with a path follower over the container's children
            if (kind == LaneKind.Walk) c.Add<WaypointPath>();
            // Points become children in path order, and that order is the route, so nothing else
            // should be inserted among them.
            for (int i = 0; i < lane.Points.Count; i++)
                new Entity(IndexedNames.Get("wp", i), c).Transform.LocalPosition = lane.Points[i];
            list.Add(w);
        }
        return list.ToArray();
    }

    // ---------------- ride points ----------------

    static FinishPoint[] FinishPoints(Entity root, CityPlan p)
    {
        // Makes one complete drop-off per planned finish: trigger, four exits, two reference
        // points and the visible marker. The returned array has the plan's order, so index i is
        // the same finish in both.
        var g = new Entity("FinishPoints", root);
        var list = new List<FinishPoint>();
        var ring = RingMesh();
        for (int i = 0; i < p.Finishes.Count; i++)
        {
            var f = p.Finishes[i];
            // built apart and attached whole, so the point is complete when it comes to life
            var e = new Entity("finish_" + i) { Tag = "finish_point" };
            e.Transform.Position = Geo.To3(f.Trigger.Center);
            e.Transform.Rotation = Mathx.Euler(0, f.Trigger.Yaw, 0);
            var trig = e.Add<BoxCollider>();
            trig.IsTrigger = true;
            // Lifting the 3 m box by half its height rests it on the ground, since the entity
            // itself sits at road level.
            trig.Center = new Vector3(0, 1.5f, 0);
            trig.Size = new Vector3(f.Trigger.Half.X * 2, 3f, f.Trigger.Half.Y * 2);
            var fp = e.Add<FinishPoint>();
            fp.finish_name = f.Name;
            // Four exits are required: the loop reads f.Exits 0 to 3 without checking, so a plan
            // with fewer would throw here. They are placed at pavement height and in world
            // coordinates, so the turn of the bay does not shift them.
            var exits = new Transform[4];
            for (int k = 0; k < 4; k++)
            {
                var x = new Entity(IndexedNames.Get("exitpoint_", k), e);
                x.Transform.Position = Geo.To3(f.Exits[k], 0.15f);
                exits[k] = x.Transform;
            }
            fp.exitpoint_0 = exits[0]; fp.exitpoint_1 = exits[1]; fp.exitpoint_2 = exits[2]; fp.exitpoint_3 = exits[3];
            // Both reference points start at the bay's centre, but they are separate entities, so
            // one can be moved without the other.
            var mm = new Entity("minimap_point", e);
            mm.Transform.Position = Geo.To3(f.Trigger.Center);
            var exact = new Entity("exact_point", e);
            exact.Transform.Position = Geo.To3(f.Trigger.Center);
            fp.minimap_point = mm.Transform;
            fp.exact_point = exact.Transform;
            var marker = new Entity("marker", e) { Layer = Layers.StreetObjects };
            marker.Add(new MeshRenderer(ring, CityMaterials.FinishGlow) { CastShadows = false });
            // Attaching comes last. The pose was set in world terms while the entity was free, and
            // the children were placed against it.
            e.Transform.SetParent(g.Transform, true);
            list.Add(fp);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Built on first use and kept, so every finish, on whichever map, shows the same mesh.
    /// </summary>
    static Mesh? _ring;

    /// <summary>A glowing open box round the drop-off bay.</summary>
    static Mesh RingMesh()
    {
        // The box measures 4.4 by 10 m and is 2 m high. Those numbers are fixed and do not follow
        // the trigger's size, so a bay of another size would need its own mesh or a scale.
        if (_ring != null) return _ring;
        var b = new MeshBuilder();
        var c = new Vector4(1, 1, 1, 1);
        b.AddBox(new Vector3(2.2f, 1f, 0), new Vector3(0.1f, 2f, 10f), Quaternion.Identity, c);
        b.AddBox(new Vector3(-2.2f, 1f, 0), new Vector3(0.1f, 2f, 10f), Quaternion.Identity, c);
        b.AddBox(new Vector3(0, 1f, 5f), new Vector3(4.4f, 2f, 0.1f), Quaternion.Identity, c);
        b.AddBox(new Vector3(0, 1f, -5f), new Vector3(4.4f, 2f, 0.1f), Quaternion.Identity, c);
        return _ring = b.Build("finish_ring");
    }

    /// <summary>
    /// Index i of the result is pickup i of the plan. Each transform carries the yaw as well as the
    /// place, and stands at the top of the kerb.
    /// </summary>
    static Transform[] Pickups(Entity root, CityPlan p)
    {
        var g = new Entity("PickupPoints", root);
        var list = new Transform[p.Pickups.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var e = new Entity("pickup_" + i, g);
            e.Transform.Position = Geo.To3(p.Pickups[i].Pos, 0.15f);
            e.Transform.Rotation = Mathx.Euler(0, p.Pickups[i].Yaw, 0);
            list[i] = e.Transform;
        }
        return list;
    }

    // ---------------- lane zones ----------------

    /// <summary>The zones traffic reads as it drives: blinkers, give-way checks with the lanes they watch, slow stretches.</summary>
    static void RoadZones(Entity root, CityPlan p)
    {
        // The watched lanes are built before the zones, because a zone refers to its lane by index
        // into this array and needs the finished component.
        var g = new Entity("RoadZones", root);
        var lanes = new Lane[p.WatchedLanes.Count];
        for (int i = 0; i < lanes.Length; i++)
        {
            var e = new Entity("watched_lane_" + i, g);
            Trigger(e, p.WatchedLanes[i]);
            lanes[i] = e.Add<Lane>();
            // The sensor sits on the same entity as the lane's trigger box and points back to the
            // Lane, which is the object the give-way checks also hold. That shared object links
            // what enters the lane to the zones waiting on it.
            e.Add<LaneSensor>().lane = lanes[i];
        }
        for (int i = 0; i < p.RoadZones.Count; i++)
        {
            var z = p.RoadZones[i];
            var e = new Entity(z.Tag + "_" + i, g) { Tag = z.Tag };
            Trigger(e, z.Rect);
            // The default of -1 means the zone watches nothing and is only a tagged trigger. Other
            // values must be below the number of watched lanes.
            if (z.Watch >= 0) e.Add<CheckLane>().lane = lanes[z.Watch];
        }
    }

    // ---------------- signals ----------------

    static Mesh? _lens;
    /// <summary>
    /// Shared by the lamps of junctions and tram signals alike; only the material differs from lamp
    /// to lamp.
    /// </summary>
    static Mesh Lens() => _lens ??= Mesh.Box(new Vector3(0.26f, 0.26f, 0.06f));

    /// <summary>
    /// Moves and turns the entity onto the rectangle, overwriting any earlier pose, so place
    /// children in world terms or after this call. Half.X becomes the local x and Half.Y the local
    /// z: a half size of (2, 5) with the default height gives a box 4 wide, 3 high and 10 long,
    /// resting on the ground.
    /// </summary>
    static BoxCollider Trigger(Entity e, GroundRect r, float height = 3f)
    {
        e.Transform.Position = Geo.To3(r.Center);
        e.Transform.Rotation = Mathx.Euler(0, r.Yaw, 0);
        var c = e.Add<BoxCollider>();
        c.IsTrigger = true;
        c.Center = new Vector3(0, height * 0.5f, 0);
        c.Size = new Vector3(r.Half.X * 2, height, r.Half.Y * 2);
        return c;
    }

    /// <summary>
    /// Builds one junction entity per signal with a stop zone and three lamps for each approach.
    /// The Semafor is added after the loop, when it can be given the full list in the order of the
    /// approaches.
    /// </summary>
    static void Signals(Entity root, CityPlan p)
    {
        var g = new Entity("Signals", root);
        foreach (var sj in p.Signals)
        {
            var j = new Entity("junction_" + sj.Id, g);
            j.Transform.Position = Geo.To3(sj.Center);
            var parts = new List<SemaforPart>();
            for (int k = 0; k < sj.Approaches.Count; k++)
            {
                var ap = sj.Approaches[k];
                var a = new Entity(IndexedNames.Get("approach_", k), j) { Tag = "semaforOff" };
                Trigger(a, ap.StopZone);
                var part = a.Add<SemaforPart>();
                parts.Add(part);
                // the lamps face the waiting traffic from the head on the corner pole; the approach starts red
                var q = Mathx.Euler(0, ap.PoleYaw, 0);
                // Steps 0.3 m out from the pole along its facing, so the lenses stand in front of
                // it. The rotation is applied to the offset first, which makes this work for any
                // pole yaw.
                var head = Geo.To3(ap.PolePos) + Vector3.Transform(new Vector3(0, 0, 0.3f), q);
                // The heights 3.9, 3.5 and 3.1 are those of the lenses in the EU head mesh. Only
                // red gets its lit material, so all approaches begin closed.
                part.reds = new[] { SignalLamp(a, "red", head, 3.9f, q, CityMaterials.RedOn, CityMaterials.RedOff, true) };
                part.yellows = new[] { SignalLamp(a, "yellow", head, 3.5f, q, CityMaterials.YellowOn, CityMaterials.YellowOff, false) };
                part.greens = new[] { SignalLamp(a, "green", head, 3.1f, q, CityMaterials.GreenOn, CityMaterials.GreenOff, false) };
            }
            j.Add<Semafor>().semafoare = parts.ToArray();
        }
    }

    /// <summary>
    /// Here head is the ground point below the lamp and y the height above it. The lit flag picks
    /// the starting material only; both materials go to the VehicleLight, which can then swap them.
    /// </summary>
    static VehicleLight SignalLamp(Entity approach, string name, Vector3 head, float y, Quaternion q, Material on, Material off, bool lit)
    {
        var l = new Entity(name, approach) { Layer = Layers.StreetObjects };
        l.Transform.Position = head + new Vector3(0, y, 0);
        l.Transform.Rotation = q;
        l.Add(new MeshRenderer(Lens(), lit ? on : off) { CastShadows = false });
        var light = l.Add<VehicleLight>();
        light.matOn = on;
        light.matOff = off;
        return light;
    }

    static Mesh? _euHead, _usHead;

    /// <summary>
    /// The last argument of AddBox is the material slot. Those numbers are a contract with Heads,
    /// which passes them on as lamp indices: renumbering a slot here without changing them there
    /// would light the wrong part.
    /// </summary>
    static Mesh HeadMesh(bool us)
    {
        if (us && _usHead != null) return _usHead;
        if (!us && _euHead != null) return _euHead;
        var b = new MeshBuilder();
        var metal = new Vector4(0.3f, 0.32f, 0.34f, 1);
        b.AddBox(new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f), Quaternion.Identity, metal, 0);
        var red = new Vector4(1f, 0.15f, 0.1f, 1); var yel = new Vector4(1f, 0.78f, 0.1f, 1); var grn = new Vector4(0.2f, 1f, 0.4f, 1);
        if (us)
        {
            // slots: 0 pole, 1 housing, 2 back plate, 3 green, 4 red, 5 yellow
            b.AddBox(new Vector3(0, 4.3f, 0.2f), new Vector3(0.45f, 1.3f, 0.35f), Quaternion.Identity, new Vector4(0.85f, 0.7f, 0.1f, 1), 1);
            b.AddBox(new Vector3(0, 4.3f, 0.0f), new Vector3(0.7f, 1.5f, 0.04f), Quaternion.Identity, new Vector4(0.1f, 0.1f, 0.1f, 1), 2);
            b.AddBox(new Vector3(0, 3.9f, 0.39f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, grn, 3);
            b.AddBox(new Vector3(0, 4.7f, 0.39f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, red, 4);
            b.AddBox(new Vector3(0, 4.3f, 0.39f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, yel, 5);
            return _usHead = b.Build("head_us");
        }
        // slots: 0 pole and housing, 1 visors, 2 red, 3 yellow, 4 green
        b.AddBox(new Vector3(0, 3.5f, 0.15f), new Vector3(0.4f, 1.25f, 0.3f), Quaternion.Identity, new Vector4(0.12f, 0.12f, 0.13f, 1), 0);
        // Each visor sits 0.15 m above the centre of its lens: 4.05, 3.65 and 3.25 over lenses at
        // 3.9, 3.5 and 3.1.
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(0, 3.9f - i * 0.4f + 0.15f, 0.38f), new Vector3(0.34f, 0.04f, 0.16f), Quaternion.Identity, new Vector4(0.1f, 0.1f, 0.1f, 1), 1);
        b.AddBox(new Vector3(0, 3.9f, 0.31f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, red, 2);
        b.AddBox(new Vector3(0, 3.5f, 0.31f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, yel, 3);
        b.AddBox(new Vector3(0, 3.1f, 0.31f), new Vector3(0.26f, 0.26f, 0.04f), Quaternion.Identity, grn, 4);
        return _euHead = b.Build("head_eu");
    }

    /// <summary>
    /// Places the signal heads that are not tied to a stop zone. Each gets the mesh of its style, a
    /// material per slot, the matching controller and three small lights.
    /// </summary>
    static void Heads(Entity root, CityPlan p)
    {
        var g = new Entity("SignalHeads", root);
        var body = new Material("head_body", Colors.White) { VertexColors = true };
        for (int i = 0; i < p.Heads.Count; i++)
        {
            var h = p.Heads[i];
            var e = new Entity("head_" + i, g) { Layer = Layers.StreetObjects };
            e.Transform.Position = Geo.To3(h.Pos);
            e.Transform.Rotation = Mathx.Euler(0, h.Yaw, 0);
            var r = e.Add(new MeshRenderer(HeadMesh(h.UsStyle)));
            int slots = h.UsStyle ? 6 : 5;
            var mats = new Material[slots];
            // The structural slots come first, three in the US mesh and two in the EU one, and
            // take the vertex-coloured body. The remaining three are lenses and start dark. The
            // array length must equal the number of slots in the mesh.
            for (int s = 0; s < slots; s++) mats[s] = s < (h.UsStyle ? 3 : 2) ? body : CityMaterials.LensOff;
            r.Materials = mats;
            // Zero selects the first direction and any other number the second, so heads on
            // crossing roads need different values to take turns.
            var dir = h.Direction == 0 ? Crossway_Direction.DIRECTION1 : Crossway_Direction.DIRECTION2;
            if (h.UsStyle)
            {
                var c = e.Add<TrafficLightsUS>();
                c.crossway_direction = dir;
                // These indices name slots of the US mesh, where green comes before red and
                // yellow; the EU order below is red, yellow, green.
                c.direction1_light_red_mat_index = 4; c.direction1_light_yellow_mat_index = 5; c.direction1_light_green_mat_index = 3;
            }
            else
            {
                var c = e.Add<TrafficLightsEU>();
                c.crossway_direction = dir;
                c.direction1_light_red_mat_index = 2; c.direction1_light_yellow_mat_index = 3; c.direction1_light_green_mat_index = 4;
            }
            (string name, float y, Vector4 col)[] lights = h.UsStyle
                ? new[] { ("LightRed1", 4.7f, new Vector4(1, 0.2f, 0.1f, 1)), ("LightYellow1", 4.3f, new Vector4(1, 0.8f, 0.2f, 1)), ("LightGreen1", 3.9f, new Vector4(0.2f, 1, 0.4f, 1)) }
                : new[] { ("LightRed1", 3.9f, new Vector4(1, 0.2f, 0.1f, 1)), ("LightYellow1", 3.5f, new Vector4(1, 0.8f, 0.2f, 1)), ("LightGreen1", 3.1f, new Vector4(0.2f, 1, 0.4f, 1)) };
            // Each light hangs at the height of its lens and 0.6 m out, in front of the housing so
            // that it is not buried in it. All start disabled, matching the dark lenses.
            foreach (var (name, y, col) in lights)
            {
                var l = new Entity(name, e) { Layer = Layers.StreetObjects };
                l.Transform.LocalPosition = new Vector3(0, y, 0.6f);
                var light = l.Add<Light>();
                light.Kind = LightKind.Point;
                light.Color = col;
                light.Range = 10f;
                light.Intensity = 1.2f;
                light.IsEnabled = false;
            }
        }
    }

    // ---------------- zebra crossings ----------------

    static Mesh? _walker;

    /// <summary>
    /// The three boxes stack from y = 0 to 1.78 with the origin at the feet, so placing the entity
    /// at kerb height makes the figure stand on it. The 1.8 m hit box is sized to match.
    /// </summary>
    static Mesh WalkerMesh()
    {
        if (_walker != null) return _walker;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.34f, 0.9f, 0.22f), Quaternion.Identity, new Vector4(0.2f, 0.22f, 0.35f, 1));
        b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.62f, 0.26f), Quaternion.Identity, new Vector4(0.8f, 0.3f, 0.25f, 1));
        b.AddBox(new Vector3(0, 1.65f, 0), new Vector3(0.24f, 0.26f, 0.24f), Quaternion.Identity, new Vector4(0.9f, 0.72f, 0.58f, 1));
        return _walker = b.Build("walker");
    }

    /// <summary>
    /// Each crossing needs two stop zones. The walker, its colliders and the clip that moves it are
    /// tied together through TrecerePietoni, and the clip finds the walker by the child name
    /// "human".
    /// </summary>
    static void Zebras(Entity root, CityPlan p)
    {
        var g = new Entity("Crossings", root);
        foreach (var z in p.Zebras)
        {
            var e = new Entity("zebra_" + z.Id, g);
            // Position only: the crossing is left unturned, so a world offset from its centre can
            // serve as a local position in the walking clip. The triggers carry the stripes' yaw
            // on their own entities.
            e.Transform.Position = Geo.To3(z.Stripes.Center);
            var tp = e.Add<TrecerePietoni>();
            tp.trigger_masini = Trigger(new Entity("trigger_masini", e), z.Stripes);
            tp.trigger_om = Trigger(new Entity("trigger_om", e), z.Stripes, 2f);
            tp.traffic_stop_0 = Trigger(new Entity("traffic_stop_0", e), z.StopZones[0]);
            tp.traffic_stop_1 = Trigger(new Entity("traffic_stop_1", e), z.StopZones[1]);
            // the zones reach a little under the road: a walker lying on it may sink a few millimetres into it
            foreach (var zc in new[] { (BoxCollider)tp.trigger_masini, (BoxCollider)tp.traffic_stop_0, (BoxCollider)tp.traffic_stop_1 })
            {
                // Lowering the centre by 0.25 and adding 0.5 to the height moves only the
                // underside: a box from 0 to 3 becomes one from -0.5 to 3. The walker's own
                // trigger is left as it was.
                zc.Center -= new Vector3(0, 0.25f, 0);
                zc.Size += new Vector3(0, 0.5f, 0);
            }
            var from = new Entity("walk_from", e); from.Transform.Position = Geo.To3(z.WalkFrom, 0.15f);
            var to = new Entity("walk_to", e); to.Transform.Position = Geo.To3(z.WalkTo, 0.15f);
            // the walker is the crossing's own child on the zebra layer, so a hit finds the crossing as its parent
            var w = new Entity("human", e) { Layer = Layers.Zebra };
            w.Transform.Position = Geo.To3(z.WalkFrom, 0.15f);
            w.Transform.Rotation = Mathx.LookRotation(Geo.To3(z.WalkTo - z.WalkFrom));
            w.Add(new MeshRenderer(WalkerMesh(), CityMaterials.Static));
            var body = w.Add<RigidBody>();
            // Kinematic, because the clip sets the pose and physics must not pull the walker off
            // its path.
            body.IsKinematic = true;
            var col = w.Add<BoxCollider>();
            col.Center = new Vector3(0, 0.9f, 0);
            col.Size = new Vector3(0.5f, 1.8f, 0.4f);
            // the walker's own fall body: it stays when the hit box goes, so a knocked-down walker lies on the road
            var fall = new Entity("fall_body", w) { Layer = Layers.Zebra };
            var fc = fall.Add<BoxCollider>();
            fc.Center = new Vector3(0, 0.85f, 0);
            fc.Size = new Vector3(0.4f, 1.7f, 0.3f);
            tp.human = w;
            tp.main_human_collider = col;
            // no path to follow: the walk itself crosses, waits at the far kerb and comes back
            var a = Geo.To3(z.WalkFrom, 0.15f) - e.Transform.Position;
            var bEnd = Geo.To3(z.WalkTo, 0.15f) - e.Transform.Position;
            // Adding 180 to the outward yaw, even past 360, makes the turn a plain half circle.
            // Wrapping it could send the interpolation round by another way: 100 goes to 280 and
            // back.
            float there = Geo.Yaw(z.WalkTo - z.WalkFrom), back = there + 180f;
            var anim = e.Add<Animation>();
            // In a 24 s loop the walker waits until 4, crosses by 11, waits until 16 and is back
            // at 23. It turns in the second after each arrival, while standing still. First and
            // last keys are equal, so the loop restarts without a jump. The crossing time is fixed
            // at 7 s, so a wider road means a faster walk: 14 m is 2 m/s.
            anim.AddClip(new AnimationClip("walk", 24f, loop: true)
                .AddPosition("human", (0f, a), (4f, a), (11f, bEnd), (16f, bEnd), (23f, a), (24f, a))
                .AddEuler("human", (0f, new Vector3(0, there, 0)), (11f, new Vector3(0, there, 0)), (12f, new Vector3(0, back, 0)),
                    (23f, new Vector3(0, back, 0)), (24f, new Vector3(0, there, 0))));
            tp.anim = anim;
        }
    }

    // ---------------- railway ----------------

    static Mesh? _arm, _post, _lamp;

    /// <summary>
    /// Builds each level crossing with its bell, zones, two barriers, two lamps and a train of its
    /// own. The plan must supply two entries for stop zones, barriers and lamps; start zones may be
    /// any number.
    /// </summary>
    static void Railway(Entity root, CityPlan p)
    {
        var g = new Entity("Railway", root);
        // These meshes are also made on demand in BarrierArm and Lamp, and whichever runs first
        // decides the shape. Keep the dimensions equal in both places.
        _arm ??= BuildArm();
        _post ??= Mesh.Box(new Vector3(0.35f, 1.2f, 0.35f));
        _lamp ??= Mesh.Box(new Vector3(0.3f, 0.3f, 0.12f));
        foreach (var rc in p.RailCrossings)
        {
            var e = new Entity("railway_crossing", g);
            e.Transform.Position = Geo.To3(rc.Center);
            // the crossing (and its bell) stays at the road; only its track trigger lies down the line
            var track = e.Add<BoxCollider>();
            track.IsTrigger = true;
            // The trigger is a collider on the crossing itself, so its place is given as an
            // offset. The crossing is not rotated, which lets the world difference stand as the
            // local centre.
            var off = rc.TrackTrigger.Center - rc.Center;
            track.Center = new Vector3(off.X, 2f, off.Y);
            track.Size = new Vector3(rc.TrackTrigger.Half.X * 2, 4f, rc.TrackTrigger.Half.Y * 2);
            var cf = e.Add<CaleFerata>();
            var bell = e.Add<AudioSource>();
            bell.Clip = AudioClip.Synth("crossing_bell", SynthKind.Tick);
            bell.Loop = true; bell.Spatial = true; bell.MinDistance = 8f; bell.MaxDistance = 150f;
            cf.bell = bell;
            for (int k = 0; k < rc.StartZones.Length; k++)
                Trigger(new Entity(IndexedNames.Get("start_", k), e) { Tag = "caleferata" }, rc.StartZones[k]);
            cf.dont_cross0 = Trigger(new Entity("dont_cross0", e) { Tag = "caleferata_go" }, rc.StopZones[0]);
            cf.dont_cross1 = Trigger(new Entity("dont_cross1", e) { Tag = "caleferata_go" }, rc.StopZones[1]);
            // No zone is passed, so these arms get no "barrier" trigger of their own; the crossing
            // holds both and can work them together.
            cf.bariera0 = BarrierArm(e, "bariera0", rc.BarrierPos[0], rc.BarrierYaw[0], rc.RoadHalfWidth, null);
            cf.bariera1 = BarrierArm(e, "bariera1", rc.BarrierPos[1], rc.BarrierYaw[1], rc.RoadHalfWidth, null);
            for (int k = 0; k < 2; k++)
            {
                var pole = new Entity(IndexedNames.Get("lamp_post_", k), e) { Layer = Layers.StreetObjects };
                pole.Transform.Position = Geo.To3(rc.LampPos[k], 1.6f);
                pole.Add(new MeshRenderer(Mesh.Box(new Vector3(0.14f, 3.2f, 0.14f)), CityMaterials.Static));
                var halo = new Entity(IndexedNames.Get("halo_", k), e) { Layer = Layers.StreetObjects };
                halo.Transform.Position = Geo.To3(rc.LampPos[k], 3.0f);
                halo.Transform.Rotation = Mathx.Euler(0, k == 0 ? 180 : 0, 0);
                halo.Add(new MeshRenderer(_lamp, CityMaterials.RedOn) { CastShadows = false });
                if (k == 0) cf.halo_0 = halo; else cf.halo_1 = halo;
            }
            // All crossings take the first rail line, so a plan with a crossing must hold at least
            // one. Start and target must differ as well, because the direction between them is
            // normalised.
            var rail = p.Rails[0];
            var dir = Vector2.Normalize(rail.TrainTarget - rail.TrainStart);
            var train = new Entity("train", e) { Tag = "train", Layer = Layers.Traffic };
            train.Transform.Position = Geo.To3(rail.TrainStart, 0.2f);
            train.Transform.Rotation = Mathx.LookRotation(Geo.To3(dir));
            train.Add(new MeshRenderer(RailVehicles.Train(), CityMaterials.Static));
            var tb = train.Add<RigidBody>();
            tb.IsKinematic = true;
            tb.Mass = 60000f;
            var tc = train.Add<BoxCollider>();
            // The train's origin is the middle of its front car, so the box is shifted back to
            // cover the cars behind. With 20 m cars in a 60 m train the centre would be at -20,
            // covering -50 to 10.
            tc.Center = new Vector3(0, 2.2f, RailVehicles.CarLength * 0.5f - RailVehicles.TrainLength * 0.5f);
            tc.Size = new Vector3(3f, 4f, RailVehicles.TrainLength);
            cf.train = train;
            var rumble = train.Add<AudioSource>();
            rumble.Clip = AudioClip.Synth("train", SynthKind.EngineHum);
            rumble.Loop = true; rumble.Spatial = true; rumble.Pitch = 0.45f; rumble.MinDistance = 15f; rumble.MaxDistance = 400f;
            cf.train_sound = rumble;
            var target = new Entity("train_target", e);
            target.Transform.Position = Geo.To3(rail.TrainTarget, 0.2f);
            cf.target_train_pos = target.Transform;
        }
    }

    static Mesh BuildArm()
    {
        // pivot at the post, the boom along +X, striped red and white
        var b = new MeshBuilder();
        // Eight pieces of 0.8 m start 0.5 m from the pivot and end at 0.5 + 6.4 = 6.9 m.
        // BarrierArm relies on that length for its scale and its collider.
        for (int i = 0; i < 8; i++)
            b.AddBox(new Vector3(0.5f + i * 0.8f + 0.4f, 0, 0), new Vector3(0.8f, 0.12f, 0.1f), Quaternion.Identity,
                i % 2 == 0 ? new Vector4(0.9f, 0.1f, 0.1f, 1) : new Vector4(0.95f, 0.95f, 0.95f, 1));
        return b.Build("barrier_arm");
    }

    /// <summary>A boom barrier: a post and an arm pivoting at its top; with a zone, a "barrier" trigger as well.</summary>
    static Barrier BarrierArm(Entity parent, string name, Vector2 pos, float armYaw, float reach, GroundRect? zone)
    {
        // The entity is placed but not turned; only the arm carries the yaw. That is why the
        // zone's centre can be used below as a plain world offset from the post.
        var e = new Entity(name, parent);
        e.Transform.Position = Geo.To3(pos);
        if (zone.HasValue)
        {
            e.Tag = "barrier";
            var t = e.Add<BoxCollider>();
            t.IsTrigger = true;
            var local = zone.Value.Center - pos;
            t.Center = new Vector3(local.X, 1.5f, local.Y);
            t.Size = new Vector3(zone.Value.Half.X * 2, 3f, zone.Value.Half.Y * 2);
        }
        var b = e.Add<Barrier>();
        // The boom is modelled along +X, which is yaw 90, so 90 is taken off to make it point
        // along armYaw.
        var closed = Mathx.Euler(0, armYaw - 90f, 0);
        // The product applies the 82 degree lift first, about the boom's own z axis, and the yaw
        // afterwards. Swapped round, the arm would tilt about a world axis and rise wrongly at
        // most yaws.
        var raised = Mathx.Euler(0, armYaw - 90f, 0) * Mathx.Euler(0, 0, 82f);
        var anim = e.Add<Animation>();
        // The track addresses the child named "arm", so that name must match the entity below. The
        // two clips mirror each other, with end poses equal to the other's start.
        anim.AddClip(new AnimationClip("open slow").AddRotation("arm", (0f, closed), (2.5f, raised)));
        anim.AddClip(new AnimationClip("close slow").AddRotation("arm", (0f, raised), (2.5f, closed)));
        b.anim = anim;
        var post = new Entity("post", e) { Layer = Layers.StreetObjects };
        post.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        post.Add(new MeshRenderer(_post ??= Mesh.Box(new Vector3(0.35f, 1.2f, 0.35f)), CityMaterials.Static));
        var arm = new Entity("arm", e) { Layer = Layers.StreetObjects };
        arm.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        // the arm points along +X of its pivot; turn it to lie across the road
        arm.Transform.LocalRotation = Mathx.Euler(0, armYaw - 90f, 0);
        // Stretches the 6.9 m model so that its tip lies at the wanted reach, never under 3 m. A
        // reach of 8 gives a scale of about 1.16, and a reach of 2 is treated as 3.
        arm.Transform.LocalScale = new Vector3(MathF.Max(reach, 3f) / 6.9f, 1, 1);
        arm.Add(new MeshRenderer(_arm ??= BuildArm(), CityMaterials.Static));
        var body = arm.Add<RigidBody>();
        body.IsKinematic = true;
        var col = arm.Add<BoxCollider>();
        // Measured on the unscaled arm: a centre of 3.7 and a length of 6.4 cover the striped part
        // from 0.5 to 6.9 and leave out the gap at the pivot.
        col.Center = new Vector3(3.7f, 0, 0);
        col.Size = new Vector3(6.4f, 0.15f, 0.12f);
        return b;
    }

    // ---------------- tram ----------------

    static void Trams(Entity root, CityPlan p)
    {
        // Each loop becomes a list of waypoint transforms, a signal and a two-part tram. A loop
        // needs at least two points, since the tram stands on the first and faces the second.
        var g = new Entity("Trams", root);
        for (int i = 0; i < p.Trams.Count; i++)
        {
            var loop = new Entity("tram_loop_" + i, g);
            var pts = p.Trams[i].Points;
            var wps = new Transform[pts.Count];
            for (int k = 0; k < pts.Count; k++)
            {
                var w = new Entity(IndexedNames.Get("wp", k), loop);
                w.Transform.Position = pts[k];
                wps[k] = w.Transform;
            }
            TramSignal(g, "tram_signal_" + i, pts);
            float half = RailVehicles.TramSectionLength * 0.5f;
            var t = new Entity("tram_" + i, g) { Layer = Layers.Traffic };
            t.Transform.Position = pts[0] + new Vector3(0, 0.05f, 0);
            t.Transform.Rotation = Mathx.LookRotation(pts[1] - pts[0]);
            t.Add(new MeshRenderer(RailVehicles.TramFront(), CityMaterials.Static));
            var rear = new Entity("rear_section", t) { Layer = Layers.Traffic };
            // The rear section hangs 0.3 m behind the front one's tail as its child, with its own
            // origin at the joint.
            rear.Transform.LocalPosition = new Vector3(0, 0, -half - 0.3f);
            rear.Add(new MeshRenderer(RailVehicles.TramRear(), CityMaterials.Static));
            // moved by its behaviour over the rails like a traffic car: nothing pushes it off them
            var body = t.Add<RigidBody>();
            body.Mass = 20000f;
            body.IsKinematic = true;
            body.UseGravity = false;
            var col = t.Add<BoxCollider>();
            float length = RailVehicles.TramSectionLength * 2f + 0.6f;
            // One box on the front entity covers both sections and the gaps. With a section length
            // of 10, half is 5, the length 20.6 and the centre -5.3, so it reaches from 5 at the
            // nose to -15.6 at the tail.
            col.Center = new Vector3(0, 1.8f, half - length * 0.5f);
            col.Size = new Vector3(2.4f, 3.2f, length);
            col.Friction = 0f;
            var tram = t.Add<Tram>();
            tram.waypoints = wps;
            // The tram already stands on point 0, so its first goal is the next one.
            tram.currentWaypoint = 1;
            tram.rear_section = rear.Transform;
            tram.rear_length = RailVehicles.TramSectionLength + 0.3f;
            tram.myLayerMask = Layers.Mask(Layers.Traffic) | Layers.Mask(Layers.Vehicle) | Layers.Mask(Layers.Pedestrians);
            // The ray starts 0.3 m ahead of the nose, outside the tram's own collider, which is on
            // the traffic layer that the mask includes.
            var ray = new Entity("ray_F", t); ray.Transform.LocalPosition = new Vector3(0, 1.2f, half + 0.3f);
            tram.ray_F = ray.Transform;
            var cog = new Entity("CoG", t); cog.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            tram.CoG = cog.Transform;
            // The lamps are created switched off and handed to the tram. The tail pair are
            // children of the rear section, so they swing with it through bends.
            tram.far = Lamp(t, "far", new Vector3(0, 1.2f, half + 0.25f), CityMaterials.Halo);
            tram.poz_spate0 = Lamp(rear, "poz_spate0", new Vector3(-0.8f, 1.2f, -RailVehicles.TramSectionLength - 0.45f), CityMaterials.RedOn);
            tram.poz_spate1 = Lamp(rear, "poz_spate1", new Vector3(0.8f, 1.2f, -RailVehicles.TramSectionLength - 0.45f), CityMaterials.RedOn);
        }
    }

    /// <summary>
    /// The tram's signal where the plaza's walkers cross its line, halfway along the loop's longest straight: the
    /// tram's turn, then the walkers' turn, on the junction cycle.
    /// </summary>
    static void TramSignal(Entity g, string name, List<Vector3> pts)
    {
        // Compares all segments, including the closing one from the last point back to the first,
        // which the modulo supplies. On equal lengths the earliest is kept.
        int best = 0; float longest = 0;
        for (int k = 0; k < pts.Count; k++)
        {
            float d = Vector3.Distance(pts[k], pts[(k + 1) % pts.Count]);
            if (d > longest) { longest = d; best = k; }
        }
        var a = pts[best]; var b = pts[(best + 1) % pts.Count];
        var dir = Vector3.Normalize(b - a);
        var mid = (a + b) * 0.5f;
        float yaw = Geo.Yaw(new Vector2(dir.X, dir.Z));
        var j = new Entity(name, g);
        j.Transform.Position = mid;
        // The same right-hand rule as Geo.Right, written for three dimensions: heading +Z gives
        // +X.
        var right = new Vector3(dir.Z, 0, -dir.X);
        // The tram's stop zone is 3.2 m wide and 5 m long around the midpoint. Its lamps stand 3 m
        // further on and 2.4 m to the right, turned back to face the approaching tram.
        var tram = SignalPart(j, "tram_approach", new GroundRect(new Vector2(mid.X, mid.Z), new Vector2(1.6f, 2.5f), yaw),
            mid + dir * 3f + right * 2.4f, yaw + 180f);
        // the walkers wait beside the line while the tram has its turn
        var side = mid - dir * 3f - right * 3.2f;
        // The walkers' zone is 3 m back along the line and 3.2 m to its left. For a line heading
        // +Z through the origin it is centred at (-3.2, -3), with the lamps at x = -3.4 facing
        // away from the track.
        var walkers = SignalPart(j, "walkers_approach", new GroundRect(new Vector2(side.X, side.Z), new Vector2(1.2f, 1.2f), yaw + 90f),
            side - right * 0.2f, yaw - 90f);
        j.Add<Semafor>().semafoare = new[] { tram, walkers };
    }

    /// <summary>One approach of a signal: its red stop zone and a head of three lamps on a pole.</summary>
    static SemaforPart SignalPart(Entity junction, string name, GroundRect zone, Vector3 head, float facing)
    {
        // Does for the tram crossing what the loop in Signals does for a junction, with a pole as
        // well. The head argument is the pole's foot: the 3.4 m pole is raised by half its height
        // to stand there, and the lamps are measured from the same point.
        var a = new Entity(name, junction) { Tag = SemaforPart.TagStop };
        Trigger(a, zone);
        var part = a.Add<SemaforPart>();
        var pole = new Entity("pole", a) { Layer = Layers.StreetObjects };
        pole.Transform.Position = head + new Vector3(0, 1.7f, 0);
        pole.Add(new MeshRenderer(_pole ??= Mesh.Box(new Vector3(0.14f, 3.4f, 0.14f)), CityMaterials.Static));
        var q = Mathx.Euler(0, facing, 0);
        part.reds = new[] { SignalLamp(a, "red", head, 3.9f, q, CityMaterials.RedOn, CityMaterials.RedOff, true) };
        part.yellows = new[] { SignalLamp(a, "yellow", head, 3.5f, q, CityMaterials.YellowOn, CityMaterials.YellowOff, false) };
        part.greens = new[] { SignalLamp(a, "green", head, 3.1f, q, CityMaterials.GreenOn, CityMaterials.GreenOff, false) };
        return part;
    }

    static Mesh? _pole;

    /// <summary>
    /// The lamp takes its parent's layer and is left inactive, so it stays invisible until its
    /// owner activates the returned entity.
    /// </summary>
    static Entity Lamp(Entity parent, string name, Vector3 local, Material m)
    {
        var e = new Entity(name, parent) { Layer = parent.Layer };
        e.Transform.LocalPosition = local;
        e.Add(new MeshRenderer(_lamp ??= Mesh.Box(new Vector3(0.3f, 0.3f, 0.12f)), m) { CastShadows = false });
        e.SetActive(false);
        return e;
    }

    // ---------------- signs ----------------

    static void Signs(Entity root, CityPlan p)
    {
        var g = new Entity("Signs", root);
        var plate = Mesh.Box(new Vector3(0.75f, 0.75f, 0.04f));
        var usPlate = Mesh.Box(new Vector3(0.62f, 0.8f, 0.04f));
        var ringMat = new Material("limit_ring", new Vector4(0.85f, 0.1f, 0.1f, 1));
        var whiteMat = new Material("limit_face", new Vector4(0.96f, 0.96f, 0.96f, 1));
        // Counts all signs in the plan, including kinds that create nothing here, so the number in
        // a name is the sign's position in the plan starting from 1, and gaps are normal.
        int n = 0;
        foreach (var s in p.Signs)
        {
            n++;
            if (s.Kind == SignKind.NoEntry)
            {
                var e = new Entity("no_entry_" + n, g);
                e.Transform.Position = Geo.To3(s.Pos);
                var one = e.Add<SensUnic>();
                var z = new Entity("interzis", e) { Tag = "interzis" };
                // This kind and speed limits must come with a zone: reading Value on a missing one
                // throws.
                one.interzis_to_disable = Trigger(z, s.Zone!.Value);
                continue;
            }
            if (s.Kind != SignKind.SpeedLimit) continue;
            var sign = new Entity("speed_limit_" + n, g) { Layer = Layers.StreetObjects };
            // This call also places and turns the sign entity, so the plates below hang at 2.35 m
            // over the zone's centre.
            Trigger(sign, s.Zone!.Value, 2.6f);
            var sl = sign.Add<SpeedLimitCountry>();
            sl.us_limit = s.Mph;
            // Both national plates are built in the same spot and left active. SpeedLimitCountry
            // receives the two entities, so it has what it needs to show one and hide the other.
            var eu = new Entity("eu", sign) { Layer = Layers.StreetObjects };
            eu.Transform.LocalPosition = new Vector3(0, 2.35f, 0.06f);
            eu.Add(new MeshRenderer(plate, ringMat) { CastShadows = false });
            var euText = new Entity("text", eu) { Layer = Layers.StreetObjects };
            // The plate's face is 0.02 m from its centre, so 0.03 keeps the digits just clear of
            // it and prevents flicker between the two surfaces.
            euText.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
            euText.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
            var t1 = euText.Add<Text3D>(); t1.Text = s.Kmh.ToString(); t1.Size = 0.32f; t1.Color = new Vector4(0.05f, 0.05f, 0.05f, 1);
            var us = new Entity("us", sign) { Layer = Layers.StreetObjects };
            us.Transform.LocalPosition = new Vector3(0, 2.35f, 0.06f);
            us.Add(new MeshRenderer(usPlate, whiteMat) { CastShadows = false });
            var usText = new Entity("text", us) { Layer = Layers.StreetObjects };
            usText.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
            usText.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
            var t2 = usText.Add<Text3D>(); t2.Text = "SPEED\nLIMIT\n" + s.Mph; t2.Size = 0.13f; t2.Color = new Vector4(0.05f, 0.05f, 0.05f, 1);
            sl.eu_obj = eu;
            sl.us_obj = us;
        }
    }

    // ---------------- fuel, gates, bumps, street lights ----------------

    static void Fuel(Entity root, CityPlan p)
    {
        // The trigger entity holds the logic. The marker floats 7.6 m up in two levels: the outer
        // one can be hidden as a whole while the inner one turns, so the spin never touches the
        // trigger.
        var g = new Entity("FuelStations", root);
        var drop = Mesh.Box(new Vector3(1.2f, 1.6f, 0.3f));
        var mat = new Material("fuel_marker", new Vector4(0.15f, 0.85f, 0.3f, 1)) { Emission = new Vector4(0.1f, 0.6f, 0.2f, 1) };
        for (int i = 0; i < p.FuelStations.Count; i++)
        {
            var f = p.FuelStations[i];
            var e = new Entity("fuel_" + i, g) { Tag = "point_gas" };
            Trigger(e, f.Trigger, 4f);
            var pt = e.Add<Point>();
            var marker = new Entity("marker", e) { Layer = Layers.StreetObjects };
            marker.Transform.LocalPosition = new Vector3(0, 7.6f, 0);
            var spin = new Entity("spin", marker) { Layer = Layers.StreetObjects };
            spin.Add(new MeshRenderer(drop, mat) { CastShadows = false });
            pt.to_hide = marker;
            pt.rotable = spin.Transform;
        }
    }

    static void Gates(Entity root, CityPlan p)
    {
        var g = new Entity("Barriers", root);
        for (int i = 0; i < p.Barriers.Count; i++)
        {
            var b = p.Barriers[i];
            // The post stands to the right of the gate, 0.4 m beyond its edge, and the arm points
            // left across it. At yaw 0 with a width of 6 the post is 3.4 m to the right and the
            // tip reaches 2.6 m to the left.
            var (right, _) = Geo.Axes(b.Yaw);
            BarrierArm(g, "gate_" + i, b.Pos + right * (b.Width * 0.5f + 0.4f), b.Yaw - 90f, b.Width, b.Trigger);
        }
    }

    static void Bumps(Entity root, CityPlan p)
    {
        var g = new Entity("SpeedBumps", root);
        for (int i = 0; i < p.Bumps.Count; i++)
        {
            var r = p.Bumps[i].Rect;
            var e = new Entity("speed_bump_" + i, g) { Tag = "speed_bump" };
            // The trigger is 0.6 m longer than the hump at either end, so a car is noticed before
            // its wheels meet the bump. A half length of 0.5 gives a trigger of 2.2 m over a hump
            // of 1 m. The copy leaves the plan's rectangle unchanged.
            Trigger(e, r with { Half = r.Half + new Vector2(0, 0.6f) }, 1.5f);
            var hump = new Entity("hump", e) { Layer = Layers.Road };
            hump.Transform.Position = Geo.To3(r.Center);
            hump.Transform.Rotation = Mathx.Euler(0, r.Yaw, 0);
            var c = hump.Add<BoxCollider>();
            // Half the 0.08 m thickness, so the hump rises from road level and leaves a low step
            // that wheels can climb.
            c.Center = new Vector3(0, 0.04f, 0);
            c.Size = new Vector3(r.Half.X * 2, 0.08f, r.Half.Y * 2);
        }
    }

    static void StreetLights(Entity root, CityPlan p)
    {
        var g = new Entity("StreetLights", root);
        var halo = Mesh.Box(new Vector3(0.4f, 0.08f, 0.7f));
        for (int i = 0; i < p.StreetLights.Count; i++)
        {
            var grp = p.StreetLights[i];
            var e = new Entity("lights_" + i, g);
            var halos = new Entity[grp.Posts.Count];
            for (int k = 0; k < halos.Length; k++)
            {
                var lp = grp.Posts[k];
                var q = Mathx.Euler(0, lp.Yaw, 0);
                var h = new Entity(IndexedNames.Get("halo_", k), e) { Layer = Layers.StreetObjects };
                // The lamp head sits 1.8 m out from the post in the direction of its yaw, at the
                // end of the bracket and not over the post itself.
                h.Transform.Position = Geo.To3(lp.Pos, 6.66f) + Vector3.Transform(new Vector3(0, 0, 1.8f), q);
                h.Transform.Rotation = q;
                h.Add(new MeshRenderer(halo, CityMaterials.Halo) { CastShadows = false });
                // A warm pool of light on the road under the lamp; the renderer takes the ones nearest the camera.
                var pool = new Entity("lamp", h);
                pool.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
                // Set as a world rotation, so the spot points straight down whatever way the post
                // is turned. The light is lowered by 0.1 m to come out below the 0.08 m thick
                // halo.
                pool.Transform.Rotation = Mathx.Euler(90f, 0, 0);
                pool.Add(new Light { Kind = LightKind.Spot, Color = new Vector4(1f, 0.82f, 0.55f, 1f), Intensity = 1.6f, Range = 16f, SpotAngle = 110f });
                // lit only at night, by the street light group
                h.SetActive(false);
                // The spot is a child of the halo, so switching this one entity takes the glow and
                // the light together.
                halos[k] = h;
            }
            e.Add<StreetLight>().halos = halos;
        }
    }

    static void Chevrons(Entity root, CityPlan p)
    {
        // Materials and meshes are made once for the whole group. Arrow receives both the white
        // and the red material with its five renderers, so it can change their colour by swapping;
        // they start white.
        var g = new Entity("Chevrons", root);
        var white = new Material("chevron_white", new Vector4(0.95f, 0.95f, 0.95f, 1));
        var red = new Material("chevron_red", new Vector4(1f, 0.15f, 0.1f, 1)) { Emission = new Vector4(0.8f, 0.1f, 0.05f, 1) };
        var board = Mesh.Box(new Vector3(3.6f, 0.9f, 0.08f));
        var chevron = Mesh.Box(new Vector3(0.5f, 0.6f, 0.04f));
        var boardMat = new Material("chevron_board", new Vector4(0.12f, 0.12f, 0.14f, 1));
        for (int i = 0; i < p.Chevrons.Count; i++)
        {
            var c = p.Chevrons[i];
            var e = new Entity("chevron_" + i, g) { Layer = Layers.StreetObjects };
            e.Transform.Position = Geo.To3(c.Pos);
            e.Transform.Rotation = Mathx.Euler(0, c.Yaw, 0);
            var b = new Entity("board", e) { Layer = Layers.StreetObjects };
            b.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
            b.Add(new MeshRenderer(board, boardMat));
            var arrows = new MeshRenderer[5];
            for (int k = 0; k < arrows.Length; k++)
            {
                var a = new Entity(IndexedNames.Get("arrow_", k), e) { Layer = Layers.StreetObjects };
                // Five arrows at -1.4, -0.7, 0, 0.7 and 1.4 fill the 3.6 m board evenly. At 0.07
                // forward their backs clear the board's face by 0.01 m.
                a.Transform.LocalPosition = new Vector3(-1.4f + k * 0.7f, 1.4f, 0.07f);
                a.Transform.LocalRotation = Mathx.Euler(0, 0, 45f);
                arrows[k] = a.Add(new MeshRenderer(chevron, white) { CastShadows = false });
            }
            var arrow = e.Add<Arrow>();
            arrow.arrow_white = white;
            arrow.arrow_red = red;
            arrow.arrows = arrows;
        }
    }

    static void SpeedCameras(Entity root, CityPlan p)
    {
        var g = new Entity("SpeedCameras", root);
        var pole = Mesh.Box(new Vector3(0.16f, 3.2f, 0.16f));
        var head = Mesh.Box(new Vector3(0.5f, 0.45f, 0.7f));
        var grey = new Material("radar_grey", new Vector4(0.55f, 0.57f, 0.6f, 1));
        for (int i = 0; i < p.Cameras.Count; i++)
        {
            var c = p.Cameras[i];
            var e = new Entity("radar_" + i, g) { Layer = Layers.StreetObjects };
            e.Transform.Position = Geo.To3(c.Pos);
            e.Transform.Rotation = Mathx.Euler(0, c.Yaw, 0);
            // The plan's limit is passed on without conversion, so it must already be in the unit
            // that Radar compares with.
            e.Add<Radar>().speed_limit = c.Limit;
            var pl = new Entity("pole", e) { Layer = Layers.StreetObjects };
            pl.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            pl.Add(new MeshRenderer(pole, grey));
            var h = new Entity("camera", e) { Layer = Layers.StreetObjects };
            h.Transform.LocalPosition = new Vector3(0, 3.3f, 0.1f);
            h.Add(new MeshRenderer(head, grey));
        }
    }

    // ---------------- minimap ----------------

    /// <summary>
    /// A flat copy of the roads high above the city, with snap points along them and the road graph for routes.
    /// </summary>
    static Entity Minimap(CityPlan p)
    {
        var g = p.Graph;
        var e = new Entity("minimap") { Tag = "minimap", Layer = Layers.Minimap };
        // Reads the first node without a check, so a plan with an empty graph fails here.
        e.Transform.Position = Geo.To3(g.Nodes[0], MinimapHeight);
        var nav = e.Add<NavigationSurface>();
        // Links are pairs of node indices, so the nodes go in first and in the plan's order;
        // otherwise the routes would join the wrong junctions.
        foreach (var n in g.Nodes) nav.Graph.AddNode(Geo.To3(n, MinimapHeight));
        foreach (var (a, b) in g.Links) nav.Graph.Link(a, b);

        var mb = new MeshBuilder();
        var size = p.Max - p.Min;
        var mid = (p.Min + p.Max) * 0.5f;
        // Height decides what covers what. The base ends at -0.75, blocks at -0.4, water at -0.35
        // and roads at -0.2, so roads show over water and water over blocks. Keep the tops apart,
        // or surfaces seen from above would flicker.
        mb.AddBox(new Vector3(mid.X, -1f, mid.Y), new Vector3(size.X, 0.5f, size.Y), Quaternion.Identity, new Vector4(0.16f, 0.2f, 0.17f, 1));
        foreach (var b in p.Blocks)
        {
            var c = b.Use is BlockUse.Park or BlockUse.Plaza ? new Vector4(0.2f, 0.4f, 0.22f, 1) : new Vector4(0.24f, 0.25f, 0.28f, 1);
            mb.AddBox(new Vector3(b.Center.X, -0.5f, b.Center.Y), new Vector3(b.Size.X, 0.2f, b.Size.Y), Quaternion.Identity, c);
        }
        foreach (var w in p.Water)
            mb.AddBox(new Vector3(w.Center.X, -0.45f, w.Center.Y), new Vector3(w.Half.X * 2, 0.2f, w.Half.Y * 2), Mathx.Euler(0, w.Yaw, 0), new Vector4(0.2f, 0.4f, 0.6f, 1));
        // Roads are widened by 1 m on each side to stay readable on the small map, so this mesh is
        // no measure of the true road width.
        foreach (var r in p.Roads)
            mb.AddBox(new Vector3(r.Rect.Center.X, -0.3f, r.Rect.Center.Y), new Vector3(r.Rect.Half.X * 2 + 2f, 0.2f, r.Rect.Half.Y * 2 + 2f),
                Mathx.Euler(0, r.Rect.Yaw, 0), r.Kind == RoadKind.Highway ? new Vector4(0.95f, 0.8f, 0.4f, 1) : new Vector4(0.85f, 0.86f, 0.88f, 1));
        var mesh = mb.Build("minimap_roads");
        mesh.IsStatic = true;
        var model = new Entity("model", e) { Layer = Layers.Minimap };
        // The mesh is built in world coordinates, while the parent stands on the first node.
        // Setting the world position cancels that offset and keeps the drawing lined up with the
        // city.
        model.Transform.Position = new Vector3(0, MinimapHeight, 0);
        model.Add(new MeshRenderer(mesh, CityMaterials.Minimap) { CastShadows = false, ReceiveShadows = false });

        // snap points: every junction and every 40 m along the links
        int k = 0;
        // The counter runs on from nodes to links, which keeps the snap names unique.
        foreach (var n in g.Nodes) Snap(e, ref k, n);
        foreach (var (a, b) in g.Links)
        {
            var pa = g.Nodes[a]; var pb = g.Nodes[b];
            // The division rounds down, so the spacing is 40 m or more. A 130 m link has 3 parts
            // and gets points at about 43 and 87 m, while one under 80 m gets none between its
            // ends. Both ends are skipped because the nodes already have their own.
            int parts = (int)(Vector2.Distance(pa, pb) / 40f);
            for (int i = 1; i < parts; i++) Snap(e, ref k, Vector2.Lerp(pa, pb, i / (float)parts));
        }
        return e;
    }

    /// <summary>
    /// Takes the counter by reference and advances it after naming, so callers must pass the same
    /// variable throughout.
    /// </summary>
    static void Snap(Entity parent, ref int k, Vector2 at)
    {
        var s = new Entity("snap_" + k++, parent) { Layer = Layers.Minimap };
        s.Transform.Position = Geo.To3(at, MinimapHeight);
    }
}
