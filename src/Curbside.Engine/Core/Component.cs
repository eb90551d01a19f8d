namespace Curbside.Engine;

/// <summary>
/// Anything attached to an entity. Engine parts (renderers, colliders, widgets) and the game's behaviours derive from it.
/// The runtime calls the lifecycle methods; a component is "live" between Created and Destroyed.
/// </summary>
public abstract class Component
{
    internal Entity? EntityRef;
    bool _enabled = true;
    internal bool CreatedCalled;
    internal bool EnabledCalled;   // Enabled() was called and Disabled() not since
    internal bool BeginCalled;
    internal bool DestroyRequested;
    internal bool Registered;
    /// <summary>The runtime that brought this component alive (set before its created call).</summary>
    internal Runtime? Owner;

    public Entity Entity => EntityRef ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => Entity.Transform;
    public string Name => Entity.Name;
    public string Tag { get => Entity.Tag; set => Entity.Tag = value; }

    /// <summary>False once the component or its entity is destroyed.</summary>
    public bool Exists => EntityRef != null && EntityRef.Exists && !DestroyRequested;

    /// <summary>The component's own enabled flag.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            (Owner ?? Runtime.Current)?.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its entity live in a loaded scene.</summary>
    public bool ActiveAndEnabled => _enabled && EnabledCalled;

    protected internal virtual void Created() { }
    protected internal virtual void Enabled() { }
    protected internal virtual void Disabled() { }
    protected internal virtual void Destroyed() { }

    /// <summary>Called after a copy was made by Instantiate, on the copy, before it joins a scene.</summary>
    protected internal virtual void Cloned(Component original) { }

    public static void Destroy(Component? c)
    {
        if (c == null || c.EntityRef == null || c.DestroyRequested) return;
        c.DestroyRequested = true;
        var rt = c.Owner ?? Runtime.Current;
        if (rt == null) { c.EntityRef.DetachComponent(c); return; }
        rt.RequestDestroy(c);
    }

    public T? Get<T>() where T : class => Entity.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Entity.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => Entity.GetInParent<T>();

    public override string ToString() => $"{GetType().Name}({EntityRef?.Name})";
}
