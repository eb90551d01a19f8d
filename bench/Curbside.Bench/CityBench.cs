/*
 * Runs in up to two processes. The first times the loads on a headless host, then draws in its own
 * window if there is a display, or starts this assembly again under a virtual one and relays the
 * result lines it prints. An environment variable sends that second process straight to the
 * drawing. Drawing keeps one window for both maps: each map gets a camera rig that is switched
 * from view to view, while a running frame total tells the host how far to go.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// The two map scenes: how long each takes to generate and build (target at most 0.5 s), and how fast the desktop
/// program draws each at 1280x720 from a car driving down a street (target at least 60 fps), with a picture from
/// above and one from the street. Without a display it runs its drawing part again under xvfb-run.
/// </summary>
public sealed class CityBench : IBench
{
    const double TargetFps = 60, TargetSeconds = 0.5;
    /// <summary>
    /// Set to "1" only for the child process. Without it the child would time the generation a
    /// second time before drawing.
    /// </summary>
    const string DrawEnv = "CURBSIDE_CITY_DRAW";
    /// <summary>
    /// Warmup frames are drawn but not counted. Timed is also the divisor in Ms, so the phase
    /// figures and the fps cover the same frames.
    /// </summary>
    const int Warmup = 60, Timed = 600;

    public string Name => "City: generate and draw the two maps";

    public void Run()
    {
        if (Environment.GetEnvironmentVariable(DrawEnv) == "1") { Draw(); return; }
        Generate();
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay) { Draw(); return; }
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { Console.WriteLine("  drawing skipped: no display and no xvfb-run"); return; }
        var psi = new ProcessStartInfo { FileName = xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dotnet command line sets this to the host it runs on, so the child uses the same
        // one. If it is unset or the file is gone, the name is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        // -a takes a free display number and -s hands its value to the X server, whose screen
        // matches the 1280x720 window. ArgumentList keeps that value, spaces included, as one
        // argument.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, typeof(CityBench).Assembly.Location, "City" }) psi.ArgumentList.Add(a);
        psi.Environment[DrawEnv] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start, before the wait. A child that filled an unread pipe
        // would block on its next write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, because the drawing program runs beneath xvfb-run and
        // could outlive it.
        if (!p.WaitForExit(TimeSpan.FromMinutes(8))) { p.Kill(true); Console.WriteLine("  FAILED: drawing did not finish in 8 minutes"); return; }
        p.WaitForExit();
        // Result lines start with two spaces, so anything else the child prints is dropped. Its
        // own FAILED lines pass the filter too, which matters because Draw can report a failure
        // and still return normally.
        foreach (var line in output.Result.Split('\n'))
            if (line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line);
        if (p.ExitCode != 0) Console.WriteLine($"  FAILED: exit code {p.ExitCode}\n{errors.Result}");
    }

    static void Generate()
    {
        using var host = new HeadlessHost();
        var sw = Stopwatch.StartNew();
        GameContent.Register(host.Runtime);
        Console.WriteLine($"  content registered (both plans made for the template lists) in {sw.ElapsedMilliseconds} ms");
        for (int pass = 0; pass < 2; pass++)
            for (int map = 0; map < 2; map++)
            {
                var s = CitySettings.ForMap(map);
                // cold: no plan, no meshes, no built templates (the first pass also pays for compiling the code)
                CityArt.ClearCaches();
                Resources.UnloadUnused();
                // The watch starts after the clearing and is not stopped for the plan reading, so
                // the scene figure includes the plan. A plan of 120 ms and 300 ms for the rest
                // print as 120 and 420, and the 420 is held against the 500 ms target.
                sw.Restart();
                var plan = CityGenerator.ForMap(map);
                double planMs = sw.Elapsed.TotalMilliseconds;
                host.Runtime.Scenes.LoadNow(s.SceneName);
                host.Frame();   // the placeholders are swapped and the physics world takes in the colliders
                double sceneMs = sw.Elapsed.TotalMilliseconds;
                if (pass == 0)
                {
                    var size = plan.Max - plan.Min;
                    Console.WriteLine($"  map {map} '{s.SceneName}': {size.X:F0} x {size.Y:F0} m, {plan.Buildings.Count} buildings, {plan.Trees.Count} trees, " +
                        $"{plan.Lanes.Count} waypoint containers, {plan.Finishes.Count} finish points");
                }
                Console.WriteLine($"  map {map} {(pass == 0 ? "first load" : "warm code")}: plan {planMs:F0} ms, whole scene (plan, meshes, entities, first frame with the swap) {sceneMs:F0} ms " +
                    $"(target <= {TargetSeconds * 1000:F0} ms): {(sceneMs <= TargetSeconds * 1000 ? "met" : "NOT met")}");
            }
    }

    static void Draw()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "curbside-city");
        Directory.CreateDirectory(outDir);
        var runtime = new Runtime();
        GameContent.Register(runtime);
        // uncapped like the boxes bench: the software GL frame cap would hold every figure at 60 at best
        var o = new Options { Width = 1280, Height = 720, Frames = 1, Uncapped = true };
        using var host = new DesktopHost(o, runtime);
        if (!host.Open()) { Console.WriteLine("  FAILED: no window"); return; }
        // The total of frames asked for since the window opened, not a count per view. Each step
        // adds its frames and passes the new total on: map 0 goes 3, 4, 6, 7, 67, 667, 668, and
        // map 1 carries on from 671. Any new step must add to it before calling Run.
        int frames = 0;
        for (int map = 0; map < 2; map++)
        {
            var s = CitySettings.ForMap(map);
            var scene = runtime.Scenes.LoadNow(s.SceneName);
            var rig = Rig(scene, s.SceneName);
            // as the driving scene does: every destination hidden until a ride picks one
            var mapData = scene.Roots.First(r => r.Name == s.SceneName).Get<Curbside.Game.World.Map>()!;
            foreach (var f in mapData.finish_points) f.Entity.SetActive(false);
            var plan = CityGenerator.ForMap(map);

            // from above: the whole map, no culling
            rig.Overview(plan);
            frames += 3; o.Frames = frames; host.Run();
            Shot(host, o, ref frames, Path.Combine(outDir, $"map{map}_above.png"));
            rig.Oblique(plan);
            frames += 2; o.Frames = frames; host.Run();
            Shot(host, o, ref frames, Path.Combine(outDir, $"map{map}_oblique.png"));

            // from the street: the player's view, culled by layer as at the top graphics level
            rig.Street(plan);
            frames += Warmup; o.Frames = frames; host.Run();
            // Both snapshots lie right around the timed frames. The warm-up stays outside them,
            // and so does the picture, whose extra frame comes after the figures are printed.
            var before = Phases(host);
            var sw = Stopwatch.StartNew();
            frames += Timed; o.Frames = frames; host.Run();
            // A mean over the whole drive: 600 frames in 8 s give 75 fps. A single slow frame
            // hardly shows.
            double fps = Timed / sw.Elapsed.TotalSeconds;
            var after = Phases(host);
            Console.WriteLine($"  map {map}: per frame step {Ms(after[0] - before[0])} ms, 3D {Ms(after[1] - before[1])} ms, UI {Ms(after[2] - before[2])} ms, present {Ms(after[3] - before[3])} ms");
            Console.WriteLine($"  map {map}: {fps:F1} fps at 1280x720 driving down a street (target >= {TargetFps}): {(fps >= TargetFps ? "met" : "NOT met")}; " +
                $"last view {Stat(host, "DrawCalls")} draw calls, {Stat(host, "Instances")} instances, {Runtime.Current!.Render.Renderers.Count} live renderers");
            Shot(host, o, ref frames, Path.Combine(outDir, $"map{map}_street.png"));
        }
        Console.WriteLine($"  pictures in {outDir}");
        runtime.Shutdown();
    }

    // PERF: reflection, once per map, only to print the renderer's own counters
    static int Stat(DesktopHost host, string field)
    {
        var scene = typeof(DesktopHost).GetField("_scene", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(host);
        // A missing field, a null scene or a value that is not an int gives -1, so a renamed
        // counter shows up as -1 in the printout and does not stop the bench.
        return scene?.GetType().GetField(field)?.GetValue(scene) is int v ? v : -1;
    }

    /// <summary>
    /// Returns a copy, so that totals the host goes on adding to cannot change the earlier
    /// snapshot. Callers rely on the order step, 3D, UI, present. Unlike Stat, this throws if the
    /// field is renamed.
    /// </summary>
    static long[] Phases(DesktopHost host)
        => (long[])((long[])typeof(DesktopHost).GetField("_phaseTotals", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(host)!).Clone();

    /// <summary>
    /// Takes the difference of two snapshots exactly Timed frames apart. At 1,000,000,000 ticks a
    /// second, 1,200,000,000 ticks are 1200 ms, or 2.00 ms per frame over 600 frames.
    /// </summary>
    static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency / Timed).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Draws one more frame with the path set, then clears it so that later runs save no picture.
    /// The total goes by reference to stay in step with the caller's.
    /// </summary>
    static void Shot(DesktopHost host, Options o, ref int frames, string path)
    {
        o.Screenshot = path;
        frames += 1; o.Frames = frames; host.Run();
        o.Screenshot = null;
    }

    /// <summary>
    /// Needs the map's scene loaded. The rig comes back with its camera and lane set but no view
    /// chosen, so one of its view methods must be called before drawing.
    /// </summary>
    static CityRig Rig(Scene scene, string name)
    {
        Runtime.Current!.Render.Settings.SkyColor = Colors.Hex("#9cc3e6");
        Runtime.Current!.Render.Settings.AmbientColor = new Vector4(0.45f, 0.47f, 0.52f, 1);
        Runtime.Current!.Render.Settings.FogColor = Colors.Hex("#b4c8dc");
        var sun = scene.Create("BenchSun");
        sun.Transform.Rotation = Mathx.Euler(50, -35, 0);
        var sl = sun.Add<Light>(); sl.Kind = LightKind.Sun; sl.Intensity = 1.0f; sl.Color = new Vector4(1f, 0.96f, 0.9f, 1);
        Runtime.Current!.Render.Settings.Sun = sl;
        var cam = scene.Create("BenchCamera");
        cam.Tag = "MainCamera";
        var c = cam.Add<Camera>();
        // All layer bits set except the minimap's.
        c.CullingMask = ~(1 << Curbside.Game.Layers.Minimap);
        var rig = cam.Add<CityRig>();
        rig.Cam = c;
        var root = scene.Roots.First(r => r.Name == name);
        // the lane the player starts on
        var spawn = root.Get<Curbside.Game.World.Map>()!.spawn_point!.Position;
        // Ranks lanes by their closest waypoint, not their first: a lane passing 5 m from the
        // spawn point beats one that starts 20 m away. Each child of Traffic needs Waypoints with
        // at least one point, as Min throws on an empty sequence.
        rig.Lane = root.Child("Traffic")!.ChildEntities.Select(e => e.Get<Waypoints>()!)
            .OrderBy(w => w.Transform.Children.Min(t => Vector3.Distance(t.Position, spawn))).First();
        return rig;
    }

    /// <summary>
    /// The first match in PATH order wins, empty entries are skipped, and null means not found.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
