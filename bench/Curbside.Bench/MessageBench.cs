/*
 * Times encoding plus decoding for five multiplayer record types and checks that warm round trips
 * allocate nothing on the calling thread. Run fills a sample of each record, makes an empty twin
 * to decode into, and hands Measure a closure that writes to one shared buffer and reads the same
 * bytes back. Measure warms the closure up, then prints time, allocation and whether the decodes
 * succeeded.
 */
using System.Diagnostics;
using Curbside.Game.Multiplayer;

namespace Curbside.Bench;

/// <summary>Encoding and decoding each multiplayer record into reused buffers and records: no allocation once warm.</summary>
public sealed class MessageBench : IBench
{
    public string Name => "multiplayer: record encode and decode";

    const int Rounds = 200_000;

    public void Run()
    {
        var buffer = new byte[256];
        var init = new InitMessage { from_host = 1, map_id = 3, veh_cat = 1, veh_id = 7, plate_text = "PLAYER" };
        var spawn = new SpawnPointMessage { spawn = 2 };
        var pose = new VehicleHandlerGPGS { positionX = 12.5, positionY = 0.4, positionZ = -300.25, rotationY = 271.5, speed = 48 };
        var stats = new VehicleStatsGPGS { horn = -50, blinkers = -1, headlights = -50, stoplights = -50, rearlights = -50, money = 1500 };
        var save = new CloudSaveMessage { xp = 3000, coins = 500, level = 2, owned_cars = "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0," };

        var initIn = new InitMessage();
        var spawnIn = new SpawnPointMessage();
        var poseIn = new VehicleHandlerGPGS();
        var statsIn = new VehicleStatsGPGS();
        var saveIn = new CloudSaveMessage();

        // Write returns the byte count and just that slice is decoded, so bytes left in the shared
        // buffer by a longer record stay out of it.
        Measure("handshake (50)", () => { int n = init.Write(buffer); return InitMessage.TryRead(buffer.AsSpan(0, n), initIn); });
        Measure("spawn slot (51)", () => { int n = spawn.Write(buffer); return SpawnPointMessage.TryRead(buffer.AsSpan(0, n), spawnIn); });
        Measure("pose (52)", () => { int n = pose.Write(buffer); return VehicleHandlerGPGS.TryRead(buffer.AsSpan(0, n), poseIn); });
        Measure("state (53)", () => { int n = stats.Write(buffer); return VehicleStatsGPGS.TryRead(buffer.AsSpan(0, n), statsIn); });
        Measure("saved game", () => { int n = save.Write(buffer); return CloudSaveMessage.TryRead(buffer.AsSpan(0, n), saveIn); });
    }

    static void Measure(string what, Func<bool> roundTrip)
    {
        for (int i = 0; i < 1000; i++) roundTrip();   // warm up: JIT, the reused plate strings
        var sw = new Stopwatch();
        // The closure and the stopwatch already exist here, so the difference covers the round
        // trips.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        bool ok = true;
        // &= does not short-circuit: after a failed decode the remaining rounds still run, so the
        // mean stays over all of them.
        for (int i = 0; i < Rounds; i++) ok &= roundTrip();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        // For example, 40 ms over 200,000 rounds is 200 ns each.
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / Rounds;
        Console.WriteLine($"  {what}: encode+decode {ns:F0} ns{(ok ? "" : "   DECODE FAILED")}   allocated {alloc} bytes in {Rounds} round trips   target 0   {(alloc == 0 && ok ? "MET" : "MISSED")}");
    }
}
