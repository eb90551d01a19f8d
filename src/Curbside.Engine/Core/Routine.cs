/*
 * Runs iterators as sequences spread over frames, and methods called by name after a delay.
 * RoutineScheduler.Pass polls the tracked Routines and, outside the end-of-frame pass, the
 * DelayedCalls too. A Routine whose wait is over goes into Advance, which steps the iterator on
 * top of its stack until a yielded value makes it wait, and stores that wait for the next Poll to
 * test. Exceptions thrown by an iterator, a condition or a delayed method are logged, so the rest
 * of the pass still runs.
 */
using System.Collections;
using System.Reflection;

namespace Curbside.Engine;

/// <summary>Something a routine can wait on until it is done (background loads, web requests).</summary>
public interface IAwaitable { bool IsDone { get; } }

/// <summary>Waits a routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s, scaled: true);
    public static WaitSeconds RealSeconds(float s) => new(s, scaled: false);
    /// <summary>
    /// One shared instance is enough because it carries no data: Advance looks only at its type.
    /// </summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Waits scaled (game) or unscaled (real) seconds.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool Scaled { get; }
    public WaitSeconds(float seconds, bool scaled = true) { Seconds = seconds; Scaled = scaled; }
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }

public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> c) { Condition = c; }
}

/// <summary>An iterator-based timed sequence, resumed by the runtime each frame.</summary>
public sealed class Routine : IAwaitable
{
    enum WaitKind { Frame, Scaled, Real, EndOfFrame, Awaitable, Until, Routine, None }

    readonly Behaviour _owner;
    /// <summary>
    /// Nested iterators: the outermost lies at the bottom, and the one on top is the one being
    /// stepped.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    WaitKind _wait = WaitKind.None;
    /// <summary>
    /// An absolute time, on clock.Now for Scaled and clock.RealNow for Real. It can pass while the
    /// owner is inactive; the routine then resumes at its first ordinary poll once live again.
    /// </summary>
    float _until;
    IAwaitable? _awaitable;
    Func<bool>? _condition;
    int _frameStarted;

    public string? MethodName { get; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName)
    {
        _owner = owner;
        _stack.Push(body);
        MethodName = methodName;
    }

    /// <summary>
    /// Only marks the routine done and leaves the owner's list. The scheduler drops it at the end
    /// of a pass, and a routine waiting on this one sees IsDone and carries on.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _owner.Routines?.Remove(this);
    }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Called each frame in the routine pass; resumes if the wait is over.</summary>
    internal void Poll(Clock clock, bool endOfFramePass)
    {
        if (IsDone) return;
        if (!_owner.Exists) { Stop(); return; }
        if (!_owner.Entity.IsLive) return;   // parked while its object is inactive
        // Frame and the timed kinds need a later frame than the yield's, so a wait of 0 seconds
        // still costs a frame. An awaitable has no such test and may resume in the same frame.
        // None, the state before the first Advance, is ready in any ordinary pass.
        bool ready = _wait switch
        {
            WaitKind.Frame => !endOfFramePass && clock.FrameCount > _frameStarted,
            WaitKind.Scaled => !endOfFramePass && clock.FrameCount > _frameStarted && clock.Now >= _until,
            WaitKind.Real => !endOfFramePass && clock.FrameCount > _frameStarted && clock.RealNow >= _until,
            WaitKind.EndOfFrame => endOfFramePass,
            WaitKind.Awaitable => !endOfFramePass && (_awaitable?.IsDone ?? true),
            WaitKind.Until => !endOfFramePass && SafeCondition(),
            WaitKind.Routine => !endOfFramePass && (_awaitable?.IsDone ?? true),
            _ => !endOfFramePass,
        };
        if (ready) Advance(firstStep: false);
    }

    bool SafeCondition()
    {
        // A null condition counts as met. One that throws ends the routine instead of being asked
        // again every frame.
        try { return _condition?.Invoke() ?? true; }
        catch (Exception e) { Log.Error($"routine condition failed in {_owner.GetType().Name}: {e.Message}"); Stop(); return false; }
    }

    internal void Advance(bool firstStep)
    {
        var clock = Runtime.Current?.Clock;
        while (!IsDone)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            // An exception in a nested iterator ends the whole routine; the iterators below it on
            // the stack get no chance to catch it.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException t && t.InnerException != null ? t.InnerException : e;
                Log.Error($"routine {MethodName ?? "?"} of {_owner.GetType().Name} on '{_owner.EntityRef?.Name}' failed: {inner}");
                Stop();
                return;
            }
            // A finished nested iterator hands back to its parent within the same frame. When the
            // outermost ends, the stack is empty and the next turn of the loop stops the routine.
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            _frameStarted = clock?.FrameCount ?? 0;
            switch (y)
            {
                case null: _wait = WaitKind.Frame; return;
                case WaitSeconds ws:
                    _wait = ws.Scaled ? WaitKind.Scaled : WaitKind.Real;
                    // With Now at 10 and a wait of 0.5, _until is 10.5, and the first ordinary
                    // pass at or after that time resumes it.
                    _until = (ws.Scaled ? clock?.Now ?? 0 : clock?.RealNow ?? 0) + ws.Seconds;
                    return;
                case WaitEndOfFrame: _wait = WaitKind.EndOfFrame; return;
                case Routine r: _wait = WaitKind.Routine; _awaitable = r; return;
                case IAwaitable a: _wait = WaitKind.Awaitable; _awaitable = a; return;
                // A condition that already holds costs no frame: the loop steps the iterator again
                // at once.
                case WaitUntil u: _wait = WaitKind.Until; _condition = u.Condition; if (SafeCondition()) continue; return;
                case IEnumerator nested: _stack.Push(nested); continue;   // runs nested at once
                default: _wait = WaitKind.Frame; return;
            }
        }
    }
}

