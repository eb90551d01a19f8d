/*
 * Compares what the host holds on the GPU before, during and after two drive scenes, all in one
 * window. Empty gives the baseline and is loaded again at the end; Drive builds the content,
 * registered once clear and once with fog. Each load is followed by enough frames for the host to
 * settle before Held is read, so the counts must not be taken straight after LoadNow.
 */
using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>
/// A drive's GL objects go once the next scene is in: a scene that draws meshes of its own, a 3D text, a render
/// target and a fogged, see-through material is loaded and then replaced, in a window of this process.
/// </summary>
public sealed class SceneReleaseTests
{
    /// <summary>
    /// The flag changes only the boxes' alpha, 0.5 against 1, and the label's text; fog itself is
    /// switched on where the scene is registered.
    /// </summary>
    static void Drive(Scene scene, bool foggy)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.LookAt(Vector3.Zero);
        cam.Add<Camera>().Far = 200;
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(45, -30, 0);
        sun.Add<Light>().Kind = LightKind.Sun;
        for (int i = 0; i < 4; i++)
        {
            // meshes of the scene's own, as each drive's cars are
            var box = scene.Create("Box" + i);
            // Gives x = -3, -1, 1 and 3, so the row is centred in front of the camera.
            box.Transform.Position = new Vector3(i * 2 - 3, 0.5f, 0);
            var m = new Material("Glass", new Vector4(0.3f, 0.6f, 0.9f, foggy ? 0.5f : 1f));
            box.Add(new MeshRenderer(Mesh.Box(Vector3.One), m));
        }
        var label = scene.Create("Label");
        label.Transform.Position = new Vector3(0, 2, 0);
        label.Add<Text3D>().Text = "FARE " + (foggy ? "12" : "7");
        // A second camera, without the main tag, draws into a texture of its own; it is what
        // raises the render target count.
        var mirror = scene.Create("Mirror");
        mirror.Transform.Position = new Vector3(0, 2, -4);
        mirror.Add<Camera>().Target = new RenderTarget("mirror", 64, 32);
    }

    static void Empty(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
    }

    [SkippableFact]
    public void WhatADriveHeldGoesOnceTheNextSceneHasDrawn()
    {
        // Only a display the session already has will do here; none is started for this test.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests under xvfb-run for the window tests");
        var runtime = new Runtime();
        runtime.SceneRegistry.Register("Empty", 0, Empty);
        runtime.SceneRegistry.Register("Clear", 1, s => Drive(s, foggy: false));
        runtime.SceneRegistry.Register("Fog", 2, s =>
        {
            Drive(s, foggy: true);
            runtime.Render.Settings.FogEnabled = true;
        });
        var o = new Options { Width = 320, Height = 240, Frames = 0, Uncapped = true, SoleHost = true };
        using var host = new DesktopHost(o, runtime);
        Skip.IfNot(host.Open(), "no window could be opened");
        int frames = 0;
        void Run(int n) { frames += n; o.Frames = frames; host.Run(); }

        runtime.Scenes.LoadNow("Empty");
        // Runs past SettleFrames, so that the counts are read after the host has had time to let
        // go of what the last scene used.
        Run(DesktopHost.SettleFrames + 5);
        var before = host.Held();

        // Fog replaces Clear directly, with no empty scene between, so leftovers of either drive
        // would show in the last comparison.
        foreach (var drive in new[] { "Clear", "Fog" })
        {
            runtime.Scenes.LoadNow(drive);
            Run(DesktopHost.SettleFrames + 5);
            var during = host.Held();
            // All three counts must rise; otherwise the equality at the end could hold just
            // because nothing had been uploaded.
            Assert.True(during.Meshes > before.Meshes && during.Texts > before.Texts && during.Targets > before.Targets,
                $"the drive drew nothing of its own: {during} against {before}");
        }

        runtime.Scenes.LoadNow("Empty");
        Run(DesktopHost.SettleFrames + 5);
        // The whole value is compared with the baseline, so one mesh, text or target left behind
        // is enough to fail.
        Assert.Equal(before, host.Held());
        runtime.Shutdown();
    }
}
