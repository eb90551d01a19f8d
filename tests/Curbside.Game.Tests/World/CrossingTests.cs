/*
 * Runs a TrafficWorld frame by frame and checks how the rail crossing, the zebra crossings, the
 * speed limit signs and a one-way street's no-entry zone behave. What a zone asks of traffic is
 * read from its entity's tag, so the tests compare tags and then watch a real car obey them. For
 * the car tests RoadThrough first finds a road leg that passes through the stop zone, the car is
 * put three waypoints before it, and the host runs until the car stands. Each test builds and
 * disposes its own world. The shared xUnit collection keeps these classes from running in parallel
 * with each other.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class CrossingTests
{
    /// <summary>
    /// Returns the road's waypoints and the index at the end of the leg that crosses the zone.
    /// Callers start a car at Index - 3, so the search guarantees that this index exists and lies
    /// far enough back. It throws when no road fits, which ZebraOnARoad relies on to move to the
    /// next candidate.
    /// </summary>
    static (Transform[] Road, int Index) RoadThrough(TrafficWorld w, Collider zone)
    {
        foreach (var road in w.Map.waypoints.Where(r => !r.Highway))
        {
            var pts = TrafficWorld.Points(road);
            // Starting at 3 keeps i - 3 a valid starting waypoint for the car.
            for (int i = 3; i < pts.Length; i++)
            {
                // The car needs a run-up: if waypoints i - 3 and i are under 20 m apart in a
                // straight line, this leg is passed over even when the zone lies on it.
                if (Vector3.Distance(pts[i - 3].Position, pts[i].Position) < 20f) continue;
                // the zone lies on the leg into waypoint i (waypoints may be sparser than the zone is long)
                for (float t = 0; t <= 1f; t += 0.05f)
                    if (zone.BoundsContain(Vector3.Lerp(pts[i - 1].Position, pts[i].Position, t) + new Vector3(0, 1f, 0))) return (pts, i);
            }
        }
        throw new InvalidOperationException($"no road runs through {zone.Entity.Name}");
    }

    /// <summary>
    /// Follows one full cycle: dormant, closed with a waiting car, opened by the train, train
    /// removed, and a second start that does nothing. The steps build on each other, since held and
    /// trainFrom are taken only once the car is standing.
    /// </summary>
    [Fact]
    public void TheRailCrossingHoldsACarUntilTheTrainHasReachedItThenRemovesTheTrainAndRunsOnlyOnce()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var cf = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<CaleFerata>()).First();
        var stop = cf.dont_cross0!;
        var (road, at) = RoadThrough(w, stop);
        // dormant: barriers up, lamps dark, traffic free
        Assert.True(cf.traffic_go);
        Assert.False(cf.halo_0!.ActiveSelf);
        Assert.Equal("caleferata_go", stop.Entity.Tag);

        // The tags, bell and barrier animation are checked straight after this call with no frame
        // in between, so Initiate itself must set them.
        cf.Initiate();
        Assert.Equal("caleferata_stop", stop.Entity.Tag);
        Assert.Equal("caleferata_stop", cf.dont_cross1!.Entity.Tag);
        Assert.False(cf.traffic_go);
        Assert.True(cf.bell!.IsPlaying);
        Assert.True(cf.bariera0!.anim!.IsPlaying("close slow"));

        var car = w.Drive(road, at - 3);
        w.Player.Transform.Position = stop.Transform.Position + new Vector3(40, 0, 0);
        // Low speed alone could have another cause, so the car must also hold a reference to this
        // crossing before it counts as waiting.
        Assert.True(w.Host.RunUntil(() => car.caleferata == cf && TrafficWorld.Speed(car) < 0.2f, 600), "the car never waited at the stop zone");
        var held = car.Transform.Position;
        var train = cf.train!;
        var trainFrom = train.Transform.Position;
        bool blinked = false;
        Assert.True(w.Host.RunUntil(() =>
        {
            // Collected over the whole wait, because a blinking lamp may be dark in the very frame
            // in which traffic is freed.
            blinked |= cf.halo_0!.ActiveSelf;
            return cf.traffic_go;
        }, 4000), "the train never reached the crossing");
        Assert.True(blinked, "the warning lamps never lit");
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.5f, "the car crept over the track before the train came");
        Assert.True(Vector3.Distance(trainFrom, train.Transform.Position) > 50f);
        Assert.Equal("Untagged", stop.Entity.Tag);
        Assert.False(cf.bell.IsPlaying);
        Assert.True(cf.bariera0.anim.IsPlaying("open slow"));

        // released once the train has cleared the road; it is removed further down the line
        w.Host.Frame();
        // The car gets one frame after the zone's tag has changed to let go of the crossing.
        Assert.Null(car.caleferata);
        Assert.True(w.Host.RunUntil(() => !train.Exists, 2000), "the train was never removed");
        Assert.False(cf.train_go);
        Assert.Null(cf.train);
        Assert.False(cf.train_sound!.IsPlaying);
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 5f, "the car did not go on after the train");

        // once per scene: a second start holds nothing and rings nothing
        cf.Initiate();
        Assert.True(cf.traffic_go);
        Assert.False(cf.train_go);
        Assert.Equal("Untagged", stop.Entity.Tag);
        Assert.False(cf.bell.IsPlaying);
    }

    /// <summary>Seen from the road: the barriers stay down while any of the train is across it, and the train vanishes far off.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheBarriersRiseOnlyOnceTheWholeTrainHasClearedTheRoadAndTheTrainGoesFarDownTheLine(int map)
    {
        using var w = new TrafficWorld(map: map);
        var cf = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<CaleFerata>()).First();
        var train = cf.train!;
        var body = train.Get<BoxCollider>()!;
        var road = cf.Transform.Position;
        // Half the width of the closed stretch, taken as the X distance from the crossing's centre
        // to one barrier. The train runs along +X, so only X matters in the checks below.
        float roadHalf = MathF.Abs(cf.bariera0!.Transform.Position.X - road.X);
        cf.Initiate();
        bool crossedWhileDown = false;
        Assert.True(w.Host.RunUntil(() =>
        {
            var (min, max) = body.WorldBounds;
            // Two intervals overlap when each starts before the other ends. With the road at X 0
            // and a half width of 5, a train from -3 to 20 is across it, and one from 6 to 30 has
            // cleared it.
            crossedWhileDown |= min.X < road.X + roadHalf && max.X > road.X - roadHalf;
            return cf.traffic_go;
        }, 4000), "the barriers never rose");
        Assert.True(crossedWhileDown, "the train never crossed the road");
        Assert.True(body.WorldBounds.Min.X > road.X + roadHalf, "the barriers rose with the train still across the road");
        Assert.True(Vector3.Distance(cf.bell!.Transform.Position, road) < 1f, "the bell rang away from the crossing");

        var last = train.Transform.Position;
        Assert.True(w.Host.RunUntil(() =>
        {
            // The position is stored only while the train exists, so after removal it still holds
            // the last place where the train was seen.
            if (train.Exists) last = train.Transform.Position;
            return !train.Exists;
        }, 2000), "the train was never removed");
        Assert.True(last.X - road.X > 150f, $"the train vanished only {last.X - road.X:F0} m past the crossing");
    }

    /// <summary>
    /// With simple set before Initiate, the train runs but the zone keeps its go tag, traffic stays
    /// free and the bell is silent.
    /// </summary>
    [Fact]
    public void ASimpleCrossingOnlyRunsItsTrainAtTwentyFiveMetresASecond()
    {
        using var w = new TrafficWorld();
        var cf = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<CaleFerata>()).First();
        cf.simple = true;
        cf.Initiate();
        Assert.True(cf.traffic_go);
        Assert.Equal("caleferata_go", cf.dont_cross0!.Entity.Tag);
        Assert.False(cf.bell!.IsPlaying);
        var from = cf.train!.Transform.Position;
        w.Host.RunSeconds(2f);
        // Divides by the time of whole frames, not by 2 s. At a frame time of 0.03 s, 2 s needs 67
        // frames, which is 2.01 s.
        float speed = Vector3.Distance(from, cf.train.Transform.Position) / (w.Host.FrameTime * (int)MathF.Ceiling(2f / w.Host.FrameTime));
        // The lower bound leaves the train 0.08 s of the 2 s to get going (25 * 1.92 / 2 = 24);
        // the upper one leaves room only for rounding.
        Assert.InRange(speed, 24f, 25.01f);
    }

    /// <summary>
    /// Takes the first zebra whose stop zone 0 lies on a usable road. The exception from
    /// RoadThrough means "not this one" and is swallowed on purpose.
    /// </summary>
    static (TrecerePietoni Zebra, Transform[] Road, int Index) ZebraOnARoad(TrafficWorld w)
    {
        foreach (var z in w.Scene.Roots.SelectMany(r => r.GetAllInChildren<TrecerePietoni>()))
            try { var (road, i) = RoadThrough(w, z.traffic_stop_0!); return (z, road, i); }
            catch (InvalidOperationException) { }
        throw new InvalidOperationException("no zebra stop zone on a town road");
    }

    /// <summary>Holds the walker still at a point of its crossing (its walk no longer moves it).</summary>
    static void Stand(TrecerePietoni z, Vector3 at)
    {
        z.anim!.Stop();
        z.human!.Transform.Position = at;
    }

    /// <summary>
    /// The middle of the bounds in X and Z, but only 0.2 m above their bottom, so a walker put
    /// there stands low in the zone instead of floating at mid-height.
    /// </summary>
    static Vector3 Centre(Collider c) { var (min, max) = c.WorldBounds; var m = (min + max) * 0.5f; m.Y = min.Y + 0.2f; return m; }

    /// <summary>
    /// The walker is placed by hand on one half and then the other. Each zone's tag follows within
    /// a frame, and the car must react to the tag of its own half only.
    /// </summary>
    [Fact]
    public void AZebraHalfHoldsTrafficOnlyWhileItsWalkerIsOnIt()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var (zebra, road, at) = ZebraOnARoad(w);
        Assert.Equal("Untagged", zebra.trigger_masini!.Entity.Tag);

        // walker on the other half: this half stays free and a car drives through it
        Stand(zebra, Centre(zebra.traffic_stop_1!));
        w.Host.Frame();
        Assert.Equal("Untagged", zebra.traffic_stop_0!.Entity.Tag);
        Assert.Equal("traffic_stop_trecere", zebra.traffic_stop_1!.Entity.Tag);

        // walker on this half: a car that arrives waits, and goes once the walker is across
        Stand(zebra, Centre(zebra.traffic_stop_0));
        w.Host.Frame();
        Assert.Equal("traffic_stop_trecere", zebra.traffic_stop_0.Entity.Tag);
        var car = w.Drive(road, at - 3);
        w.Player.Transform.Position = zebra.Transform.Position + new Vector3(40, 0, 0);
        Assert.True(w.Host.RunUntil(() => car.trecere_pietoni == zebra.traffic_stop_0.Entity && TrafficWorld.Speed(car) < 0.2f, 600),
            "the car never waited for the walker");
        var held = car.Transform.Position;
        w.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.5f, "the car drove at the walker");

        Stand(zebra, Centre(zebra.traffic_stop_1));
        w.Host.RunSeconds(4f);
        Assert.Equal("Untagged", zebra.traffic_stop_0.Entity.Tag);
        Assert.Null(car.trecere_pietoni);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 5f, "the car did not go on once the walker had crossed");
    }

    /// <summary>
    /// Hit switches the walker's main collider off and hands its body to physics. The zone must
    /// stay closed after the fall because the body still lies in it.
    /// </summary>
    [Fact]
    public void AKnockedDownWalkerLiesInItsStopZoneAndKeepsItClosed()
    {
        using var w = new TrafficWorld();
        var z = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<TrecerePietoni>()).First();
        Stand(z, Centre(z.traffic_stop_0!));
        z.Hit();
        Assert.False(z.main_human_collider!.IsEnabled);
        var body = z.human!.Get<RigidBody>()!;
        Assert.False(body.IsKinematic);
        w.Host.RunSeconds(3f);
        // it fell onto the road rather than through it
        Assert.InRange(z.human.Transform.Position.Y, -0.5f, 1.5f);
        Assert.Equal("traffic_stop_trecere", z.traffic_stop_0!.Entity.Tag);
    }

    /// <summary>
    /// Unit 0 shows the EU face and leaves the sign untagged. Any other unit shows the US face and
    /// puts the limit in the tag, so a us_limit of 50 gives "us_50".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SpeedLimitSignsShowTheFaceOfTheChosenUnit(int unit)
    {
        using var w = new TrafficWorld(speedUnit: unit);
        var signs = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<SpeedLimitCountry>()).ToList();
        Assert.NotEmpty(signs);
        foreach (var s in signs)
        {
            Assert.Equal(unit == 0, s.eu_obj!.ActiveSelf);
            Assert.Equal(unit != 0, s.us_obj!.ActiveSelf);
            Assert.Equal(unit == 0 ? "Untagged" : "us_" + s.us_limit, s.Entity.Tag);
            Assert.True(s.us_limit > 0);
        }
    }

    /// <summary>
    /// Clearing the zone means resetting its tag to "Untagged", and the call must do so without a
    /// frame passing.
    /// </summary>
    [Fact]
    public void AOneWayStreetsNoEntryZoneCanBeCleared()
    {
        using var w = new TrafficWorld();
        var one = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<SensUnic>()).First();
        Assert.NotEqual("Untagged", one.interzis_to_disable!.Entity.Tag);
        one.DisableIntersiz();
        Assert.Equal("Untagged", one.interzis_to_disable.Entity.Tag);
    }
}