/// <summary>A method called by name after a delay, maybe repeating.</summary>
internal sealed class DelayedCall
{
    public readonly Behaviour Owner;
    public readonly string MethodName;
    readonly MethodInfo _method;
    public float Due;
    public readonly float Rate;
    public bool Cancelled;

    public DelayedCall(Behaviour owner, string name, MethodInfo method, float due, float rate)
    {
        Owner = owner; MethodName = name; _method = method; Due = due; Rate = rate;
    }

    public bool Done => Cancelled || !Owner.Exists;

    /// <summary>Runs if due; returns true when the call is finished for good.</summary>
    public bool Poll(float now)
    {
        if (Done) return true;
        if (now < Due) return false;
        // Due is left as it is, so an overdue call runs at the first poll after its owner is live
        // again.
        if (!Owner.Entity.IsLive) return false;
        try { _method.Invoke(Owner, null); }
        catch (TargetInvocationException e) { Log.Error($"{Owner.GetType().Name}.{MethodName} failed: {e.InnerException}"); }
        // The method may have cancelled its own call, so this is tested again before rescheduling.
        if (Cancelled) return true;
        // Keeps to the original beat unless a whole period was missed. With Due 1 and Rate 0.5,
        // running at 1.2 gives 1.5; running at 3 gives 3.5, so missed calls are skipped, not run
        // in a burst.
        if (Rate > 0) { Due += Rate; if (Due < now) Due = now + Rate; return false; }
        Owner.Calls?.Remove(this);
        return true;
    }
}

/// <summary>The runtime's list of running routines and pending calls.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Work tracked during a pass waits here until the next Merge, so the lists being walked do not
    /// grow under the loop.
    /// </summary>
    readonly List<Routine> _newRoutines = new();
    readonly List<DelayedCall> _newCalls = new();

    public void Track(Routine r) => _newRoutines.Add(r);
    public void Track(DelayedCall c) => _newCalls.Add(c);

    /// <summary>
    /// Leaves out delayed calls, and may include stopped routines not yet removed.
    /// </summary>
    public int Count => _routines.Count + _newRoutines.Count;

    public void Pass(Clock clock, bool endOfFrame)
    {
        Merge();
        int n = _routines.Count;
        for (int i = 0; i < n; i++) _routines[i].Poll(clock, endOfFrame);
        if (!endOfFrame)
        {
            int m = _calls.Count;
            // Finished calls are nulled in place to keep the indexes steady, then removed together
            // after the loop.
            for (int i = 0; i < m; i++)
                if (_calls[i].Poll(clock.Now)) _calls[i] = null!;
            _calls.RemoveAll(c => c == null);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    void Merge()
    {
        if (_newRoutines.Count > 0) { _routines.AddRange(_newRoutines); _newRoutines.Clear(); }
        if (_newCalls.Count > 0) { _calls.AddRange(_newCalls); _newCalls.Clear(); }
    }

    public void Clear() { _routines.Clear(); _calls.Clear(); _newRoutines.Clear(); _newCalls.Clear(); }
}
