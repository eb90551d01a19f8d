using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A named pool of reusable objects ("Humans", "Traffic"), placed in a scene like any other object. Templates are
/// added by name; a spawn takes a resting copy of that template (or makes one), places and activates it; a despawn
/// deactivates it and puts it back under the pool. A reused copy keeps its components and their fields, and its
/// created call does not run again; components that implement <see cref="IPoolable"/> hear of each spawn and despawn.
/// Pools register with their runtime's <see cref="PoolSet"/> while they exist in a loaded scene.
/// </summary>
public sealed class ObjectPool : Component
{
    sealed class Slot
    {
        public readonly string Name;
        public readonly Entity Template;
        public readonly Stack<Entity> Free = new();
        public int Made;
        public int Preload;
        public Slot(string name, Entity template, int preload) { Name = name; Template = template; Preload = preload; }
    }

    string _poolName = "Pool";

    Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    Dictionary<Entity, Slot> _members = new(ReferenceEqualityComparer.Instance);
    List<Entity> _active = new();
    List<IPoolable> _notify = new();
    PoolSet? _registeredIn;
    KeptRoom _room;   // what its copies reserved in the runtime, handed back when the pool goes

    /// <summary>The name callers find the pool by. Renaming a live pool registers it under the new name.</summary>
    public string PoolName
    {
        get => _poolName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (value == _poolName) return;
            _registeredIn?.Remove(this);
            _poolName = value;
            _registeredIn?.Add(this);
        }
    }

    internal string EntityName => EntityRef?.Name ?? "(detached)";

    /// <summary>The pool named so in the current runtime, or null.</summary>
    public static ObjectPool? Find(string name) => Runtime.Current?.Pools.Find(name);

    protected internal override void Created()
    {
        _registeredIn = Runtime.Current?.Pools;
        _registeredIn?.Add(this);
        foreach (var s in _slots.Values) Fill(s, s.Preload);
    }

    protected internal override void Destroyed()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
        // the room its copies took in the world's lists goes with it, or each drive's pool would add to the last's
        Owner?.GiveBackRoom(_room);
        _room = default;
    }

    protected internal override void Cloned(Component original)
    {
        // A copied pool starts empty with the same templates; the original's objects stay the original's.
        var slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var s in _slots.Values) slots[s.Name] = new Slot(s.Name, s.Template, s.Preload);
        _slots = slots;
        _members = new Dictionary<Entity, Slot>(ReferenceEqualityComparer.Instance);
        _active = new List<Entity>();
        _notify = new List<IPoolable>();
        _registeredIn = null;
        _room = default;
    }

    /// <summary>
    /// Makes a template spawnable under a name, with <paramref name="preload"/> copies made resting in advance (when the
    /// pool is alive, at once; otherwise when it is created). Adding a name again replaces its template for new copies.
    /// </summary>
    public void AddTemplate(string name, Entity template, int preload = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        if (_slots.TryGetValue(name, out var old) && ReferenceEquals(old.Template, template))
        {
            old.Preload = Math.Max(old.Preload, preload);
            if (CreatedCalled) Fill(old, old.Preload);
            return;
        }
        var slot = new Slot(name, template, Math.Max(0, preload));
        if (old != null)
            foreach (var e in old.Free) slot.Free.Push(e);   // resting copies of the old template are still usable
        _slots[name] = slot;
        if (CreatedCalled) Fill(slot, slot.Preload);
    }

    public bool HasTemplate(string name) => _slots.ContainsKey(name);

    /// <summary>
    /// Makes copies of a template resting in advance until <paramref name="count"/> exist, so spawns up to that many
    /// never clone during play; their physics bodies and shapes are made with them. False when the name is unknown.
    /// </summary>
    public bool Reserve(string name, int count)
    {
        if (!_slots.TryGetValue(name, out var slot)) return false;
        slot.Preload = Math.Max(slot.Preload, count);
        if (CreatedCalled) Fill(slot, slot.Preload);
        return true;
    }

    /// <summary>Objects out of the pool, in spawn order. Copies destroyed meanwhile are dropped.</summary>
    public IReadOnlyList<Entity> ActiveObjects { get { Prune(); return _active; } }

    public int ActiveCount { get { Prune(); return _active.Count; } }

    /// <summary>Resting copies of a template, ready to spawn without making a new one.</summary>
    public int RestingCount(string name) => _slots.TryGetValue(name, out var s) ? s.Free.Count : 0;

    /// <summary>Copies of a template made so far (resting or out).</summary>
    public int MadeCount(string name) => _slots.TryGetValue(name, out var s) ? s.Made : 0;

    /// <summary>True while the object is out of this pool.</summary>
    public bool IsSpawned(Entity e) => _members.ContainsKey(e) && _active.Contains(e);

    /// <summary>True when the object is one this pool made (out or resting).</summary>
    public bool Owns(Entity e) => _members.ContainsKey(e);

    /// <summary>Adds every live component of the type found in the active objects' subtrees (no allocation when the list has room).</summary>
    public void GetActiveComponents<T>(List<T> into) where T : class
    {
        Prune();
        for (int i = 0; i < _active.Count; i++) _active[i].GetAllInChildren(into);
    }

    /// <summary>
    /// Takes a copy of the named template out of the pool at a world pose, under <paramref name="parent"/> when given
    /// (else under the pool), and activates it. Null, with an error, when the name is unknown.
    /// </summary>
    public Entity? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!Exists) { Log.Error($"pool '{PoolName}' is destroyed; cannot spawn '{name}'"); return null; }
        if (!_slots.TryGetValue(name, out var slot)) { Log.Error($"pool '{PoolName}' has no template '{name}'"); return null; }
        Entity? e = null;
        while (slot.Free.Count > 0)
        {
            var c = slot.Free.Pop();
            if (c.Exists) { e = c; break; }
            _members.Remove(c);
        }
        e ??= Make(slot);
        e.Transform.SetParent(parent ?? Transform, false);
        e.Transform.SetPositionAndRotation(position, rotation);
        _active.Add(e);
        e.SetActive(true);
        Notify(e, spawned: true);
        return e;
    }

    /// <summary>
    /// Puts an object back: it hears <see cref="IPoolable.OnDespawned"/>, is deactivated and rests under the pool.
    /// False for an object already resting; false with a warning for one this pool did not make.
    /// </summary>
    public bool Despawn(Entity? e)
    {
        if (e == null || !e.Exists) return false;
        if (!_members.TryGetValue(e, out var slot))
        {
            Log.Warn($"'{e.Name}' is not an object of pool '{PoolName}'; left as it is");
            return false;
        }
        int i = _active.IndexOf(e);
        if (i < 0) return false;
        _active.RemoveAt(i);
        Notify(e, spawned: false);
        e.SetActive(false);
        if (Exists) e.Transform.SetParent(Transform, false);
        slot.Free.Push(e);
        return true;
    }

    public bool Despawn(Transform? t) => Despawn(t?.Entity);

    /// <summary>Puts every object that is out back into the pool.</summary>
    public void DespawnAll()
    {
        Prune();
        for (int i = _active.Count - 1; i >= 0; i--) Despawn(_active[i]);
    }

    void Fill(Slot slot, int count)
    {
        if (!Exists) return;
        var physics = (Owner ?? Runtime.Current)?.Physics;
        while (slot.Made < count)
        {
            var e = Make(slot);
            if (physics != null)
            {
                var (bodies, shapes) = physics.Prepare(e);
                _room.Bodies += bodies; _room.Shapes += shapes;
            }
            slot.Free.Push(e);
        }
    }

    Entity Make(Slot slot)
    {
        // The copy joins the scene inactive, so nothing of it runs before its first spawn.
        var e = Cloner.CloneTree(slot.Template);
        e.Name = slot.Name;
        e.SetActive(false);
        e.Transform.SetParent(Transform, false);
        slot.Made++;
        _members[e] = slot;
        _active.EnsureCapacity(_members.Count);
        var rt = Owner ?? Runtime.Current;
        if (rt != null) { var room = rt.ReserveFor(e); _room.Add(room); }
        return e;
    }

    void Notify(Entity e, bool spawned)
    {
        _notify.Clear();
        e.GetAllInChildren(_notify);
        for (int i = 0; i < _notify.Count; i++)
        {
            try
            {
                if (spawned) _notify[i].OnSpawned(); else _notify[i].OnDespawned();
            }
            catch (Exception ex)
            {
                Log.Error($"{_notify[i].GetType().Name} on '{e.Name}' threw when {(spawned ? "spawned" : "despawned")} by pool '{PoolName}': {ex}");
            }
        }
        _notify.Clear();
    }

    void Prune()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var e = _active[i];
            if (e.Exists) continue;
            _active.RemoveAt(i);
            _members.Remove(e);
        }
    }
}
