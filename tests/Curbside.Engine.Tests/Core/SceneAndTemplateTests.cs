/*
 * Exercises entity copying, path lookups, scene loading and headless repeatability against a
 * running engine. Most tests open a Fixture and step its host by hand, so a requested load takes
 * effect only once Frame or Run is called. The static facades (Scenes, Resources, Entity.Find)
 * work on the current runtime, so the fixture has to exist before they are used. Holder carries
 * the references a copy must remap or keep, Recorder components write lifecycle events into the
 * fixture's shared Calls list, and Walker turns random draws and key input into a position that
 * two runs can be compared by.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class SceneAndTemplateTests
{
    /// <summary>
    /// Covers the shapes a reference can take inside a component: entity, component, transform,
    /// list, array and delegate, next to a plain value. Hit counts on its own instance, so after a
    /// call through Callback the counters tell which Holder the delegate was bound to.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public Entity? Target;
        public Holder? Peer;
        public Transform? Anchor;
        public List<Entity> Items = new();
        public Entity?[] Slots = new Entity?[2];
        public Entity? Outside;
        public int Number;
        public Action? Callback;
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_deep_copies_and_remaps_inner_references()
    {
        using var f = new Fixture();
        var outside = f.Scene.Create("outside");
        var t = new Entity("car");
        var wheel = new Entity("wheel", t);
        var seat = new Entity("seat", wheel);
        var h = t.Add(new Holder { Target = wheel, Anchor = seat.Transform, Outside = outside, Number = 7 });
        h.Items.Add(seat);
        h.Slots[1] = wheel;
        // This reference runs from the deepest entity back up to the root's component, so
        // remapping has to work whichever of the two ends is copied first.
        var h2 = seat.Add(new Holder { Peer = h });
        h.Callback = h.Hit;

        var copy = Entity.Instantiate(t, new Vector3(5, 0, 0), Quaternion.Identity);
        var ch = copy.Get<Holder>()!;
        var cWheel = copy.Child("wheel")!;
        var cSeat = cWheel.Child("seat")!;
        Assert.NotSame(h, ch);
        Assert.Same(cWheel, ch.Target);
        Assert.Same(cSeat.Transform, ch.Anchor);
        Assert.Same(cSeat, ch.Items.Single());
        Assert.NotSame(h.Items, ch.Items);
        Assert.Same(cWheel, ch.Slots[1]);
        Assert.Same(outside, ch.Outside);          // outside the copied tree: kept
        Assert.Equal(7, ch.Number);
        Assert.Same(ch, cSeat.Get<Holder>()!.Peer);
        ch.Callback!();
        Assert.Equal(1, ch.Hits);                  // the delegate now points at the copy
        Assert.Equal(0, h.Hits);
        Assert.Equal(5f, copy.Transform.Position.X);
        // No scene is passed to Instantiate and the template has none, yet the copy lands in the
        // fixture's scene.
        Assert.Same(f.Scene, copy.Scene);
        Assert.Null(t.Scene);                      // the template stays outside every scene
        // Both holders are set up alike; they differ in that the copy sits in a scene and the
        // template does not.
        Assert.True(ch.ActiveAndEnabled);
        Assert.False(h.ActiveAndEnabled);
    }

    [Fact]
    public void Templates_and_text_by_path()
    {
        using var f = new Fixture();
        int builds = 0;
        // The counter shows that the builder runs on demand and its result is kept: two lookups
        // give the same entity and one build.
        Resources.RegisterTemplate("Tests/thing", () => { builds++; return new Entity("thing"); });
        Resources.RegisterText("Tests/list", "a,b,");
        Assert.Same(Resources.Template("Tests/thing"), Resources.Template("Tests/thing"));
        Assert.Equal(1, builds);
        Assert.Null(Resources.Template("Tests/none"));
        Assert.Equal("a,b,", Resources.Text("Tests/list"));
        Assert.Null(Resources.Text("Tests/missing"));
        // Drops the built template but not its registration, so the next lookup runs the builder
        // again and the count goes from 1 to 2.
        Resources.UnloadUnused();
        Resources.Template("Tests/thing");
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Single_and_additive_loads_by_name_and_build_index_with_kept_objects()
    {
        using var f = new Fixture();
        // The build index is the number given here, not the order of registration, so gaps such as
        // 901 to 904 are fine.
        Runtime.Current!.SceneRegistry.Register("T-Menu", 901, s => s.Create("menu-root"));
        Runtime.Current!.SceneRegistry.Register("T-Map", 904, s => s.Create("map-root"));
        Assert.Equal(904, Scenes.BuildIndexOf("T-Map"));
        Assert.Equal("T-Map", Scenes.NameAt(904));

        var kept = f.Scene.Create("kept");
        kept.KeepAcrossLoads();
        var lost = f.Scene.Create("lost");

        var op = Scenes.Load("T-Menu");
        Assert.False(op.IsDone);     // applied at the end of the frame
        f.Host.Frame();
        Assert.True(op.IsDone);
        Assert.False(lost.Exists);
        Assert.True(kept.Exists);
        Assert.NotNull(Entity.Find("menu-root"));

        // Sampled after the single load, so the rise by one below belongs to the additive load
        // alone.
        int activations = f.Runtime.Scenes.Activations;
        Scenes.Load(904, additive: true);
        f.Host.Frame();
        Assert.Equal(activations + 1, f.Runtime.Scenes.Activations);   // the host watches additive loads too
        Assert.NotNull(Entity.Find("menu-root"));
        Assert.NotNull(Entity.Find("map-root"));
        Assert.Equal("T-Menu", Scenes.Active!.Name);   // an additive load does not take over the active scene
        // T-Menu and T-Map. The replaced fixture scene no longer counts, although its kept entity
        // lives on.
        Assert.Equal(2, f.Runtime.Scenes.Loaded.Count);

        // An unknown name fails at the call itself, not later when the frame ends.
        Assert.Throws<ArgumentException>(() => Scenes.Load("No-Such-Scene"));
    }

    [Fact]
    public void Background_load_reports_progress_and_holds_activation()
    {
        using var f = new Fixture();
        int builds = 0;
        var calls = f.Calls;
        Runtime.Current!.SceneRegistry.Register("T-Held", 902, s =>
        {
            builds++;
            s.Create("held-root").Add(new Recorder { Into = calls, Id = "held" });
        });
        f.Scene.Create("old-root");
        int activations = f.Runtime.Scenes.Activations;
        var op = Scenes.LoadInBackground("T-Held");
        // Has to be cleared before the first frame runs, or the load could activate before the
        // held state is checked.
        op.AllowActivation = false;
        f.Host.Frame();
        Assert.Equal(0.1f, op.Progress, 3);
        // Ten more frames are plenty to finish the build; progress then parks at 0.9 and reaches 1
        // only with activation.
        f.Host.Run(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(1, builds);                   // the work is done while the activation is held...
        Assert.Empty(calls);                       // ...but nothing in it is alive yet
        Assert.Null(Entity.Find("held-root"));
        Assert.NotNull(Entity.Find("old-root"));
        Assert.Equal(activations, f.Runtime.Scenes.Activations);    // built, not yet alive
        op.AllowActivation = true;
        f.Host.Frame();
        Assert.Equal(activations + 1, f.Runtime.Scenes.Activations);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, builds);
        Assert.NotNull(Entity.Find("held-root"));
        Assert.Null(Entity.Find("old-root"));      // a single load replaces what was there
        // The Recorder was added while the scene was being built, yet its events come only on
        // activation, created before enabled.
        Assert.Equal(new[] { "held:created", "held:enabled" }, calls);
        Assert.Same(op.Scene, Scenes.Active);
    }

    [Fact]
    public void Load_garbage_is_collected_once_the_replaced_scene_is_gone_and_before_the_new_one_lives()
    {
        using var f = new Fixture();
        var calls = f.Calls;
        int builds = 0;
        // Each build gets its own id (next1, next2), so the check for a created event can tell the
        // latest build from an earlier one.
        f.Runtime.SceneRegistry.Register("T-Next", 905, s => s.Create("next-root").Add(new Recorder { Into = calls, Id = "next" + ++builds }));
        f.Runtime.SceneRegistry.Register("T-Extra", 906, s => s.Create("extra-root"));
        var old = f.Scene.Create("old-root");
        var seen = new List<string>();
        // The lambda captures the variables old and builds, not their values, so assigning old
        // further down changes which entity the next collection reports on. "New" means the latest
        // T-Next build, whichever scene is being loaded.
        f.Runtime.Host.CollectLoadGarbage = () =>
            seen.Add($"old {(old.Exists ? "alive" : "gone")}, new {(calls.Contains($"next{builds}:created") ? "alive" : "dormant")}");

        Scenes.Load("T-Next");
        f.Host.Frame();
        // one collection for the build and the replaced scene together
        Assert.Equal(new[] { "old gone, new dormant" }, seen);

        seen.Clear();
        // Loading T-Extra leaves builds at 1, and next1 was created by the load above, so "new
        // alive" here speaks of next-root, not of extra-root.
        old = Entity.Find("next-root")!;
        var extra = Scenes.LoadInBackground("T-Extra", additive: true);
        f.Host.Run(5);
        Assert.True(extra.IsDone);
        // an additive load replaces nothing: only its build's garbage
        Assert.Equal(new[] { "old alive, new alive" }, seen);

        seen.Clear();
        old = Entity.Find("extra-root")!;
        // A held load collects twice: once after its build, with the old scenes still running, and
        // once after they are gone but before next2 is created. The direct load above needed only
        // one.
        var back = Scenes.LoadInBackground("T-Next");
        back.AllowActivation = false;
        f.Host.Run(5);
        Assert.Equal(new[] { "old alive, new dormant" }, seen);   // after the build, while the last scenes still run
        back.AllowActivation = true;
        f.Host.Frame();
        Assert.Equal(new[] { "old alive, new dormant", "old gone, new dormant" }, seen);
        Assert.Contains("next2:created", calls);
    }

    [Fact]
    public void Headless_runs_repeat_exactly_with_the_same_seed_and_scripted_input()
    {
        // Each run gets a fresh host, so seed and scripted input are what tell two runs apart. X
        // and Z are folded into one number to compare both at once; Y is left out because the
        // walker never moves along it.
        static float RunOnce(int seed, int turnFrame)
        {
            using var host = new HeadlessHost(seed: seed);
            var s = host.Runtime.Scenes.CreateEmpty("d");
            var e = s.Create("walker");
            e.Add(new Walker());
            // Hold D from a given frame on: the walker drifts right while it is held.
            host.ScriptInput = frame => host.Runtime.Input.SetKey(Key.D, frame >= turnFrame);
            host.Run(120);
            return e.Transform.Position.X * 1000 + e.Transform.Position.Z;
        }
        Assert.Equal(RunOnce(5, 40), RunOnce(5, 40));
        Assert.NotEqual(RunOnce(5, 40), RunOnce(6, 40));   // another seed
        Assert.NotEqual(RunOnce(5, 40), RunOnce(5, 60));   // other input
    }

    sealed class Walker : Behaviour, ITick
    {
        /// <summary>
        /// Both random draws happen on every tick whether or not D is held, so input does not shift
        /// the random sequence. X speed lies between -1 and 1 without the key and between 2 and 4
        /// with it.
        /// </summary>
        public void Tick()
        {
            float push = Runtime.CurrentInput!.KeyHeld(Key.D) ? 3f : 0f;
            Transform.Position += new Vector3(Rand.Range(-1f, 1f) + push, 0, Rand.Range(0f, 1f)) * Time.Delta;
        }
    }
}
