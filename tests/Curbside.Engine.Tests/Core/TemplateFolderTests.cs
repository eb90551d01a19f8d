/*
 * Checks how a ResourceStore resolves template paths when a whole folder is served by callbacks
 * that test, build and list names. Store sets up the folder "Tiles/" over a live list of names and
 * counts builds per name; the tests then add single paths, a second folder or a failing builder. A
 * path registered by itself comes first, then the latest folder that knows the name, then an
 * earlier one.
 */
using Curbside.Engine;
using Xunit;

namespace Curbside.Engine.Tests.Core;

public class TemplateFolderTests
{
    /// <summary>
    /// The out parameter cannot be captured by a lambda, so known holds the same list for the
    /// callbacks. A name the caller adds to names later is therefore seen by both the test and the
    /// listing.
    /// </summary>
    static ResourceStore Store(Dictionary<string, int> builds, out List<string> names)
    {
        var store = new ResourceStore();
        var known = names = new List<string> { "a", "b", "c" };
        store.RegisterTemplateFolder("Tiles/", known.Contains, n => { builds[n] = builds.GetValueOrDefault(n) + 1; return new Entity("folder " + n); }, () => known);
        return store;
    }

    [Theory]
    [InlineData("Tiles/a", "folder a")]
    [InlineData("Tiles/c", "folder c")]
    [InlineData("Tiles/d", null)]      // not one of the folder's names
    [InlineData("Other/a", null)]      // the name under another folder
    [InlineData("Tiles/", null)]
    [InlineData("Tiles", null)]
    [InlineData("Tiles/b", "own b")]   // registered by its own path: wins over the folder
    [InlineData("Tiles/e", "own e")]
    public void A_folder_answers_its_own_names_and_a_path_of_its_own_wins(string path, string? built)
    {
        var builds = new Dictionary<string, int>();
        var store = Store(builds, out _);
        store.RegisterTemplate("Tiles/b", () => new Entity("own b"));
        store.RegisterTemplate("Tiles/e", () => new Entity("own e"));
        Assert.Equal(built != null, store.HasTemplate(path));
        Assert.Equal(built, store.Template(path)?.Name);
        // built once, then kept
        Assert.Same(store.Template(path), store.Template(path));
        // Where the folder built nothing, as for "Tiles/d", the dictionary is empty and Assert.All
        // passes.
        Assert.All(builds.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void Paths_list_every_template_once_and_a_later_folder_wins()
    {
        var builds = new Dictionary<string, int>();
        var store = Store(builds, out var names);
        store.RegisterTemplate("Tiles/b", () => new Entity("own b"));
        store.RegisterTemplate("Cars/x", () => new Entity("car"));
        // The path of its own is listed first, and the folder's b is not listed a second time.
        Assert.Equal(new[] { "Tiles/b", "Tiles/a", "Tiles/c" }, store.TemplatePaths("Tiles/"));
        Assert.Equal(4, store.TemplatePaths().Count());

        var first = store.Template("Tiles/a")!;
        // a later folder with the same prefix takes over the names it has, and what was built under it is built again
        store.RegisterTemplateFolder("Tiles/", n => n is "a" or "z", n => new Entity("later " + n), () => new[] { "a", "z" });
        Assert.Equal("later a", store.Template("Tiles/a")!.Name);
        Assert.NotSame(first, store.Template("Tiles/a"));
        Assert.Equal("folder c", store.Template("Tiles/c")!.Name);
        // Own path first, then the later folder's a and z, then c, the one name only the earlier
        // folder still supplies.
        Assert.Equal(new[] { "Tiles/b", "Tiles/a", "Tiles/z", "Tiles/c" }, store.TemplatePaths("Tiles/"));

        // the folder's names are read when asked, not copied at registration
        names.Add("d");
        Assert.Equal("folder d", store.Template("Tiles/d")!.Name);

        store.Clear();
        Assert.False(store.HasTemplate("Tiles/c"));
        Assert.Empty(store.TemplatePaths());
    }

    [Fact]
    public void A_folder_template_whose_build_throws_gives_none()
    {
        Log.ToConsole = false;
        var store = new ResourceStore();
        store.RegisterTemplateFolder("Broken/", _ => true, n => throw new InvalidOperationException("no " + n), Array.Empty<string>);
        Assert.Null(store.Template("Broken/x"));
        // Whether a template exists is decided by the folder's name test, so a failed build does
        // not change the answer.
        Assert.True(store.HasTemplate("Broken/x"));
    }
}
