using Curbside.Engine;
using Xunit;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// Entities keep their lists small (made on first use, trimmed once a scene is built, sized up front when copied):
/// none of that may lose, reorder or freeze a child, a component or a physics handler.
/// </summary>
public class EntityStorageTests
{
    sealed class Marker : Behaviour { public int Id; }
    sealed class Both : Behaviour, ITriggerHandler, IContactHandler
    {
        public void TriggerEnter(Collider other) { }
        public void TriggerStay(Collider other) { }
        public void TriggerExit(Collider other) { }
        public void ContactEnter(Contact c) { }
        public void ContactStay(Contact c) { }
        public void ContactExit(Contact c) { }
    }

    static string Names(Entity e) => string.Join(",", e.ChildEntities.Select(c => c.Name));

    [Fact]
    public void A_built_scene_keeps_every_child_component_and_handler_and_takes_more_afterwards()
    {
        using var f = new Fixture();
        // 37 children: a list grown by doubling has room for 64, so the build's trim has something to give back
        f.Runtime.SceneRegistry.Register("T-Lean", 907, s =>
        {
            var lane = s.Create("lane");
            for (int i = 0; i < 37; i++) new Entity(IndexedNames.Get("wp", i), lane);
            var emptied = new Entity("emptied", lane);
            Entity.DestroyNow(new Entity("gone", emptied));
            for (int i = 0; i < 5; i++) lane.Add(new Marker { Id = i });
            lane.Add<Both>();
            Component.Destroy(lane.Get<Marker>());
        });
        var scene = f.Runtime.Scenes.LoadNow("T-Lean");
        var lane = Assert.Single(scene.Roots);

        Assert.Equal(string.Join(",", Enumerable.Range(0, 37).Select(i => "wp" + i).Append("emptied")), Names(lane));
        Assert.Equal(new[] { 1, 2, 3, 4 }, lane.GetAll<Marker>().Select(m => m.Id));
        Assert.Single(lane.TriggerHandlers!);
        Assert.Single(lane.ContactHandlers!);
        var emptied = lane.Child("emptied")!;
        Assert.Equal(0, emptied.Transform.ChildCount);
        Assert.Null(emptied.FindDeep("gone"));

        // the trimmed lists still grow, keep order and shrink
        new Entity("late", emptied);
        new Entity("wp37", lane).Transform.SiblingIndex = 0;
        lane.Add(new Marker { Id = 5 });
        Component.Destroy(lane.Get<Both>());
        f.Host.Frame();
        Assert.Equal("late", Names(emptied));
        Assert.StartsWith("wp37,wp0,wp1,", Names(lane));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, lane.GetAll<Marker>().Select(m => m.Id));
        Assert.Empty(lane.TriggerHandlers!);
        Assert.Empty(lane.ContactHandlers!);

        // a copy made from the trimmed tree has the same children and components in the same order
        var copy = Entity.Instantiate(lane);
        Assert.Equal(Names(lane), Names(copy));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, copy.GetAll<Marker>().Select(m => m.Id));
        Assert.Equal("late", Names(copy.Child("emptied")!));
        new Entity("after-copy", copy.Child("wp3")!);
        Assert.Equal("after-copy", Names(copy.Child("wp3")!));
    }

    [Fact]
    public void A_bare_entity_made_a_parent_and_given_a_component_later_works_like_any_other()
    {
        using var f = new Fixture();
        var bare = f.Scene.Create("bare");
        Assert.Empty(bare.Components);
        Assert.Null(bare.TriggerHandlers);
        var both = bare.Add<Both>();
        Assert.Equal(both, Assert.Single(bare.TriggerHandlers!).Comp);
        Assert.Equal(both, Assert.Single(bare.ContactHandlers!).Comp);
        // another bare entity still reads as empty: the shared empty list was not the one added to
        Assert.Empty(f.Scene.Create("other").Components);
    }

    [Theory]
    [InlineData("wp", 0, "wp0")]
    [InlineData("wp", 12, "wp12")]
    [InlineData("halo_", 4095, "halo_4095")]
    [InlineData("halo_", 4096, "halo_4096")]
    [InlineData("wp", 100000, "wp100000")]
    [InlineData("wp", -3, "wp-3")]
    [InlineData("", 7, "7")]
    public void Indexed_names_read_as_prefix_and_index(string prefix, int index, string expected)
    {
        Assert.Equal(expected, IndexedNames.Get(prefix, index));
    }

    [Fact]
    public void Indexed_names_in_range_are_one_string_each_across_threads()
    {
        var seen = new string[8][];
        Parallel.For(0, seen.Length, t =>
        {
            seen[t] = new string[300];
            // half the threads walk up, half down, so the table grows while others read it
            for (int k = 0; k < 300; k++) { int i = t % 2 == 0 ? k : 299 - k; seen[t][i] = IndexedNames.Get("shared_", i); }
        });
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal("shared_" + i, seen[0][i]);
            for (int t = 1; t < seen.Length; t++) Assert.Same(seen[0][i], seen[t][i]);
        }
        Assert.Throws<ArgumentNullException>(() => IndexedNames.Get(null!, 1));
    }
}
