/*
 * Draws one small street scene in a window of the test process, checking pixels first and the
 * number of compiled programs afterwards. Street, with Box as its helper, fills the scene; the
 * test registers it, runs a few frames dry and without fog, and reads a screenshot back from a
 * temporary folder. It then changes only the render settings between further runs of the same
 * host. The order matters, since the program count taken after the dry frames is the baseline for
 * the later ones.
 */
using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>
/// The lit shader's programs as a drive meets them, in a window of this process: weather and fog change uniforms,
/// not programs, and the unlit program that see-through draws share keeps solid draws opaque.
/// </summary>
public sealed class LitProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-programs-" + Guid.NewGuid().ToString("N"));

    public LitProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void Street(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var c = cam.Add<Camera>();
        c.Clear = CameraClear.Color;
        c.Background = new Vector4(0, 0, 0, 1);
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(45, -30, 0);
        sun.Add<Light>().Kind = LightKind.Sun;
        var lamp = scene.Create("Lamp");
        lamp.Transform.Position = new Vector3(0, 2, -1);
        var l = lamp.Add<Light>();
        l.Kind = LightKind.Point;
        l.Range = 6;
        // A solid unlit sign whose colour happens to be clear, and a see-through one that is.
        Box(scene, "Sign", new Vector3(-2.5f, 0, 0), new Material("Sign", new Vector4(1, 0, 0, 0)) { Unlit = true });
        // Alpha is 0 here as on the sign, so the Transparent flag alone decides the outcome: the
        // sign must show as red, and this box must leave no green pixel.
        Box(scene, "Glass", new Vector3(2.5f, 0, 0), new Material("Glass", new Vector4(0, 1, 0, 0)) { Unlit = true, Transparent = true });
        Box(scene, "Wall", new Vector3(0, -1.5f, 2), new Material("Wall", new Vector4(0.6f, 0.6f, 0.6f, 1)));
        Box(scene, "Lamp head", new Vector3(0, 2.2f, -1), new Material("Lamp head", new Vector4(1, 0.9f, 0.6f, 1)) { Unlit = true, Transparent = true });
    }

    static void Box(Scene scene, string name, Vector3 at, Material m)
    {
        var e = scene.Create(name);
        e.Transform.Position = at;
        e.Add(new MeshRenderer(Mesh.Box(Vector3.One * 1.5f), m));
    }

    [SkippableFact]
    public void EveryWeatherDrawsWithTheSameProgramsAndSolidUnlitDrawsStayOpaque()
    {
        // This comes before the host is opened, because it may have to start a display and put its
        // name in the environment.
        var noDisplay = VirtualDisplay.Ensure();
        Skip.If(noDisplay != null, noDisplay);
        var runtime = new Runtime();
        runtime.SceneRegistry.Register("Street", 0, Street);
        var o = new Options { Width = 320, Height = 240, Frames = 0, Uncapped = true, SoleHost = true };
        using var host = new DesktopHost(o, runtime);
        Skip.IfNot(host.Open(), "no window could be opened");
        int frames = 0;
        // Frames holds a running total for the host, so each call raises it by n: 5, then 6 for
        // the screenshot, then 9, 12 and 15 in the weather loop.
        void Run(int n) { frames += n; o.Frames = frames; host.Run(); }

        runtime.Scenes.LoadNow("Street");
        var settings = runtime.Render.Settings;
        settings.FogEnabled = false;
        settings.Wetness = 0;
        Run(5);
        var shot = Path.Combine(_dir, "street.png");
        // The path is set for a single frame and cleared again, so the weather runs below do not
        // take shots of their own.
        o.Screenshot = shot;
        Run(1);
        o.Screenshot = null;
        var pic = Png.Load(shot);
        int red = 0, green = 0;
        var px = pic.Pixels;
        // Pixels are four bytes each with red first. The thresholds leave a gap between strong and
        // weak channels, so the grey wall and the warm lamp head count as neither red nor green.
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] > 200 && px[i + 1] < 40 && px[i + 2] < 40) red++;
            if (px[i + 1] > 200 && px[i] < 40 && px[i + 2] < 40) green++;
        }
        Assert.True(red > 400, $"the solid unlit sign is not drawn ({red} red pixels)");
        Assert.Equal(0, green);

        // Every material has been drawn by now, so a higher count later can only come from the fog
        // mode or wetness.
        int programs = host.Scene!.VariantCount;
        foreach (var (mode, wet) in new[] { (FogMode.Linear, 0f), (FogMode.Exponential, 1f), (FogMode.ExponentialSquared, 0.5f) })
        {
            settings.FogEnabled = true;
            settings.FogMode = mode;
            settings.Wetness = wet;
            Run(3);
            Assert.True(host.Scene.VariantCount == programs, $"{mode} fog with wetness {wet} compiled programs of its own: {host.Scene.VariantCount} against {programs}");
        }
        runtime.Shutdown();
    }
}
