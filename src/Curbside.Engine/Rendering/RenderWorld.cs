namespace Curbside.Engine;

/// <summary>
/// What the host draws: every enabled renderer, light, camera and effect of the loaded scenes. Components join in
/// their enabled call and leave in their disabled call, so the host walks flat lists and searches nothing.
/// </summary>
public static class RenderWorld
{
    public static readonly ComponentSet<MeshRenderer> Renderers = new();
    public static readonly ComponentSet<Light> Lights = new();
    public static readonly ComponentSet<Camera> Cameras = new();
    public static readonly ComponentSet<ParticleEmitter> Particles = new();
    public static readonly ComponentSet<Text3D> Texts = new();
    public static readonly ComponentSet<LineStrip> Lines = new();
    public static readonly ComponentSet<SkidMarks> Skids = new();

    /// <summary>Cameras asked to draw once while no window could do it at once; the next drawn frame takes them.</summary>
    public static readonly List<Camera> RenderOnceQueue = new();

    /// <summary>Bumped whenever a camera joins or leaves, so the host re-sorts by depth only then.</summary>
    public static int CameraVersion { get; internal set; }
}

/// <summary>An unordered set of live components with O(1) add and remove (the component keeps its slot).</summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> _items = new();
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public bool Contains(T item) => _index.ContainsKey(item);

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
