using System.Numerics;

namespace Curbside.Engine.Tests.Core;

/// <summary>World poses are worked out when read; a change must still reach every descendant, however deep.</summary>
public class TransformCacheTests
{
    static Entity[] Chain(int depth)
    {
        var chain = new Entity[depth];
        for (int i = 0; i < depth; i++)
        {
            chain[i] = new Entity("n" + i, i > 0 ? chain[i - 1] : null);
            if (i > 0) chain[i].Transform.LocalPosition = new Vector3(0, 0, 1);
        }
        return chain;
    }

    public enum Read { Never, BetweenMoves, OnlyTheMiddle }

    [Theory]
    [InlineData(Read.Never)]
    [InlineData(Read.BetweenMoves)]
    [InlineData(Read.OnlyTheMiddle)]
    public void A_deep_child_sees_each_move_of_any_ancestor(Read read)
    {
        var chain = Chain(6);
        var leaf = chain[^1].Transform;
        var version = leaf.Version;
        var spot = new[] { new Vector3(10, 0, 0), new Vector3(0, 5, 0), new Vector3(-3, 0, 7) };
        for (int k = 0; k < spot.Length; k++)
        {
            // alternate which ancestor moves: the root, then one in the middle
            var mover = (k % 2 == 0 ? chain[0] : chain[2]).Transform;
            mover.Position = spot[k];
            if (read == Read.BetweenMoves) { _ = leaf.Position; }
            if (read == Read.OnlyTheMiddle) { _ = chain[3].Transform.Position; }
            chain[0].Transform.Rotation = Mathx.Euler(0, 90f * k, 0);
            if (read == Read.BetweenMoves) Assert.NotEqual(version, leaf.Version);
            if (read == Read.BetweenMoves) version = leaf.Version;
        }
        if (read != Read.BetweenMoves) Assert.NotEqual(version, leaf.Version);
        // Worked out by hand from the local poses.
        var expect = Matrix4x4.Identity;
        for (int i = chain.Length - 1; i >= 0; i--)
        {
            var t = chain[i].Transform;
            expect *= Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        Assert.True(Vector3.Distance(expect.Translation, leaf.Position) < 1e-4f, $"{leaf.Position} against {expect.Translation}");
    }

    [Fact]
    public void A_child_moved_under_a_parent_that_moved_unread_takes_the_new_pose()
    {
        var a = new Entity("a");
        var b = new Entity("b");
        var child = new Entity("child", a);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = child.Transform.Position;
        b.Transform.Position = new Vector3(0, 0, 50);   // not read since
        child.Transform.SetParent(b.Transform, keepWorld: false);
        Assert.Equal(new Vector3(1, 0, 50), child.Transform.Position);
    }

    [Fact]
    public void After_a_physics_step_a_deep_child_of_a_moving_body_has_the_new_pose()
    {
        using var f = new Fixture(0.02f);
        f.Runtime.Clock.FixedStep = 0.02f;
        var car = f.Scene.Create("car");
        car.Add<BoxCollider>();
        var body = car.Add<RigidBody>();
        body.UseGravity = false;
        var lamp = new Entity("lamp", new Entity("lamps", new Entity("front", car)));
        lamp.Transform.Position = new Vector3(0, 0, 2);
        var offset = lamp.Transform.Position - car.Transform.Position;
        body.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 10; i++)
        {
            f.Host.Run(1);
            var want = car.Transform.Position + offset;
            Assert.True(Vector3.Distance(want, lamp.Transform.Position) < 1e-4f, $"step {i}: lamp at {lamp.Transform.Position}, body says {want}");
        }
        Assert.True(car.Transform.Position.X > 0.5f, "the body should have moved");
    }
}
