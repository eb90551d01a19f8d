using System.Runtime.CompilerServices;
using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// The one registered object of a kind in each world. The publisher's singletons are "one per game", and a test
/// process runs several games side by side, so the registration belongs to the runtime, not to a static.
/// </summary>
internal static class PerWorld<T> where T : class
{
    static readonly ConditionalWeakTable<Runtime, T> Table = new();

    public static T? Get()
    {
        var rt = Runtime.Current;
        return rt != null && Table.TryGetValue(rt, out var v) ? v : null;
    }

    /// <summary>The world's object of this kind, made on first use; with no current world, a fresh one.</summary>
    public static T Shared(Func<T> make)
    {
        var rt = Runtime.Current;
        if (rt == null) return make();
        if (!Table.TryGetValue(rt, out var v)) { v = make(); Table.AddOrUpdate(rt, v); }
        return v;
    }

    public static void Set(T value)
    {
        var rt = Runtime.Current;
        if (rt != null) Table.AddOrUpdate(rt, value);
    }

    public static void Clear(T value)
    {
        var rt = Runtime.Current;
        if (rt != null && Table.TryGetValue(rt, out var v) && ReferenceEquals(v, value)) Table.Remove(rt);
    }
}
