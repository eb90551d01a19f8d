/*
 * Checks how comma-separated text lists become template entities and how placeholders in a scene
 * are swapped for copies of them. MainLoader reads a list when it is added and fills prefabs or
 * vegPrefabs; FastLoaderLevel then walks its own children and replaces those whose names match a
 * loaded template. The constructor registers the same four names in three folders, and a Mark on
 * each built template records the path it came from. List texts and scene trees have to be in
 * place before the component that reads them starts.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

[Collection(GameState.Name)]
public sealed class TemplateLoaderTests : IDisposable
{
    /// <summary>Tells a template's copies apart from each other and from placeholders.</summary>
    sealed class Mark : Component { public string from = ""; }

    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.02f).Build();
    HeadlessHost _host => _game.Host;
    /// <summary>
    /// Counts factory runs by full path; a missing key means that the template was never built.
    /// </summary>
    readonly Dictionary<string, int> _builds = new();
    readonly Scene _scene;

    public TemplateLoaderTests()
    {
        foreach (var folder in new[] { "PrefabsLevels/", "Prefabs/", "Vegetation/" })
            foreach (var name in new[] { "house", "tree", "lamp", "kiosk" })
                Template(folder + name, name);
        _scene = _host.Runtime.Scenes.CreateEmpty("map");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The factory runs anew for each build, which is what lets _builds reveal needless loading.
    /// The "part" child gives a template something of its own that must survive copying.
    /// </summary>
    void Template(string path, string name)
    {
        Resources.RegisterTemplate(path, () =>
        {
            _builds[path] = _builds.GetValueOrDefault(path) + 1;
            var e = new Entity(name);
            e.Add<Mark>().from = path;
            new Entity("part", e);
            return e;
        });
    }

    /// <summary>
    /// The text is registered before the component is added, because the loader reads it during
    /// Add: the tests find prefabs filled without running a frame.
    /// </summary>
    MainLoader AddLoader(string levelList)
    {
        Resources.RegisterText("Texts/prefabs_levels", levelList);
        return _scene.Create("MainLoader").Add<MainLoader>();
    }

    static string[] Names(List<Entity> templates) => templates.Select(t => t.Name).ToArray();

    /// <summary>
    /// Pieces are cut at commas and the last one is dropped, so "house,tree,lamp" loses lamp while
    /// a trailing comma or ",\n" saves it. Nothing is trimmed: in "house, tree,lamp," the second
    /// piece is " tree" with its space, which matches no template and is skipped.
    /// </summary>
    [Theory]
    [InlineData("house,tree,lamp,", new[] { "house", "tree", "lamp" })]
    [InlineData("house,tree,lamp", new[] { "house", "tree" })]
    [InlineData("house,tree,lamp,\n", new[] { "house", "tree", "lamp" })]
    [InlineData("house, tree,lamp,", new[] { "house", "lamp" })]
    [InlineData("", new string[0])]
    [InlineData(",", new string[0])]
    public void A_list_loads_every_piece_before_its_last_comma_as_it_stands(string list, string[] expected)
    {
        var loader = AddLoader(list);
        Assert.True(loader.done);
        Assert.Equal(expected, Names(loader.prefabs));
        Assert.All(loader.prefabs, t => Assert.StartsWith("PrefabsLevels/", t.Get<Mark>()!.from));
    }

    [Fact]
    public void A_missing_list_loads_nothing_and_does_not_hold_the_scene_back()
    {
        var loader = _scene.Create("MainLoader").Add<MainLoader>();
        // The failed read is logged as an error, yet done still becomes true, so whatever waits
        // for the loader can go on.
        Assert.True(loader.done);
        Assert.Empty(loader.prefabs);
        Assert.Contains(_host.Runtime.Logged.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("Texts/prefabs_levels"));
    }

    [Fact]
    public void Reload_keeps_what_the_map_list_still_names_drops_the_rest_and_loads_only_what_is_missing()
    {
        var loader = AddLoader("house,tree,lamp,");
        var house = loader.prefabs[0];
        Level.map = 6;
        Resources.RegisterText("MapsTXT/map6", "kiosk,house,tree");   // "tree" is the ignored last piece

        loader.Reload();

        Assert.True(loader.done);
        // Keeping and loading treat the list differently. "tree" is last and would not be loaded,
        // but it is named in the text, so the copy already held stays. Kept entries come first in
        // their old order, then kiosk is appended from "Prefabs/".
        Assert.Equal(new[] { "house", "tree", "kiosk" }, Names(loader.prefabs));
        // The same instance shows that a kept template is not built again.
        Assert.Same(house, loader.prefabs[0]);
        Assert.False(_builds.ContainsKey("Prefabs/house"));
        Assert.False(_builds.ContainsKey("Prefabs/tree"));
        Assert.Equal(1, _builds["Prefabs/kiosk"]);
        Assert.True(loader.IsInList("tree"));
        Assert.False(loader.IsInList("lamp"));
    }

    [Fact]
    public void Vegetation_goes_to_its_own_list_without_touching_done()
    {
        var loader = AddLoader("house,");
        Resources.RegisterText("Texts/forest", "tree,kiosk,");
        // Loading the first list left done true; clearing it here makes a write by LoadVegetation
        // visible.
        loader.done = false;
        loader.LoadVegetation();
        Assert.False(loader.done);
        Assert.Equal(new[] { "tree", "kiosk" }, Names(loader.vegPrefabs));
        Assert.Equal("Vegetation/tree", loader.vegPrefabs[0].Get<Mark>()!.from);
        Assert.Equal(new[] { "house" }, Names(loader.prefabs));
    }

    /// <summary>
    /// The turn of 90 degrees and the scale of 2 differ from the defaults, so a swap that forgot to
    /// carry them over would show.
    /// </summary>
    Entity Placeholder(string name, Entity parent, Vector3 pos)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = pos;
        e.Transform.LocalEuler = new Vector3(0, 90, 0);
        e.Transform.LocalScale = new Vector3(2, 2, 2);
        return e;
    }

    [Fact]
    public void The_level_loader_swaps_matching_placeholders_once_and_leaves_the_rest()
    {
        var loader = AddLoader("house,tree,");
        // A template of the same name that came with the scene: the list's later one wins.
        var older = new Entity("house");
        older.Add<Mark>().from = "scene";
        loader.prefabs.Insert(0, older);

        var root = new Entity("city");
        root.Transform.LocalPosition = new Vector3(100, 0, 0);
        var block = new Entity("block", root);
        var house = Placeholder("house", block, new Vector3(5, 0, 7));
        Placeholder("tree", house, Vector3.Zero);             // goes with its swapped parent
        // No template is called "statue", so this one stays, but the walk still goes down into it
        // and finds the tree below.
        var unknown = Placeholder("statue", block, Vector3.Zero);
        var treeUnderUnknown = Placeholder("tree", unknown, new Vector3(1, 0, 0));
        var hidden = Placeholder("tree", block, Vector3.Zero);
        hidden.SetActive(false);
        var fast = root.Add<FastLoaderLevel>();
        _scene.Add(root);
        Assert.Same(loader, fast.mainLoader);
        // Taken before the frame, because the swap destroys this placeholder. With the statue's
        // scale of 2, its local offset of 1 puts the tree 2 units from the statue.
        var treeWorld = treeUnderUnknown.Transform.Position;
        var treeRotation = treeUnderUnknown.Transform.Rotation;

        _host.Frame();

        Assert.True(fast.doneOnce);
        Assert.False(house.Exists);
        var copy = block.Child("house")!;
        Assert.Equal("PrefabsLevels/house", copy.Get<Mark>()!.from);
        // The root's 100 plus the placeholder's local 5 gives x = 105.
        Assert.Equal(new Vector3(105, 0, 7), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Euler.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(new[] { "part" }, copy.ChildEntities.Select(c => c.Name));   // the template's own child only

        Assert.True(unknown.Exists);
        Assert.Null(unknown.Get<Mark>());
        Assert.False(treeUnderUnknown.Exists);
        var tree = unknown.Child("tree")!;
        Assert.Equal("PrefabsLevels/tree", tree.Get<Mark>()!.from);
        Assert.True(Vector3.Distance(treeWorld, tree.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(treeRotation, tree.Transform.Rotation)) > 0.9999f);
        // The local scale is carried over, not the world one, which would be 4 under the doubled
        // statue.
        Assert.Equal(new Vector3(2, 2, 2), tree.Transform.LocalScale);

        Assert.True(hidden.Exists);
        Assert.Null(hidden.Get<Mark>());

        // Once only: copies are not swapped again, even if the templates change.
        loader.prefabs.Add(new Entity("part"));
        _host.Run(3);
        Assert.Same(copy, block.Child("house"));
        // The two marks belong to the house and tree copies; the tree inside the old house went
        // away with it, and the inactive one was never replaced.
        Assert.Equal(2, root.GetAllInChildren<Mark>(includeInactive: true).Count);
    }

    [Fact]
    public void Index_lookups_take_the_last_of_a_name_and_fall_back_to_0()
    {
        var loader = AddLoader("house,tree,house,");
        var root = _scene.Create("area");
        var fast = root.Add<FastLoaderLevel>();
        Assert.Equal(2, fast.GetIndexByName("house"));
        Assert.Equal(1, fast.GetIndexByName("tree"));
        // An unknown name gives 0, which is also the index of the first template, so IsAPrefab is
        // needed to tell the two apart.
        Assert.Equal(0, fast.GetIndexByName("nothing"));
        Assert.True(fast.IsAPrefab("tree"));
        Assert.False(fast.IsAPrefab("Tree"));
        Assert.True(loader.IsAPrefab("house"));
    }

    [Fact]
    public void The_twin_loader_never_swaps()
    {
        AddLoader("house,");
        var root = new Entity("area");
        var house = new Entity("house", root);
        var twin = root.Add<FastLoader>();
        _scene.Add(root);
        _host.Run(5);
        // The twin does find the main loader, so the untouched house is not due to a missing
        // reference.
        Assert.NotNull(twin.mainLoader);
        Assert.False(twin.doneOnce);
        Assert.True(house.Exists);
        Assert.Null(house.Get<Mark>());
    }

    [Fact]
    public void Without_a_main_loader_the_placeholders_stay()
    {
        var root = new Entity("area");
        var house = new Entity("house", root);
        var fast = root.Add<FastLoaderLevel>();
        _scene.Add(root);
        _host.Run(3);
        Assert.Null(fast.mainLoader);
        Assert.True(house.Exists);
    }
}
