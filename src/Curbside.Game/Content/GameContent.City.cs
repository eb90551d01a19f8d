using System.Text;
using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Game.Content;

public static partial class GameContent
{
    /// <summary>Build index of a menu map's scene.</summary>
    public static int MapBuildIndex(int mapIndex) => mapIndex + 4;

    static readonly CityArt.Kind[] TileKinds = { CityArt.Kind.Buildings, CityArt.Kind.Trees, CityArt.Kind.Props };
    static readonly string[] VegetationNames = { "tree_round", "tree_street", "tree_cone", "bush" };

    // The two map scenes, and the templates their placeholders are swapped for.
    static partial void RegisterCity()
    {
        for (int m = 0; m < 2; m++)
        {
            int map = m;
            Runtime.Current!.SceneRegistry.Register(CitySettings.ForMap(map).SceneName, MapBuildIndex(map), s => CityScene.Build(s, map));
            foreach (var name in TileNames(map, out var tiles))
            {
                var (kind, x, z) = tiles[name];
                // one builder for both paths: two maps' thousands of tiles each hold one
                Func<Entity> build = () => CityScene.TileTemplate(map, kind, x, z);
                Resources.RegisterTemplate("PrefabsLevels/" + name, build);
                Resources.RegisterTemplate("Prefabs/" + name, build);
            }
        }
        foreach (var v in VegetationNames)
        {
            var name = v;
            Resources.RegisterTemplate("Vegetation/" + name, () =>
            {
                var e = new Entity(name) { Layer = Layers.Vegetation };
                e.Add(new MeshRenderer(VegetationMesh(name), CityMaterials.Static));
                return e;
            });
        }
        Resources.RegisterTemplate(BirdFlockTemplate.Path, BirdFlockTemplate.Build);
    }

    // One mesh per vegetation name for the program: every copy of a tree draws the same one, and a template rebuilt
    // after an unload finds it again instead of handing the host a new static mesh.
    static readonly Dictionary<string, Mesh> VegetationMeshes = new();

    static Mesh VegetationMesh(string name)
    {
        lock (VegetationMeshes)
        {
            if (!VegetationMeshes.TryGetValue(name, out var m)) VegetationMeshes[name] = m = CityArt.VegetationMesh(name);
            return m;
        }
    }

    // The template lists: every name followed by a comma, the way the loaders read them. Until a map scene is built
    // the level list names every map's tiles; each map scene narrows it to its own (see CityScene.Build).
    static partial void RegisterTexts()
    {
        var all = new StringBuilder();
        for (int m = 0; m < 2; m++)
        {
            var one = LevelTemplateList(m);
            all.Append(one);
            Resources.RegisterText("MapsTXT/map" + MapBuildIndex(m), one);
        }
        Resources.RegisterText("Texts/prefabs_levels", all.ToString());
        Resources.RegisterText("Texts/forest", string.Join("", VegetationNames.Select(v => v + ",")));
    }

    /// <summary>The names of one map's tile templates, each followed by a comma.</summary>
    public static string LevelTemplateList(int map)
    {
        var one = new StringBuilder();
        foreach (var name in TileNames(map, out _)) one.Append(name).Append(',');
        return one.ToString();
    }

    static List<string> TileNames(int map, out Dictionary<string, (CityArt.Kind, int, int)> tiles)
    {
        var names = new List<string>();
        tiles = new Dictionary<string, (CityArt.Kind, int, int)>();
        foreach (var (kind, x, z) in TilesOf(map))
        {
            var n = CityArt.TileName(map, kind, x, z);
            names.Add(n);
            tiles[n] = (kind, x, z);
        }
        return names;
    }

    // Each map's template tiles, worked out once per process. The plan they come from is kept only when it was
    // already cached: a drive on one map has no use for the other map's plan (about a megabyte), and a map's scene
    // asks for its own plan when it is built.
    static readonly Dictionary<int, (CityArt.Kind Kind, int X, int Z)[]> MapTiles = new();

    /// <summary>Forgets the tile lists, so the next registration works them out afresh (tests of a cold start).</summary>
    internal static void ForgetMapTiles() { lock (MapTiles) MapTiles.Clear(); }

    static (CityArt.Kind Kind, int X, int Z)[] TilesOf(int map)
    {
        lock (MapTiles)
        {
            if (MapTiles.TryGetValue(map, out var known)) return known;
            var plan = CityGenerator.Cached(map) ?? CityGenerator.Generate(CitySettings.ForMap(map));
            var list = new List<(CityArt.Kind, int, int)>();
            foreach (var kind in TileKinds)
                foreach (var (x, z) in CityArt.ContentTiles(plan, kind)) list.Add((kind, x, z));
            return MapTiles[map] = list.ToArray();
        }
    }
}
