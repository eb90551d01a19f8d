using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Position, rotation and scale of an entity, relative to its parent. World values are computed on demand
/// and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    // Made with the first child: most transforms in a city (waypoints, markers, lamps) never have one.
    List<Transform>? _children;
    static readonly List<Transform> NoChildren = new(0);
    /// <summary>The children in order; a shared empty list (never to be changed) until the first child comes.</summary>
    internal List<Transform> ChildList => _children ?? NoChildren;

    // World cache; invalidated down the hierarchy on change, recomputed when read.
    // The world matrix's first three columns: a pose built from scale, rotation and translation always has a last
    // column of 0, 0, 0, 1, so a city's tens of thousands of transforms need not keep it.
    Vector3 _worldX, _worldY, _worldZ, _worldT;
    Quaternion _worldRotation;
    bool _dirty = true;
    int _version;
    // The children a change must visit: each that is up to date (read since its last change) or carries a body or
    // collider, and perhaps a few that no longer are. A car body moved every step has dozens of lamps and anchors
    // nobody reads between steps, and visiting each of them only to find it stale already cost more than the move.
    // Sized with the child list, so the first reads of a copy taken from a pool allocate nothing.
    Transform[]? _walk;
    int _walkCount;
    bool _inWalk;   // on the parent's walk list
    // Has (or had) a body or collider below it: kept on its parent's walk list, and, while it carries none itself,
    // passes a move of its own down to them even while stale (a hinge between a car body and a door's collider).
    bool _carriesPhysics;

    /// <summary>Differs from any earlier reading once this transform or an ancestor has changed since; physics uses it
    /// to notice teleports. Reading it brings the world pose up to date.</summary>
    public int Version { get { Refresh(); return _version; } }

    /// <summary>Bumped whenever a transform carrying a body or collider changes; lets physics skip its pose scan.
    /// Shared by the worlds of a thread: a move in one only costs the others a scan, and none misses its own.</summary>
    [ThreadStatic] internal static int PhysicsChangeCount;

    /// <summary>Bodies and colliders in the world on this entity (kept by the physics world).</summary>
    internal int PhysicsRefs;

    /// <summary>The world those bodies and colliders are in, told of each move so its pose sync visits only the
    /// transforms that moved instead of every collider of the city.</summary>
    internal PhysicsWorld? PhysicsOwner;

    /// <summary>Already on <see cref="PhysicsOwner"/>'s list of moved transforms since its last sync.</summary>
    internal bool PhysicsMoved;

    public Entity Entity { get; }

    internal Transform(Entity entity) { Entity = entity; }

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int i) => ChildList[i];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEuler
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldT; }
        set => LocalPosition = _parent == null ? value : _parent.ToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 Euler
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return World; } }
    public Matrix4x4 WorldToLocal { get { Refresh(); Matrix4x4.Invert(World, out var inv); return inv; } }

    Matrix4x4 World => new(
        _worldX.X, _worldX.Y, _worldX.Z, 0f,
        _worldY.X, _worldY.Y, _worldY.Z, 0f,
        _worldZ.X, _worldZ.Y, _worldZ.Z, 0f,
        _worldT.X, _worldT.Y, _worldT.Z, 1f);

    public Vector3 Forward => Vector3.Transform(Mathx.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Mathx.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Mathx.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 ToWorldPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 ToLocalPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 ToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Direction with scale applied (no translation).</summary>
    public Vector3 ToWorldVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool local = true)
        => Position += local ? ToWorldDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool local = true)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (local) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Mathx.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, up);
    }

    /// <summary>Re-parents; with keepWorld the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Entity.Name}' under its own descendant");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }
        _parent?._children?.Remove(this);
        if (_inWalk) _parent?.Unwalk(this);
        _parent = parent;
        if (parent != null)
        {
            var siblings = parent._children ??= new List<Transform>();
            siblings.Add(this);
            if (parent._walk == null || parent._walk.Length < siblings.Count) Array.Resize(ref parent._walk, siblings.Capacity);
        }
        if (PhysicsRefs > 0 || _carriesPhysics) { KeepWalked(); MarkAncestorsCarrying(); }
        if (keepWorld)
        {
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = parent.ToLocalPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        Invalidate();
        Entity.ParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int SiblingIndex
    {
        get => _parent?.ChildList.IndexOf(this) ?? Entity.RootIndex();
        set
        {
            if (_parent?._children is not { } siblings) return;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    /// <summary>First direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in ChildList) if (c.Entity.Name == name) return c;
        return null;
    }

    /// <summary>A child by path ("a/b/c") of direct-child names.</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.FindChild(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>First descendant (depth first, hierarchy order) with this name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Entity.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Marks this transform and its subtree stale. A stale transform's subtree is stale already (a transform is only
    /// refreshed after its parent), so the walk stops there: a car body moved every physics step walks its lamps,
    /// doors and anchors once, not once per step, until something reads them.
    /// </summary>
    void Invalidate() => Invalidate(passDown: true);

    /// <param name="passDown">False below a transform that carries a body or collider: what hangs under a body keeps
    /// its place on it when the body moves, so a stale part there need not pass that move on.</param>
    void Invalidate(bool passDown)
    {
        if (PhysicsRefs > 0)
        {
            PhysicsChangeCount++;
            if (!PhysicsMoved && PhysicsOwner != null) { PhysicsMoved = true; PhysicsOwner.NoteMoved(this); }
        }
        if (_dirty)
        {
            // Stale already, and so is all below. A part moved between a body and its colliders still tells them,
            // or they would keep their old place on the body.
            if (!passDown || !_carriesPhysics || PhysicsRefs > 0) return;
            var stale = _walk;
            for (int i = 0; i < _walkCount; i++)
            {
                var c = stale![i];
                if (c.PhysicsRefs > 0 || c._carriesPhysics) c.Invalidate(passDown: true);
            }
            return;
        }
        _dirty = true;
        bool down = passDown && PhysicsRefs == 0;
        // a child's change while the list is walked (a physics world's note) does not touch this list
        var walk = _walk;
        int kept = 0;
        for (int i = 0; i < _walkCount; i++)
        {
            var c = walk![i];
            c.Invalidate(down);
            if (c.PhysicsRefs > 0 || c._carriesPhysics) walk[kept++] = c;
            else c._inWalk = false;
        }
        if (kept < _walkCount) Array.Clear(walk!, kept, _walkCount - kept);
        _walkCount = kept;
    }

    /// <summary>Puts this transform on its parent's walk list (a body or collider came onto it).</summary>
    internal void KeepWalked()
    {
        if (_inWalk || _parent == null) return;
        _inWalk = true;
        _parent.Walk(this);
    }

    /// <summary>Marks every ancestor as having a body or collider below it (a body or collider came onto this one).</summary>
    internal void MarkAncestorsCarrying()
    {
        // an ancestor marked before has its own ancestors marked: marking always runs to the top
        for (var a = _parent; a != null && !a._carriesPhysics; a = a._parent)
        {
            a._carriesPhysics = true;
            a.KeepWalked();
        }
    }

    void Walk(Transform child)
    {
        // each entry is a distinct child, and the array has room for every child
        _walk![_walkCount++] = child;
    }

    void Unwalk(Transform child)
    {
        child._inWalk = false;
        int at = Array.IndexOf(_walk!, child, 0, _walkCount);
        if (at < 0) return;
        _walk![at] = _walk[--_walkCount];
        _walk[_walkCount] = null!;
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        Matrix4x4 world;
        if (_parent == null) { world = local; _worldRotation = _localRotation; }
        else
        {
            world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldX = new Vector3(world.M11, world.M12, world.M13);
        _worldY = new Vector3(world.M21, world.M22, world.M23);
        _worldZ = new Vector3(world.M31, world.M32, world.M33);
        _worldT = new Vector3(world.M41, world.M42, world.M43);
        _dirty = false;
        _version++;
        if (!_inWalk && _parent != null) { _inWalk = true; _parent.Walk(this); }
    }

    /// <summary>Makes room for this many children at once (cloning knows the count), so the list does not grow by
    /// doubling and keep the spare half.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && _children == null)
        {
            _children = new List<Transform>(count);
            _walk ??= new Transform[count];
        }
    }

    /// <summary>Gives back a child list's spare room once a build is done adding children one by one.</summary>
    internal void TrimChildren()
    {
        if (_children == null) return;
        if (_children.Count == 0) { _children = null; _walk = null; _walkCount = 0; }
        else
        {
            _children.TrimExcess();
            if (_walk != null && _walk.Length > _children.Count) Array.Resize(ref _walk, _children.Count);
        }
    }

    /// <summary>Copies local pose from another transform (used by cloning).</summary>
    internal void CopyLocal(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Invalidate();
    }
}
