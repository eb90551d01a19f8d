using System.Runtime.CompilerServices;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The city drive started again in the same world holds what the first drive did: nothing of the last one stays.</summary>
[Collection(GameState.Name)]
public sealed class DriveAgainTests
{
    const float FrameTime = 1f / 30f;

    static long EntityCount(Runtime rt)
    {
        long n = 0;
        void Visit(Entity e) { n++; foreach (var c in e.Transform.Children) Visit(c.Entity); }
        foreach (var s in rt.Scenes.Loaded) foreach (var r in s.Roots) Visit(r);
        foreach (var r in rt.Scenes.Persistent.Roots) Visit(r);
        return n;
    }

    static (long Entities, int Bodies, int PairRecords, (int, int, int) Room, int Lights) Held(Runtime rt)
        => (EntityCount(rt), rt.Physics.JitterBodyCount, rt.Physics.SparePairs + rt.Physics.TouchingPairs, rt.ReservedRoom,
            rt.Render.Lights.Reserved);

    // Within a few pool copies' worth of the first drive.
    static void Near(long first, long now, string what)
        => Assert.True(Math.Abs(now - first) <= Math.Max(4, first / 20), $"{what}: {first} after the first drive, {now} now");

    // Weak handles on the first drive's controller, a traffic copy resting in its pool and one out on the road,
    // taken in a frame of their own so no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] FirstDrive(GameTestHost game)
    {
        var main = game.StartDrive(maxFrames: 600);
        game.Host.Run(60);
        var pool = ObjectPool.Find("Traffic");
        Assert.NotNull(pool);
        Assert.NotEmpty(pool.ActiveObjects);
        var resting = pool.Entity.Transform.Children.First(t => !t.Entity.ActiveSelf).Entity;
        return new[] { new WeakReference(main), new WeakReference(main.vehicle), new WeakReference(pool.ActiveObjects[0]), new WeakReference(resting) };
    }

    [Fact]
    public void A_free_ride_started_again_and_again_keeps_the_same_entities_bodies_and_room_and_lets_the_last_one_go()
    {
        using var game = GameTestHost.Create(FrameTime).WithGameContent()
            .WithPrefs(() =>
            {
                Level.freeride = 1;
                Level.map = 0;
                Level.freeride_weather = MapLevel.WeatherType.Rainy;
                Level.freeride_day_night_time = 22;
                // a level that keeps the scenery's birds, which the lowest levels leave out
                Level.SetDeviceRange(2);
            })
            .Build();
        var rt = game.Runtime;
        var first = FirstDrive(game);
        var held = Held(rt);

        for (int i = 0; i < 2; i++)
        {
            game.RestartDrive(maxFrames: 600);
            game.Host.Run(60);
            // traffic comes and goes and now and then a spawn makes one more copy than was reserved, so what is out
            // and what was made differ a little from drive to drive; a drive that kept the last one's would double
            var now = Held(rt);
            Near(held.Entities, now.Entities, "entities");
            Near(held.Bodies, now.Bodies, "physics bodies");
            Near(held.PairRecords, now.PairRecords, "pair records");
            Near(held.Room.Item1, now.Room.Item1, "reserved hooks");
            Near(held.Room.Item2, now.Room.Item2, "reserved drawn items");
            Near(held.Room.Item3, now.Room.Item3, "reserved begin calls");
            Near(held.Lights, now.Lights, "reserved lamps");
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(first, w => Assert.False(w.IsAlive, $"{w.Target} of the first drive is still held"));
    }

    // The birds read the quality level as the map begins, before the set-up applies the rest of the preset; and a
    // drive at a high level after one at a low level must not keep the low level's cuts.
    [Fact]
    public void The_birds_follow_each_drives_own_graphics_level_from_its_first_frame()
    {
        using var game = GameTestHost.Create(FrameTime).WithGameContent()
            .WithPrefs(() => { Level.freeride = 1; Level.map = 0; Level.SetDeviceRange(0); })
            .Build();
        static List<BirdsBehaviour> Birds() => Entity.FindAll<BirdsBehaviour>(includeInactive: true);

        game.StartDrive(maxFrames: 600);
        Assert.NotEmpty(Birds());
        Assert.All(Birds(), b => Assert.False(b.IsEnabled, "birds at the lowest level"));

        foreach (var (level, flies) in new[] { (2, true), (1, false), (3, true) })
        {
            Level.SetDeviceRange(level);
            game.RestartDrive(maxFrames: 600);
            Assert.All(Birds(), b => Assert.Equal(flies, b.IsEnabled));
        }
    }
}
