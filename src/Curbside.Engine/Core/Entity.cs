using System.Buffers;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// An object of the world: a name, tag, layer, active flag, a transform in a hierarchy and a list of components.
/// An entity built outside any scene (a template) gets no lifecycle calls until it, or a copy of it, joins one.
/// </summary>
public sealed class Entity
{
    string _name;
    bool _activeSelf = true;
    int _layer;
    // Made with the first component: many entities (waypoints, exits, markers) are a bare transform, so what only an
    // entity with components needs lives in the list, not here.
    OwnComponents? _components;
    static readonly List<Component> NoComponents = new(0);
    /// <summary>The components in order; a shared empty list (never to be changed) until the first one comes.</summary>
    internal List<Component> ComponentList => _components ?? NoComponents;
    // Components that take physics events, in component order, so event delivery walks only those (made on first use).
    internal List<(Component Comp, ITriggerHandler Handler)>? TriggerHandlers => _components?.Triggers;
    internal List<(Component Comp, IContactHandler Handler)>? ContactHandlers => _components?.Contacts;

    /// <summary>
    /// Counts every time a physics-event handler joined or left any entity. It holds no world's state: physics
    /// worlds keep whether a pair has a listener and take the answer again once this has moved on.
    /// </summary>
    static int _handlerChanges = 1;
    internal static int HandlerChanges => Volatile.Read(ref _handlerChanges);
    static void HandlersChanged() { if (Interlocked.Increment(ref _handlerChanges) <= 0) Interlocked.Exchange(ref _handlerChanges, 1); }

    sealed class OwnComponents : List<Component>
    {
        public OwnComponents() { }
        public OwnComponents(int capacity) : base(capacity) { }
        public List<(Component Comp, ITriggerHandler Handler)>? Triggers;
        public List<(Component Comp, IContactHandler Handler)>? Contacts;
    }
    internal Scene? SceneRef;
    internal bool DestroyRequested;

