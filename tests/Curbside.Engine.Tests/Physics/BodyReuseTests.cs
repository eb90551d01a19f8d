using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>A body switched off and on again (a pooled copy resting and spawning) comes back on the Jitter body and shapes it had.</summary>
public class BodyReuseTests
{
    // A crate with a trigger "sensor" child, resting on the floor; a static zone waits at x = 6.
    static (PhysicsScene s, Entity crate, Recorder rec) Crate()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("zone", new Vector3(6, 0.5f, 0), body: false, trigger: true, size: new Vector3(2, 1, 2));
        var crate = s.Box("crate", new Vector3(0, 0.6f, 0));
        var sensor = new Entity("sensor", crate);
        var t = sensor.Add<SphereCollider>();
        t.Radius = 0.3f;
        t.IsTrigger = true;
        var rec = crate.Add<Recorder>();
        s.Steps(60);
        return (s, crate, rec);
    }

    [Fact]
    public void A_body_comes_back_on_its_own_jitter_body_and_shapes_and_still_collides_and_triggers()
    {
        var (s, crate, rec) = Crate();
        using var scene = s;
        var body = crate.Get<RigidBody>()!;
        var box = crate.Get<BoxCollider>()!;
        var sensor = crate.Transform.GetChild(0).Entity.Get<SphereCollider>()!;
        var j = body.J;
        var boxShape = box.Shapes.Single();
        var sensorShape = sensor.Shapes.Single();
        int bodies = s.World.JitterBodyCount;
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        crate.SetActive(false);
        s.Steps(2);
        // while it rests nothing of it is left to hit
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _, 2.5f));   // the floor is 3 m down
        var near = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(0, 0.6f, 0), 0.2f, near);
        Assert.Empty(near);
        Assert.Null(body.J);

        // back above the zone, dropped from a height: it must land on the floor and enter the zone
        crate.Transform.Position = new Vector3(6, 2f, 0);
        rec.Clear();
        crate.SetActive(true);
        s.Steps(90);
        Assert.Same(j, body.J);
        Assert.Same(boxShape, box.Shapes.Single());
        Assert.Same(sensorShape, sensor.Shapes.Single());
        Assert.Equal(bodies, s.World.JitterBodyCount);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Contains("center:floor", rec.Events);
        Assert.Contains("tenter:zone", rec.Events);
        Assert.True(Engine.Physics.Raycast(new Vector3(6, 3, 0), -Vector3.UnitY, out var hit, 2.5f));
        Assert.Equal("crate", hit.Collider.Name);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_shape_changed_while_resting_is_built_anew_and_a_destroyed_resting_body_leaves_nothing()
    {
        var (s, crate, _) = Crate();
        using var _s = s;
        var box = crate.Get<BoxCollider>()!;
        var old = box.Shapes.Single();
        int bodies = s.World.JitterBodyCount;

        crate.SetActive(false);
        box.Size = new Vector3(2, 2, 2);
        crate.Transform.Position = new Vector3(0, 1.2f, 0);
        crate.SetActive(true);
        s.Steps(60);
        Assert.NotSame(old, box.Shapes.Single());
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);   // rests on its new, taller box

        crate.SetActive(false);
        s.Steps(1);
        Entity.DestroyNow(crate);
        s.Steps(1);
        Assert.Equal(bodies - 1, s.World.JitterBodyCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_jointed_body_switched_off_and_on_is_held_by_its_joint_again()
    {
        using var s = new PhysicsScene();
        var anchor = s.Box("anchor", new Vector3(0, 5, 0), kinematic: true);
        var bob = s.Box("bob", new Vector3(0, 4, 0));
        var joint = bob.Add<CharacterJoint>();
        joint.ConnectedBody = anchor.Get<RigidBody>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        s.Steps(30);
        Assert.InRange(bob.Transform.Position.Y, 3.8f, 4.2f);

        bob.SetActive(false);
        s.Steps(5);
        bob.Transform.Position = new Vector3(0, 4, 0);
        bob.SetActive(true);
        s.Steps(60);
        Assert.InRange(bob.Transform.Position.Y, 3.8f, 4.2f);   // not dropped to the floorless depths
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_pool_copy_reserved_before_its_first_spawn_lands_triggers_and_is_hit_where_its_offset_box_is()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("zone", new Vector3(6, 0.5f, 0), body: false, trigger: true, size: new Vector3(2, 1, 2));
        // a crate whose box sits 1 m to its right: a shape built at the wrong place would float or miss the ray
        var template = new Entity("crate");
        template.Add<RigidBody>();
        template.Add(new BoxCollider { Size = Vector3.One, Center = new Vector3(1, 0.5f, 0) });
        var sensor = new Entity("sensor", template);
        sensor.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true, Center = new Vector3(1, 0.5f, 0) });
        template.Add<Recorder>();
        var pool = s.Scene.Create("pool").Add<ObjectPool>();
        pool.PoolName = "Crates";
        pool.AddTemplate("crate", template);
        s.Steps(2);
        Assert.True(pool.Reserve("crate", 1));
        int bodies = s.World.JitterBodyCount;

        var crate = pool.Spawn("crate", new Vector3(5, 2f, 0), Quaternion.Identity)!;
        var rec = crate.Get<Recorder>()!;
        s.Steps(90);
        // the reserved copy came with its Jitter body: the spawn made none
        Assert.Equal(bodies, s.World.JitterBodyCount);
        Assert.InRange(crate.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Contains("center:floor", rec.Events);
        Assert.Contains("tenter:zone", rec.Events);
        Assert.True(Engine.Physics.Raycast(new Vector3(6, 3, 0), -Vector3.UnitY, out var hit, 2.5f));
        Assert.Equal("crate", hit.Collider.Entity.Name);
        Assert.False(Engine.Physics.Raycast(new Vector3(4.8f, 3, 0), -Vector3.UnitY, out _, 2.5f));

        // and it goes back and comes again like any kept body
        pool.Despawn(crate);
        s.Steps(2);
        Assert.Same(crate, pool.Spawn("crate", new Vector3(0, 2f, 3), Quaternion.Identity));
        s.Steps(90);
        Assert.InRange(crate.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Empty(s.Errors);
    }
}
