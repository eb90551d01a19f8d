using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

// Fast bodies against static geometry: a car at motorway speed covers several metres in one step, enough to end a
// step deep inside a wall, where the solver pushes it out through whichever side is nearest (the far side, the top).
public sealed partial class PhysicsWorld
{
    /// <summary>A body that would move farther than this in one step is swept against static geometry first.</summary>
    public const float SweepMinTravel = 0.1f;

    /// <summary>How far into a surface a swept body may end its step: a shallow overlap the solver resolves in the
    /// next step with an ordinary contact (a body stopped exactly touching, or short of it, gets none and would
    /// hover there or go on through at full speed).</summary>
    const float SweepSkin = 0.02f;

    /// <summary>The fastest approach handed to the solver: faster, and one step of contact can spin or launch a
    /// car off a wall, so the body is first stopped a skin short and meets the face slowly in the next step.</summary>
    const float SweepSafeSpeed = 3f;

    RigidBody? _sweepBody;
    int _sweepLayer;

    /// <summary>
    /// Sweeps a fast body's solid shapes along its velocity for the coming step; where one would reach static
    /// geometry before the step ends, the speed toward that surface is cut so the body ends the step a skin's width
    /// into the face, slowly, or a skin short of it when that would still be fast. Bodies already touching are
    /// left to the solver. The speed before the first cut is what the contact that follows reports as the impact.
    /// </summary>
    void LimitFastBodies(RigidBody b, float minSpeed, float dt)
    {
        // what the broad phase pairs from here on is marked afresh for the next step's sweep
        bool nearStatic = b.NearStatic;
        b.NearStatic = false;
        var j = b.J;
        if (!b.Simulated || j == null || !j.IsActive) return;
        float speed2 = j.Velocity.LengthSquared();
        if (speed2 < minSpeed * minSpeed) return;
        if (b.SolidsFor != _rules) ListSolids(b, j);
        if (b.WasActive && SweepInsideBroadBoxes(b, j, dt, out bool clear) && (!nearStatic || clear)) return;
        var before = j.Velocity;
        _sweepBody = b;
        var solids = b.Solids;
        for (int k = 0; k < b.SolidCount; k++)
        {
            var s = solids[k];
            _sweepLayer = b.SolidLayers[k];
            if (!StaticInReach(s, j.Velocity * dt)) continue;
            var q = j.Orientation;
            var p = j.Position;
            var v = j.Velocity;
            if (!_world.DynamicTree.SweepCast(in s, in q, in p, in v, dt, _sweepPre, null,
                    out _, out _, out _, out var n, out float time))
                continue;
            // Already touching (time 0) is the solver's business; a hit beyond the step is the next step's.
            if (!(time > 0) || time >= dt) continue;
            float len = n.Length();
            if (!(len > 1e-6f)) continue;
            n *= 1f / len;
            float toward = JVector.Dot(v, n);
            if (toward <= 0) continue;
            float gap = toward * time;
            float allowed = (gap + SweepSkin) / dt;
            if (allowed > SweepSafeSpeed) allowed = MathF.Max(0f, gap - SweepSkin) / dt;
            if (allowed >= toward) continue;
            j.Velocity = v - n * (toward - allowed);
            if (b.SweepCarry == 0) b.SweptVelocity = Jx.V(before);
            b.SweepCarry = 2;   // the contact forms one or two steps later
        }
        _sweepBody = null;
    }

    /// <summary>Lists the body's solid shapes with their entities' layers, as the rules stand now.</summary>
    void ListSolids(RigidBody b, Jitter2.Dynamics.RigidBody j)
    {
        b.SolidsFor = _rules;
        var shapes = j.Shapes;
        if (b.Solids.Length < shapes.Count)
        {
            // PERF: grows only when a body gains shapes
            b.Solids = new RigidBodyShape[shapes.Count];
            b.SolidLayers = new int[shapes.Count];
        }
        int n = 0;
        for (int k = 0; k < shapes.Count; k++)
        {
            var s = shapes[k];
            var owner = OwnerOf(s);
            if (owner == null || owner.IsTrigger || owner.EntityRef == null) continue;
            b.Solids[n] = s;
            b.SolidLayers[n++] = owner.EntityRef.Layer;
        }
        for (int k = n; k < b.SolidCount; k++) b.Solids[k] = null!;   // lets go of shapes no longer on it
        b.SolidCount = n;
    }