    public Entity(string name = "Entity")
    {
        _name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates an entity under a parent (and so in the parent's scene).</summary>
    public Entity(string name, Entity? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent.Transform, false);
    }

    public string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31");
            if (_layer == value) return;
            _layer = value;
            if (Transform.PhysicsRefs > 0) LayerChangedForPhysics();
        }
    }

    public Transform Transform { get; }
    public Entity? Parent => Transform.Parent?.Entity;
    public Scene? Scene => SceneRef;

    /// <summary>False once destroyed; a cheap test for references kept in fields.</summary>
    public bool Exists { get; internal set; } = true;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent!) { if (!t.Entity._activeSelf) return false; if (t.Parent == null) break; }
            return true;
        }
    }

    /// <summary>True when the entity is in a loaded scene (not a template) and active in its hierarchy.</summary>
    public bool IsLive => SceneRef != null && SceneRef.IsLoaded && Exists && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasLive = IsLive;
        _activeSelf = active;
        bool nowLive = IsLive;
        if (wasLive != nowLive) Runtime.Current?.ActiveChanged(this, nowLive);
    }

    /// <summary>Sets the layer on this entity and every descendant.</summary>
    public void SetLayerDeep(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.ChildList) c.Entity.SetLayerDeep(layer);
    }

    // ----- components -----

    /// <summary>Puts a component at the end of the list and into the physics-event indexes it belongs to.</summary>
    internal void AttachComponent(Component c)
    {
        var set = _components ??= new OwnComponents();
        set.Add(c);
        if (c is ITriggerHandler th) (set.Triggers ??= new()).Add((c, th));
        if (c is IContactHandler ch) (set.Contacts ??= new()).Add((c, ch));
        if (c is ITriggerHandler or IContactHandler) HandlersChanged();
    }

    /// <summary>Makes room for this many components at once (cloning knows the count).</summary>
    internal void ReserveComponents(int count)
    {
        if (count > 0 && _components == null) _components = new OwnComponents(count);
    }

    /// <summary>
    /// Gives back the spare room of the lists of this entity and its subtree: a scene's build adds children and
    /// components one at a time, and a list grown by doubling keeps up to half its room empty for as long as the
    /// scene lives.
    /// </summary>
    internal void TrimTree()
    {
        if (_components is { } set)
        {
            set.TrimExcess();
            set.Triggers?.TrimExcess();
            set.Contacts?.TrimExcess();
        }
        var t = Transform;
        t.TrimChildren();
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Entity.TrimTree();
    }

    internal void DetachComponent(Component c)
    {
        var set = _components;
        if (set == null) return;
        set.Remove(c);
        if (set.Triggers is { } triggers)
            for (int i = 0; i < triggers.Count; i++)
                if (triggers[i].Comp == c) { triggers.RemoveAt(i); break; }
        if (set.Contacts is { } contacts)
            for (int i = 0; i < contacts.Count; i++)
                if (contacts[i].Comp == c) { contacts.RemoveAt(i); break; }
        if (c is ITriggerHandler or IContactHandler) HandlersChanged();
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.EntityRef != null) throw new InvalidOperationException("component already belongs to an entity");
        component.EntityRef = this;
        AttachComponent(component);
        Runtime.Current?.ComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.DestroyRequested) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.DestroyRequested) into.Add(t);
    }

    public List<T> GetAll<T>() where T : class { var l = new List<T>(); GetAll(l); return l; }

    /// <summary>First component of the type on this entity or a descendant (this entity first, hierarchy order).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in Transform.ChildList)
        {
            if (!includeInactive && !c.Entity._activeSelf) continue;
            var found = c.Entity.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetAll(into);
        foreach (var c in Transform.ChildList) c.Entity.GetAllInChildren(into, includeInactive);
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetAllInChildren(l, includeInactive); return l;
    }

    /// <summary>First component of the type on this entity or an ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.Parent)
        {
            var c = e.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Direct child by name.</summary>
    public Entity? Child(string name) => Transform.FindChild(name)?.Entity;

    /// <summary>Descendant by name, depth first.</summary>
    public Entity? FindDeep(string name) => Transform.FindDeep(name)?.Entity;

    public IEnumerable<Entity> ChildEntities
    {
        get { foreach (var c in Transform.ChildList.ToArray()) yield return c.Entity; }
    }

    // ----- world-wide finds (loaded scenes only) -----

    /// <summary>First active entity in a loaded scene with this name; "a/b" finds a path from a root.</summary>
    public static Entity? Find(string name) => Runtime.Current?.Scenes.Find(name);
    public static Entity? FindWithTag(string tag) => Runtime.Current?.Scenes.FindWithTag(tag);
    public static List<Entity> FindAllWithTag(string tag) => Runtime.Current?.Scenes.FindAllWithTag(tag) ?? new List<Entity>();
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.Current?.Scenes.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.Current?.Scenes.FindAll<T>(includeInactive) ?? new List<T>();

    // ----- lifetime -----

    /// <summary>Destroys at the end of the frame (or after the given delay in scaled seconds).</summary>
    public static void Destroy(Entity? e, float delay = 0f)
    {
        if (e == null || !e.Exists) return;
        if (Runtime.Current == null) { e.DestroyNowInternal(); return; }
        Runtime.Current.RequestDestroy(e, delay);
    }

    /// <summary>Destroys at once, running destroyed calls now.</summary>
    public static void DestroyNow(Entity? e)
    {
        if (e == null || !e.Exists) return;
        e.DestroyNowInternal();
    }

    internal void DestroyNowInternal()
    {
        if (!Exists) return;
        var rt = Runtime.Current;
        // Children first, so a parent's destroyed call still sees a consistent hierarchy above it. Both lists are
        // walked from snapshots (destroyed calls may change them) taken in pooled arrays, not fresh ones: a traffic
        // car's first spawn mid-drive destroys its shadow at low detail.
        var children = Transform.ChildList;
        int n = children.Count;
        if (n > 0)
        {
            var kids = ArrayPool<Transform>.Shared.Rent(n);
            children.CopyTo(kids);
            for (int i = 0; i < n; i++) kids[i].Entity.DestroyNowInternal();
            ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
        n = ComponentList.Count;
        if (n > 0)
        {
            var comps = ArrayPool<Component>.Shared.Rent(n);
            ComponentList.CopyTo(comps);
            for (int i = 0; i < n; i++) rt?.ComponentRemoved(comps[i], entityDying: true);
            ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        Exists = false;
        Transform.SetParent(null, false);
        SceneRef?.RootList.Remove(this);
        SceneRef = null;
    }

    /// <summary>Keeps this root entity alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent != null) Transform.SetParent(null, true);
        Runtime.Current?.Scenes.MoveToPersistent(this);
    }

    /// <summary>Deep copy of a template or live entity; references inside the copy point into the copy.</summary>
    public static Entity Instantiate(Entity original, Vector3? position = null, Quaternion? rotation = null, Entity? parent = null)
    {
        var copy = Cloner.CloneTree(original);
        if (parent != null) copy.Transform.SetParent(parent.Transform, false);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        var rt = Runtime.Current;
        if (rt != null)
        {
            if (parent == null) rt.Scenes.AddToActive(copy);
            else if (parent.SceneRef != null) rt.Scenes.Adopt(copy, parent.SceneRef);
        }
        return copy;
    }

    internal void ParentChanged()
    {
        var parentScene = Parent?.SceneRef;
        var rt = Runtime.Current;
        if (Parent != null)
        {
            SceneRef?.RootList.Remove(this);
            if (parentScene != null && parentScene != SceneRef && rt != null) rt.Scenes.Adopt(this, parentScene);
            else if (parentScene == null && SceneRef != null && rt != null) rt.Scenes.Detach(this);
        }
        else if (SceneRef != null && !SceneRef.RootList.Contains(this) && Exists)
        {
            SceneRef.RootList.Add(this);
        }
    }

    /// <summary>Tells the physics world that this entity's colliders now sit on another layer.</summary>
    void LayerChangedForPhysics()
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is Collider { World: { } w } c) w.LayerChanged(c);
    }

    internal int RootIndex() => SceneRef?.RootList.IndexOf(this) ?? 0;

    public override string ToString() => $"Entity({_name})";
}
