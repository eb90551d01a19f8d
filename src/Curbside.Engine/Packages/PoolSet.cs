namespace Curbside.Engine;

/// <summary>The named object pools of one runtime; pools join when created and leave when destroyed.</summary>
public sealed class PoolSet
{
    readonly Dictionary<string, ObjectPool> _byName = new(StringComparer.Ordinal);

    /// <summary>The pool with this name, or null.</summary>
    public ObjectPool? Find(string name) => _byName.TryGetValue(name, out var p) ? p : null;

    public int Count => _byName.Count;

    internal void Add(ObjectPool pool)
    {
        if (_byName.TryGetValue(pool.PoolName, out var old) && !ReferenceEquals(old, pool))
            Log.Warn($"a second pool named '{pool.PoolName}' replaces the one on '{old.EntityName}'");
        _byName[pool.PoolName] = pool;
    }

    internal void Remove(ObjectPool pool)
    {
        // Only the registered pool leaves; a replaced duplicate going away must not take the newer one with it.
        if (_byName.TryGetValue(pool.PoolName, out var cur) && ReferenceEquals(cur, pool)) _byName.Remove(pool.PoolName);
    }
}