    /// <summary>
    /// Whether each solid shape's move over the step stays inside the box the broad phase holds it by. Static
    /// geometry the sweep could reach then overlaps that box, and the broad phase pairs every box it holds with
    /// every box overlapping it (for a body awake through the last step); so a body no static was paired with since
    /// its last sweep has nothing to meet, and the sweep, a search of the whole tree, is skipped. <paramref name="clear"/>
    /// tells that each shape's move also keeps clear of every static box it was paired with (a car over a road is
    /// paired with the road below it and cannot reach it by moving level), so the sweep could find nothing either.
    /// </summary>
    bool SweepInsideBroadBoxes(RigidBody b, Jitter2.Dynamics.RigidBody j, float dt, out bool clear)
    {
        clear = true;
        var nodes = _world.DynamicTree.Nodes;
        var d = j.Velocity * dt;
        var solids = b.Solids;
        for (int k = 0; k < b.SolidCount; k++)
        {
            var s = solids[k];
            int at = ((IDynamicTreeProxy)s).NodePtr;
            if ((uint)at >= (uint)nodes.Length) return false;
            var box = s.WorldBoundingBox;
            var swept = Swept(in box, d);
            ref readonly var held = ref nodes[at].ExpandedBox;
            if (!held.Contains(in swept)) return false;
            // the merge holds every static paired since the shape took this box; one made for an older box says nothing
            if (clear)
            {
                var near = Grown(in swept, SweepSkin);
                if (!(s is ColliderShape { HasReach: true } cs && SameBox(in cs.ReachFor, in held) && cs.StaticReach.Disjoint(in near))) clear = false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether any static solid the sweep would look at has its tree box in reach of the shape's move this step. The
    /// sweep itself tests every leaf along the way with a swept shape, and in dense traffic most leaves near a car
    /// are its neighbours' boxes and zones; a walk down the tree by plain boxes that stops at the first static
    /// answers for the common case of open road ahead, and only then is the sweep made.
    /// </summary>
    bool StaticInReach(RigidBodyShape s, JVector move)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if ((uint)root >= (uint)nodes.Length) return false;
        var box = s.WorldBoundingBox;
        var reach = Grown(Swept(in box, move), SweepSkin);
        Span<int> stack = stackalloc int[128];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var n = ref nodes[stack[--top]];
            if (n.ExpandedBox.Disjoint(in reach)) continue;
            if (n.IsLeaf) { if (n.Proxy != null && SweepPre(n.Proxy)) return true; continue; }
            if (top + 2 > stack.Length) return true;   // deeper than any tree of ours: let the sweep decide
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
        return false;
    }

    /// <summary>A box stretched along a move: what it passes through on the way.</summary>
    static JBoundingBox Swept(in JBoundingBox b, JVector d)
        => new(new JVector(b.Min.X + MathF.Min(0, d.X), b.Min.Y + MathF.Min(0, d.Y), b.Min.Z + MathF.Min(0, d.Z)),
               new JVector(b.Max.X + MathF.Max(0, d.X), b.Max.Y + MathF.Max(0, d.Y), b.Max.Z + MathF.Max(0, d.Z)));

    static JBoundingBox Grown(in JBoundingBox b, float by)
        => new(b.Min - new JVector(by, by, by), b.Max + new JVector(by, by, by));

    bool SweepPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c != null && c.Body == null && !c.IsTrigger && c.EntityRef != null
            && (_ignore[_sweepLayer] & (1u << c.EntityRef.Layer)) == 0
            && (c.IgnoredBody == null || c.IgnoredBody != _sweepBody);
    }
}
