/*
 * Fills an empty headless scene with spinning entities, runs it past start-up costs, then times a
 * fixed count of frames and prints the mean time and allocation per frame against their targets.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>Per-frame cost of the behaviour pass: 2,000 objects, each with one each-frame behaviour.</summary>
public sealed class CoreBench : IBench
{
    public string Name => "core: 2000 each-frame behaviours";

    sealed class Spinner : Behaviour, ITick
    {
        float _angle;
        public void Tick()
        {
            // The angle is kept in degrees and grows by 30 per second of Time.Delta; it becomes
            // radians only for the quaternion.
            _angle += 30f * Time.Delta;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Mathx.Deg2Rad);
        }
    }

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.Scenes.CreateEmpty("bench");
        for (int i = 0; i < 2000; i++)
        {
            var e = scene.Create("o" + i);
            // Integer division lays out rows of 50: i = 123 lands at x 23, z 2.
            e.Transform.Position = new Vector3(i % 50, 0, i / 50);
            e.Add(new Spinner());
        }
        host.Run(120);   // warm up: begin calls, JIT

        const int frames = 2000;
        var sw = new Stopwatch();
        // Counts this thread's allocations only, and is read after the Stopwatch is created so
        // that object stays out of the total.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"  frame (2000 behaviours, no bodies): {msPerFrame:F4} ms   target <= 0.3 ms   {(msPerFrame <= 0.3 ? "MET" : "MISSED")}");
        // The verdict tests the total, not the rounded average: 24 bytes over 2000 frames prints
        // 0.0 yet is MISSED.
        Console.WriteLine($"  allocated in steady state: {alloc / (double)frames:F1} bytes/frame ({alloc} bytes in {frames} frames)   target 0   {(alloc == 0 ? "MET" : "MISSED")}");
    }
}
