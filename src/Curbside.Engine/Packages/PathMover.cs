using System.Numerics;

namespace Curbside.Engine;

/// <summary>How a <see cref="PathMover"/> joins its waypoints.</summary>
public enum PathShape
{
    /// <summary>Straight lines between waypoints.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint (Catmull-Rom).</summary>
    Curved,
}

/// <summary>
/// Moves its entity along a <see cref="WaypointPath"/> at a steady speed in metres per second, whatever the frame
/// time. The waypoints' positions are read when the movement starts, so moving them later reshapes only the next
/// start. The walk begins at <see cref="StartPoint"/> (the entity is put there) and runs to the last waypoint, or,
/// with <see cref="CloseLoop"/>, on back to the first; with <see cref="Loop"/> it then goes round again (an open path
/// starts over from its first waypoint). Both flags are read every frame and may change while moving.
/// </summary>
public sealed class PathMover : Behaviour, ITick
{
    const int Samples = 16;   // arc-length samples per curved segment

    public WaypointPath? Path;
    public PathShape Shape = PathShape.Linear;
    /// <summary>Metres per second along the path; below zero counts as standing still.</summary>
    public float Speed = 5f;
    /// <summary>Waypoint index the walk begins at.</summary>
    public int StartPoint;
    public bool Loop;
    public bool CloseLoop;
    /// <summary>Turn the entity to face the way it travels.</summary>
    public bool FaceTravel = true;
    /// <summary>Turn only about the vertical axis (people and cars stay upright on slopes).</summary>
    public bool KeepUpright = true;
    /// <summary>0 turns at once; otherwise how quickly the heading catches up, per second.</summary>
    public float TurnSmoothing;
    /// <summary>How far ahead along the path the entity looks to find its heading, in metres.</summary>
    public float LookAhead = 0.5f;

    /// <summary>A waypoint was reached (its index).</summary>
    public event Action<PathMover, int>? WaypointReached;
    /// <summary>The walk reached its end and stopped.</summary>
    public event Action<PathMover>? PathEnded;

    readonly List<Transform> _read = new();
    Vector3[] _points = new Vector3[8];
    float[] _segLength = new float[8];
    float[] _table = new float[8 * (Samples + 1)];
    int _count;
    bool _builtClosed;
    PathShape _builtShape;
    float _total;

    int _segment;      // segment being walked: from waypoint _segment to the next
    float _along;      // metres into that segment
    float _travelled;
    bool _moving, _paused;
    int _run;          // bumped by every start and stop, so a handler that restarts or stops is noticed

    public bool IsMoving => _moving && !_paused;
    public bool IsPaused => _moving && _paused;
    public int WaypointCount => _count;
    /// <summary>Index of the waypoint being walked to (the last one reached once the walk has ended).</summary>
    public int CurrentPoint => _count == 0 ? 0 : Math.Min(_segment + 1, SegmentCount) % _count;
    /// <summary>Metres walked since the last start, loops included.</summary>
    public float DistanceTravelled => _travelled;
    /// <summary>Length of the path as it is joined now (with the closing segment when the loop is closed).</summary>
    public float TotalLength { get { EnsureTables(); return _total; } }

    /// <summary>Where on the path the entity is, 0 at the first waypoint to 1 at the end of the path (or of one lap).</summary>
    public float Progress
    {
        get
        {
            EnsureTables();
            if (_total <= 0) return _count > 0 && !_moving && _segment > 0 ? 1 : 0;
            float d = _along;
            for (int i = 0; i < _segment && i < SegmentCount; i++) d += _segLength[i];
            return Math.Clamp(d / _total, 0, 1);
        }
    }

    int SegmentCount => _count < 2 ? 0 : CloseLoop ? _count : _count - 1;

    /// <summary>Reads the waypoints, puts the entity on <see cref="StartPoint"/> and starts walking.</summary>
    public void StartMoving()
    {
        _run++;
        _read.Clear();
        Path?.GetWaypoints(_read);
        _count = _read.Count;
        _moving = false; _paused = false;
        _segment = 0; _along = 0; _travelled = 0;
        if (_count == 0)
        {
            Log.Warn($"path mover on '{EntityRef?.Name}' has no waypoints to walk");
            return;
        }
        if (_points.Length < _count) _points = new Vector3[Math.Max(_count, _points.Length * 2)];
        for (int i = 0; i < _count; i++) _points[i] = _read[i].Position;
        _read.Clear();
        _builtShape = (PathShape)(-1);   // force a rebuild
        EnsureTables();
        _segment = Math.Clamp(StartPoint, 0, _count - 1);
        _moving = true;
        Place(0);
        if (_segment >= SegmentCount) Finish();
    }

    public void Pause() { if (_moving) _paused = true; }

    public void Resume() { if (_moving) _paused = false; }

    /// <summary>Stops where it is; a later start begins again from <see cref="StartPoint"/>.</summary>
    public void Stop()
    {
        _run++;
        _moving = false;
        _paused = false;
    }

    public void Tick()
    {
        if (!_moving || _paused) return;
        float dt = Time.Delta;
        if (dt <= 0) return;
        int run = _run;
        Advance(MathF.Max(0, Speed) * dt, run);
        if (run == _run && _moving) Place(dt);
    }

