using System.Diagnostics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// The menu and what follows it, headless, in one run: the menu scene from activation to its first frame (target
/// 300 ms), allocation while the menu and the garage idle (target 0 B a frame), the garage's switch from one
/// showroom vehicle to the next through the frame that shows it (target 50 ms), each map scene built with its
/// placeholders swapped (target 500 ms) and the driving scene's load from the loading scene to the drive's start.
/// </summary>
public sealed class FrontendBench : IBench
{
    const double MenuTargetMs = 300, SwitchTargetMs = 50, MapTargetMs = 500;
    const int IdleFrames = 600;
    const string EmptyScene = "bench-empty";

    public string Name => "menu, garage, map scenes and the drive's load";

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f);
        GameContent.Register(host.Runtime);
        host.Runtime.SceneRegistry.Register(EmptyScene, 90, _ => { });

        // The first pass also pays for compiling the code; the second is a later visit of the menu.
        MainMenu menu = null!;
        for (int pass = 0; pass < 2; pass++)
        {
            var sw = Stopwatch.StartNew();
            host.Runtime.Scenes.LoadNow("MainMenu");
            host.Frame();
            double ms = sw.Elapsed.TotalMilliseconds;
            menu = Entity.FindFirst<MainMenu>()!;
            Console.WriteLine($"  menu scene, activation to first frame ({(pass == 0 ? "first visit" : "later visit")}): {ms:F0} ms " +
                $"(target <= {MenuTargetMs:F0} ms) {Verdict(ms <= MenuTargetMs)}");
        }

        host.RunSeconds(3f);   // the opening fade and the first gift-box pulse are behind
        Idle(host, "menu idling on the main panel");
        menu.SetPanel(3);
        host.RunSeconds(1f);
        Idle(host, "garage idling (turntable turning)");

        var garage = menu.vehChooser!;
        for (int pass = 0; pass < 2; pass++)
        {
            double worst = 0, total = 0;
            int steps = garage.lowtoHigh.Length;
            for (int i = 0; i < steps; i++)
            {
                var sw = Stopwatch.StartNew();
                garage.ChangeVehicle(true);
                host.Frame();
                double ms = sw.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, ms);
                total += ms;
            }
            Console.WriteLine($"  showroom switch ({(pass == 0 ? "first round: each model built once" : "warm")}): mean {total / steps:F2} ms, " +
                $"worst {worst:F2} ms over {steps} vehicles (target <= {SwitchTargetMs:F0} ms) {Verdict(worst <= SwitchTargetMs)}");
        }

        for (int map = 0; map < 2; map++)
        {
            var s = CitySettings.ForMap(map);
            var times = new double[3];
            var firstFrames = new double[3];
            var swaps = new double[3];
            for (int pass = 0; pass < times.Length; pass++)
            {
                // Cold caches every time: no plan, no meshes, no built templates.
                CityArt.ClearCaches();
                Resources.UnloadUnused();
                // The last pass's scene is torn down and collected first, so none of that is charged to this build:
                // the drive loads its map after the loading scene, over nothing.
                host.Runtime.Scenes.LoadNow(EmptyScene);
                host.Frame();
                host.Frame();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var sw = Stopwatch.StartNew();
                host.Runtime.Scenes.LoadNow(s.SceneName);
                double built = sw.Elapsed.TotalMilliseconds;
                // The swap the loaders run late in the first frame, timed on its own.
                var swap = Stopwatch.StartNew();
                foreach (var loader in Entity.FindAll<FastLoaderLevel>())
                {
                    if (loader.doneOnce || loader.mainLoader == null || !loader.mainLoader.done) continue;
                    loader.doneOnce = true;
                    PlaceholderSwap.Swap(loader.Entity, loader.mainLoader.prefabs, destroyAtOnce: true);
                }
                swaps[pass] = swap.Elapsed.TotalMilliseconds;
                host.Frame();   // the physics world takes in the colliders, the map's behaviours begin
                times[pass] = sw.Elapsed.TotalMilliseconds;
                firstFrames[pass] = times[pass] - built - swaps[pass];
            }
            double worst = times.Max();
            Console.WriteLine($"  map {map} scene built from cold caches: {Join(times)} ms, of which the placeholder swap {Join(swaps)} ms and the rest of the first frame {Join(firstFrames)} ms " +
                $"(target <= {MapTargetMs:F0} ms) {Verdict(worst <= MapTargetMs)}");
        }

        for (int pass = 0; pass < 2; pass++)
        {
            host.Runtime.Scenes.LoadNow("MainMenu");
            host.Frame();
            Level.loadGame = 1;
            Level.map = 0;
            var sw = Stopwatch.StartNew();
            host.Runtime.Scenes.LoadNow(MainMenu.LoadingScene);
            int frames = 0;
            MainGameplay? main = null;
            while (frames < 600)
            {
                host.Frame();
                frames++;
                main ??= Entity.FindFirst<MainGameplay>();
                if (main != null && main.go) break;
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(main != null && main.go
                ? $"  drive's load, loading scene to the drive's start ({(pass == 0 ? "first" : "again")}): {ms:F0} ms in {frames} frames"
                : $"  drive's load: FAILED, no drive after {frames} frames");
        }
    }

    static void Idle(HeadlessHost host, string what)
    {
        for (int i = 0; i < 60; i++) host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < IdleFrames; i++) host.Frame();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  {what}: {alloc / (double)IdleFrames:F1} B a frame ({alloc} B in {IdleFrames} frames) (target 0) {Verdict(alloc == 0)}");
    }

    static string Join(double[] ms) => string.Join(", ", ms.Select(t => t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));

    static string Verdict(bool met) => met ? "met" : "NOT met";
}
