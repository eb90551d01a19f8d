/*
 * Checks how a PathMover walks an entity along waypoints: position, heading, events, pausing,
 * looping, curves and odd input. Walker builds a path and a mover but does not start it; a test
 * then sets speed and shape, calls StartMoving and runs the headless host for a number of frames.
 * A frame is 0.05 s unless a test rebuilds the fixture, so 20 frames are one second and the
 * expected positions follow from speed times time. Handlers attached in Walker record waypoints
 * and path ends in one list, stamped with the clock.
 */
using System.Numerics;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Packages;

public sealed class PathMoverTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the frame rate test replaces it; Dispose then releases whichever one
    /// is current.
    /// </summary>
    Fixture _f = new(frameTime: 0.05f);
    readonly List<string> _events = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A waypoint container with the points as children, and a walker with a mover on it.</summary>
    PathMover Walker(params Vector3[] points)
    {
        var container = _f.Scene.Create("path");
        // The order of creation is the order of the children, and so the order in which the mover
        // visits them.
        for (int i = 0; i < points.Length; i++) new Entity("wp" + i, container).Transform.Position = points[i];
        var path = container.Add<WaypointPath>();
        var m = _f.Scene.Create("walker").Add<PathMover>();
        m.Path = path;
        // Stamps look like "2.00:wp1". The list is shared by all walkers of a test, so one that
        // makes several has to check it before the next starts to move.
        m.WaypointReached += (_, i) => _events.Add($"{_f.Runtime.Clock.Now:F2}:wp{i}");
        m.PathEnded += _ => _events.Add($"{_f.Runtime.Clock.Now:F2}:end");
        return m;
    }

    /// <summary>
    /// Two sides of 10 m, 20 m in all.
    /// </summary>
    static readonly Vector3[] Ell = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10) };
    /// <summary>
    /// 30 m as an open path, and 40 m once the loop is closed by the side back to the first point.
    /// </summary>
    static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// In degrees: 90 heads along +X and 0 along +Z.
    /// </summary>
    static float Yaw(Transform t) => t.Euler.Y;

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, was {actual}");

    [Fact]
    public void Walks_a_linear_path_at_its_speed_facing_the_way_it_goes_and_stops_at_the_end()
    {
        var m = Walker(Ell);
        m.Speed = 5;
        m.StartMoving();
        Near(Vector3.Zero, m.Transform.Position);
        _f.Host.Run(20);                                         // 1 s
        Near(new Vector3(5, 0, 0), m.Transform.Position);
        Assert.Equal(90, Yaw(m.Transform), 1);
        // 5 m of the whole 20 m. CurrentPoint is the waypoint it is heading for, not the one it
        // left.
        Assert.Equal(0.25f, m.Progress, 3);
        Assert.Equal(1, m.CurrentPoint);
        _f.Host.Run(40);                                         // 3 s
        Near(new Vector3(10, 0, 5), m.Transform.Position);
        Assert.Equal(0, Yaw(m.Transform), 1);
        // Runs to 5 s although the path ends at 4 s, so the checks below show that it holds at the
        // last waypoint and that the distance stops at 20 m, not 25.
        _f.Host.Run(40);
        Near(new Vector3(10, 0, 10), m.Transform.Position);
        Assert.False(m.IsMoving);
        Assert.Equal(1f, m.Progress, 3);
        // The starting waypoint raises no event, and the last one is reported as reached before
        // the path is reported as ended.
        Assert.Equal(new[] { "2.00:wp1", "4.00:wp2", "4.00:end" }, _events);
        Assert.Equal(20, m.DistanceTravelled, 3);
    }

    [Fact]
    public void Pause_resume_and_stop()
    {
        var m = Walker(Ell);
        m.Speed = 5;
        m.StartPoint = 1;                                        // begins on the second waypoint
        m.StartMoving();
        Near(new Vector3(10, 0, 0), m.Transform.Position);
        _f.Host.Run(10);
        m.Pause();
        Assert.True(m.IsPaused);
        _f.Host.Run(30);
        // Half a second at 5 m/s is 2.5 m; the 30 paused frames add nothing.
        Near(new Vector3(10, 0, 2.5f), m.Transform.Position);
        m.Resume();
        _f.Host.Run(10);
        Near(new Vector3(10, 0, 5), m.Transform.Position);
        m.Stop();
        _f.Host.Run(10);
        Near(new Vector3(10, 0, 5), m.Transform.Position);
        Assert.False(m.IsMoving);
        m.Resume();                                              // a stopped mover does not resume
        Assert.False(m.IsMoving);
        m.StartMoving();
        // Starting again after a stop goes back to StartPoint, not to where it stood.
        Near(new Vector3(10, 0, 0), m.Transform.Position);
        Assert.True(m.IsMoving);
        // It covered only 5 m of the 10 m side in one go, so no waypoint was reached, and neither
        // Stop nor a restart counts as an end.
        Assert.Empty(_events);
    }

    [Fact]
    public void Loop_and_close_loop_can_be_set_after_the_start()
    {
        var m = Walker(Square);
        m.Speed = 10;
        m.StartMoving();
        m.CloseLoop = true;
        m.Loop = true;
        // The closing side counts at once, without a new StartMoving.
        Assert.Equal(40, m.TotalLength, 3);
        _f.Host.Run(90);                                         // 4.5 s: one lap and a half side
        // 4.5 s at 10 m/s is 45 m, 5 m past the 40 m lap.
        Near(new Vector3(5, 0, 0), m.Transform.Position);
        Assert.True(m.IsMoving);
        Assert.Equal(new[] { "1.00:wp1", "2.00:wp2", "3.00:wp3", "4.00:wp0" }, _events);
        Assert.Equal(90, Yaw(m.Transform), 1);                  // heading +X again on the first side

        // Opening the loop and ending the looping while on the way: it stops at the last waypoint.
        m.CloseLoop = false;
        m.Loop = false;
        // 3 s allow 30 m, but only 25 m are left from (5, 0, 0) to the last waypoint of the
        // reopened path.
        _f.Host.Run(60);
        Near(new Vector3(0, 0, 10), m.Transform.Position);
        Assert.False(m.IsMoving);
        Assert.EndsWith(":end", _events[^1]);
    }

    [Fact]
    public void An_open_looping_path_starts_over_from_its_first_waypoint()
    {
        var m = Walker(Ell);
        m.Speed = 10;
        m.Loop = true;
        m.StartMoving();
        _f.Host.Run(50);                                         // 2.5 s = one 20 m walk and 5 m more
        // It jumps from the last waypoint to the first without walking the gap, so 25 m less the
        // 20 m path leaves 5.
        Near(new Vector3(5, 0, 0), m.Transform.Position);
        Assert.True(m.IsMoving);
        Assert.DoesNotContain(_events, e => e.EndsWith("end"));
    }

    [Fact]
    public void A_curved_path_passes_through_its_waypoints_rounds_the_corners_and_keeps_its_speed()
    {
        var m = Walker(Square);
        m.Shape = PathShape.Curved;
        m.Speed = 4;
        var at = new List<Vector3>();
        // Records where the mover stands when the event is raised. It must be on the waypoint
        // itself, even when that is passed in the middle of a frame.
        m.WaypointReached += (mm, _) => at.Add(mm.Transform.Position);
        m.StartMoving();
        float len = m.TotalLength;
        Assert.True(len > 30.5f && len < 33f, $"a rounded path is a little longer than its chords, was {len}");
        // Half way along the middle side the curve bulges off the straight line.
        _f.Host.RunUntil(() => m.CurrentPoint == 2 && m.Progress >= 0.5f, 400);
        float toMiddle = m.Transform.Position.X;
        Assert.True(toMiddle > 10.2f, $"the curve should bow outward at the middle side, x was {toMiddle}");
        _f.Host.RunUntil(() => !m.IsMoving, 400);
        Assert.Equal(3, at.Count);
        for (int i = 0; i < 3; i++) Near(Square[i + 1], at[i]);
        Assert.Equal(new[] { "wp1", "wp2", "wp3", "end" }, _events.ConvertAll(e => e[(e.IndexOf(':') + 1)..]));
        Near(new Vector3(0, 0, 10), m.Transform.Position);
        // The walk took the path's length at its speed (one frame of rounding).
        float seconds = float.Parse(_events[^1][.._events[^1].IndexOf(':')]);
        // One frame is 0.05 s; the rest of the 0.06 leaves room for a stamp rounded to two
        // decimals.
        Assert.InRange(seconds, len / 4 - 0.06f, len / 4 + 0.06f);
    }

    [Theory]
    [InlineData(PathShape.Linear)]
    [InlineData(PathShape.Curved)]
    public void Where_it_is_after_a_time_does_not_depend_on_the_frame_rate(PathShape shape)
    {
        Vector3 After(float frameTime)
        {
            // The old host has to go before a new one with the other frame time takes its place;
            // Walker then builds its scene in the new one.
            _f.Dispose();
            _f = new Fixture(frameTime);
            var m = Walker(Square);
            m.Shape = shape;
            m.Speed = 7;
            m.CloseLoop = true;
            m.StartMoving();
            _f.Host.RunSeconds(3.6f);
            return m.Transform.Position;
        }
        var slow = After(1f / 20f);
        var fast = After(1f / 144f);
        // 3.6 s are 72 frames at 20 per second but 518.4 at 144, so the runs may differ by part of
        // a frame. A whole one is 7 / 144 = 0.049 m, within the tolerance.
        Near(slow, fast, 0.08f);
    }

    [Fact]
    public void Waypoints_are_read_at_the_start()
    {
        var m = Walker(Ell);
        m.Speed = 5;
        m.StartMoving();
        var wp1 = m.Path!.Transform.GetChild(1);
        // Turns the first side from +X to +Z, so the direction walked tells which version of the
        // path is in use.
        wp1.Position = new Vector3(0, 0, 50);
        _f.Host.Run(20);
        Near(new Vector3(5, 0, 0), m.Transform.Position);       // still the old path
        m.StartMoving();
        _f.Host.Run(20);
        Near(new Vector3(0, 0, 5), m.Transform.Position);       // the new one from the next start
        // An explicit list wins over the children, in its own order.
        m.Path.Waypoints.Add(m.Path.Transform.GetChild(2));
        m.Path.Waypoints.Add(m.Path.Transform.GetChild(0));
        m.StartMoving();
        // The list puts the third child first, so the mover starts at (10, 0, 10), and only the
        // two listed points count.
        Near(new Vector3(10, 0, 10), m.Transform.Position);
        Assert.Equal(2, m.WaypointCount);
    }

    [Fact]
    public void Smoothed_turns_catch_up_over_time()
    {
        var m = Walker(new(0, 0, 0), new(1, 0, 0), new(1, 0, 40));
        m.Speed = 2;
        m.TurnSmoothing = 4;
        // Kept short so that the turn is not begun long before the corner, which comes after only
        // 1 m.
        m.LookAhead = 0.1f;
        // Already facing along the first side, so the only turn to smooth is the one at the
        // corner, from 90 to 0.
        m.Transform.Rotation = Mathx.Euler(0, 90, 0);
        m.StartMoving();
        _f.Host.RunUntil(() => m.CurrentPoint == 2, 100);
        _f.Host.Run(1);
        float early = Yaw(m.Transform);
        Assert.InRange(early, 45, 89);                           // turning, not yet round
        _f.Host.Run(30);
        Assert.InRange(Yaw(m.Transform), 0, 2);
    }

    [Fact]
    public void Empty_and_single_point_paths_and_negative_speed_do_no_harm()
    {
        var none = _f.Scene.Create("lost").Add<PathMover>();
        // Without a path the start is simply not made.
        none.StartMoving();
        Assert.False(none.IsMoving);
        _f.Host.Run(2);

        var one = Walker(new Vector3(3, 1, 4));
        one.StartMoving();
        Near(new Vector3(3, 1, 4), one.Transform.Position);
        Assert.False(one.IsMoving);
        // A single point is placed, ended and reported at once, with no waypoint event. This has
        // to be checked before the walkers below add to the list.
        Assert.EndsWith(":end", Assert.Single(_events));

        var back = Walker(Ell);
        back.Speed = -5;
        back.StartMoving();
        _f.Host.Run(10);
        // A negative speed does not walk backwards; the mover stays at its start.
        Near(Vector3.Zero, back.Transform.Position);

        // A handler that stops the mover at a waypoint is obeyed at once, even in a long frame.
        var m = Walker(Square);
        // 50 m in one frame, more than the whole 30 m path, so all waypoints fall into the same
        // step. The stop at the third must still hold the mover there instead of letting it run on
        // to the end.
        m.Speed = 1000;
        m.WaypointReached += (mm, i) => { if (i == 2) mm.Stop(); };
        m.StartMoving();
        _f.Host.Run(1);
        Near(new Vector3(10, 0, 10), m.Transform.Position);
    }
}
