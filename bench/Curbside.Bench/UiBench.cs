/*
 * Times the UI's input routing and draw list building without a window. Run builds ten panels of
 * child widgets, then calls the local function Pass over and over, first as warm-up and then
 * between two readings of the clock and the thread's allocation counter. Pass keeps one frame
 * counter through both phases, so the mouse path carries on where the warm-up left it.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Bench;

/// <summary>Headless UI pass (input routing and draw list) over 200 widgets; target at most 0.1 ms, no allocation.</summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";

    public void Run()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var scene = rt.Scenes.CreateEmpty("bench");
        int widgets = 0;
        for (int p = 0; p < 10; p++)
        {
            var panel = scene.Create("panel" + p).Add<Panel>();
            // Depths cycle through 0, 1 and 2, so several panels share a depth: panels 0, 3, 6 and
            // 9 are all at 0.
            panel.Depth = p % 3;
            panel.Alpha = 0.9f;
            panel.Color = new Vector4(0, 0, 0, 0.3f);
            widgets++;
            for (int i = 0; i < 19; i++)
            {
                var e = new Entity($"w{p}_{i}", panel.Entity);
                e.Transform.LocalPosition = new Vector3(-500 + i * 50, -300 + p * 60, 0);
                // The 19 children come out as 5 buttons, 5 labels, 5 sprites and 4 sliders. With
                // the panel that is 20 widgets, 200 over ten panels.
                Widget w = (i % 4) switch
                {
                    0 => e.Add<Button>(),
                    1 => e.Add<Label>(),
                    2 => e.Add<Sprite>(),
                    _ => e.Add<Slider>(),
                };
                w.Size = new Vector2(45, 40);
                if (w is Label l) { l.Text = "Label " + i; l.MaxLines = 1; }
                if (w is Button b) b.Text = "OK";
                widgets++;
            }
        }

        // A held mouse dragging across the widgets keeps routing busy.
        int frame = 0;
        void Pass()
        {
            rt.Input.BeginFrame();
            // The button is down for 20 frames and up for 10, so presses, drags and releases all
            // occur. The pointer moves one unit a frame in x and y, x wrapping after 800 frames
            // and y after 200.
            rt.Input.SetMouse(new Vector2(100 + frame % 800, 300 + frame % 200), frame % 30 < 20);
            rt.Ui.RouteInput();
            rt.Ui.BuildDrawList();
            frame++;
        }

        for (int i = 0; i < 2000; i++) Pass();   // warm up
        const int N = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < N; i++) Pass();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / N;
        // Read before the printing below, whose strings allocate.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"widgets {widgets}, draw commands {rt.Ui.DrawList.Count}");
        Console.WriteLine($"route + draw list: {ms * 1000:F1} us per frame (target <= 100 us) {(ms <= 0.1 ? "OK" : "OVER")}");
        Console.WriteLine($"allocated: {alloc} bytes over {N} frames, {alloc / (double)N:F2} per frame (target 0) {(alloc == 0 ? "OK" : "ALLOCATES")}");
    }
}
