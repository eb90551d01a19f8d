/*
 * Answers ray and sphere questions from the Jitter tree against the current state of the game.
 * Raycast, RaycastAll and OverlapSphere first go through PrepareQuery, so colliders and transforms
 * changed since the last step are seen, then map the shapes found back to colliders with OwnerOf.
 * The layer mask and trigger choice reach RayPre through _rayMask and _rayTriggers, and the
 * candidate list and query sphere are shared too, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Ray casts and sphere overlaps over the broad-phase tree.
public sealed partial class PhysicsWorld
{
    internal bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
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
        // The tree is asked with no length limit and tests boxes, so the exact ray test and the
        // distance check follow. A mesh has one shape per triangle and can therefore give several
        // hits.
        _world.DynamicTree.Query(_candidates, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!RayPre(p) || p is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var n, out float lambda)) continue;
            // A zero normal means the ray began inside the shape, the same case RayPost refuses
            // for Raycast.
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
        // A fresh stamp marks colliders already added, so one with several overlapping shapes is
        // listed once. It is set after a successful test, leaving a collider's other shapes their
        // chance when one misses.
        _queryStamp++;
        var box = new JBoundingBox(Jx.J(center - new Vector3(radius)), Jx.J(center + new Vector3(radius)));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        // Radius 0 is accepted as a point test, but the shape keeps a tiny size for the narrow
        // phase.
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
            // The tree works with grown boxes, so the shape's own box is checked before the
            // costlier overlap test.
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

    /// <summary>
    /// Reads the fields the caller has just set; layer 3, for example, passes when the mask
    /// contains bit 8.
    /// </summary>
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
}
