using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Bodies, colliders and joints joining and leaving the world, and changes that need a rebuild.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody b)
    {
        if (_disposed || b.World != null) return;
        b.World = this;
        _rules++;
        b.Id = _nextId++;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        Track(b.Transform);
        // A body that was here before comes back on its kept Jitter body: a warm pool spawn builds nothing.
        if (b.ParkedIn != null && b.ParkedIn != this) b.ParkedIn.DropParked(b);
        var j = b.Parked ?? _world.CreateRigidBody();
        b.Parked = null;
        b.ParkedIn = null;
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
        b.TriggerRecheck = true;
        _structureDirty = true;
        _writeOrderDirty = true;
        // Colliders below may now belong to this body.
        _colliderScratch.Clear();
        b.Entity.GetAllInChildren(_colliderScratch);
        foreach (var c in _colliderScratch) if (c.World == this) MarkDirty(c);
        _colliderScratch.Clear();
    }

    /// <summary>Takes a body out of the world; unless it is going for good, its Jitter body is kept for its return.</summary>
    internal void RemoveBody(RigidBody b, bool park = true)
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
        park &= !_disposed && b.J != null;
        foreach (var jt in _joints)
            if (jt.BuiltBody == b || jt.BuiltConnected == b)
            {
                // Jitter drops a removed body's constraints itself; a kept body's must go by hand.
                if (park) RemoveConstraints(jt);
                jt.Socket = null; jt.Swing = null; jt.Twist = null;
                jt.Dirty = true;
            }
        if (park) Park(b, b.J!);
        else if (!_disposed && b.J != null) _world.Remove(b.J);
        b.J = null;
        Untrack(b.Transform);
        SwapRemove(_bodies, b, b.ListIndex);
        b.ListIndex = -1;
        b.World = null;
        _rules++;
        _structureDirty = true;
        _writeOrderDirty = true;
        RebuildJointedPairs();
    }

    /// <summary>Leaves a removed body's Jitter body in the world without shapes, still and static, until it returns.</summary>
    void Park(RigidBody b, JBody j)
    {
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.MotionType = MotionType.Static;
        j.Tag = null;
        b.Parked = j;
        b.ParkedIn = this;
    }

    /// <summary>
    /// Readies a resting copy's bodies and shapes before it first joins the world, as a kept body would be after a
    /// visit: the first spawn of a pool's reserved copy then builds nothing in the middle of the drive.
    /// </summary>
    internal (int Bodies, int Shapes) Prepare(Entity root)
    {
        if (_disposed) return (0, 0);
        _prepareBodies.Clear();
        root.GetAllInChildren(_prepareBodies, includeInactive: true);
        foreach (var b in _prepareBodies)
            if (b.World == null && b.Parked == null) Park(b, _world.CreateRigidBody());
        _colliderScratch.Clear();
        root.GetAllInChildren(_colliderScratch, includeInactive: true);
        // room for the colliders' joining and for the body in the world's lists, so the copy's first spawn grows no
        // list even when more copies are out at once than ever before
        foreach (var b in _prepareBodies) b.Colliders.EnsureCapacity(_colliderScratch.Count);
        int bodies = _prepareBodies.Count, shapes = _colliderScratch.Count;
        _bodyRoom += bodies;
        _shapeRoom += shapes;
        _bodies.EnsureCapacity(_bodies.Count + _bodyRoom);
        _writeOrder.EnsureCapacity(_bodies.Count + _bodyRoom);
        _shapeOwners.EnsureCapacity(_shapeOwners.Count + _shapeRoom);
        _colliders.EnsureCapacity(_colliders.Count + _shapeRoom);
        _dirtyColliders.EnsureCapacity(_shapeRoom);
        _prepareBodies.Clear();
        foreach (var c in _colliderScratch)
        {
            c.Shapes.EnsureCapacity(1);
            if (c.World != null || c.Spare != null || c is MeshCollider) continue;
            var prim = c.CreatePrimitive(out var primLocal);
            if (prim == null) continue;
            c.Spare = new ColliderShape(c, prim, JVector.Zero, JMatrix.Identity);
            c.SparePrimitiveLocal = primLocal;
        }
        _colliderScratch.Clear();
        return (bodies, shapes);
    }
    readonly List<RigidBody> _prepareBodies = new();
    int _bodyRoom, _shapeRoom;

    /// <summary>Spare pair records made with each pool copy that has colliders: about what one car meets at once.</summary>
    internal const int PairsPerCopy = 10;

    /// <summary>
    /// Adds spare pair records. PERF: the meetings a pool copy brings (its box in road zones, its sensors round other
    /// cars) take them from the spare stack; made with the copy, so its drives make none.
    /// </summary>
    internal void ReservePairs(int count)
    {
        if (_disposed) return;
        // records still owed from a pool that went pay for new ones first
        int owed = Math.Min(count, _pairsOwed);
        _pairsOwed -= owed;
        for (int i = owed; i < count; i++) _pairPool.Push(new Pair());
    }

    /// <summary>
    /// A pool that goes hands back its copies' room: the spare pair records it made (those touching now are dropped
    /// as they come free) and its share of the body and shape room, so the next drive's pool reserves the same again.
    /// </summary>
    internal void GiveBackRoom(int pairs, int bodies, int shapes)
    {
        _bodyRoom = Math.Max(0, _bodyRoom - bodies);
        _shapeRoom = Math.Max(0, _shapeRoom - shapes);
        if (_disposed) return;
        while (pairs > 0 && _pairPool.Count > 0) { _pairPool.Pop(); pairs--; }
        _pairsOwed += pairs;
    }
    int _pairsOwed;

    /// <summary>A kept body whose owner is destroyed or has moved to another world goes for good.</summary>
    internal void DropParked(RigidBody b)
    {
        if (b.Parked != null && b.ParkedIn == this && !_disposed) _world.Remove(b.Parked);
        b.Parked = null;
        b.ParkedIn = null;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World != null) return;
        c.World = this;
        _rules++;
        c.Id = _nextId++;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        Track(c.Transform);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        Untrack(c.Transform);
        SwapRemove(_colliders, c, c.ListIndex);
        c.ListIndex = -1;
        c.World = null;
        _rules++;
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
    /// <summary>A collider's layer changed: what it may meet is tested again at the next trigger pass.</summary>
    internal void LayerChanged(Collider c)
    {
        _rules++;
        if (c.Body != null) c.Body.TriggerRecheck = true;
        else RecheckStatic(c);
        OfferPairsAgain(c);
    }

    /// <summary>
    /// Hands the broad phase's pair rule every box the collider's shapes meet in the tree, as the tree does when a
    /// shape enters it: trigger pairs of layers that did not meet are left out of the candidate set, so after a
    /// change of layer or of the layer rules the set is filled in again for what may meet now.
    /// </summary>
    void OfferPairsAgain(Collider c)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        var shapes = c.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var st = shapes[k];
            int node = ((IDynamicTreeProxy)st).NodePtr;
            if ((uint)node >= (uint)nodes.Length || tree.Root < 0) continue;
            // the tree pairs leaves by their grown boxes, so walk those (a query would test the shapes' own boxes)
            ref readonly var grown = ref nodes[node].ExpandedBox;
            _offerStack.Clear();
            _offerStack.Push(tree.Root);
            while (_offerStack.Count > 0)
            {
                int at = _offerStack.Pop();
                ref readonly var n = ref nodes[at];
                if (TreeBox.Disjoint(in n.ExpandedBox, in grown)) continue;
                if (!n.IsLeaf) { _offerStack.Push(n.Left); _offerStack.Push(n.Right); continue; }
                if (at != node && n.Proxy is RigidBodyShape so) TreeFilter(st, so);
            }
        }
    }

    readonly Stack<int> _offerStack = new();

    void RecheckStatic(Collider c)
    {
        if (c.TriggerRecheck) return;
        c.TriggerRecheck = true;
        _movedStatics.Add(c);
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
        // Each of Jitter's pose setters re-fits the body in the broad phase: a walker turning nothing this step
        // (or a version bump that left the pose as it was) skips what did not change.
        var o = Jx.J(rot);
        var jo = j.Orientation;
        if (o.X != jo.X || o.Y != jo.Y || o.Z != jo.Z || o.W != jo.W) j.Orientation = o;
        var p = Jx.J(t.Position + Vector3.Transform(b.ComFrame, rot));
        var jp = j.Position;
        if (p.X != jp.X || p.Y != jp.Y || p.Z != jp.Z) j.Position = p;
        b.SyncedVersion = t.Version;
        if (!b.IsKinematic) j.SetActivationState(true);
    }
}
