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
    /// Sweeps each fast body's solid shapes along its velocity for the coming step; where one would reach static
    /// geometry before the step ends, the speed toward that surface is cut so the body ends the step a skin's width
    /// into the face, slowly, or a skin short of it when that would still be fast. Bodies already touching are
    /// left to the solver. The speed before the first cut is what the contact that follows reports as the impact.
    /// </summary>
    void LimitFastBodies(float dt)
    {
        float minSpeed = SweepMinTravel / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.J;
            if (!b.Simulated || j == null || !j.IsActive) continue;
            float speed2 = j.Velocity.LengthSquared();
            if (speed2 < minSpeed * minSpeed) continue;
            var before = j.Velocity;
            _sweepBody = b;
            var shapes = j.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                var owner = OwnerOf(s);
                if (owner == null || owner.IsTrigger || owner.EntityRef == null) continue;
                _sweepLayer = owner.EntityRef.Layer;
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
        }
        _sweepBody = null;
    }

    bool SweepPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c != null && c.Body == null && !c.IsTrigger && c.EntityRef != null
            && (_ignore[_sweepLayer] & (1u << c.EntityRef.Layer)) == 0
            && (c.IgnoredBody == null || c.IgnoredBody != _sweepBody);
    }
}
