/*
 * Moves entities in parent chains and compares the world poses read back with poses computed
 * another way. The cases differ mainly in what is read between moves, because a read refreshes a
 * cached pose and decides which children the next change visits. Chain builds a bare hierarchy
 * without a scene, while PhysicsFixture and Car set up a stepping world where bodies write poses
 * back and colliders depend on transforms the test may never read. Version is checked beside the
 * pose, since it has to change when an ancestor moves.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Core;

/// <summary>World poses are worked out when read; a change must still reach every descendant, however deep.</summary>
public class TransformCacheTests
{
    /// <summary>
    /// Each entity is the parent of the next and sits 1 along Z from it; the root stays at the
    /// origin. With a depth of 6 the leaf starts at z = 5.
    /// </summary>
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

    /// <summary>
    /// Selects what is read while the ancestors move: nothing, the leaf, or chain[3], which lies
    /// between the movers and the leaf and so leaves the chain partly fresh and partly stale.
    /// </summary>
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
            // Sets a world position, so for chain[2] the local position is derived from its
            // parent's pose at that moment, and that pose may not have been read since the root
            // last moved.
            mover.Position = spot[k];
            if (read == Read.BetweenMoves) { _ = leaf.Position; }
            if (read == Read.OnlyTheMiddle) { _ = chain[3].Transform.Position; }
            chain[0].Transform.Rotation = Mathx.Euler(0, 90f * k, 0);
            // Checked inside the loop for this case only; in the others the leaf is left untouched
            // until the moves are over.
            if (read == Read.BetweenMoves) Assert.NotEqual(version, leaf.Version);
            if (read == Read.BetweenMoves) version = leaf.Version;
        }
        if (read != Read.BetweenMoves) Assert.NotEqual(version, leaf.Version);
        // Worked out by hand from the local poses.
        var expect = Matrix4x4.Identity;
        // Goes from leaf to root because System.Numerics multiplies row vectors: the child's
        // matrix stands left of its parent's, and rotation comes before translation. Here chain[2]
        // gets the local position (-10, 5, -1), which puts the leaf at (-10, 5, 3) as seen from
        // the root; the final half turn makes that (10, 5, -3), and the root at (-3, 0, 7) brings
        // it to (7, 5, 4).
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
        // Makes the child's cached pose fresh under a, so a re-parenting that failed to mark it
        // stale would show up as the old position.
        _ = child.Transform.Position;
        b.Transform.Position = new Vector3(0, 0, 50);   // not read since
        // With keepWorld false the local position (1, 0, 0) is kept and the world position follows
        // from the new parent.
        child.Transform.SetParent(b.Transform, keepWorld: false);
        Assert.Equal(new Vector3(1, 0, 50), child.Transform.Position);
    }

    [Fact]
    public void After_a_physics_step_a_deep_child_of_a_moving_body_has_the_new_pose()
    {
        using var f = PhysicsFixture();
        var (car, body) = Car(f);
        // Two entities, front and lamps, lie between the car and the lamp, so the body's new pose
        // has to pass through parts that nobody reads.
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
        // Ten steps of 0.02 s at speed 5 give about 1 unit. Without this check the loop would also
        // pass if nothing had moved.
        Assert.True(car.Transform.Position.X > 0.5f, "the body should have moved");
    }
    /// <summary>
    /// Selects what happens to one watched child before each move of the parent.
    /// </summary>
    public enum Between { Nothing, ReadChild, MoveChildItself, ReadThenMoveChildItself }

    [Theory]
    [InlineData(Between.Nothing)]
    [InlineData(Between.ReadChild)]
    [InlineData(Between.MoveChildItself)]
    [InlineData(Between.ReadThenMoveChildItself)]
    public void Every_child_follows_its_parent_whichever_were_read_or_moved_between_moves(Between between)
    {
        // A change visits only the children read since their last change (and those carrying physics): one read,
        // then changed on its own and dropped from the visit, must be visited again once it is read again.
        var parent = new Entity("parent");
        var kids = new Entity[5];
        for (int i = 0; i < kids.Length; i++)
        {
            kids[i] = new Entity("kid" + i, parent);
            kids[i].Transform.LocalPosition = new Vector3(i, 0, 0);
        }
        // Six moves over five children, so the last one returns to kid 0, which was already
        // watched in the first.
        for (int k = 0; k < 6; k++)
        {
            var watched = kids[k % kids.Length].Transform;
            if (between is Between.ReadChild or Between.ReadThenMoveChildItself) _ = watched.Position;
            if (between is Between.MoveChildItself or Between.ReadThenMoveChildItself)
                watched.LocalPosition = new Vector3(k % kids.Length, k, 0);
            // Taken after the child's own change, so the difference checked below can only come
            // from the parent's move. In the first round the parent is set to the origin without a
            // turn, where it already is, and the version must change even then.
            var version = watched.Version;
            parent.Transform.SetPositionAndRotation(new Vector3(10 * k, 0, 0), Mathx.Euler(0, 30f * k, 0));
            Assert.NotEqual(version, watched.Version);
            // Checking each child also reads it, so from the second move on they all start out
            // read since the parent's last change.
            for (int i = 0; i < kids.Length; i++)
            {
                var want = parent.Transform.ToWorldPoint(kids[i].Transform.LocalPosition);
                Assert.True(Vector3.Distance(want, kids[i].Transform.Position) < 1e-4f, $"move {k}, kid {i}: {kids[i].Transform.Position} against {want}");
            }
        }
    }

    [Fact]
    public void A_child_read_under_one_parent_and_moved_to_another_follows_only_the_new_one()
    {
        var a = new Entity("a");
        var b = new Entity("b");
        var child = new Entity("child", a);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = child.Transform.Position;   // read: the old parent would visit it on a move
        child.Transform.SetParent(b.Transform, keepWorld: false);
        _ = child.Transform.Position;
        a.Transform.Position = new Vector3(0, 40, 0);
        // Taken after the old parent moved and before the new one does, so the change seen below
        // is owed to b alone.
        var version = child.Transform.Version;
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        b.Transform.Position = new Vector3(0, 0, 50);
        Assert.NotEqual(version, child.Transform.Version);
        Assert.Equal(new Vector3(1, 0, 50), child.Transform.Position);
        // and back again, read each time
        child.Transform.SetParent(a.Transform, keepWorld: false);
        _ = child.Transform.Position;
        a.Transform.Position = new Vector3(0, 20, 0);
        Assert.Equal(new Vector3(1, 20, 0), child.Transform.Position);
    }

    [Fact]
    public void A_static_collider_under_a_moved_parent_that_nobody_reads_is_found_at_its_new_place()
    {
        using var f = PhysicsFixture();
        var holder = f.Scene.Create("holder");
        var post = new Entity("post", holder);
        post.Transform.LocalPosition = new Vector3(0, 0, 5);
        post.Add<BoxCollider>();
        // Lets physics take in the post at its first place, so that the moves below act on a
        // collider it already knows.
        f.Host.Run(1);
        for (int k = 1; k <= 3; k++)
        {
            // the post's transform is read by no one but the physics world
            holder.Transform.Position = new Vector3(20 * k, 0, 0);
            f.Host.Run(1);
            // The post's centre is 5 along Z from the ray's start and its box reaches half a unit
            // towards it, hence a distance of 4.5.
            Assert.True(Engine.Physics.Raycast(new Vector3(20 * k, 0, 0), Vector3.UnitZ, out var hit, 20f), $"move {k}: the ray missed");
            Assert.Equal("post", hit.Collider.Name);
            Assert.Equal(4.5f, hit.Distance, 3);
            // The moves are 20 apart, far more than the box is wide, so a hit here could only be a
            // collider left behind.
            Assert.False(Engine.Physics.Raycast(new Vector3(20 * (k - 1), 0, 0), Vector3.UnitZ, out _, 20f), $"move {k}: still found at the old place");
        }
    }
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    public void A_collider_moved_on_its_body_by_a_part_between_them_is_found_where_it_went(bool partRead, int partsBetween)
    {
        // The write-back leaves the collider stale and off the moved list. The part between it and the body is then
        // moved, fresh (read since the step) or still stale (nobody read it): either way the move must reach the
        // collider so its offset on the body is rebuilt.
        using var f = PhysicsFixture();
        var (car, body) = Car(f);
        var arm = new Entity("arm", car);
        var holder = arm;
        // Runs one time fewer than partsBetween: with 1 the pad hangs directly on the arm, with 2
        // joint1 comes between them and is never read or moved itself.
        for (int p = 1; p < partsBetween; p++) holder = new Entity($"joint{p}", holder);
        var pad = new Entity("pad", holder);
        pad.Transform.LocalPosition = new Vector3(0, 0, 5);
        pad.Add<BoxCollider>();
        body.Velocity = new Vector3(0.5f, 0, 0);
        for (int k = 1; k <= 3; k++)
        {
            f.Host.Run(1);
            if (partRead) _ = arm.Transform.Position;
            arm.Transform.LocalPosition = new Vector3(0, 3 * k, 0);
            f.Host.Run(1);
            // The ray starts 10 along Z from this point and runs back. The pad's far face is at
            // 5.5, so the hit is at 4.5. A collider left at the previous offset would be 3 lower
            // and missed, as would the car's own box.
            var at = car.Transform.ToWorldPoint(new Vector3(0, 3 * k, 0));
            Assert.True(Engine.Physics.Raycast(at + new Vector3(0, 0, 10), -Vector3.UnitZ, out var hit, 20f), $"move {k}: the ray missed");
            Assert.Equal("pad", hit.Collider.Name);
            Assert.Equal(4.5f, hit.Distance, 2);
        }
    }

    /// <summary>A world stepping physics once a frame, at 0.02 s.</summary>
    static Fixture PhysicsFixture()
    {
        var f = new Fixture(0.02f);
        // Has to match the frame length given above. With a longer step some frames would pass
        // without physics, and tests that look after a single frame would see old positions.
        f.Runtime.Clock.FixedStep = 0.02f;
        return f;
    }

    /// <summary>A weightless boxed body to hang parts under.</summary>
    static (Entity Car, RigidBody Body) Car(Fixture f)
    {
        var car = f.Scene.Create("car");
        car.Add<BoxCollider>();
        var body = car.Add<RigidBody>();
        body.UseGravity = false;
        return (car, body);
    }
}
