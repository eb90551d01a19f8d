using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Moving poses between transforms and Jitter around each step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pushes poses game code changed since the last sync into Jitter. Only the transforms that told us they moved
    /// are visited: a scan of every body and collider ran before each ray of a frame in which anything moved, and the
    /// city's thousands of static colliders made that the dearest part of a walker's frame.
    /// </summary>
    void SyncPoses()
    {
        if (_disposed) return;
        if (_fullSync)
        {
            _fullSync = false;
            for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
            for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        }
        else
        {
            if (_moved.Count == 0) return;
            // bodies first: a collider's check reads its body's pose
            for (int i = 0; i < _moved.Count; i++)
            {
                var parts = _moved[i].Entity.Components;
                for (int k = 0; k < parts.Count; k++)
                    if (parts[k] is RigidBody b && b.World == this) SyncBody(b);
            }
            for (int i = 0; i < _moved.Count; i++)
            {
                var parts = _moved[i].Entity.Components;
                for (int k = 0; k < parts.Count; k++)
                    if (parts[k] is Collider c && c.World == this) SyncCollider(c);
            }
        }
        ForgetMoved();
        ReinsertLeftMargin();
        if (_structureDirty) ResolveStructure();
    }

    void SyncBody(RigidBody b)
    {
        if (b.Transform.Version == b.SyncedVersion) return;
        if (b.IsKinematic && b.J is { IsActive: true }) PushAwakeKinematicPose(b);
        else PushPose(b);
        if (DepthOf(b.Transform) != b.Depth) _writeOrderDirty = true;   // re-parented
    }

    void SyncCollider(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.SyncedVersion) return;
        c.SyncedVersion = t.Version;
        var b = c.Body;
        if (c.FindBody() != b && !(b == null && c is MeshCollider)) { MarkDirty(c); return; }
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

    /// <summary>A transform carrying one of our bodies or colliders changed (called by the transform).</summary>
    internal void NoteMoved(Transform t) => _moved.Add(t);

    void ForgetMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
            if (_moved[i].PhysicsOwner == this) _moved[i].PhysicsMoved = false;
        _moved.Clear();
    }

    void Track(Transform t)
    {
        var before = t.PhysicsOwner;
        t.PhysicsRefs++;
        t.PhysicsOwner = this;
        t.KeepWalked();   // an ancestor's move must still reach it
        t.MarkAncestorsCarrying();
        // a transform still flagged from another world's list goes on ours too
        if (!t.PhysicsMoved || before != this) { t.PhysicsMoved = true; _moved.Add(t); }
    }

    void Untrack(Transform t)
    {
        if (--t.PhysicsRefs == 0 && t.PhysicsOwner == this) t.PhysicsOwner = null;
    }

    /// <summary>
    /// Right before the step, an awake kinematic body (a traffic car turned by its driver every step, a walker on its
    /// path every frame) takes its pose straight into its data: Jitter's setters take each shape out of the broad phase
    /// and put it back, once per setter, and the step re-fits every awake body anyway. A shape whose box left its saved
    /// box in the tree is re-inserted by <see cref="ReinsertLeftMargin"/> once the sync is done.
    /// </summary>
    void PushAwakeKinematicPose(RigidBody b)
    {
        var j = b.J!;
        var t = b.Transform;
        var rot = t.Rotation;
        var o = Jx.J(rot);
        var p = Jx.J(t.Position + Vector3.Transform(b.ComFrame, rot));
        ref var d = ref j.Data;
        var jo = d.Orientation;
        var jp = d.Position;
        bool turned = o.X != jo.X || o.Y != jo.Y || o.Z != jo.Z || o.W != jo.W;
        bool moved = p.X != jp.X || p.Y != jp.Y || p.Z != jp.Z;
        if (turned || moved)
        {
            d.Orientation = o;
            d.Position = p;
            j.ClearContactCache();
            var tree = _world.DynamicTree;
            var shapes = j.Shapes;
            bool left = false;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                s.UpdateWorldBoundingBox();
                var box = s.WorldBoundingBox;
                if (!tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(in box)) left = true;
            }
            if (left && !b.LeftMargin)
            {
                b.LeftMargin = true;
                _leftMargin.Add(b);
            }
        }
        b.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Puts the kinematic shapes that left their saved boxes back into the tree, with a margin. Jitter's public
    /// single-shape update saves the shape's box as it is, so the next 2.5 cm step of a walker left it again and
    /// every frame paid a re-insert; only the tree's own pass over all awake shapes saves a grown box (a fixed rim
    /// plus a stretch along the shape's velocity), and that pass re-fits every awake shape of the city. So the pass's
    /// own two inner calls are made for just these shapes. A body moved by its pose has no velocity, so for the
    /// re-insert it carries the mean velocity of its moves since its last one, and gets its own (zero) back before
    /// anything integrates. Pairs stay sound: every re-inserted box is searched for overlaps at once, and a box that
    /// stays put keeps the pairs it was given, so whatever meets the grown box is paired.
    /// </summary>
    void ReinsertLeftMargin()
    {
        if (_leftMargin.Count == 0) return;
        float now = _rt.Clock.Now;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _leftMargin.Count; i++)
        {
            var b = _leftMargin[i];
            b.LeftMargin = false;
            var j = b.J;
            if (j == null) continue;
            ref var d = ref j.Data;
            float since = now - b.MarginTime;
            bool fake = d.Velocity.LengthSquared() == 0 && d.AngularVelocity.LengthSquared() == 0 && since > 1e-4f;
            if (fake)
            {
                var v = (d.Position - b.MarginFrom) * (1f / since);
                float speed = v.Length();
                if (speed > MaxMarginSpeed) v *= MaxMarginSpeed / speed;
                d.Velocity = v;
            }
            var shapes = j.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                int node = ((IDynamicTreeProxy)s).NodePtr;
                if (tree.Nodes[node].ExpandedBox.Contains(s.WorldBoundingBox)) continue;
                TreeReinsert(tree, s);
                TreeFindPairs(tree, tree.Root, ((IDynamicTreeProxy)s).NodePtr);
                KinematicTreeMoves++;
            }
            if (fake) d.Velocity = default;
            b.MarginFrom = d.Position;
            b.MarginTime = now;
        }
        _leftMargin.Clear();
    }

    // The two steps the tree's own pass takes for each shape that left its box: re-insert with the grown box, then
    // pair it with every box it meets. Their names are checked by the physics tests on every run.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddRemoveProxy")]
    static extern void TreeReinsert(DynamicTree tree, IDynamicTreeProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    static extern void TreeFindPairs(DynamicTree tree, int index, int node);

    // a teleported body would otherwise read as very fast and save a huge box
    const float MaxMarginSpeed = 20f;
    readonly List<RigidBody> _leftMargin = new();

    /// <summary>Broad-phase re-inserts of moved kinematic shapes so far (a count that does not vary with machine load).</summary>
    internal long KinematicTreeMoves;

    /// <summary>Writes simulated poses back to the transforms and remembers their versions.</summary>
    void WriteBack()
    {
        if (_writeOrderDirty) SortWriteOrder();
        var order = _writeOrder;
        for (int i = 0; i < order.Count; i++)
        {
            PrefetchAhead(order, i, transform: true);
            var b = order[i];
            var j = b.J;
            if (j == null || !j.IsActive) { b.WasActive = false; continue; }
            b.WasActive = true;
            if (b.IsKinematic && j.Velocity.LengthSquared() == 0 && j.AngularVelocity.LengthSquared() == 0) continue;
            var rot = Jx.Q(j.Orientation);
            b.Transform.SetPositionAndRotation(Jx.V(j.Position) - Vector3.Transform(b.ComFrame, rot), rot);
        }
        // The poses just written are Jitter's own; what game code moves from here on is noted afresh. The versions
        // kept from the last sync are not read again here: only a transform noted as moved is compared, and a move
        // after this point leaves its version past any reading taken before, so the comparison still tells. Reading
        // them brought every car's body and zone transforms up to date each step for no one.
        ForgetMoved();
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
}
