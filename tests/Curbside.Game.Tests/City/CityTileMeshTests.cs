using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Game.Tests.City;

public class CityTileMeshTests
{
    public static TheoryData<CityArt.Kind> SwappedKinds => new() { CityArt.Kind.Buildings, CityArt.Kind.Trees, CityArt.Kind.Props };

    // A window host drops a drawn tile's arrays; if the city's cache still held the built copy, nothing would be freed.
    [Theory, MemberData(nameof(SwappedKinds))]
    public void ATilesShellIsTheOnlyMeshHoldingItsArrays(CityArt.Kind kind)
    {
        var art = CityArt.ForMap(0);
        art.Prepare();
        var (x, z) = art.Tiles(kind).First();
        var built = art.Meshes(kind, x, z)[0];
        var vertices = built.Vertices;
        var shell = art.Shell(kind, x, z);
        Assert.Same(vertices, shell.Vertices);
        Assert.NotEmpty(shell.Vertices);
        Assert.True(shell.IsStatic && shell.DrawOnly);
        var cached = Assert.Single(art.Meshes(kind, x, z));
        Assert.Same(shell, cached);
        // asking again hands back the same shell, still whole
        Assert.Same(shell, art.Shell(kind, x, z));
        Assert.Same(vertices, shell.Vertices);
        Assert.NotEmpty(shell.SubMeshes[0]);
    }

    [Fact]
    public void GroundTilesAreStaticAndDrawOnly()
    {
        var art = CityArt.ForMap(0);
        foreach (var (x, z) in art.Tiles(CityArt.Kind.Ground))
            foreach (var m in art.Meshes(CityArt.Kind.Ground, x, z))
                Assert.True(m.IsStatic && m.DrawOnly, m.Name);
    }
}
