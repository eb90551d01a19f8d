using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// A collision shape on an entity. It belongs to the nearest body on its entity or above it; without one it is
/// static world geometry. A trigger reports overlaps instead of pushing; it meets colliders of any kind, but two
/// colliders without a body never meet. The entity's layer is the collider's layer. A body takes its friction and
/// bounciness from its first solid collider.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    float _friction = 0.6f;
    float _bounciness;
    Vector3 _center;

    // World bookkeeping (the physics world owns these).
    internal PhysicsWorld? World;
    internal int Id;
    internal int ListIndex = -1;
    internal RigidBody? Body;                 // the body it is part of; null for static geometry
    internal JBody? StaticBody;               // its own static Jitter body when Body is null
    internal List<RigidBodyShape> Shapes = new();
    internal bool Dirty;                      // geometry or attachment must be rebuilt
    internal int SyncedVersion;
    internal Matrix4x4 BuiltLocal;            // collider-to-frame matrix the shapes were built from
    internal int QueryStamp;
    internal bool RawStatic;                  // static body holds the bare primitive, placed at the centre
    internal RigidBody? IgnoredBody;          // a mesh under a body: never collides with that body
    internal bool TriggerRecheck;             // static: moved, rebuilt or re-layered since the last trigger pass
    internal bool InTriggerIndex;             // listed in the world's trigger index
    internal ColliderShape? Spare;            // its last shape on a body, kept for the next build while the geometry holds
    internal Matrix4x4 SparePrimitiveLocal;

    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>The body this collider is part of, or null for static geometry.</summary>
    public RigidBody? AttachedBody => Body ?? FindBody();

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); Changed(); }
    }

    /// <summary>0 no bounce to 1 fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Mathx.Clamp01(value); Changed(); }
    }

    /// <summary>Offset of the shape in the collider's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>The world-space box around the collider, from its transform as it stands now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            LocalBounds(out var lo, out var hi);
            return TransformBox(lo, hi, m);
        }
    }

    public bool BoundsContain(Vector3 worldPoint)
    {
        var (min, max) = WorldBounds;
        return worldPoint.X >= min.X && worldPoint.Y >= min.Y && worldPoint.Z >= min.Z
            && worldPoint.X <= max.X && worldPoint.Y <= max.Y && worldPoint.Z <= max.Z;
    }

    // ----- lifecycle -----

    protected internal override void Enabled() => Owner?.Physics.AddCollider(this);

    protected internal override void Disabled() => World?.RemoveCollider(this);

    protected internal override void Destroyed() => World?.RemoveCollider(this);

    protected internal override void Cloned(Component original)
    {
        // The copy shares nothing of the original's world state.
        World = null; Id = 0; ListIndex = -1; Body = null; StaticBody = null; Dirty = false; SyncedVersion = 0; QueryStamp = 0; RawStatic = false; IgnoredBody = null; TriggerRecheck = false; InTriggerIndex = false;
        Shapes = new List<RigidBodyShape>();
        Spare = null;
    }

    // ----- helpers -----

    internal bool Solid => !_isTrigger;

    /// <summary>Geometry changed: the world rebuilds the shapes before it next steps or answers a query.</summary>
    protected void Changed()
    {
        Spare = null;
        World?.MarkDirty(this);
    }

    /// <summary>Makes the Jitter primitive in collider-local units (scale comes with the placement matrix).</summary>
    internal abstract RigidBodyShape? CreatePrimitive(out Matrix4x4 primitiveLocal);

    /// <summary>
    /// The primitive with an axis-aligned scale baked in, for static geometry, or null when the scale cannot be
    /// baked (Jitter's own primitives test rays and contacts faster than a transformed wrapper).
    /// </summary>
    internal virtual RigidBodyShape? CreateScaledPrimitive(Vector3 scale) => null;

    /// <summary>Local-space box around the shape (without the transform).</summary>
    internal abstract void LocalBounds(out Vector3 min, out Vector3 max);

    internal RigidBody? FindBody()
    {
        for (var e = EntityRef; e != null; e = e.Parent)
        {
            var list = e.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.World != null && !rb.DestroyRequested) return rb;
        }
        return null;
    }

    internal static (Vector3, Vector3) TransformBox(Vector3 lo, Vector3 hi, in Matrix4x4 m)
    {
        var c = (lo + hi) * 0.5f;
        var e = (hi - lo) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (wc - we, wc + we);
    }
}
