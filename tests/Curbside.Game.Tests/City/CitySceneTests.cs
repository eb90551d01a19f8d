/*
 * Checks the scenes built from the city plans as a running game sees them: components, tags,
 * colliders, templates and animation clips. CitySceneFixture loads a map on first use and keeps
 * its host alive, and the test collection shares that one fixture among its classes. Tests reach a
 * map through MapOf or Load, which must come before any static call such as Physics, Resources or
 * Entity.FindWithTag, because those work on the current runtime. Scenes are shared, so a test that
 * changes one has to put it back. Expected values come mainly from the plan that
 * CityGenerator.ForMap returns for the same map.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.State;
using Curbside.Game.World;
using Barrier = Curbside.Game.World.Barrier;

namespace Curbside.Game.Tests.City;

/// <summary>Builds each map scene in a headless runtime, as the driving scene would add it.</summary>
public sealed class CitySceneFixture : IDisposable
{
    /// <summary>
    /// One loaded scene per map number, with the host that owns its runtime. The entries live until
    /// Dispose.
    /// </summary>
    readonly Dictionary<int, (HeadlessHost Host, Scene Scene)> _maps = new();

    /// <summary>
    /// Returns the scene for a map, building it only once since that is the costly part. The
    /// content must be registered before the scene can be loaded by name.
    /// </summary>
    public (HeadlessHost Host, Scene Scene) Load(int map)
    {
        lock (_maps)
        {
            // Loading or using the other map may have made its runtime current, so a stored one
            // has to be selected again before it is handed out.
            if (_maps.TryGetValue(map, out var m)) { m.Host.Runtime.MakeCurrent(); return m; }
            var host = new HeadlessHost();
            GameContent.Register(host.Runtime);
            var scene = host.Runtime.Scenes.LoadNow(CitySettings.ForMap(map).SceneName);
            host.Frame();   // the placeholder loader swaps late in the first frame
            host.Frame();
            // Stored only after loading and both frames have succeeded, so a failure leaves no
            // half-built scene behind for the next test.
            return _maps[map] = (host, scene);
        }
    }

    /// <summary>
    /// Runs when the collection's tests are finished, so no test still holds a scene from these
    /// hosts.
    /// </summary>
    public void Dispose()
    {
        foreach (var (h, _) in _maps.Values) h.Dispose();
    }
}

/// <summary>
/// Tests within one collection run one after another, and switching off parallel runs keeps other
/// collections from running beside them. Both matter because the tests select a current runtime and
/// then rely on it through static calls.
/// </summary>
[CollectionDefinition("city scenes", DisableParallelization = true)]
public sealed class CitySceneCollection : ICollectionFixture<CitySceneFixture> { }

[Collection("city scenes")]
public class CitySceneTests
{
    readonly CitySceneFixture _fx;
    public CitySceneTests(CitySceneFixture fx) { _fx = fx; }

    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>
    /// Finds the Map component on the root that bears the scene's name. It also makes that map's
    /// runtime current through Load, which is why some tests call it and ignore the result.
    /// </summary>
    Map MapOf(int map, out Scene scene)
    {
        var (_, s) = _fx.Load(map);
        scene = s;
        var root = s.Roots.First(r => r.Name == s.Name);
        return root.Get<Map>()!;
    }

    [Theory, MemberData(nameof(Maps))]
    public void MapSceneSitsAtItsBuildIndexWithTheMapOnARootNamedAfterIt(int map)
    {
        var m = MapOf(map, out var scene);
        // Map scenes start at build index 4, so map 0 is 4 and map 1 is 5. The same sum names the
        // MapsTXT lists read further down.
        Assert.Equal(map + 4, Runtime.Current!.SceneRegistry.ByName(scene.Name)!.BuildIndex);
        Assert.NotNull(m.spawn_point);
        var plan = CityGenerator.ForMap(map);
        Assert.Equal(plan.LanesOf(LaneKind.Road).Count(), m.waypoints.Length);
        Assert.Equal(plan.LanesOf(LaneKind.Bike).Count(), m.bike_waypoints.Length);
        Assert.Equal(plan.LanesOf(LaneKind.Walk).Count(), m.humans_waypoints.Length);
        Assert.Equal(plan.Finishes.Count, m.finish_points.Length);
        Assert.Equal(plan.Pickups.Count, m.pickup_points.Length);
        Assert.False(m.isHighway);
        // each container carries its lane's flags and its waypoints as children, in order
        var lanes = plan.LanesOf(LaneKind.Road).ToList();
        // Lanes and containers are paired by index, so the scene has to keep the order in which
        // LanesOf returns them.
        for (int i = 0; i < lanes.Count; i++)
        {
            var w = m.waypoints[i];
            Assert.Equal(lanes[i].Closed, w.closed);
            Assert.Equal(lanes[i].Highway, w.Highway);
            Assert.Equal(lanes[i].MaxCars, w.max_cars);
            var kids = w.Transform.Children;
            Assert.Equal(lanes[i].Points.Count, kids.Count);
            for (int k = 0; k < kids.Count; k++) Assert.True(Vector3.Distance(lanes[i].Points[k], kids[k].Position) < 1e-3f);
        }
        // Map 1 must have a highway lane and map 0 must have none.
        Assert.Equal(map == 1, m.waypoints.Any(w => w.Highway));
    }

    [Theory, MemberData(nameof(Maps))]
    public void RoadWaypointsStandOnTheRoadColliderAndClearOfBuildings(int map)
    {
        var m = MapOf(map, out _);
        var plan = CityGenerator.ForMap(map);
        // Buildings are in the mask although the ray should hit the road: a building over a
        // waypoint is then hit first and fails the layer check, instead of being passed through
        // unseen.
        int mask = (1 << Layers.Road) | (1 << Layers.Buildings);
        foreach (var w in m.waypoints.Concat(m.bike_waypoints))
            foreach (var t in w.Transform.Children)
            {
                // Starts 200 above the waypoint and reaches 400, so it passes the tallest roofs on
                // its way and ends 200 below the waypoint.
                var from = t.Position + new Vector3(0, 200f, 0);
                Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 400f, mask), $"{w.Name}/{t.Entity.Name}: nothing below");
                Assert.Equal(Layers.Road, hit.Collider.Entity.Layer);
                Assert.True(MathF.Abs(hit.Point.Y - t.Position.Y) < 0.05f, $"{w.Name}/{t.Entity.Name} at {t.Position} but the surface is at {hit.Point.Y}");
                // the road collider is one slab under the whole map, so the layer alone says nothing: the point must
                // lie on a paved road or lot of the plan
                var at = new Vector2(hit.Point.X, hit.Point.Z);
                Assert.True(plan.OnRoad(at, 0.1f) || plan.Lots.Any(l => l.Contains(at, 0.1f)), $"{w.Name}/{t.Entity.Name} at {t.Position} is off the roads");
            }
    }

    [Theory, MemberData(nameof(Maps))]
    public void EverySignalApproachHasItsStopTrigger(int map)
    {
        MapOf(map, out var scene);
        var semafors = scene.Roots.SelectMany(r => r.GetAllInChildren<Semafor>()).ToList();
        // every junction's controller, and the signal of each tram loop
        var plan = CityGenerator.ForMap(map);
        Assert.Equal(plan.Signals.Count + plan.Trams.Count, semafors.Count);
        foreach (var s in semafors)
        {
            Assert.NotEmpty(s.semafoare);
            // The controller's array must hold as many entries as there are parts beneath it; a
            // part left out would never be switched.
            Assert.Equal(s.Entity.GetAllInChildren<SemaforPart>().Count, s.semafoare.Length);
            // the controller runs from the first frame: one approach may go, the rest wait at red
            Assert.Equal(1, s.semafoare.Count(p => p.isOn));
            foreach (var part in s.semafoare)
            {
                // The tag has to follow the state, because it is what tells a stop trigger that is
                // open from one that is closed.
                Assert.Equal(part.isOn ? "semaforOn" : "semaforOff", part.Entity.Tag);
                var c = part.Entity.Get<BoxCollider>();
                Assert.True(c != null && c.IsTrigger, $"{s.Name}/{part.Name} has no trigger");
                // each group is a lamp of this approach's own head that really changes its look when switched
                foreach (var (name, group) in new[] { ("red", part.reds), ("yellow", part.yellows), ("green", part.greens) })
                {
                    // Assert.Single also returns the one element, so this both checks the group's
                    // size and fetches its lamp.
                    var lamp = Assert.Single(group);
                    Assert.Equal(part.Entity.Child(name), lamp.Entity);
                    var r = lamp.Get<MeshRenderer>()!;
                    // Red is lit while the part is off and green while it is on; yellow is dark in
                    // either case. For a part that is on, red, yellow and green give false, false,
                    // true.
                    bool lit = name == "red" ? !part.isOn : name == "green" && part.isOn;
                    Assert.Equal(lit ? lamp.matOn : lamp.matOff, r.Material);
                    lamp.TurnLight(true);
                    // Kept before the lamp is switched off, since the renderer's material is
                    // replaced by the next call.
                    var on = r.Material!;
                    lamp.TurnLight(false);
                    Assert.NotEqual(Vector4.Zero, on.Emission);
                    Assert.Equal(Vector4.Zero, r.Material!.Emission);
                    // Puts the lamp back to the state it was found in, as the scene is shared with
                    // other tests.
                    lamp.TurnLight(lit);
                }
            }
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void WorldObjectsCarryTheTagsAndPiecesTheirBehavioursLookFor(int map)
    {
        var m = MapOf(map, out var scene);
        foreach (var f in m.finish_points)
        {
            Assert.Equal("finish_point", f.Entity.Tag);
            Assert.True(f.Get<BoxCollider>()!.IsTrigger);
            Assert.NotNull(f.exitpoint_0); Assert.NotNull(f.exitpoint_3);
            Assert.Equal(1000f, f.minimap_point!.Position.Y, 3);
        }
        // Inactive objects are included, because pieces that a behaviour shows only at times may
        // start out hidden.
        var all = scene.Roots.SelectMany(r => r.GetAllInChildren<Component>(includeInactive: true)).ToList();
        var gas = all.OfType<Point>().ToList();
        Assert.True(gas.Count >= 2);
        Assert.All(gas, g => { Assert.Equal("point_gas", g.Entity.Tag); Assert.True(g.Get<BoxCollider>()!.IsTrigger); Assert.NotNull(g.to_hide); });
        var rail = Assert.Single(all.OfType<CaleFerata>());
        Assert.True(rail.Get<BoxCollider>()!.IsTrigger);
        var starts = rail.Entity.ChildEntities.Where(e => e.Tag == "caleferata").ToList();
        Assert.Equal(2, starts.Count);
        Assert.Equal("caleferata_go", rail.dont_cross0!.Entity.Tag);
        Assert.Equal(rail.Entity, rail.dont_cross1!.Entity.Parent);
        Assert.NotNull(rail.bariera0); Assert.NotNull(rail.bariera1);
        Assert.NotNull(rail.halo_0); Assert.NotNull(rail.target_train_pos);
        Assert.Equal("train", rail.train!.Tag);
        Assert.True(rail.train.Get<RigidBody>()!.IsKinematic);
        // Barrier components on entities with another tag are left out of this check.
        var gates = all.OfType<Barrier>().Where(b => b.Entity.Tag == "barrier").ToList();
        Assert.NotEmpty(gates);
        Assert.All(gates, b => Assert.True(b.Get<BoxCollider>()!.IsTrigger));
        foreach (var z in all.OfType<TrecerePietoni>())
        {
            Assert.Equal(Layers.Zebra, z.human!.Layer);
            Assert.Equal(z.Entity, z.human.Parent);
            Assert.True(z.traffic_stop_0!.IsTrigger && z.traffic_stop_1!.IsTrigger && z.trigger_masini!.IsTrigger);
        }
        Assert.Contains(all, c => c is Tram t && t.waypoints.Length > 10);
        Assert.Contains(all, c => c is SpeedLimitCountry s && s.eu_obj != null && s.us_obj != null && s.us_limit > 0);
        Assert.Contains(all, c => c is SensUnic s && s.interzis_to_disable != null);
        Assert.Contains(all, c => c.Entity.Tag == "speed_bump");
        Assert.Contains(all, c => c is StreetLight s && s.halos.Length > 0);
        Assert.Contains(all, c => c is Arrow a && a.arrows.Length > 1 && a.arrow_red != null && a.arrow_white != null);
        Assert.Contains(all, c => c is Radar r && r.speed_limit > 0);
        Assert.Contains(all, c => c.Entity.Tag == "point_unload" && c is BoxCollider { IsTrigger: true });
        var heads = all.Where(c => c is TrafficLightsEU or TrafficLightsUS).ToList();
        Assert.NotEmpty(heads);
        Assert.All(heads, h => Assert.NotNull(h.Entity.Child("LightRed1")?.Get<Light>()));
        // For map 1 each head must be the US type. For map 0 the equality asks for the opposite,
        // that at least one is the EU type.
        Assert.Equal(map == 1, heads.All(h => h is TrafficLightsUS));
    }

    [Theory, MemberData(nameof(Maps))]
    public void PlaceholdersAreSwappedForTheListedTemplates(int map)
    {
        MapOf(map, out var scene);
        var list = Resources.Text("Texts/prefabs_levels")!;
        // The lists end with a comma, so splitting leaves an empty last piece: "a,b," gives "a",
        // "b" and "". The [..^1] ranges here and below drop that piece before the names are used.
        Assert.EndsWith(",", list);
        var pieces = list.Split(',');
        Assert.Equal("", pieces[^1]);
        foreach (var piece in pieces[..^1]) Assert.True(Resources.HasTemplate("PrefabsLevels/" + piece), piece);
        var own = Resources.Text("MapsTXT/map" + (map + 4))!.Split(',')[..^1];
        var root = scene.Roots.First(r => r.Name == scene.Name);
        // the scene's loader took in this map's templates only, each once
        var loader = root.Child("MainLoader")!.Get<MainLoader>()!;
        Assert.Equal(own, loader.pf[..^1]);
        Assert.Equal(own, loader.prefabs.Select(t => t.Name));
        var city = root.Child("City")!;
        var names = city.ChildEntities.Select(e => e.Name).ToList();
        // Sorted on both sides, so the order of the children is free, but a missing, extra or
        // doubled tile still fails.
        Assert.Equal(own.OrderBy(x => x), names.OrderBy(x => x));
        // only tiles with something in them are listed, and every copy brings its meshes
        foreach (var tile in city.ChildEntities)
            Assert.True(tile.Get<MeshRenderer>()?.Mesh?.TriangleCount > 0, $"tile {tile.Name} was listed but draws nothing");
        Assert.Contains(city.ChildEntities, e => e.Layer == Layers.Buildings && e.Get<MeshRenderer>() != null);
        Assert.Contains(city.ChildEntities, e => e.Layer == Layers.Vegetation && e.Get<MeshRenderer>() != null);
        var forest = Resources.Text("Texts/forest")!.Split(',');
        foreach (var v in forest[..^1]) Assert.Equal(v, Resources.Template("Vegetation/" + v)!.Name);
    }

    [Theory, MemberData(nameof(Maps))]
    public void MinimapRoutesReachEveryFinishPointFromTheSpawnPoint(int map)
    {
        var m = MapOf(map, out _);
        var mini = Entity.FindWithTag("minimap");
        Assert.NotNull(mini);
        Assert.Equal("minimap", mini!.Name);
        Assert.Equal(CityScene.MinimapHeight, mini.Transform.Position.Y, 1);
        Assert.True(mini.Transform.ChildCount > 100);
        var agent = new Entity("agent").Add<NavigationAgent>();
        // The agent is given the minimap's graph by hand, so the search runs on the same graph
        // that the scene offers.
        agent.Graph = mini.Get<NavigationSurface>()!.Graph;
        var sp = m.spawn_point!.Position;
        var path = new NavigationPath();
        int far = 0;
        foreach (var f in m.finish_points)
        {
            // Puts the agent back at the spawn point for each route, raised to the height of the
            // minimap, where the graph lies.
            agent.Warp(new Vector3(sp.X, CityScene.MinimapHeight, sp.Z));
            var target = f.minimap_point!.Position;
            Assert.True(agent.CalculatePath(target, path), $"no route to {f.Name}");
            // A distance in three dimensions, so the route must end at the target's height as well
            // as near it on the ground.
            Assert.True(Vector3.Distance(path.Corners[^1], target) < 15f);
            // Measured from the finish point itself and not from its minimap point, whose height
            // of 1000 would push the distance past 600 for near ones too.
            if (Vector3.Distance(f.Transform.Position, sp) > 600) far++;
        }
        Assert.True(far > 0, "no finish point lies beyond 600 m of the spawn point");
    }

    [Fact]
    public void BarrierClipsRaiseAndLowerTheArmAndTheZebraWalkerCrosses()
    {
        var (host, scene) = _fx.Load(0);
        var gate = scene.Roots.SelectMany(r => r.GetAllInChildren<Barrier>()).First(b => b.Entity.Tag == "barrier");
        var arm = gate.Entity.Child("arm")!.Transform;
        // A local function, so each call reads the arm's present pose. The point lies 6 along the
        // arm, far enough from the pivot for a turn to show as height.
        Vector3 Tip() => arm.ToWorldPoint(new Vector3(6f, 0, 0));
        float down = Tip().Y;
        Assert.True(gate.anim!.Play("open slow"));
        host.RunSeconds(3f);
        // For an arm that starts level, a rise of more than 4 at a distance of 6 means it has
        // turned by over 41 degrees.
        Assert.True(Tip().Y > down + 4f, $"arm tip rose only from {down} to {Tip().Y}");
        Assert.True(gate.anim.Play("close slow"));
        host.RunSeconds(3f);
        // Compared to one decimal place. Closing also returns the gate to its first pose for the
        // tests that share the scene.
        Assert.Equal(down, Tip().Y, 1);

        var zebra = scene.Roots.SelectMany(r => r.GetAllInChildren<TrecerePietoni>()).First();
        var from = zebra.Entity.Child("walk_from")!.Transform.Position;
        var to = zebra.Entity.Child("walk_to")!.Transform.Position;
        Assert.True(zebra.anim!.Play("walk"));
        // One play of the clip covers both directions. After 12 seconds the walker must be at the
        // far side, and after 12 more back where it began, so changing the clip's timing means
        // changing these waits.
        host.RunSeconds(12f);
        Assert.True(Vector3.Distance(zebra.human!.Transform.Position, to) < 0.5f, "the walker did not reach the far kerb");
        host.RunSeconds(12f);
        Assert.True(Vector3.Distance(zebra.human.Transform.Position, from) < 0.5f, "the walker did not come back");
    }

    [Theory, MemberData(nameof(Maps))]
    public void Every_solid_block_stands_from_below_the_road_to_its_roof(int map)
    {
        // Level with the road, a block lets a car that sinks into it at speed be pushed out underneath.
        MapOf(map, out var scene);
        var root = scene.Roots.First(r => r.Name == scene.Name);
        // The boxes sit together on one entity, so GetAll without a search through children finds
        // them.
        var boxes = root.Child("BuildingColliders")!.GetAll<BoxCollider>();
        Assert.NotEmpty(boxes);
        foreach (var b in boxes)
        {
            var (min, max) = b.WorldBounds;
            // The bottom must lie at least FootingDepth below height 0, with 0.01 allowed for
            // rounding.
            Assert.True(min.Y <= -CityScene.FootingDepth + 0.01f, $"a block at {b.Center} starts at {min.Y:F2}");
            Assert.True(max.Y >= 4f, $"a block at {b.Center} ends at {max.Y:F2}");
        }
    }
}
