/*
 * Tests the engine's routines and delayed calls by stepping a Fixture host with a fixed frame
 * time. Runner supplies the routines, which write into its Log, often with the frame number, so
 * that a test can tell when a wait ended as well as that it did. A routine runs to its first yield
 * inside StartRoutine, and the host's frames carry it on from there. The tests therefore depend on
 * the exact number of frames they run between checks.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Called;

        public IEnumerator Steps(object? arg)
        {
            Log.Add("start");
            yield return null;
            Log.Add($"frame:{Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Log.Add($"scaled:{Time.FrameCount}");
            yield return Wait.RealSeconds(0.5f);
            Log.Add($"real:{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"eof:{Time.FrameCount}");
        }

        /// <summary>
        /// Has no end of its own, so it goes on until it is stopped by name or its object is
        /// deactivated or destroyed.
        /// </summary>
        public IEnumerator Named()
        {
            while (true) { Log.Add("named"); yield return null; }
        }

        public IEnumerator WaitFor(IAwaitable a)
        {
            yield return a;
            Log.Add($"awaited:{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            // StartRoutine's result is itself something to wait on, which is how one routine waits
            // for another.
            yield return StartRoutine(Inner());
            Log.Add($"outer-after-inner:{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Log.Add($"inner-done:{Time.FrameCount}");
        }

        public IEnumerator Gate(Func<bool> open)
        {
            yield return Wait.Until(open);
            Log.Add("gate-open");
        }

        public void Ping() => Called++;
    }

    /// <summary>
    /// Completed by hand, so the test decides in which frame the wait may end.
    /// </summary>
    sealed class Flag : IAwaitable { public bool IsDone { get; set; } }

    [Fact]
    public void Every_wait_resumes_when_it_should()
    {
        // 0.125 is exact in binary, so four frames add up to exactly 0.5 and the expected frame
        // numbers cannot slip through rounding.
        using var f = new Fixture(frameTime: 0.125f);
        var r = f.Scene.Create("r").Add(new Runner());
        f.Host.Frame();                  // frame 1
        r.StartRoutine(r.Steps(null));   // runs to its first wait at once
        Assert.Equal(new[] { "start" }, r.Log);
        f.Host.Run(20);
        // frame 2 resumes after null; 0.5 s at 0.125 s frames → frame 6; real 0.5 s → frame 10; end of that same frame
        Assert.Equal(new[] { "start", "frame:2", "scaled:6", "real:10", "eof:10" }, r.Log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_but_real_waits_run()
    {
        using var f = new Fixture(frameTime: 0.1f);
        var r = f.Scene.Create("r").Add(new Runner());
        f.Host.Frame();
        // Set before the routine starts, so no scaled time passes for it. The plain null wait
        // still ends, as the "frame:2" entry shows.
        Time.Scale = 0;
        r.StartRoutine(r.Steps(null));
        f.Host.Run(30);
        Assert.Equal(new[] { "start", "frame:2" }, r.Log);   // stuck on the scaled wait
        Time.Scale = 1;
        // Twenty frames are about 2 s, enough for the 0.5 s scaled wait and the 0.5 s real wait
        // that follows it.
        f.Host.Run(20);
        Assert.Contains(r.Log, l => l.StartsWith("real:"));
    }

    [Fact]
    public void Routines_by_name_stop_and_nest_and_await()
    {
        using var f = new Fixture();
        var r = f.Scene.Create("r").Add(new Runner());
        f.Host.Frame();
        r.StartRoutine("Named");
        f.Host.Run(2);
        r.StopRoutine("Named");
        f.Host.Run(3);
        // One entry from StartRoutine itself and one from each of the two frames; the three frames
        // after the stop add nothing.
        Assert.Equal(3, r.Log.Count(l => l == "named"));

        r.Log.Clear();
        r.StartRoutine(r.Outer());
        f.Host.Run(4);
        var innerFrame = int.Parse(r.Log.Single(l => l.StartsWith("inner-done")).Split(':')[1]);
        var outerFrame = int.Parse(r.Log.Single(l => l.StartsWith("outer-after")).Split(':')[1]);
        // The outer routine may resume in the frame in which the inner one ends or in a later one;
        // the test fixes the order and not the gap.
        Assert.True(outerFrame >= innerFrame);

        r.Log.Clear();
        var flag = new Flag();
        r.StartRoutine(r.WaitFor(flag));
        f.Host.Run(3);
        Assert.Empty(r.Log);
        flag.IsDone = true;
        f.Host.Frame();
        Assert.Single(r.Log);

        r.Log.Clear();
        bool open = false;
        r.StartRoutine(r.WaitFor(new Flag { IsDone = true }));   // an awaitable already done resumes next frame
        r.StartRoutine(r.Gate(() => open));
        f.Host.Run(3);
        // The single entry comes from the finished awaitable, as the gate is still closed.
        Assert.Single(r.Log);
        open = true;
        f.Host.Frame();
        Assert.Contains("gate-open", r.Log);

        Assert.Null(r.StartRoutine("NoSuchRoutine"));   // a warning, not an exception
    }

    [Fact]
    public void Routines_stop_when_their_object_is_destroyed_and_park_while_inactive()
    {
        using var f = new Fixture();
        var e = f.Scene.Create("r");
        var r = e.Add(new Runner());
        f.Host.Frame();
        var routine = r.StartRoutine("Named")!;
        e.SetActive(false);          // deactivating stops routines, as game code expects
        f.Host.Run(3);
        // The one entry was written inside StartRoutine; three frames while inactive add no more.
        Assert.Single(r.Log);
        Assert.True(routine.IsDone);

        e.SetActive(true);
        // The stopped routine is not revived by activation, so a new one is started to test
        // destruction separately.
        routine = r.StartRoutine("Named")!;
        Entity.Destroy(e);
        f.Host.Run(3);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_with_cancel()
    {
        using var f = new Fixture(frameTime: 0.1f);
        var r = f.Scene.Create("r").Add(new Runner());
        f.Host.Frame();
        // Two frames reach 0.2 s, short of 0.25, so nothing has run yet; four reach 0.4 s, and the
        // call has run once.
        r.CallLater("Ping", 0.25f);
        Assert.True(r.IsCallPending("Ping"));
        f.Host.Run(2);
        Assert.Equal(0, r.Called);
        f.Host.Run(2);
        Assert.Equal(1, r.Called);
        Assert.False(r.IsCallPending("Ping"));

        r.Called = 0;
        r.CallRepeating("Ping", 0f, 0.2f);
        f.Host.Run(10);   // 1 s: calls at 0, 0.2, ... 1.0 (within float rounding)
        Assert.InRange(r.Called, 5, 6);
        r.CancelCalls("Ping");
        // Compares with the count at the moment of cancelling, since the number of earlier calls
        // may be 5 or 6.
        int n = r.Called;
        f.Host.Run(10);
        Assert.Equal(n, r.Called);

        r.CallLater("NoSuchMethod", 0);   // a warning, nothing pending
        // Without a name the question covers any pending call, so this also confirms that the
        // earlier "Ping" calls left nothing behind.
        Assert.False(r.IsCallPending());
    }
}
