using System.Collections;
using System.Reflection;

namespace Curbside.Engine;

/// <summary>
/// Base of the game's components. Adds the before-first-frame call, routines and delayed calls by method name
/// to <see cref="Component"/>. Per-frame hooks come from the interfaces in Hooks.cs.
/// </summary>
public abstract class Behaviour : Component
{
    // Made with the first routine or delayed call: most behaviours never start one.
    internal List<Routine>? Routines;
    internal List<DelayedCall>? Calls;

    /// <summary>Called once before the component's first frame, after every object of its scene was created.</summary>
    protected internal virtual void Begin() { }

    // ----- routines -----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body, null);
        (Routines ??= new List<Routine>()).Add(r);
        Runtime.Current?.Routines.Track(r);
        r.Advance(firstStep: true);
        return r;
    }

    /// <summary>Starts a routine by the name of a method of this component returning IEnumerator (no argument or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var m = FindMethod(GetType(), methodName, argument != null ? 1 : -1);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warn($"{GetType().Name}: no routine named '{methodName}'");
            return null;
        }
        object?[]? args = m.GetParameters().Length == 1 ? new[] { argument } : null;
        var body = (IEnumerator)m.Invoke(this, args)!;
        var r = new Routine(this, body, methodName);
        (Routines ??= new List<Routine>()).Add(r);
        Runtime.Current?.Routines.Track(r);
        r.Advance(firstStep: true);
        return r;
    }

    public void StopRoutine(Routine? r) => r?.Stop();

    public void StopRoutine(string methodName)
    {
        if (Routines is not { Count: > 0 }) return;
        foreach (var r in Routines.ToArray()) if (r.MethodName == methodName) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is not { Count: > 0 }) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    // ----- delayed calls by method name -----

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void CallLater(string methodName, float delay) => AddCall(methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay, then every <paramref name="rate"/> scaled seconds.</summary>
    public void CallRepeating(string methodName, float delay, float rate) => AddCall(methodName, delay, rate > 0 ? rate : -1f);

    public void CancelCalls()
    {
        if (Calls == null) return;
        foreach (var c in Calls) c.Cancelled = true;
        Calls.Clear();
    }

    public void CancelCalls(string methodName)
    {
        if (Calls == null) return;
        for (int i = Calls.Count - 1; i >= 0; i--)
            if (Calls[i].MethodName == methodName) { Calls[i].Cancelled = true; Calls.RemoveAt(i); }
    }

    public bool IsCallPending(string methodName)
    {
        if (Calls == null) return false;
        foreach (var c in Calls) if (c.MethodName == methodName && !c.Cancelled) return true;
        return false;
    }

    public bool IsCallPending() => Calls is { Count: > 0 };

    void AddCall(string methodName, float delay, float rate)
    {
        var m = FindMethod(GetType(), methodName, 0);
        if (m == null) { Log.Warn($"{GetType().Name}: no method named '{methodName}' to call later"); return; }
        float now = Runtime.Current?.Clock.Now ?? 0f;
        var call = new DelayedCall(this, methodName, m, now + MathF.Max(0, delay), rate);
        (Calls ??= new List<DelayedCall>()).Add(call);
        Runtime.Current?.Routines.Track(call);
    }

    /// <summary>Invokes a method of this component by name with no argument or one (scene-bound actions use this).</summary>
    public bool SendCall(string methodName, object? argument = null)
    {
        var m = FindMethod(GetType(), methodName, argument == null ? -1 : 1);
        if (m == null) return false;
        var ps = m.GetParameters();
        m.Invoke(this, ps.Length == 1 ? new[] { argument } : null);
        return true;
    }

    static readonly Dictionary<(Type, string, int), MethodInfo?> MethodCache = new();

    /// <summary>Finds an instance method by name; arity -1 prefers no parameters and accepts one.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, int arity)
    {
        var key = (type, name, arity);
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    if (arity == -1 ? n <= 1 : n == arity)
                    {
                        if (found == null || n < found.GetParameters().Length) found = m;
                    }
                }
            }
            MethodCache[key] = found;
            return found;
        }
    }
}
