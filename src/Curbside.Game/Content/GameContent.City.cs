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
        for (int m = 0; m < CitySettings.MapCount; m++)
        {
            int map = m;
            Runtime.Current!.SceneRegistry.Register(CitySettings.ForMap(map).SceneName, MapBuildIndex(map), s => CityScene.Build(s, map));
        }
        // Both maps' tiles under both folders, found by name in one index the process shares.
        var tiles = TileIndex();
        Entity BuildTile(string name) { var (map, kind, x, z) = tiles[name]; return CityScene.TileTemplate(map, kind, x, z); }
        foreach (var folder in new[] { "PrefabsLevels/", "Prefabs/" })
            Resources.RegisterTemplateFolder(folder, tiles.ContainsKey, BuildTile, () => tiles.Keys);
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
        for (int m = 0; m < CitySettings.MapCount; m++)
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
        foreach (var (name, tile) in TileIndex()) if (tile.Map == map) one.Append(name).Append(',');
        return one.ToString();
    }

    // Both maps' template tiles by name (map by map, in the order the lists give them), worked out once per process
    // and never changed after, so every world reads the same one. The plans they come from are kept only when they
    // were cached already: a drive on one map has no use for the other map's plan (about a megabyte), and a map's
    // scene asks for its own plan when it is built.
    static Dictionary<string, (int Map, CityArt.Kind Kind, int X, int Z)>? s_tileIndex;
    static readonly object TileIndexLock = new();

    /// <summary>Forgets the tile index, so the next registration works it out afresh (tests of a cold start).</summary>
    internal static void ForgetMapTiles() { lock (TileIndexLock) s_tileIndex = null; }

    static Dictionary<string, (int Map, CityArt.Kind Kind, int X, int Z)> TileIndex()
    {
        lock (TileIndexLock)
        {
            if (s_tileIndex != null) return s_tileIndex;
            var index = new Dictionary<string, (int, CityArt.Kind, int, int)>(StringComparer.Ordinal);
            for (int map = 0; map < CitySettings.MapCount; map++)
            {
                var plan = CityGenerator.Cached(map) ?? CityGenerator.Generate(CitySettings.ForMap(map));
                foreach (var kind in TileKinds)
                    foreach (var (x, z) in CityArt.ContentTiles(plan, kind)) index[CityArt.TileName(map, kind, x, z)] = (map, kind, x, z);
            }
            return s_tileIndex = index;
        }
    }
}
