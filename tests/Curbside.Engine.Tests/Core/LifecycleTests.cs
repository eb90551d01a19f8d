/*
 * Pins down when the engine calls a behaviour and when entities and components come and go. Most
 * tests add Recorders that write to the fixture's list, clear it after the setup, step whole
 * frames and compare what was written. Clearing matters, because adding a component writes its
 * created and enabled calls at once. The last two tests cover transforms and lookups and need no
 * frames.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Frame_runs_calls_in_order_begin_before_tick_and_late_after_physics()
    {
        using var f = new Fixture(frameTime: 0.05f);
        f.Runtime.Clock.FixedStep = 0.035f;
        var e = f.Scene.Create("a");
        e.Add(new Recorder { Into = f.Calls, Id = "a" });
        // Adding to a live scene makes these two calls at once, before any frame; begin waits for
        // the first frame.
        Assert.Equal(new[] { "a:created", "a:enabled" }, f.Calls);
        f.Calls.Clear();

        f.Host.Frame();   // 0.05 s: one 0.035 step
        Assert.Equal(new[] { "a:begin", "a:tick", "a:physics", "a:late", "a:gui" }, f.Calls);
        f.Calls.Clear();
        // The first frame left 0.015 s over; with 0.05 s more that is 0.065 s, enough for one step
        // of 0.035 s but not two. Begin is missing because it runs only once.
        f.Host.Frame();   // 0.1 s total: two steps so far, so one more
        Assert.Equal(new[] { "a:tick", "a:physics", "a:late", "a:gui" }, f.Calls);
    }

    [Fact]
    public void Scene_objects_are_all_created_before_any_is_enabled()
    {
        using var f = new Fixture();
        var calls = f.Calls;
        // The callback runs while the scene is being built. Unlike Add on a live scene, it puts
        // off enabling until every object is created, so x's enabled call can already rely on y.
        Runtime.Current!.SceneRegistry.Register("lifecycle-two", 900, s =>
        {
            s.Create("x").Add(new Recorder { Into = calls, Id = "x" });
            s.Create("y").Add(new Recorder { Into = calls, Id = "y" });
        });
        f.Runtime.Scenes.LoadNow("lifecycle-two");
        Assert.Equal(new[] { "x:created", "y:created", "x:enabled", "y:enabled" }, calls);
    }

    [Fact]
    public void Disable_and_deactivate_stop_ticks_and_begin_waits_for_enable()
    {
        using var f = new Fixture();
        var parent = f.Scene.Create("p");
        var child = new Entity("c", parent);
        var r = child.Add(new Recorder { Into = f.Calls, Id = "c" });
        // Created and enabled were already called by Add. Disabling before the first frame must
        // hold back begin, not lose it.
        r.IsEnabled = false;
        f.Host.Frame();
        Assert.DoesNotContain("c:begin", f.Calls);
        Assert.DoesNotContain("c:tick", f.Calls);

        f.Calls.Clear();
        r.IsEnabled = true;
        f.Host.Frame();
        // The setter calls enabled straight away, so it comes ahead of anything the frame does.
        Assert.Equal("c:enabled", f.Calls[0]);
        Assert.Contains("c:begin", f.Calls);
        Assert.Contains("c:tick", f.Calls);

        // Switching off the parent disables the child's component, though neither the child nor
        // the component was changed itself.
        parent.SetActive(false);
        Assert.Contains("c:disabled", f.Calls);
        f.Calls.Clear();
        f.Host.Frame();
        Assert.Empty(f.Calls);
        parent.SetActive(true);
        f.Host.Frame();
        // Coming back gives enabled again but no second begin. Physics is filtered out because
        // whether a fixed step falls in this frame depends on the time left over from earlier
        // ones.
        Assert.Equal(new[] { "c:enabled", "c:tick", "c:late", "c:gui" }, f.Calls.Where(c => c != "c:physics"));
    }

    /// <summary>On its way out, takes a sibling with it, as a vehicle part removes what it held.</summary>
    sealed class TakesSibling : Behaviour
    {
        public Component? sibling;
        protected internal override void Destroyed() => Destroy(sibling);
    }

    [Fact]
    public void A_component_destroyed_while_others_are_being_removed_still_goes()
    {
        using var f = new Fixture();
        var e = f.Scene.Create("e");
        var held = e.Add(new Recorder { Into = f.Calls, Id = "held" });
        var holder = e.Add(new TakesSibling { sibling = held });
        f.Host.Frame();
        // The holder is removed at the end of the next frame, and its Destroyed then asks for the
        // sibling's removal while removals are already under way. Two frames leave time for that
        // late request to be carried out.
        Component.Destroy(holder);
        f.Host.Frame();
        f.Host.Frame();
        Assert.DoesNotContain(holder, e.Components);
        Assert.DoesNotContain(held, e.Components);
        // Exactly one call: being destroyed from inside another removal must neither skip the
        // sibling's destroyed call nor repeat it.
        Assert.Single(f.Calls, "held:destroyed");
        f.Calls.Clear();
        f.Host.Frame();
        Assert.DoesNotContain("held:tick", f.Calls);
    }

    [Fact]
    public void Components_added_and_removed_at_run_time()
    {
        using var f = new Fixture();
        var e = f.Scene.Create("e");
        f.Host.Frame();
        // The scene is already running here, so the component has to join the walk in the very
        // next frame.
        var r = e.Add(new Recorder { Into = f.Calls, Id = "late-added" });
        f.Host.Frame();
        Assert.Contains("late-added:tick", f.Calls);
        Component.Destroy(r);
        // Lookups and Exists drop it at once; it stays attached, and gets no destroyed call, until the end of the frame.
        Assert.Null(e.Get<Recorder>());
        Assert.False(r.Exists);
        Assert.Contains(r, e.Components);
        Assert.DoesNotContain("late-added:destroyed", f.Calls);
        f.Host.Frame();
        Assert.DoesNotContain(r, e.Components);
        Assert.Single(f.Calls, "late-added:destroyed");
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_physics_but_not_frames()
    {
        using var f = new Fixture(frameTime: 0.05f);
        var e = f.Scene.Create("e");
        e.Add(new Recorder { Into = f.Calls, Id = "a" });
        f.Host.Frame();
        // Read after one normal frame, so the checks compare with a clock that has already moved.
        float before = Time.Now;
        Time.Scale = 0;
        f.Calls.Clear();
        f.Host.Run(10);
        Assert.Equal(before, Time.Now);
        Assert.Equal(0f, Time.Delta);
        // Fixed steps are paid for with scaled time, and none comes in at scale zero. Tick, late
        // and gui follow frames, so each still runs ten times.
        Assert.DoesNotContain("a:physics", f.Calls);
        Assert.Equal(10, f.Calls.Count(c => c == "a:tick"));
        Assert.Equal(10, f.Calls.Count(c => c == "a:late"));
        Assert.Equal(10, f.Calls.Count(c => c == "a:gui"));
        // Real time ignores the scale and gains 0.5 s over the ten frames.
        Assert.True(Time.RealNow > before);
        Time.Scale = 1;
        f.Host.Frame();
        Assert.True(Time.Now > before);
    }

    /// <summary>
    /// Destroys its victims at once, in the middle of the tick walk, and spawns an entity on each
    /// tick, with or without victims.
    /// </summary>
    sealed class Killer : Behaviour, ITick
    {
        public List<Entity> Victims = new();
        public void Tick()
        {
            foreach (var v in Victims) Entity.DestroyNow(v);
            // Spawning during the walk must not disturb it either.
            Entity.Instantiate(new Entity("spawned"));
            // Emptied so that the next tick does not destroy the same entities again.
            Victims.Clear();
        }
    }

    [Fact]
    public void Destroying_objects_while_the_frame_walks_them_skips_them_safely()
    {
        using var f = new Fixture();
        // v0 is walked before the killer, v1..v4 after it, and the survivor after them all.
        var victims = new List<Entity>();
        // Objects are walked in the order they are made, so where each call stands below decides
        // who ticks before the killer.
        Entity Object(string id)
        {
            var e = f.Scene.Create(id);
            e.Add(new Recorder { Into = f.Calls, Id = id });
            return e;
        }
        victims.Add(Object("v0"));
        var killer = f.Scene.Create("killer").Add(new Killer());
        for (int i = 1; i < 5; i++) victims.Add(Object("v" + i));
        var survivor = Object("survivor");
        // Run with no victims yet, so that the begin calls are over and the next frame shows only
        // the destruction.
        f.Host.Frame();   // begin pass
        killer.Victims.AddRange(victims);
        f.Calls.Clear();
        f.Host.Frame();
        // v0 had its tick before the killer's turn. v1 to v4 were gone before theirs and must be
        // skipped, without the survivor being lost in the gaps they leave.
        Assert.Equal(new[] { "v0:tick", "survivor:tick" }, f.Calls.Where(c => c.EndsWith(":tick")));
        Assert.All(victims, v => Assert.False(v.Exists));
        Assert.Equal(5, f.Calls.Count(c => c.EndsWith(":destroyed")));
        // v0 ticked but died before the late pass, so only the survivor reaches late and gui.
        Assert.Equal(new[] { "survivor:late", "survivor:gui" }, f.Calls.Where(c => c.EndsWith(":late") || c.EndsWith(":gui")));
        Assert.NotNull(Entity.Find("spawned"));

        // Once the holes are swept the survivor is walked exactly once a frame.
        f.Calls.Clear();
        f.Host.Frame();
        Assert.Equal(new[] { "survivor:tick" }, f.Calls.Where(c => c.EndsWith(":tick")));
        Assert.True(survivor.Exists);
    }

    [Fact]
    public void Destroy_at_end_of_frame_and_after_a_delay()
    {
        using var f = new Fixture(frameTime: 0.1f);
        var a = f.Scene.Create("a");
        var b = f.Scene.Create("b");
        Entity.Destroy(a);
        Entity.Destroy(b, 0.35f);
        // Destroy without a delay waits for the end of the frame, so the entity is still there
        // right after the call.
        Assert.True(a.Exists);
        f.Host.Frame();
        Assert.False(a.Exists);
        // Three frames make 0.3 s, short of the 0.35 s delay. Two more make 0.5 s, safely past it.
        f.Host.Run(2);
        Assert.True(b.Exists);
        f.Host.Run(2);
        Assert.False(b.Exists);
    }

    [Fact]
    public void Transform_hierarchy_and_euler_angles_read_back_in_range()
    {
        using var f = new Fixture();
        var p = f.Scene.Create("p");
        p.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        p.Transform.Euler = new System.Numerics.Vector3(0, 90, 0);
        var c = new Entity("c", p);
        c.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 2);   // 2 m ahead of the parent
        var w = c.Transform.Position;
        Assert.Equal(12f, w.X, 3);   // yaw 90 turns forward (+Z) to +X
        Assert.Equal(0f, w.Z, 3);

        // Angles go in out of range and must read back from 0 up to 360: -30 as 330, for instance,
        // or 370 as 10.
        foreach (var (x, y, z) in new[] { (-30f, -90f, 10f), (10f, 370f, -5f), (80f, 200f, 300f), (0f, 0f, 0f) })
        {
            c.Transform.LocalEuler = new System.Numerics.Vector3(x, y, z);
            var e = c.Transform.LocalEuler;
            foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
            var again = Mathx.Euler(e);
            var want = Mathx.Euler(x, y, z);
            // One rotation can be written as different angle triples, so the rotations are
            // compared, not the numbers. The absolute value is needed because a quaternion and its
            // negative are the same rotation.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(again, want)) > 0.9999f, $"{x},{y},{z} -> {e}");
        }

        // The child leaves its parent but keeps its place in the world, so X stays 12 and does not
        // fall back to the local offset.
        c.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(12f, c.Transform.Position.X, 3);
        // Asked twice, so that a repeated lookup is also checked after the move to the root.
        Assert.Same(c, Entity.Find("c"));
        Assert.Same(c, Entity.Find("c"));
        Assert.Null(p.Child("c"));
    }

    [Fact]
    public void Finds_by_name_path_tag_type_and_subtree_order()
    {
        using var f = new Fixture();
        var root = f.Scene.Create("root");
        var a = new Entity("a", root) { Tag = "thing" };
        var b = new Entity("b", a) { Tag = "thing" };
        var hidden = new Entity("hidden", root);
        hidden.SetActive(false);
        var r1 = a.Add(new Recorder { Id = "1" });
        var r2 = b.Add(new Recorder { Id = "2" });
        hidden.Add(new Recorder { Id = "3" });

        Assert.Same(b, Entity.Find("b"));
        Assert.Same(b, Entity.Find("root/a/b"));
        Assert.Null(Entity.Find("hidden"));                 // inactive objects are not found by name
        // Two entities carry the tag; the one higher in the hierarchy is returned.
        Assert.Same(a, Entity.FindWithTag("thing"));
        Assert.Equal(2, Entity.FindAllWithTag("thing").Count);
        Assert.Same(r1, root.GetInChildren<Recorder>());    // hierarchy order, object first
        Assert.Equal(new[] { "1", "2" }, root.GetAllInChildren<Recorder>().Select(r => r.Id));
        Assert.Equal(new[] { "1", "2", "3" }, root.GetAllInChildren<Recorder>(includeInactive: true).Select(r => r.Id));
        // GetInParent starts at the entity itself, so from b it must give r2, not a's r1. If it
        // gives anything else, the expression is null and the assert fails.
        Assert.Same(r1, b.GetInParent<Recorder>() == r2 ? a.Get<Recorder>() : null);
        Assert.Same(b, root.FindDeep("b"));
    }
}
