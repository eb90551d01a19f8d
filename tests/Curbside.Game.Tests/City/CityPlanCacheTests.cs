using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Tests.Frontend;

namespace Curbside.Game.Tests.City;

// Alone: it empties the process's plan cache, which the city tests beside it would fill again.
[Collection(ProcessCaches.Name)]
public sealed class CityPlanCacheTests
{
    [Fact]
    public void Registering_the_content_makes_every_map_s_tile_templates_and_keeps_no_plan()
    {
        CityGenerator.ClearCache();
        GameContent.ForgetMapTiles();
        using var game = GameTestHost.Create(0.02f).WithGameContent().Build();
        Assert.Equal(0, CityGenerator.CachedPlans());

        for (int map = 0; map < 2; map++)
        {
            var plan = CityGenerator.Generate(CitySettings.ForMap(map));
            var expected = new List<string>();
            foreach (var kind in new[] { CityArt.Kind.Buildings, CityArt.Kind.Trees, CityArt.Kind.Props })
                foreach (var (x, z) in CityArt.ContentTiles(plan, kind)) expected.Add(CityArt.TileName(map, kind, x, z));
            var listed = GameContent.LevelTemplateList(map).Split(',', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(expected, listed);
            Assert.All(listed, n => Assert.True(game.Runtime.Resources.HasTemplate("PrefabsLevels/" + n) && game.Runtime.Resources.HasTemplate("Prefabs/" + n), n));
        }
        // a second world in the same process lists the same tiles without making a plan either
        using var second = GameTestHost.Create(0.02f).WithGameContent().Build();
        Assert.Equal(GameContent.LevelTemplateList(1), second.Runtime.Resources.Text("MapsTXT/map" + GameContent.MapBuildIndex(1)));
        Assert.Equal(0, CityGenerator.CachedPlans());
    }
}
