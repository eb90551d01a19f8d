/*
 * Runs two headless hosts side by side and changes, logs in or disposes one while checking the
 * other. The static facades such as Rand, Resources, Prefs, Screen and Gui act on the runtime made
 * current last, so the tests call MakeCurrent before each group of facade calls, whereas
 * host.Runtime reaches a given world directly. Populate gives a world one renderer, light, audio
 * source and main camera, and the counts in the tests build on that.
 */
using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Core;

/// <summary>Two runtimes in one process, as two game instances in one multiplayer test: each keeps its own world.</summary>
public sealed class TwoWorldsTests
{
    /// <summary>
    /// Leaves its host current, so after populating a and then b the facades speak to b. The object
    /// is created before the camera, which puts it first in the scene's root list; a test below
    /// relies on that order.
    /// </summary>
    static Scene Populate(HeadlessHost host, string name)
    {
        host.Runtime.MakeCurrent();
        var scene = host.Runtime.Scenes.CreateEmpty(name);
        var e = scene.Create(name + "_obj");
        e.Add<MeshRenderer>();
        e.Add<Light>();
        e.Add<AudioSource>();
        var cam = scene.Create(name + "_cam");
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
        host.Frame();
        return scene;
    }

    [Fact]
    public void Changes_in_one_world_leave_the_other_untouched()
    {
        // Both worlds need the same seed, because the first draw in b is later compared with the
        // first draw in a.
        using var a = new HeadlessHost(seed: 7);
        using var b = new HeadlessHost(seed: 7);
        Populate(a, "a");
        Populate(b, "b");
        // World b is current here, but the entity is created through a's own scene and so belongs
        // to a. Its renderer is the second one in a, while b keeps one.
        var extra = a.Runtime.Scenes.Active!.Create("a_extra");
        a.Runtime.MakeCurrent();
        extra.Add<MeshRenderer>();

        // Everything below is changed through the facades while world a is current.
        a.Runtime.MakeCurrent();
        var look = a.Runtime.Render.Settings;
        look.FogEnabled = true;
        look.SkyColor = new Vector4(1, 0, 0, 1);
        AudioListener.MasterVolume = 0.25f;
        AudioListener.Paused = true;
        float firstDraw = Rand.Value;
        Resources.RegisterText("Texts/only_a", "hello");
        Resources.RegisterTemplate("Things/only_a", () => new Entity("t"));
        a.Runtime.SceneRegistry.Register("OnlyA", 9, s => s.Create("x"));
        Prefs.SetInt("only_a", 5);
        Localization.Register(Localization.English, "greeting", "hi");
        Screen.NeverSleep = true;
        Gui.Matrix = Matrix3x2.CreateScale(2f);
        a.Runtime.Host.MeasureText = (t, px) => Vector2.One;
        // Constructing the target is enough to make it findable by name in the world that is
        // current at that moment.
        var target = new RenderTarget("only_a", 4, 4);

        b.Runtime.MakeCurrent();
        Assert.Equal(2, a.Runtime.Render.Renderers.Count);
        Assert.Equal(1, b.Runtime.Render.Renderers.Count);
        Assert.Equal(1, b.Runtime.Render.Lights.Count);
        Assert.Equal(1, b.Runtime.Audio.Sources.Count);
        Assert.Equal("b_cam", Camera.Main?.Name);
        Assert.False(b.Runtime.Render.Settings.FogEnabled);
        Assert.NotEqual(new Vector4(1, 0, 0, 1), b.Runtime.Render.Settings.SkyColor);
        Assert.Equal(1f, AudioListener.MasterVolume);
        Assert.False(AudioListener.Paused);
        Assert.Equal(firstDraw, Rand.Value);   // same seed, and a's draw did not advance b's source
        Assert.Null(Resources.Text("Texts/only_a"));
        Assert.False(Resources.HasTemplate("Things/only_a"));
        Assert.Null(b.Runtime.SceneRegistry.ByName("OnlyA"));
        Assert.False(Prefs.HasKey("only_a"));
        // A key without a text comes back as itself, so getting "greeting" means b never saw the
        // registration.
        Assert.Equal("greeting", Localization.Get("greeting"));
        Assert.False(Screen.NeverSleep);
        Assert.True(Gui.Matrix.IsIdentity);
        Assert.Null(b.Runtime.Host.MeasureText);
        Assert.Null(RenderTarget.Find("only_a"));

        // Back in a, the values must have survived the time b was current; this rules out a switch
        // that simply resets shared state.
        a.Runtime.MakeCurrent();
        Assert.Same(target, RenderTarget.Find("only_a"));
        Assert.Equal("hi", Localization.Get("greeting"));
        Assert.Equal(5, Prefs.GetInt("only_a"));
    }

    [Fact]
    public void Each_world_logs_its_own_lines()
    {
        Log.ToConsole = false;
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Runtime.MakeCurrent();
        Log.Warn("said in a");
        b.Runtime.MakeCurrent();
        Log.Error("said in b");
        Assert.Contains(a.Runtime.Logged.Lines, l => l.Text == "said in a");
        Assert.DoesNotContain(a.Runtime.Logged.Lines, l => l.Text == "said in b");
        // The pairs are errors, then warnings: one warning in a and one error in b, with neither
        // counted in the other.
        Assert.Equal((0, 1), (a.Runtime.Logged.ErrorCount, a.Runtime.Logged.WarningCount));
        Assert.Equal((1, 0), (b.Runtime.Logged.ErrorCount, b.Runtime.Logged.WarningCount));
    }

    [Fact]
    public void Shutting_a_world_down_clears_it_and_the_current_pointer()
    {
        // Disposed by hand instead of with using, because the moment and order of disposal are
        // what is tested.
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        Populate(a, "a");
        Populate(b, "b");
        a.Runtime.Host.MeasureText = (t, px) => Vector2.One;

        // Shut down while the other world is current: the other stays current, the dead one lets go of everything.
        b.Runtime.MakeCurrent();
        a.Dispose();
        Assert.Same(b.Runtime, Runtime.Current);
        Assert.Equal(0, a.Runtime.Render.Renderers.Count);
        Assert.Equal(0, a.Runtime.Render.Cameras.Count);
        Assert.Equal(0, a.Runtime.Audio.Sources.Count);
        Assert.Null(a.Runtime.Audio.Listener);
        Assert.Null(a.Runtime.Host.MeasureText);
        Assert.Equal(1, b.Runtime.Render.Renderers.Count);
        Assert.Equal(1, b.Runtime.Render.Cameras.Count);

        // This time the world being disposed is the current one, so the pointer becomes null.
        b.Dispose();
        Assert.Null(Runtime.Current);
        Assert.Equal(0, b.Runtime.Render.Renderers.Count);
    }

    [Fact]
    public void A_component_leaves_the_world_it_joined_even_when_another_is_current()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var scene = Populate(a, "a");
        // The first root is the object with the renderer; the camera comes second.
        var obj = scene.RootList[0];
        b.Runtime.MakeCurrent();
        // The renderer has to leave the list of the world it joined. If it went by the current
        // runtime, it would look in b and a's count would stay at 1.
        obj.Get<MeshRenderer>()!.IsEnabled = false;   // switched off from b's side, e.g. by a test
        Assert.Equal(0, a.Runtime.Render.Renderers.Count);
        Assert.Equal(0, b.Runtime.Render.Renderers.Count);
    }
}
