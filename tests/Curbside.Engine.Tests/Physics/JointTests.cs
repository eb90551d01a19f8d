/*
 * Runs CharacterJoint in a headless PhysicsScene and measures how well its limits and anchor hold
 * over many steps. The limit tests take a limb from Limb, kick it and keep the worst value seen,
 * since the limb may have turned back by the last step. The lower bound of their ranges proves
 * that the limb moved at all, so a frozen joint fails too. The last test joins two bodies in an
 * entity tree and switches the tree between kinematic and dynamic through Ragdoll.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

public class JointTests
{
    // A 1 m limb hanging from a world anchor 1 m above its centre, its twist axis along the limb.
    static (Entity limb, CharacterJoint joint) Limb(PhysicsScene s, float swing, float low, float high)
    {
        var limb = s.Box("limb", new Vector3(0, 5, 0), size: new Vector3(0.3f, 1.6f, 0.3f));
        // Drag would slow the swing or spin by itself and could hide a limit that does not hold.
        limb.Get<RigidBody>()!.AngularDrag = 0;
        var j = limb.Add<CharacterJoint>();
        j.Anchor = new Vector3(0, 1, 0);
        j.Axis = Vector3.UnitY;
        j.SwingAxis = Vector3.UnitX;
        j.Swing1Limit = swing;
        j.Swing2Limit = swing;
        j.LowTwistLimit = low;
        j.HighTwistLimit = high;
        return (limb, j);
    }

    [Theory]
    [InlineData(20f, 27f, 15f)]    // held by the swing limit
    [InlineData(170f, 180f, 45f)]  // nearly free: it swings far past it
    public void Swing_limit_bounds_how_far_the_limb_swings(float limit, float maxAllowed, float minReached)
    {
        using var s = new PhysicsScene(0.01f);
        var (limb, _) = Limb(s, limit, -5, 5);
        s.Steps(2);
        limb.Get<RigidBody>()!.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        float maxAngle = 0, maxDrift = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            float cos = Vector3.Dot(limb.Transform.Up, Vector3.UnitY);
            // Rounding can put the dot of two unit vectors just over 1, where Acos gives NaN, and
            // Max would carry that to the end; hence the clamp.
            maxAngle = MathF.Max(maxAngle, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathx.Rad2Deg);
            maxDrift = MathF.Max(maxDrift, Vector3.Distance(limb.Transform.ToWorldPoint(new Vector3(0, 1, 0)), new Vector3(0, 6, 0)));
        }
        Assert.InRange(maxAngle, minReached, maxAllowed);
        Assert.True(maxDrift < 0.08f, $"the anchor drifted {maxDrift} m");
    }

    [Fact]
    public void Twist_limit_stops_spinning_about_the_axis()
    {
        using var s = new PhysicsScene(0.01f);
        var (limb, _) = Limb(s, 30, -10, 10);
        s.Steps(2);
        // 6 rad/s is about 344 degrees a second, or 3.4 a step, so a limit of 10 degrees is
        // reached in about three steps.
        limb.Get<RigidBody>()!.AngularVelocity = new Vector3(0, 6, 0);
        float maxTwist = 0;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            maxTwist = MathF.Max(maxTwist, MathF.Abs(Mathx.DeltaAngle(0, limb.Transform.Euler.Y)));
        }
        Assert.InRange(maxTwist, 5f, 15f);
    }

    [Fact]
    public void Joint_between_two_bodies_keeps_them_together_and_ragdoll_switch_covers_the_subtree()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var root = s.Box("pelvis", new Vector3(0, 3, 0), size: new Vector3(0.4f, 0.4f, 0.4f));
        var thigh = new Entity("thigh", root);
        thigh.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        thigh.Add<BoxCollider>().Size = new Vector3(0.2f, 0.6f, 0.2f);
        thigh.Add<RigidBody>();
        var j = thigh.Add<CharacterJoint>();
        j.ConnectedBody = root.Get<RigidBody>();
        // 0.35 above the thigh's centre at 2.4 is 2.75, the same height as 0.25 below the pelvis
        // centre at 3. The distance check at the end uses these two offsets.
        j.Anchor = new Vector3(0, 0.35f, 0);
        j.Axis = Vector3.UnitY;
        var shin = new Entity("shin", thigh);
        // An inactive child shows that the switch also reaches entities that take no part in the
        // scene.
        shin.SetActive(false);
        shin.Add<RigidBody>();

        Ragdoll.SetKinematic(root, true);
        Assert.True(root.Get<RigidBody>()!.IsKinematic && thigh.Get<RigidBody>()!.IsKinematic && shin.Get<RigidBody>()!.IsKinematic);
        s.Steps(20);
        Assert.Equal(3f, root.Transform.Position.Y);

        Ragdoll.SetKinematic(root, false);
        Assert.False(root.Get<RigidBody>()!.IsKinematic || thigh.Get<RigidBody>()!.IsKinematic || shin.Get<RigidBody>()!.IsKinematic);
        s.Steps(150);
        Assert.True(root.Transform.Position.Y < 1f);   // fell as a ragdoll
        // The joint point, seen from both bodies, is still one point.
        var onThigh = thigh.Transform.ToWorldPoint(new Vector3(0, 0.35f, 0));
        var onPelvis = root.Transform.ToWorldPoint(new Vector3(0, -0.25f, 0));
        Assert.True(Vector3.Distance(onThigh, onPelvis) < 0.05f, $"thigh came off the pelvis: {Vector3.Distance(onThigh, onPelvis)}");
        Assert.True(j.IsActive);
    }
}
