/*
 * Measures the bytes per second one driving joiner sends to a host, with both runtimes stepped by
 * hand in one process. Run first forms the room, then builds a small drive scene on the joiner
 * whose gameplay, remote and vehicle objects refer to each other. It reads the joiner's send
 * counters, drives for thirty simulated seconds, and turns the growth of those counters into a
 * rate. Joining must finish before the counters are read, or its traffic would count as driving.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;

namespace Curbside.Bench;

/// <summary>
/// What one participant sends while driving: a joiner's drive sends its pose ten times a second and a state message
/// for each lamp or horn change (here one a second: signal on, off, horn ...), through the room to a host on loopback.
/// </summary>
public sealed class MultiplayerSendBench : IBench
{
    public string Name => "multiplayer: bytes a driving participant sends";

    const float FrameTime = 1f / 60f;
    const float Seconds = 30f;
    /// <summary>UDP and IPv4 headers plus the link's own packet header, per packet on the wire.</summary>
    const int WireOverhead = 28 + 4;
    const double TargetBytesPerSecond = 1.5 * 1024;

    public void Run()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(FrameTime);
        using var joiner = new HeadlessHost(FrameTime);
        var roomA = host.Runtime.GameServices.Rooms;
        var roomB = joiner.Runtime.GameServices.Rooms;
        roomA.Host("HOST", 0);
        roomB.Join("127.0.0.1:" + roomA.Port, "DRIVER");
        var sw = Stopwatch.StartNew();
        // The room needs both sides: the joiner must see itself inside and the host must count two
        // participants. Frames alternate with short sleeps because the loopback traffic takes real
        // time; three seconds is the limit.
        while (!(roomB.InRoom && roomA.Participants.Count == 2) && sw.ElapsedMilliseconds < 3000)
        {
            host.Frame();
            joiner.Frame();
            Thread.Sleep(2);
        }
        if (!roomB.InRoom) { Console.WriteLine("  the room did not form: " + roomB.LastError); return; }

        joiner.Runtime.MakeCurrent();
        Level.multiplayer = 1;
        var scene = joiner.Runtime.Scenes.CreateEmpty("drive");
        var mainEntity = scene.Create("Main");
        var main = mainEntity.Add<MainGameplay>();
        var remotes = mainEntity.Add<Gameplay_GPGS>();
        remotes.main_gameplay = main;
        main.multiplayer_gpgs = remotes;
        var car = scene.Create("car").Add<Vehicle>();
        car.main = main;
        main.vehicle = car;
        // This frame runs before the counters are read, so anything it sends is left out of the
        // result.
        joiner.Frame();

        long bytes0 = roomB.BytesSent, packets0 = roomB.PacketsSent;
        int frames = (int)(Seconds / FrameTime);
        int nextChange = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i * FrameTime;
            car.Transform.SetPositionAndRotation(new Vector3(0, 0, 14f * t), Mathx.Euler(0, t * 3f, 0));
            // nextChange is both the number of changes made and the second when the next is due:
            // the first comes at t = 0, the second at t = 1. Its remainder by 4 picks the action.
            if (t >= nextChange)
            {
                switch (nextChange % 4)
                {
                    case 0: car.TurnSignals(-1); break;
                    case 1: car.TurnSignals(0); break;
                    case 2: car.Horn(true); break;
                    default: car.Horn(false); break;
                }
                nextChange++;
            }
            joiner.Frame();
            host.Frame();
        }
        double payload = (roomB.BytesSent - bytes0) / (double)Seconds;
        // Each packet adds 32 bytes of headers: 330 packets in 30 s would add 352 B/s to the
        // payload.
        double wire = payload + (roomB.PacketsSent - packets0) * WireOverhead / (double)Seconds;
        // This flag is static and outlives the bench, so it is put back to 0 for whatever runs
        // next in the process.
        Level.multiplayer = 0;
        Console.WriteLine($"  payload with room framing {payload:F0} B/s, on the wire about {wire:F0} B/s ({(roomB.PacketsSent - packets0) / Seconds:F1} packets/s)   target <= {TargetBytesPerSecond:F0} B/s   {(wire <= TargetBytesPerSecond ? "MET" : "MISSED")}");
    }
}
