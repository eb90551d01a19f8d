using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// The rigid-body world of a runtime, over a single-threaded Jitter world. Before each step it pushes poses that
/// game code changed into Jitter; after the step it writes the dynamic bodies back to their transforms, finds
/// trigger overlaps and solid contacts, and delivers enter/stay/exit events on the main thread.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    const int MaxPoints = 8;

    readonly Runtime _rt;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<RigidBody> _writeOrder = new();       // parents before children
    readonly List<Collider> _colliders = new();
    readonly List<CharacterJoint> _joints = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Collider> _colliderScratch = new();
    readonly List<ArbiterKey> _dropScratch = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly uint[] _ignore = new uint[32];             // bit b of _ignore[a]: layers a and b do not meet
    readonly HashSet<ulong> _jointedPairs = new();      // bodies held by a joint do not collide
    bool _structureDirty;
    bool _writeOrderDirty;
    int _nextId = 1;
    int _lastChangeCount = int.MinValue;
    float _dampingStep = -1f;
    int _step;
    bool _disposed;
    bool _warnedMeshOnBody;

    // Events.
    readonly Dictionary<ulong, Pair> _pairMap = new();
    readonly List<Pair> _pairs = new();
    readonly Stack<Pair> _pairPool = new();
    readonly List<PhysicsEvent> _events = new();
    readonly List<Pair> _released = new();

    // Queries.
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<IDynamicTreeProxy> _wakeScratch = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly SphereShape _querySphere = new(1f);
    int _rayMask;
    bool _rayTriggers;
    int _queryStamp;
    static readonly RayHitByDistance ByDistance = new();

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();   // cars should not snag on road-mesh seams
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    // ----- settings -----

    public Vector3 Gravity
    {
        get => Jx.V(_world.Gravity);
        set => _world.Gravity = Jx.J(value);
    }

    /// <summary>Jitter substeps per fixed step (more is stiffer and slower).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Whether resting bodies may fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    /// <summary>Pairs of colliders touching or overlapping after the last step.</summary>
    public int TouchingPairs => _pairs.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
        if (ignore) DropContacts(a, b, null, null);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_ignore[a] & (1u << b)) != 0;
    }

    // ----- the step -----

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        ResolveStructure();
        SyncPoses();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.ApplyPending(dt);
            b.PreStepVelocity = b.J != null ? Jx.V(b.J.Velocity) : Vector3.Zero;
        }

        _world.Step(dt, multiThread: false);
        WriteBack();

        _step++;
        FindTriggerOverlaps();
        FindContacts();
        BuildEvents();
        Deliver();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    // ----- queries -----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0)) return false;
        PrepareQuery();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        var o = Jx.J(origin);
        var d = Jx.J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || OwnerOf(proxy) is not { } c) return false;
        hit = new RayHit { Point = origin + dir * lambda, Normal = Jx.V(normal), Distance = lambda, Collider = c, Body = c.Body };
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> hits, float maxDistance, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        float len = direction.Length();
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0)) return 0;
        PrepareQuery();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = false;
        var o = Jx.J(origin);
        var d = Jx.J(dir);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!RayPre(p) || p is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var n, out float lambda)) continue;
            if (lambda > maxDistance || (n.X == 0 && n.Y == 0 && n.Z == 0)) continue;
            var c = OwnerOf(s)!;
            hits.Add(new RayHit { Point = origin + dir * lambda, Normal = Jx.V(n), Distance = lambda, Collider = c, Body = c.Body });
        }
        hits.Sort(ByDistance);
        return hits.Count;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !(radius >= 0)) return 0;
        PrepareQuery();
        _queryStamp++;
        var box = new JBoundingBox(Jx.J(center - new Vector3(radius)), Jx.J(center + new Vector3(radius)));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        var sphere = (RigidBodyShape)_querySphere;
        var ident = JQuaternion.Identity;
        var pos = Jx.J(center);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || OwnerOf(s) is not { } c) continue;
            if (c.QueryStamp == _queryStamp) continue;
            if ((layerMask & (1 << c.EntityRef!.Layer)) == 0 || (!includeTriggers && c.IsTrigger)) continue;
            var sb = s.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in sb)) continue;
            var body = s.RigidBody;
            var q = body.Orientation;
            var p = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in s, in ident, in q, in pos, in p)) continue;
            c.QueryStamp = _queryStamp;
            results.Add(c);
        }
        return results.Count;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c != null && (_rayMask & (1 << c.EntityRef!.Layer)) != 0 && (_rayTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a shape reports no normal; such shapes (a car's own body for its wheels) are skipped.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;

    void PrepareQuery()
    {
        ResolveStructure();
        SyncPoses();
    }

    // ----- membership -----

    internal void AddBody(RigidBody b)
    {
        if (_disposed || b.World != null) return;
        b.World = this;
        b.Id = _nextId++;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        b.Transform.PhysicsRefs++;
        var j = _world.CreateRigidBody();
        j.Tag = b;
        b.J = j;
        j.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = b.UseGravity;
        j.AllowedMotion = b.AllowedMotion;
        ApplyDamping(b);
        PushPose(b);
        j.Velocity = Jx.J(b.StoredVelocity);
        j.AngularVelocity = Jx.J(b.StoredAngularVelocity);
        b.Dirty = true;
        _structureDirty = true;
        _writeOrderDirty = true;
        // Colliders below may now belong to this body.
        _colliderScratch.Clear();
        b.Entity.GetAllInChildren(_colliderScratch);
        foreach (var c in _colliderScratch) if (c.World == this) MarkDirty(c);
        _colliderScratch.Clear();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.World != this) return;
        b.StoreVelocities();
        foreach (var c in b.Colliders)
        {
            ForgetShapes(c);
            c.Body = null;
            MarkDirty(c);   // becomes static geometry or joins a body further up
        }
        b.Colliders.Clear();
        foreach (var jt in _joints)
            if (jt.BuiltBody == b || jt.BuiltConnected == b)
            {
                // Jitter drops a removed body's constraints itself.
                jt.Socket = null; jt.Swing = null; jt.Twist = null;
                jt.Dirty = true;
            }
        if (!_disposed && b.J != null) _world.Remove(b.J);
        b.J = null;
        b.Transform.PhysicsRefs--;
        SwapRemove(_bodies, b, b.ListIndex);
        b.ListIndex = -1;
        b.World = null;
        _structureDirty = true;
        _writeOrderDirty = true;
        RebuildJointedPairs();
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World != null) return;
        c.World = this;
        c.Id = _nextId++;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.Transform.PhysicsRefs++;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        c.Transform.PhysicsRefs--;
        SwapRemove(_colliders, c, c.ListIndex);
        c.ListIndex = -1;
        c.World = null;
        c.Dirty = false;
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (_disposed || j.World != null) return;
        j.World = this;
        _joints.Add(j);
        j.Dirty = true;
        _structureDirty = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        if (j.World != this) return;
        RemoveConstraints(j);
        _joints.Remove(j);
        j.World = null;
        RebuildJointedPairs();
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Dirty) { c.Dirty = true; _dirtyColliders.Add(c); }
        _structureDirty = true;
    }
    internal void MarkDirty(RigidBody b) { b.Dirty = true; _structureDirty = true; }
    internal void MarkDirty(CharacterJoint j) { j.Dirty = true; _structureDirty = true; }

    internal void MassChanged(RigidBody b)
    {
        if (b.J != null) ApplyMass(b);
    }

    internal void MotionChanged(RigidBody b)
    {
        var j = b.J;
        if (j == null) return;
        if (b.IsKinematic)
        {
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            j.SetActivationState(true);
        }
    }

    internal void ApplyDamping(RigidBody b)
    {
        if (b.J == null) return;
        float dt = _dampingStep > 0 ? _dampingStep : _rt.Clock.FixedStep;
        b.J.Damping = (Mathx.Clamp01(b.Drag * dt), Mathx.Clamp01(b.AngularDrag * dt));
    }

    /// <summary>Puts a body where its transform says (game code moved it).</summary>
    internal void PushPose(RigidBody b)
    {
        var j = b.J;
        if (j == null) return;
        var t = b.Transform;
        var rot = t.Rotation;
        j.Orientation = Jx.J(rot);
        j.Position = Jx.J(t.Position + Vector3.Transform(b.ComFrame, rot));
        b.SyncedVersion = t.Version;
        if (!b.IsKinematic) j.SetActivationState(true);
    }

    // ----- structure -----

    void ResolveStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.World != this || !c.Dirty) continue;
            var want = c.FindBody();
            c.IgnoredBody = null;
            if (want != null && c is MeshCollider)
            {
                if (!_warnedMeshOnBody) { _warnedMeshOnBody = true; Log.Warn($"mesh collider on '{c.Name}' is under a body; meshes are static geometry only"); }
                c.IgnoredBody = want;   // it follows the body as moved geometry but must not collide with it
                want = null;
            }
            Detach(c);
            c.Dirty = false;
            if (want != null)
            {
                c.Body = want;
                want.Colliders.Add(c);
                want.Dirty = true;
            }
            else BuildStatic(c);
        }
        _dirtyColliders.Clear();

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Dirty) RebuildBody(_bodies[i]);

        for (int i = 0; i < _joints.Count; i++)
        {
            var jt = _joints[i];
            if (jt.Dirty || jt.Socket == null) RebuildJoint(jt);
        }
        _structureDirty = false;
    }

    void Detach(Collider c)
    {
        if (c.Body != null)
        {
            var b = c.Body;
            ForgetShapes(c);
            b.Colliders.Remove(c);
            b.Dirty = true;
            _structureDirty = true;
            c.Body = null;
        }
        if (c.StaticBody != null)
        {
            ForgetShapes(c);
            if (!_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
    }

    /// <summary>Takes a collider's shapes off their Jitter body and out of the owner table.</summary>
    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (!_disposed && s.RigidBody != null && s.RigidBody == c.Body?.J) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    void RebuildBody(RigidBody b)
    {
        b.Dirty = false;
        var j = b.J!;
        foreach (var c in b.Colliders) ForgetShapes(c);

        var t = b.Transform;
        var frameInv = FrameInverse(t.Position, t.Rotation);

        // Shapes placed in the entity's unscaled frame first; the centre of mass comes from the solid ones.
        float mass = 0;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (c is MeshCollider) continue;
            c.BuiltLocal = c.Transform.LocalToWorld * frameInv;
            var prim = c.CreatePrimitive(out var primLocal);
            if (prim == null) continue;
            var rel = primLocal * c.BuiltLocal;
            var shape = new ColliderShape(c, prim, new JVector(rel.M41, rel.M42, rel.M43), Jx.Linear(rel));
            c.Shapes.Add(shape);
            c.SyncedVersion = c.Transform.Version;
            if (!c.Solid) continue;
            shape.CalculateMassInertia(out _, out var com, out float m);
            mass += m;
            weighted += Jx.V(com) * m;
        }
        var centroid = mass > 0 ? weighted / mass : Vector3.Zero;
        var oldCom = b.ComFrame;
        b.ComFrame = b.CenterOfMassSet ? b.CenterOfMassLocal * t.LossyScale : centroid;

        // Shift so the centre of mass is the Jitter body's origin, then sum the inertia about the centroid.
        var shift = Jx.J(b.ComFrame);
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in b.Colliders)
            foreach (var s in c.Shapes)
            {
                var cs = (ColliderShape)s;
                cs.Translation -= shift;
                if (!c.Solid) continue;
                cs.CalculateMassInertia(out var si, out _, out _);
                inertia = JSymmetricMatrix.Add(in inertia, in si);
            }
        if (mass > 0)
        {
            // Parallel axis: from the body origin to the true centroid (they differ when the centre is set by hand).
            var d = centroid - b.ComFrame;
            float dd = d.LengthSquared();
            var shiftI = new JSymmetricMatrix(
                mass * (dd - d.X * d.X), -mass * d.X * d.Y, -mass * d.X * d.Z,
                mass * (dd - d.Y * d.Y), -mass * d.Y * d.Z,
                mass * (dd - d.Z * d.Z));
            inertia = JSymmetricMatrix.Subtract(in inertia, in shiftI);
        }
        b.UnitInertia = inertia;
        b.UnitMass = mass;

        Collider? first = null;
        foreach (var c in b.Colliders)
        {
            if (first == null && c.Solid && c.Shapes.Count > 0) first = c;
            foreach (var s in c.Shapes)
            {
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
            }
        }
        j.Friction = first?.Friction ?? 0.6f;
        j.Restitution = first?.Bounciness ?? 0f;
        ApplyMass(b);
        PushPose(b);
        _writeOrderDirty = true;

        // Jitter keeps joint anchors relative to the centre of mass: a joint is remade only when that moved, so its
        // zero pose stays the one it was made in.
        if (Vector3.DistanceSquared(oldCom, b.ComFrame) > 1e-10f)
            foreach (var jt in _joints)
                if (jt.BuiltBody == b || jt.BuiltConnected == b) { jt.Dirty = true; _structureDirty = true; }
    }

    void ApplyMass(RigidBody b)
    {
        var j = b.J!;
        JSymmetricMatrix inertia;
        if (b.UnitMass > 0)
        {
            inertia = JSymmetricMatrix.Multiply(in b.UnitInertia, b.Mass / b.UnitMass);
            // Flat or thin shapes can give a near-singular tensor; keep a floor so the solver stays sane.
            float floor = 1e-6f * b.Mass;
            if (inertia.M11 < floor) inertia.M11 = floor;
            if (inertia.M22 < floor) inertia.M22 = floor;
            if (inertia.M33 < floor) inertia.M33 = floor;
            if (!(inertia.Determinant() > 0)) inertia = JSymmetricMatrix.CreateScale(0.1f * b.Mass, 0.1f * b.Mass, 0.1f * b.Mass);
        }
        else inertia = JSymmetricMatrix.CreateScale(0.1f * b.Mass, 0.1f * b.Mass, 0.1f * b.Mass);   // a 0.5 m ball
        j.SetMassInertia(in inertia, b.Mass);
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        c.BuiltLocal = t.LocalToWorld * FrameInverse(pos, rot);
        c.SyncedVersion = t.Version;
        c.RawStatic = false;
        _shapeScratch.Clear();
        if (c is MeshCollider mc) BuildMesh(mc, c.BuiltLocal);
        else if (IsAxisScale(c.BuiltLocal, Tolerance(pos)) && c.CreateScaledPrimitive(t.LossyScale) is { } raw)
        {
            c.RawStatic = true;
            pos = t.ToWorldPoint(c.Center);
            _shapeScratch.Add(raw);
        }
        else
        {
            var prim = c.CreatePrimitive(out var primLocal);
            if (prim != null)
            {
                var rel = primLocal * c.BuiltLocal;
                _shapeScratch.Add(new ColliderShape(c, prim, new JVector(rel.M41, rel.M42, rel.M43), Jx.Linear(rel)));
            }
        }
        if (_shapeScratch.Count == 0) return;

        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        foreach (var s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        body.Orientation = Jx.J(rot);
        body.Position = Jx.J(pos);
        c.StaticBody = body;
        _shapeScratch.Clear();
    }

    void BuildMesh(MeshCollider c, in Matrix4x4 local)
    {
        var src = c.Vertices;
        var tris = c.Triangles;
        if (src.Length == 0 || tris.Length < 3) return;
        if (tris.Length % 3 != 0) { Log.Error($"mesh collider on '{c.Name}': triangle index count {tris.Length} is not a multiple of 3"); return; }
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] + c.Center, local);
        foreach (int ix in tris)
            if ((uint)ix >= (uint)verts.Length) { Log.Error($"mesh collider on '{c.Name}': triangle index {ix} is outside the {verts.Length} vertices"); return; }
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(verts, tris, ignoreDegenerated: true); }
        catch (Exception e) { Log.Error($"mesh collider on '{c.Name}' could not be built: {e.Message}"); return; }
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) _shapeScratch.Add(s);
    }

    void MoveStatic(Collider c)
    {
        var body = c.StaticBody;
        if (body == null) return;
        var t = c.Transform;
        body.Orientation = Jx.J(t.Rotation);
        body.Position = Jx.J(c.RawStatic ? t.ToWorldPoint(c.Center) : t.Position);
        // Jitter only wakes bodies already touching a moved static; wake those it has moved onto as well
        // (a barrier arm coming down on a parked car).
        var tree = _world.DynamicTree;
        foreach (var s in c.Shapes)
        {
            var box = s.WorldBoundingBox;
            _wakeScratch.Clear();
            tree.Query(_wakeScratch, in box);
            foreach (var p in _wakeScratch)
                if (p is RigidBodyShape { RigidBody: { } rb } && rb.MotionType == MotionType.Dynamic && !rb.IsActive) rb.SetActivationState(true);
        }
        _wakeScratch.Clear();
    }

    void RebuildJoint(CharacterJoint jt)
    {
        RemoveConstraints(jt);
        jt.Dirty = false;
        var own = jt.EntityRef?.Get<RigidBody>();
        var other = jt.ConnectedBody;
        if (own?.J == null || own.World != this) return;                        // waits for its body
        if (other != null && (other.J == null || other.World != this)) return;  // waits for the other body
        if (other == own) { Log.Error($"joint on '{jt.Name}' is connected to its own body"); return; }

        var t = own.Transform;
        var anchor = t.ToWorldPoint(jt.Anchor);
        var axis = SafeNormal(t.ToWorldDirection(jt.Axis), Vector3.UnitX);
        var swing = t.ToWorldDirection(jt.SwingAxis);
        swing -= axis * Vector3.Dot(swing, axis);
        swing = SafeNormal(swing, AnyPerpendicular(axis));
        // Turning about the swing axis tilts the twist axis toward swing x axis.
        var tiltDir = Vector3.Normalize(Vector3.Cross(swing, axis));

        var j1 = other?.J ?? _world.NullBody;
        var j2 = own.J;
        float s1 = Math.Clamp(MathF.Abs(jt.Swing1Limit), 0.5f, 179f);
        float s2 = Math.Clamp(MathF.Abs(jt.Swing2Limit), 0.5f, 179f);
        float lo = Math.Clamp(MathF.Min(jt.LowTwistLimit, jt.HighTwistLimit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(jt.LowTwistLimit, jt.HighTwistLimit), -179f, 179f);

        jt.Socket = _world.CreateConstraint<BallSocket>(j1, j2);
        jt.Socket.Initialize(Jx.J(anchor));
        jt.Swing = _world.CreateConstraint<EllipticalConeLimit>(j1, j2);
        jt.Swing.Initialize(Jx.J(axis), Jx.J(tiltDir), AngularLimit.FromDegree(0, s1), AngularLimit.FromDegree(0, s2));
        jt.Twist = _world.CreateConstraint<TwistAngle>(j1, j2);
        jt.Twist.Initialize(Jx.J(axis), Jx.J(axis), AngularLimit.FromDegree(lo, hi));
        jt.BuiltBody = own;
        jt.BuiltConnected = other;
        RebuildJointedPairs();
        if (other != null) DropContacts(-1, -1, own, other);
    }

    void RemoveConstraints(CharacterJoint jt)
    {
        if (!_disposed)
        {
            if (jt.Socket is { IsValid: true }) _world.Remove(jt.Socket);
            if (jt.Swing is { IsValid: true }) _world.Remove(jt.Swing);
            if (jt.Twist is { IsValid: true }) _world.Remove(jt.Twist);
        }
        jt.Socket = null; jt.Swing = null; jt.Twist = null;
        jt.BuiltBody = null; jt.BuiltConnected = null;
    }

    /// <summary>
    /// Removes live contacts that a new rule forbids (two layers now ignored, or two bodies now jointed); the pair
    /// filter keeps new ones from forming, but Jitter would go on solving those already made.
    /// </summary>
    void DropContacts(int layerA, int layerB, RigidBody? bodyA, RigidBody? bodyB)
    {
        if (_disposed) return;
        _dropScratch.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var key = contacts[i].Key;
            if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) continue;
            bool match = bodyA != null
                ? (c1.Body == bodyA && c2.Body == bodyB) || (c1.Body == bodyB && c2.Body == bodyA)
                : (c1.EntityRef!.Layer == layerA && c2.EntityRef!.Layer == layerB) || (c1.EntityRef!.Layer == layerB && c2.EntityRef!.Layer == layerA);
            if (match) _dropScratch.Add(key);
        }
        foreach (var key in _dropScratch)
            if (_world.GetArbiter(key.Key1, key.Key2, out var arbiter)) _world.Remove(arbiter);
        _dropScratch.Clear();
    }

    void RebuildJointedPairs()
    {
        _jointedPairs.Clear();
        foreach (var jt in _joints)
            if (jt.Socket != null && jt.BuiltBody != null && jt.BuiltConnected != null)
                _jointedPairs.Add(PairKey(jt.BuiltBody.Id, jt.BuiltConnected.Id));
    }

    // ----- pose sync -----

    /// <summary>Pushes poses game code changed since the last sync into Jitter (nothing to do when nothing moved).</summary>
    void SyncPoses()
    {
        if (Transform.PhysicsChangeCount == _lastChangeCount || _disposed) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Transform.Version == b.SyncedVersion) continue;
            PushPose(b);
            if (DepthOf(b.Transform) != b.Depth) _writeOrderDirty = true;   // re-parented
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            var b = c.Body;
            if (c.FindBody() != b && !(b == null && c is MeshCollider)) { MarkDirty(c); continue; }
            if (b != null)
            {
                var bt = b.Transform;
                var local = t.LocalToWorld * FrameInverse(bt.Position, bt.Rotation);
                if (!Near(local, c.BuiltLocal, Tolerance(bt.Position))) MarkDirty(b);
            }
            else
            {
                var local = t.LocalToWorld * FrameInverse(t.Position, t.Rotation);
                if (!Near(local, c.BuiltLocal, Tolerance(t.Position))) MarkDirty(c);
                else MoveStatic(c);
            }
        }
        _lastChangeCount = Transform.PhysicsChangeCount;
        if (_structureDirty) ResolveStructure();
    }

    /// <summary>Writes simulated poses back to the transforms and remembers their versions.</summary>
    void WriteBack()
    {
        if (_writeOrderDirty) SortWriteOrder();
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            var b = _writeOrder[i];
            var j = b.J;
            if (j == null || !j.IsActive) continue;
            if (b.IsKinematic && j.Velocity.LengthSquared() == 0 && j.AngularVelocity.LengthSquared() == 0) continue;
            var rot = Jx.Q(j.Orientation);
            b.Transform.SetPositionAndRotation(Jx.V(j.Position) - Vector3.Transform(b.ComFrame, rot), rot);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.SyncedVersion = b.Transform.Version;
            var cs = b.Colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].SyncedVersion = cs[k].Transform.Version;
        }
        _lastChangeCount = Transform.PhysicsChangeCount;
    }

    void SortWriteOrder()
    {
        _writeOrderDirty = false;
        _writeOrder.Clear();
        foreach (var b in _bodies)
        {
            b.Depth = DepthOf(b.Transform);
            _writeOrder.Add(b);
        }
        _writeOrder.Sort(static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Id.CompareTo(y.Id));
    }

    // ----- events -----

    void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger) continue;
            var shapes = t.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var st = shapes[k];
                var box = st.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, in box);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    if (_candidates[n] is not RigidBodyShape so || so == st) continue;
                    var o = OwnerOf(so);
                    if (o == null || o == t) continue;
                    if (t.Body != null ? t.Body == o.Body : o.Body == null) continue;   // same body, or static with static
                    if (o.IgnoredBody != null && o.IgnoredBody == t.Body) continue;
                    if (Ignored(t, o)) continue;
                    if (_pairMap.TryGetValue(PairKey(t.Id, o.Id) | TriggerBit, out var known) && known.SeenStep == _step) continue;
                    var sb = so.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(in box, in sb)) continue;
                    if (!Overlaps(st, so)) continue;
                    Touch(t, o, trigger: true);
                }
            }
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation; var qb = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void FindContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2) continue;
            var pair = Touch(c1, c2, trigger: false);
            bool c1IsA = pair.A == c1;
            var pos1 = Jx.V(cd.Body1.Data.Position);
            var pos2 = Jx.V(cd.Body2.Data.Position);
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0 || pair.PointCount >= MaxPoints) continue;
                ref var ct = ref Slot(ref cd, k);
                var p1 = pos1 + Jx.V(ct.RelativePosition1);
                var p2 = pos2 + Jx.V(ct.RelativePosition2);
                var n = Jx.V(ct.Normal);   // from body 1 toward body 2
                pair.Points[pair.PointCount++] = new ContactPoint
                {
                    Point = (p1 + p2) * 0.5f,
                    Normal = c1IsA ? -n : n,
                    Separation = Vector3.Dot(p2 - p1, n),
                };
            }
            var va = pair.BodyA?.PreStepVelocity ?? Vector3.Zero;
            var vb = pair.BodyB?.PreStepVelocity ?? Vector3.Zero;
            pair.RelativeVelocity = va - vb;
        }
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    Pair Touch(Collider x, Collider y, bool trigger)
    {
        var a = x.Id < y.Id ? x : y;
        var b = x.Id < y.Id ? y : x;
        // Trigger and solid meetings of the same two colliders are separate pairs, so a collider switched between
        // the two ends one kind with an exit and starts the other with an enter.
        ulong key = PairKey(a.Id, b.Id) | (trigger ? TriggerBit : 0);
        if (!_pairMap.TryGetValue(key, out var p))
        {
            // PERF: a pair object per new touch comes from a pool; steady contact allocates nothing.
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.Key = key; p.A = a; p.B = b; p.Touching = false; p.Announced = false; p.SeenStep = -1;
            _pairMap[key] = p;
            _pairs.Add(p);
        }
        if (p.SeenStep != _step)
        {
            p.SeenStep = _step;
            p.PointCount = 0;
            p.BodyA = a.Body;
            p.BodyB = b.Body;
            p.RelativeVelocity = Vector3.Zero;
        }
        p.Trigger = trigger;   // fixed for the pair's life (it is part of the key)
        return p;
    }

    void BuildEvents()
    {
        _events.Clear();
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.SeenStep == _step)
            {
                var kind = p.Touching ? EventKind.Stay : EventKind.Enter;
                p.Touching = true;
                _events.Add(Snapshot(p, kind));
            }
            else
            {
                if (p.Touching) _events.Add(Snapshot(p, EventKind.Exit));
                _pairMap.Remove(p.Key);
                int last = _pairs.Count - 1;
                _pairs[i] = _pairs[last];
                _pairs.RemoveAt(last);
                i--;
                _released.Add(p);
            }
        }
    }

    /// <summary>Freezes what each side will see (tags and layers as they are now) before any handler runs.</summary>
    PhysicsEvent Snapshot(Pair p, EventKind kind)
    {
        var ev = new PhysicsEvent { Pair = p, Kind = kind, Trigger = p.Trigger };
        if (p.Trigger) return ev;
        // One event per pair per step, so each side's contact object can be reused from step to step.
        ev.ForA = p.ForA;
        ev.ForB = p.ForB;
        Fill(ev.ForA, p, kind, sideA: true);
        Fill(ev.ForB, p, kind, sideA: false);
        return ev;
    }

    static void Fill(Contact c, Pair p, EventKind kind, bool sideA)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        c.This = self;
        c.Other = other;
        c.OtherTag = other.EntityRef?.Tag ?? "";
        c.OtherLayer = other.EntityRef?.Layer ?? 0;
        c.OtherBody = sideA ? p.BodyB : p.BodyA;
        c.RelativeVelocity = sideA ? p.RelativeVelocity : -p.RelativeVelocity;
        int n = kind == EventKind.Exit ? 0 : p.PointCount;
        if (n == 0) { c.Points = Contact.Empty; return; }
        var cache = sideA ? p.ArraysA : p.ArraysB;
        var pts = cache[n] ??= new ContactPoint[n];
        for (int i = 0; i < n; i++)
        {
            var cp = p.Points[i];
            if (!sideA) cp.Normal = -cp.Normal;
            pts[i] = cp;
        }
        c.Points = pts;
    }

    void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var p = ev.Pair;
            bool exit = ev.Kind == EventKind.Exit;
            // A handler earlier in this pass may have destroyed one side: only exits still reach the survivor,
            // and only for pairs whose enter was heard.
            if (exit && !p.Announced) continue;
            bool live = p.A.Exists && p.B.Exists;
            if (ev.Kind == EventKind.Enter) p.Announced = live;
            if (!exit && !live) continue;
            if (p.A.Exists) Notify(p.A, p.BodyA, p.B, ev, ev.ForA);
            if (p.B.Exists) Notify(p.B, p.BodyB, p.A, ev, ev.ForB);
        }
        _events.Clear();
        foreach (var p in _released)
        {
            p.A = null!; p.B = null!; p.BodyA = null; p.BodyB = null;
            _pairPool.Push(p);
        }
        _released.Clear();
    }

    void Notify(Collider self, RigidBody? body, Collider other, in PhysicsEvent ev, Contact? contact)
    {
        var e = self.EntityRef;
        if (e == null) return;
        CallHandlers(e, other, ev, contact);
        var be = body?.EntityRef;
        if (be != null && be != e) CallHandlers(be, other, ev, contact);
    }

    void CallHandlers(Entity e, Collider other, in PhysicsEvent ev, Contact? contact)
    {
        var list = e.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.DestroyRequested || !comp.ActiveAndEnabled) continue;
            try
            {
                if (ev.Trigger)
                {
                    if (comp is not ITriggerHandler th) continue;
                    switch (ev.Kind)
                    {
                        case EventKind.Enter: th.TriggerEnter(other); break;
                        case EventKind.Stay: th.TriggerStay(other); break;
                        default: th.TriggerExit(other); break;
                    }
                }
                else
                {
                    if (comp is not IContactHandler ch || contact == null) continue;
                    switch (ev.Kind)
                    {
                        case EventKind.Enter: ch.ContactEnter(contact); break;
                        case EventKind.Stay: ch.ContactStay(contact); break;
                        default: ch.ContactExit(contact); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp.GetType().Name} on '{e.Name}' threw in its {(ev.Trigger ? "trigger" : "contact")} {ev.Kind.ToString().ToLowerInvariant()} call: {ex}");
            }
        }
    }

    // ----- helpers -----

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy)
        => proxy is ColliderShape cs ? cs.Owner : (proxy as RigidBodyShape)?.RigidBody?.Tag as Collider;

    bool Ignored(Collider a, Collider b) => (_ignore[a.EntityRef!.Layer] & (1u << b.EntityRef!.Layer)) != 0;

    const ulong TriggerBit = 1UL << 63;

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Matrix4x4 FrameInverse(Vector3 pos, Quaternion rot)
        => Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));

    /// <summary>How far apart two placements may be and still count as the same: float noise grows with the
    /// distance from the origin (the city is several hundred metres across).</summary>
    static float Tolerance(Vector3 worldPos)
        => 1e-4f + 4e-6f * MathF.Max(MathF.Abs(worldPos.X), MathF.Max(MathF.Abs(worldPos.Y), MathF.Abs(worldPos.Z)));

    static bool Near(in Matrix4x4 a, in Matrix4x4 b, float translationTolerance)
    {
        const float e = 1e-4f;
        float t = translationTolerance;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < t && MathF.Abs(a.M42 - b.M42) < t && MathF.Abs(a.M43 - b.M43) < t;
    }

    /// <summary>True when a placement is only a scale along the frame's own axes (no turn, shear or offset).</summary>
    static bool IsAxisScale(in Matrix4x4 m, float translationTolerance)
    {
        const float e = 1e-5f;
        float t = translationTolerance;
        return MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e
            && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e && MathF.Abs(m.M41) < t && MathF.Abs(m.M42) < t && MathF.Abs(m.M43) < t;
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    static Vector3 AnyPerpendicular(Vector3 axis)
    {
        var other = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(axis, other));
    }

    static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0-31");
    }

    static void SwapRemove<T>(List<T> list, T item, int index) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) index = list.IndexOf(item);
        if (index < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < list.Count) SetIndex(moved, index);
    }

    static void SetIndex<T>(T item, int index)
    {
        if (item is RigidBody b) b.ListIndex = index;
        else if (item is Collider c) c.ListIndex = index;
    }

    enum EventKind : byte { Enter, Stay, Exit }

    struct PhysicsEvent
    {
        public Pair Pair;
        public EventKind Kind;
        public bool Trigger;
        public Contact? ForA;
        public Contact? ForB;
    }

    /// <summary>Two colliders that touch or overlap; A has the lower id.</summary>
    sealed class Pair
    {
        public ulong Key;
        public Collider A = null!;
        public Collider B = null!;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public bool Trigger;
        public bool Touching;
        public bool Announced;                                                 // its enter reached handlers
        public int SeenStep;
        public int PointCount;
        public readonly ContactPoint[] Points = new ContactPoint[MaxPoints];   // as A sees them
        public Vector3 RelativeVelocity;                                       // A minus B
        public readonly Contact ForA = new();
        public readonly Contact ForB = new();
        public readonly ContactPoint[]?[] ArraysA = new ContactPoint[MaxPoints + 1][];
        public readonly ContactPoint[]?[] ArraysB = new ContactPoint[MaxPoints + 1][];
    }

    /// <summary>Keeps triggers out of the solver and applies the layer matrix and joint exclusions.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public PairFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (_w.Ignored(a, b)) return false;
            if ((a.IgnoredBody != null && a.IgnoredBody == b.Body) || (b.IgnoredBody != null && b.IgnoredBody == a.Body)) return false;
            if (_w._jointedPairs.Count > 0 && a.Body != null && b.Body != null && _w._jointedPairs.Contains(PairKey(a.Body.Id, b.Body.Id)))
                return false;
            return true;
        }
    }

    sealed class RayHitByDistance : IComparer<RayHit>
    {
        public int Compare(RayHit x, RayHit y) => x.Distance.CompareTo(y.Distance);
    }
}