    void Advance(float dist, int run)
    {
        while (dist > 0)
        {
            EnsureTables();
            if (_segment >= SegmentCount && !WrapOrFinish()) return;
            float left = _segLength[_segment] - _along;
            if (dist < left) { _along += dist; _travelled += dist; return; }
            dist -= left;
            _travelled += left;
            _along = 0;
            int reached = (_segment + 1) % _count;
            _segment++;
            if (WaypointReached != null)
            {
                Transform.Position = _points[reached];   // handlers see it standing on the waypoint
                WaypointReached(this, reached);
            }
            if (run != _run || !_moving) return;
            if (_segment >= SegmentCount && !WrapOrFinish()) return;
        }
    }

    /// <summary>At the end of the path: go round again (true) or stop there (false).</summary>
    bool WrapOrFinish()
    {
        EnsureTables();
        if (!Loop || _total <= 1e-5f) { Finish(); return false; }
        _segment = 0;   // a closed loop carries on; an open one starts over from its first waypoint
        _along = 0;
        return true;
    }

    void Finish()
    {
        _segment = SegmentCount;
        _along = 0;
        _moving = false;
        Place(0);
        PathEnded?.Invoke(this);
    }

    void Place(float dt)
    {
        var pos = PointAt(_segment, _along);
        Transform.Position = pos;
        if (!FaceTravel) return;
        var dir = PointAt(_segment, _along + MathF.Max(LookAhead, 0.01f)) - pos;
        if (KeepUpright) dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) dir = SegmentDirection();
        if (dir.LengthSquared() < 1e-8f) return;
        var target = Mathx.LookRotation(Vector3.Normalize(dir), Mathx.Up);
        if (TurnSmoothing > 0 && dt > 0)
            target = Quaternion.Slerp(Transform.Rotation, target, 1 - MathF.Exp(-TurnSmoothing * dt));
        Transform.Rotation = target;
    }

    Vector3 SegmentDirection()
    {
        int segs = SegmentCount;
        if (segs == 0) return Vector3.Zero;
        int s = Math.Min(_segment, segs - 1);
        var d = _points[(s + 1) % _count] - _points[s];
        if (KeepUpright) d.Y = 0;
        return d;
    }

    /// <summary>The point a distance into a segment, walking on into later segments (and round a closed loop).</summary>
    Vector3 PointAt(int segment, float along)
    {
        int segs = SegmentCount;
        if (segs == 0) return _count > 0 ? _points[Math.Min(segment, _count - 1)] : Transform.Position;
        for (int guard = 0; guard <= segs; guard++)
        {
            if (segment >= segs)
            {
                if (!CloseLoop) return _points[_count - 1];
                segment = 0;
            }
            float len = _segLength[segment];
            if (along <= len) return Evaluate(segment, along);
            along -= len;
            segment++;
        }
        return _points[segment % _count];
    }

    Vector3 Evaluate(int s, float along)
    {
        float len = _segLength[s];
        var a = _points[s];
        var b = _points[(s + 1) % _count];
        if (len <= 1e-6f) return b;
        if (_builtShape == PathShape.Linear) return Vector3.Lerp(a, b, along / len);
        int row = s * (Samples + 1);
        int k = 0;
        while (k < Samples - 1 && _table[row + k + 1] < along) k++;
        float l0 = _table[row + k], l1 = _table[row + k + 1];
        float frac = l1 > l0 ? (along - l0) / (l1 - l0) : 0;
        return Curve(s, (k + Math.Clamp(frac, 0, 1)) / Samples);
    }

    Vector3 Curve(int s, float t)
    {
        int n = _count;
        var p1 = _points[s];
        var p2 = _points[(s + 1) % n];
        Vector3 p0, p3;
        if (s > 0) p0 = _points[s - 1];
        else p0 = CloseLoop ? _points[n - 1] : 2 * p1 - p2;
        if (s + 2 < n) p3 = _points[s + 2];
        else p3 = CloseLoop ? _points[(s + 2) % n] : 2 * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>Segment lengths (and arc-length tables of curves) for the current shape and loop flag.</summary>
    void EnsureTables()
    {
        if (_builtShape == Shape && _builtClosed == CloseLoop) return;
        _builtShape = Shape;
        _builtClosed = CloseLoop;
        int segs = SegmentCount;
        if (_segLength.Length < segs) _segLength = new float[Math.Max(segs, _segLength.Length * 2)];
        if (_table.Length < segs * (Samples + 1)) _table = new float[Math.Max(segs, _segLength.Length) * (Samples + 1)];
        _total = 0;
        for (int s = 0; s < segs; s++)
        {
            float len;
            if (Shape == PathShape.Linear) len = Vector3.Distance(_points[s], _points[(s + 1) % _count]);
            else
            {
                int row = s * (Samples + 1);
                _table[row] = 0;
                var prev = _points[s];
                len = 0;
                for (int k = 1; k <= Samples; k++)
                {
                    var p = Curve(s, (float)k / Samples);
                    len += Vector3.Distance(prev, p);
                    _table[row + k] = len;
                    prev = p;
                }
            }
            _segLength[s] = len;
            _total += len;
        }
        if (_segment < segs) _along = Math.Min(_along, _segLength[_segment]);
    }
}
