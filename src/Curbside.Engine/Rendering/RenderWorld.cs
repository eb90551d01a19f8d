namespace Curbside.Engine;

/// <summary>
/// What the host draws: every enabled renderer, light, camera and effect of one runtime's scenes. Components join
/// in their enabled call and leave in their disabled call, so the host walks flat lists and searches nothing.
/// </summary>
public sealed class RenderWorld
{
    public readonly ComponentSet<MeshRenderer> Renderers = new();
    public readonly ComponentSet<Light> Lights = new();
    public readonly ComponentSet<Camera> Cameras = new();
    public readonly ComponentSet<ParticleEmitter> Particles = new();
    public readonly ComponentSet<Text3D> Texts = new();
    public readonly ComponentSet<LineStrip> Lines = new();
    public readonly ComponentSet<SkidMarks> Skids = new();

    /// <summary>Cameras asked to draw once while no window could do it at once; the next drawn frame takes them.</summary>
    public readonly List<Camera> RenderOnceQueue = new();

    /// <summary>Bumped whenever a camera joins or leaves, so the host re-sorts by depth only then.</summary>
    public int CameraVersion { get; internal set; }

    /// <summary>Light and fog shared by every camera of this world.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Screenshots asked for and the last one written.</summary>
    public ScreenCapture Capture { get; } = new();

    readonly Dictionary<string, RenderTarget> _targets = new();

    /// <summary>The live render target of a name, or null.</summary>
    public RenderTarget? FindTarget(string? name)
    {
        if (name == null) return null;
        lock (_targets) return _targets.TryGetValue(name, out var t) && t.IsAlive ? t : null;
    }

    internal void AddTarget(RenderTarget t) { lock (_targets) _targets[t.Name] = t; }

    internal void RemoveTarget(RenderTarget t)
    {
        lock (_targets) if (_targets.TryGetValue(t.Name, out var x) && x == t) _targets.Remove(t.Name);
    }

    /// <summary>The first enabled camera whose entity is tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.Entity.Tag != "MainCamera") continue;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }
}

/// <summary>An unordered set of live components with O(1) add and remove (the component keeps its slot).</summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> _items = new();
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public bool Contains(T item) => _index.ContainsKey(item);

    int _reserved;

    /// <summary>Room for this many more items beyond what is in, so they join later without growing the set.</summary>
    internal void Reserve(int more)
    {
        if (more <= 0) return;
        _reserved += more;
        int want = _items.Count + _reserved;
        if (_items.Capacity >= want) return;
        // doubling, as a plain add would: lamps reserve one at a time while a city loads
        want = Math.Max(want, _items.Capacity * 2);
        _items.EnsureCapacity(want);
        _index.EnsureCapacity(want);
    }

    internal int Reserved => _reserved;

    /// <summary>How many items the set holds before its storage must grow (the list's and the index's, whichever is less).</summary>
    internal int Room => Math.Min(_items.Capacity, _index.EnsureCapacity(0));

    /// <summary>Gives back reserved room (a pool that goes); the storage stays for whoever reserves next.</summary>
    internal void Release(int fewer) => _reserved = Math.Max(0, _reserved - Math.Max(0, fewer));

    internal void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
    }

    /// <summary>Copies the live items into a list (no allocation when it has room).</summary>
    public void CopyTo(List<T> into) { into.Clear(); into.AddRange(_items); }
}
