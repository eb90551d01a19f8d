/*
 * Checks the city's traffic signals on two levels: the junction, which hands the right of way from
 * one approach to the next, and the signal heads, whose lamps follow a numbered mode. The junction
 * tests load the real city through TrafficWorld, wait for a turn boundary and then step frames
 * while they read lamps and tags. The lamp test sets a mode by hand and runs one tick, and the
 * timing test drives TrafficLightCycle.Advance alone, without a scene.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because time and the
/// level settings are static.
/// </summary>
[Collection("city scenes")]
public class SignalTests
{
    static Semafor Junction(TrafficWorld w)
        => w.Scene.Roots.SelectMany(r => r.GetAllInChildren<Semafor>()).First(s => s.semafoare.Length >= 3);

    /// <summary>
    /// Reads the state from the first lamp of each colour by comparing its material with matOn: 2
    /// is green, 1 yellow, 0 red and -1 none. Green is tested first, so it wins if several are lit.
    /// </summary>
    static int State(SemaforPart p)
    {
        bool Lit(VehicleLight[] g) => g[0].Get<MeshRenderer>()!.Material == g[0].matOn;
        return Lit(p.greens) ? 2 : Lit(p.yellows) ? 1 : Lit(p.reds) ? 0 : -1;
    }

    [Fact]
    public void TheJunctionGivesEachApproachItsGreenAndYellowInListOrder()
    {
        using var w = new TrafficWorld();
        var j = Junction(w);
        int n = j.semafoare.Length;
        // whole seconds of each state per approach, sampled every frame from a turn boundary on
        w.Host.RunUntil(() => j.semOn == 1, 2000);
        var green = new float[n]; var yellow = new float[n]; var order = new List<int>();
        // A turn is 9 s of green and 2 s of yellow, so one round of n approaches takes 11 * n
        // seconds.
        float until = Time.Now + 11f * n;
        while (Time.Now < until)
        {
            w.Host.Frame();
            if (order.Count == 0 || order[^1] != j.semOn) order.Add(j.semOn);
            int lit = 0;
            for (int i = 0; i < n; i++)
            {
                var p = j.semafoare[i];
                int st = State(p);
                Assert.Equal(st != 0, p.isOn);
                Assert.Equal(p.isOn ? "semaforOn" : "semaforOff", p.Tag);
                if (st == 2) green[i] += w.Host.FrameTime;
                if (st == 1) yellow[i] += w.Host.FrameTime;
                if (st != 0) lit++;
            }
            Assert.Equal(1, lit);   // exactly one approach may go at a time
        }
        // Sampling starts in turn 1, so four approaches give 1, 2, 3, 0 and perhaps 1 again. Take
        // also accepts a list without that last turn, which depends on where the final frame
        // falls.
        var expected = Enumerable.Range(0, n + 1).Select(k => (1 + k) % n).ToList();
        Assert.Equal(expected.Take(order.Count), order);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(green[i], 8.8f, 9.2f);
            Assert.InRange(yellow[i], 1.8f, 2.2f);
        }
    }

    [Fact]
    public void AStallLongerThanASecondDoesNotFreezeTheJunction()
    {
        using var w = new TrafficWorld();
        var j = Junction(w);
        w.Host.RunUntil(() => j.semOn == 1, 2000);
        // Waits until 0.4 s before the 11 s turn ends; the 1.5 s frame then lands past 12.1 s, so
        // no frame falls in the second after the turn.
        w.Host.RunUntil(() => Time.Now > j.startTime + 10.6f, 2000);
        // one long frame steps over the whole switching second
        w.Host.FrameTime = 1.5f;
        w.Host.Frame();
        w.Host.FrameTime = 0.035f;
        // A frozen junction would leave a single turn in this set.
        var turns = new HashSet<int>();
        float until = Time.Now + 11f * j.semafoare.Length + 1f;
        while (Time.Now < until) { w.Host.Frame(); turns.Add(j.semOn); }
        Assert.Equal(j.semafoare.Length, turns.Count);
    }

    // mode, direction, red, yellow, green
    public static TheoryData<int, int, bool, bool, bool> Lamps => new()
    {
        { 0, 0, true, false, false }, { 0, 1, false, false, true },
        { 1, 0, true, false, false }, { 1, 1, false, true, false },
        { 2, 0, true, false, false }, { 2, 1, true, false, false },
        { 3, 0, true, true, false }, { 3, 1, true, false, false },
        { 4, 0, false, false, true }, { 4, 1, true, false, false },
        { 5, 0, false, true, false }, { 5, 1, true, false, false },
        { 6, 0, true, false, false }, { 6, 1, true, false, false },
        { 7, 0, true, false, false }, { 7, 1, true, true, false },
        { 8, 0, false, false, false }, { 8, 1, false, false, false },
        { 9, 0, false, true, false }, { 9, 1, false, true, false },
        { 10, 0, false, false, false }, { 10, 1, false, false, false },
    };

    /// <summary>
    /// Either type of head may be absent from the city, but not both. In the table, modes 4 to 7
    /// repeat modes 0 to 3 with the two directions swapped.
    /// </summary>
    [Theory, MemberData(nameof(Lamps))]
    public void EachHeadShowsTheLampsOfItsModeAndDirection(int mode, int direction, bool red, bool yellow, bool green)
    {
        using var w = new TrafficWorld();
        var us = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<TrafficLightsUS>()).FirstOrDefault();
        var eu = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<TrafficLightsEU>()).FirstOrDefault();
        Assert.True(us != null || eu != null, "the city has no signal heads");
        var lit = new Vector4(1, 1, 1, 1);
        if (eu != null)
        {
            eu.crossway_direction = (Crossway_Direction)direction;
            eu.traffic_light_active = mode != 10;
            // With -1 as the last frame's mode, the tick meets a changed mode in every row, mode 0
            // included.
            eu.traffic_lights_mode = mode; eu.traffic_lights_counter = 0; eu.traffic_lights_last_frame_mode = -1;
            eu.Tick();
            var r = eu.traffic_light_renderer!;
            Assert.Equal(red, r.MaterialFor(2).Color == lit);
            Assert.Equal(yellow, r.MaterialFor(3).Color == lit);
            Assert.Equal(green, r.MaterialFor(4).Color == lit);
            if (eu.lightsource_red1 != null) Assert.Equal(red, eu.lightsource_red1.IsEnabled);
            if (eu.lightsource_green1 != null) Assert.Equal(green, eu.lightsource_green1.IsEnabled);
        }
        if (us != null)
        {
            us.crossway_direction = (Crossway_Direction)direction;
            us.traffic_lights_mode = mode; us.traffic_lights_counter = 0; us.traffic_lights_last_frame_mode = -1;
            us.Tick();
            var r = us.traffic_light_renderer!;
            Assert.Equal(red, r.MaterialFor(us.lightindex_red).Color == lit);
            Assert.Equal(yellow, r.MaterialFor(us.lightindex_yellow).Color == lit);
            Assert.Equal(green, r.MaterialFor(us.lightindex_green).Color == lit);
        }
    }

    [Fact]
    public void TheHeadCycleRunsSixteenSecondsAndBlinksWhenOutOfOrder()
    {
        int mode = 0; float counter = 0;
        var seen = new List<(int Mode, float At)>();
        // The one step beyond 16 s leaves room for rounding in the summed floats before the return
        // to mode 0.
        for (int f = 1; f <= 16 * 100 + 1; f++)
        {
            int before = mode;
            TrafficLightCycle.Advance(ref mode, ref counter, 5, 0.01f);
            if (mode != before) seen.Add((mode, f * 0.01f));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0 }, seen.Select(s => s.Mode));
        var at = seen.Select(s => s.At).ToArray();
        // Modes 0 and 4 last the 5 s passed in and the other six last 1 s each: 5 + 3 + 5 + 3 =
        // 16.
        float[] expected = { 5, 6, 7, 8, 13, 14, 15, 16 };
        for (int i = 0; i < expected.Length; i++) Assert.InRange(at[i], expected[i] - 0.02f, expected[i] + 0.02f);

        int blink = TrafficLightCycle.StartMode(true, true); counter = 0;
        TrafficLightCycle.Advance(ref blink, ref counter, 5, 0.6f);
        Assert.Equal(TrafficLightCycle.BlinkOff, blink);   // dark for 2/3 s
        TrafficLightCycle.Advance(ref blink, ref counter, 5, 0.1f);
        Assert.Equal(TrafficLightCycle.BlinkOn, blink);
        int dark = TrafficLightCycle.StartMode(false, false);
        TrafficLightCycle.Advance(ref dark, ref counter, 5, 100f);
        Assert.Equal(TrafficLightCycle.Dark, dark);
    }
}
