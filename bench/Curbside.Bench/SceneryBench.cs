using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>Bird flocks coming and going over a map's worth of spawners: the frame cost and what it allocates once
/// every spawner has its few flocks.</summary>
public sealed class SceneryBench : IBench
{
    public string Name => "scenery: bird flocks";

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.Scenes.CreateEmpty("bench");
        var template = BirdFlockTemplate.Build();
        for (int i = 0; i < 5; i++)
        {
            var e = scene.Create("birds_" + i);
            e.Transform.Position = new Vector3(i * 150f, 22f, 0f);
            e.Transform.Rotation = Mathx.Euler(0, i * 70f, 0);
            e.Add(new BirdsBehaviour { birdsTemplate = template.Transform });
        }
        // warm: each spawner has made the flocks it needs, and the engine's lists have grown to the most flocks
        // ever out at once (both take a few minutes of random comings and goings)
        host.RunSeconds(360f);
        int made = scene.Roots.Sum(r => r.GetAllInChildren<BirdFlock>(includeInactive: true).Count);

        const int frames = 3600;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        int flocks = scene.Roots.Sum(r => r.GetAllInChildren<BirdFlock>(includeInactive: true).Count);
        Console.WriteLine($"  flocks made while warming: {made}, while measuring: {flocks - made}");
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"  frame with 5 bird spawners ({flocks} flocks made): {us:F1} us   target <= 50 us   {(us <= 50 ? "MET" : "MISSED")}");
        Console.WriteLine($"  allocated over 60 s of flocks coming and going: {alloc / (double)frames:F1} bytes/frame ({alloc} bytes in all)   target 0   {(alloc == 0 ? "MET" : "MISSED")}");
    }
}
