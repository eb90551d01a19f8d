/*
 * Measures two costs of pooled walkers: following a curved loop, and being despawned and spawned
 * again. Run lays twelve waypoints on a circle, preloads a pool with a hundred copies of a walker
 * template, and keeps the spawned ones in a list. The first part times plain frames with all of
 * them walking; the second calls Cycles, which swaps ten list entries per frame. Each part runs
 * unmeasured frames first, so growth on first use stays out of the allocation figures.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>Warm pool spawns and despawns of walkers, and the per-frame cost of walkers on curved paths.</summary>
public sealed class PackagesBench : IBench
{
    public string Name => "packages: pool reuse and path movers";

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.Scenes.CreateEmpty("bench");
        var container = scene.Create("pavement");
        for (int i = 0; i < 12; i++)
            new Entity("wp" + i, container).Transform.Position = new Vector3(MathF.Cos(i * MathF.Tau / 12) * 30, 0, MathF.Sin(i * MathF.Tau / 12) * 30);
        var path = container.Add<WaypointPath>();

        var template = new Entity("human");
        template.Add(new MeshRenderer(Mesh.Box(new Vector3(0.5f, 1.8f, 0.3f))));
        var mover = template.Add<PathMover>();
        mover.Path = path;
        mover.Shape = PathShape.Curved;
        mover.Speed = 1.5f;
        mover.Loop = true;
        mover.CloseLoop = true;
        mover.TurnSmoothing = 6;
        var pool = scene.Create("Humans").Add<ObjectPool>();
        pool.PoolName = "Humans";
        // The preload equals the number of walkers spawned below; the copy count printed at the
        // end shows whether the pool had to make more.
        pool.AddTemplate("human1", template, preload: 100);

        var live = new List<Entity>(100);
        for (int i = 0; i < 100; i++)
        {
            var e = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity)!;
            var m = e.Get<PathMover>()!;
            // Spreads the walkers round the loop: number 13 starts at waypoint 1.
            m.StartPoint = i % 12;
            m.StartMoving();
            live.Add(e);
        }
        host.Run(120);

        const int frames = 2000;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        // The whole frame is charged to the walkers: 800 ms over 2000 frames is 400 us a frame, or
        // 4 us for each of 100.
        double usPerWalker = sw.Elapsed.TotalMilliseconds * 1000 / frames / live.Count;
        Console.WriteLine($"  frame with 100 pooled walkers on a curved loop: {usPerWalker:F2} us per walker   target <= 4 us   {(usPerWalker <= 4 ? "MET" : "MISSED")}");
        Console.WriteLine($"  allocated while walking: {alloc / (double)frames:F1} bytes/frame ({alloc} bytes in all)   target 0   {(alloc == 0 ? "MET" : "MISSED")}");

        // Warm reuse: ten out and back per frame, as spawners do at most.
        const int cycles = 2000;
        Cycles(0, 200);   // warm: hook lists grow to the churn once
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // Starts at 200 to carry on where the warm-up ended.
        Cycles(200, cycles);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  ten despawns, spawns and path starts plus one frame: {sw.Elapsed.TotalMilliseconds / cycles:F4} ms");
        Console.WriteLine($"  allocated by warm spawns: {alloc / (double)cycles:F1} bytes/frame ({alloc} bytes in all)   target 0   {(alloc == 0 ? "MET" : "MISSED")}");
        Console.WriteLine($"  copies made: {pool.MadeCount("human1")} (preloaded 100)");

        void Cycles(int from, int count)
        {
            for (int c = from; c < from + count; c++)
            {
                // Ten go back before any come out, so the spawns below can reuse them. Cycle 0
                // takes slots 0 to 9, cycle 9 takes 90 to 99, and cycle 10 wraps to 0.
                for (int k = 0; k < 10; k++) pool.Despawn(live[(c * 10 + k) % live.Count]);
                for (int k = 0; k < 10; k++)
                {
                    var e = pool.Spawn("human1", new Vector3(k, 0, 0), Quaternion.Identity)!;
                    e.Get<PathMover>()!.StartMoving();
                    // The slot must take the new entity, or a later cycle would despawn one that
                    // is no longer the slot's live walker.
                    live[(c * 10 + k) % live.Count] = e;
                }
                host.Frame();
            }
        }
    }
}
