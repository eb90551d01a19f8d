/*
 * Checks the plants and birds that a map scene adds around the city. The class belongs to the same
 * collection as the other scene tests, so it gets the same fixture and the same loaded scenes, and
 * only reads from them. Root fetches the scene's root entity, and the plan for the same map then
 * tells where roads, buildings and parks are.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.City;

/// <summary>The living scenery the map scenes add: swapped-in vegetation and the bird spawners.</summary>
[Collection("city scenes")]
public class CitySceneryTests
{
    readonly CitySceneFixture _fx;
    public CitySceneryTests(CitySceneFixture fx) { _fx = fx; }

    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>
    /// Loading through the fixture also makes this map's runtime current.
    /// </summary>
    Entity Root(int map)
    {
        var (_, s) = _fx.Load(map);
        return s.Roots.First(r => r.Name == s.Name);
    }

    [Theory, MemberData(nameof(Maps))]
    public void Lawn_placeholders_are_swapped_for_the_vegetation_templates_and_every_copy_draws_its_names_one_mesh(int map)
    {
        var root = Root(map);
        var plan = CityGenerator.ForMap(map);
        var loader = root.Child("MainLoader")!.Get<MainLoader>()!;
        Assert.NotEmpty(loader.vegPrefabs);
        var veg = root.Child("Vegetation")!;
        var plants = veg.ChildEntities.ToList();
        Assert.True(plants.Count > 20, $"only {plants.Count} plants");
        Assert.Contains(plants, e => e.Name == "bush");
        foreach (var e in plants)
        {
            // no placeholder is left empty: each is a copy of its template, drawing that template's mesh
            var template = loader.vegPrefabs.Last(t => t.Name == e.Name);
            var drawn = e.Get<MeshRenderer>();
            Assert.NotNull(drawn);
            // Same asks for the very same mesh object, so a plant with a mesh of its own fails
            // even if it looks alike.
            Assert.Same(template.Get<MeshRenderer>()!.Mesh, drawn.Mesh);
            Assert.Equal(Layers.Vegetation, e.Layer);
            // The plan works on the ground, so the world's X and Z become X and Y here.
            var at = new Vector2(e.Transform.Position.X, e.Transform.Position.Z);
            Assert.False(plan.OnRoad(at, 1f), $"{e.Name} at {at} stands on a road");
            Assert.False(plan.InBuilding(at), $"{e.Name} at {at} stands in a building");
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void Birds_are_sent_from_over_the_parks_and_beyond_the_edge_of_town(int map)
    {
        var root = Root(map);
        var plan = CityGenerator.ForMap(map);
        var spawners = root.Child("Birds")!.GetAllInChildren<BirdsBehaviour>();
        Assert.True(spawners.Count >= 3, $"{spawners.Count} bird spawners");
        foreach (var s in spawners)
        {
            Assert.NotNull(s.birdsTemplate!.Entity.Get<BirdFlock>());
            Assert.True(s.Transform.Position.Y > 15f, $"{s.Entity.Name} flies at {s.Transform.Position.Y}");
        }
        var parks = plan.Blocks.Where(b => b.Use == BlockUse.Park).ToList();
        // One spawner over a park and one beyond the city's bounds are enough; the others may be
        // anywhere.
        Assert.Contains(spawners, s => parks.Any(b => Inside(b, s.Transform.Position)));
        Assert.Contains(spawners, s => Outside(plan, s.Transform.Position));
    }

    /// <summary>
    /// The block's corners are ground points, so their Y is compared with the world's Z. Height
    /// plays no part.
    /// </summary>
    static bool Inside(Block b, Vector3 p) => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Y && p.Z < b.Max.Y;
    static bool Outside(CityPlan p, Vector3 at) => at.X < p.CityMin.X || at.X > p.CityMax.X || at.Z < p.CityMin.Y || at.Z > p.CityMax.Y;
}
