/*
 * Checks how rigid bodies, their colliders and entity transforms act on one another in a stepped
 * physics world. Each test builds a small PhysicsScene, usually with a floor at height 0, places
 * boxes or balls, advances the world with Steps and then reads transforms, velocities, rays or
 * overlaps. A step lasts 0.02 s, so 100 steps are two seconds. Most checks use ranges, because
 * contacts settle with a small error; exact equality is kept for things that must not move at all.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Transform_and_body_stay_in_sync_both_ways()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector3(0, 3, 0));
        var rb = box.Get<RigidBody>()!;
        s.Steps(5);
        Assert.True(box.Transform.Position.Y < 3f);                       // the world moved it
        Assert.Equal(rb.WorldCenterOfMass, box.Transform.Position);       // and the transform shows it

        // Two seconds are enough for the box to land, settle and fall asleep, which the move below
        // needs.
        s.Steps(100);
        Assert.True(rb.IsSleeping);
        box.Transform.Position = new Vector3(5, 4, 0);                    // game code moves a sleeping body
        s.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.InRange(box.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(box.Transform.Position.Y, 3.8f, 4f);               // it falls from the new spot
        s.Steps(100);
        // A box 1 m high rests with its centre 0.5 m above the floor.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Transform.Position.X, 4.9f, 5.1f);
    }

    /// <summary>
    /// Switches a falling body to kinematic and back. The switch must clear its speed at once,
    /// without waiting for a step.
    /// </summary>
    [Fact]
    public void Kinematic_body_holds_still_and_switching_back_lets_it_fall()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector3(0, 5, 0));
        var rb = box.Get<RigidBody>()!;
        s.Steps(10);
        Assert.True(rb.Velocity.Y < -1f);
        rb.IsKinematic = true;                                            // hold it in mid air
        Assert.Equal(Vector3.Zero, rb.Velocity);
        float y = box.Transform.Position.Y;
        s.Steps(20);
        Assert.Equal(y, box.Transform.Position.Y);
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);          // forces do not move it
        s.Steps(5);
        Assert.Equal(y, box.Transform.Position.Y);
        // The earlier push must not have been stored either: were it released now, the box would
        // shoot upwards instead of falling.
        rb.IsKinematic = false;
        s.Steps(10);
        Assert.True(box.Transform.Position.Y < y - 0.1f);
    }

    /// <summary>
    /// A kinematic body moves at the velocity it was given whatever it meets, so the pusher's path
    /// can be worked out exactly while the crate gives way.
    /// </summary>
    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one_without_being_pushed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Box("pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0));
        var rb = pusher.Get<RigidBody>()!;
        s.Steps(5);
        rb.Velocity = new Vector3(2, 0, 0);
        s.Steps(100);
        // 100 steps of 0.02 s at 2 m/s are 4 m, from -3 to 1. A crate that slowed the pusher down
        // would leave it short of that.
        Assert.InRange(pusher.Transform.Position.X, -3 + 2 * 2f - 0.05f, -3 + 2 * 2f + 0.05f);
        Assert.True(crate.Transform.Position.X > 1.4f);
    }

    /// <summary>
    /// With a push of 2 and a mass of 4 the four modes give 0.01, 0.04, 0.5 and 2 m/s. The mass is
    /// not 1, so that modes which divide by it differ from those which don't.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 4f)]          // F/m * dt, at the next step
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]        // a * dt
    [InlineData(ForceMode.Impulse, 2f / 4f)]                // J/m, at once
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 10, 0), gravity: false);
        var rb = box.Get<RigidBody>()!;
        rb.Mass = 4;
        // Drag would eat into the speed between the steps and spoil the comparison to four
        // decimals; gravity is off as well.
        rb.Drag = 0; rb.AngularDrag = 0;
        s.Steps(1);
        rb.AddForce(new Vector3(2, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        s.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 4);   // applied once, not every step
    }

    /// <summary>
    /// Both pushes are equally strong: 600 N over one step of 0.02 s is 12 N s, the same as the
    /// impulse.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 600f)]
    [InlineData(ForceMode.Impulse, 12f)]
    public void A_push_wakes_a_sleeping_body(ForceMode mode, float amount)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector3(0, 0.5f, 0));
        var rb = box.Get<RigidBody>()!;
        s.Steps(100);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, amount, 0), mode);
        s.Steps(5);
        // The box rested at 0.5, so a height above 0.7 means that it really left the floor and
        // didn't merely wake.
        Assert.True(box.Transform.Position.Y > 0.7f, $"box at {box.Transform.Position}");
    }

    /// <summary>
    /// Pushes a 4 m long box at the middle of its front face. The arm of 2 m along Z and the
    /// impulse of 10 along X give a turning impulse of 20 about +Y, hence the positive yaw.
    /// </summary>
    [Fact]
    public void Force_at_a_point_turns_the_body_and_point_velocity_agrees()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 10, 0), gravity: false, size: new Vector3(2, 1, 4));
        var rb = box.Get<RigidBody>()!;
        rb.AngularDrag = 0;
        s.Steps(1);
        // Push the front end (+Z) sideways (+X): it yaws so the nose swings toward +X.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), new Vector3(0, 10, 2), ForceMode.Impulse);
        // Read before another step, since an impulse acts at once. The speed equals the impulse,
        // as the body has its default mass of 1.
        Assert.Equal(10f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"yaw rate {rb.AngularVelocity}");
        var nose = rb.VelocityAtPoint(new Vector3(0, 10, 2));
        var tail = rb.VelocityAtPoint(new Vector3(0, 10, -2));
        // Turning adds to the sideways speed at the nose and takes as much away at the tail, so
        // the mean of the two is the speed of the centre.
        Assert.True(nose.X > rb.Velocity.X && tail.X < rb.Velocity.X);
        Assert.Equal(rb.Velocity.X, (nose.X + tail.X) / 2, 3);
        s.Steps(10);
        Assert.True(box.Transform.Forward.X > 0.05f);   // positive yaw turns +Z toward +X
    }

    /// <summary>
    /// The push lands above and in front of the centre, so without the freeze it would turn the
    /// box, and gravity would pull it down. X is left free and must still move.
    /// </summary>
    [Fact]
    public void Frozen_axes_do_not_move()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 5, 0));
        var rb = box.Get<RigidBody>()!;
        rb.Constraints = Freeze.PositionY | Freeze.Rotation;
        rb.AddForceAtPosition(new Vector3(5, 0, 0), new Vector3(0, 5.5f, 0.5f), ForceMode.Impulse);
        s.Steps(20);
        Assert.Equal(5f, box.Transform.Position.Y, 4);
        Assert.True(box.Transform.Position.X > 0.5f);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    /// <summary>
    /// Colliders on child entities become part of the body on the parent. Two equal boxes at Z 2
    /// and Z -1 balance at 0.5.
    /// </summary>
    [Fact]
    public void Child_colliders_join_the_body_and_set_its_centre_of_mass()
    {
        using var s = new PhysicsScene();
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(0, 10, 0);
        var rb = car.Add<RigidBody>();
        var front = new Entity("front", car);
        front.Transform.LocalPosition = new Vector3(0, 0, 2);
        front.Add<BoxCollider>();
        var rear = new Entity("rear", car);
        rear.Transform.LocalPosition = new Vector3(0, 0, -1);
        rear.Add<BoxCollider>();
        // Far out and much larger than the boxes, so it would drag the centre of mass well away
        // from 0.5 if triggers counted.
        var sensor = new Entity("sensor", car);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 10);
        sensor.Add<BoxCollider>().Size = new Vector3(5, 5, 5);
        sensor.Get<BoxCollider>()!.IsTrigger = true;                       // triggers weigh nothing
        s.Steps(1);
        Assert.Equal(0.5f, rb.CenterOfMass.Z, 3);
        Assert.Same(rb, front.Get<Collider>()!.AttachedBody);
        // Having no weight does not detach a trigger: it still belongs to the body.
        Assert.Same(rb, sensor.Get<Collider>()!.AttachedBody);

        // A centre set by hand replaces the computed one. It is given in the car's local space,
        // hence the conversion to world space below.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        s.Steps(1);
        Assert.Equal(car.Transform.ToWorldPoint(new Vector3(0, -0.5f, 0)).Y, rb.WorldCenterOfMass.Y, 3);
        s.Steps(30);
        // Colliders moved with the body: a ray finds the front box where the transform says it is.
        var frontTop = front.Transform.Position + new Vector3(0, 0.5f, 0);
        Assert.True(Engine.Physics.Raycast(frontTop + Vector3.UnitY * 2, -Vector3.UnitY, out var h, 5f));
        Assert.Same(front.Get<Collider>(), h.Collider);
        // The ray starts 2 m above the top of the front box, so it must travel just that far, even
        // after 30 steps of falling.
        Assert.Equal(2f, h.Distance, 2);
    }

    /// <summary>
    /// The crate is in free fall when its body goes, and there is no floor in this scene, so it can
    /// stay up only if it has become static.
    /// </summary>
    [Fact]
    public void Removing_the_body_leaves_its_colliders_as_static_geometry()
    {
        using var s = new PhysicsScene();
        var e = s.Box("crate", new Vector3(0, 5, 0));
        s.Steps(10);
        Component.Destroy(e.Get<RigidBody>());
        // The removal takes effect with this step, so the height to compare with is read after it.
        s.Steps(1);
        float y = e.Transform.Position.Y;
        s.Steps(10);
        Assert.Equal(y, e.Transform.Position.Y);
        Assert.Null(e.Get<Collider>()!.AttachedBody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var h));
        Assert.Equal("crate", h.Collider.Name);
    }

    /// <summary>
    /// Two copies of one template at different heights fall independently. The template itself is
    /// in no scene and must not be simulated, so the world counts two bodies.
    /// </summary>
    [Fact]
    public void Instantiated_copies_simulate_on_their_own()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var template = new Entity("crate");
        template.Add<BoxCollider>();
        template.Add<RigidBody>().Mass = 3;
        var a = Entity.Instantiate(template, new Vector3(0, 2, 0));
        var b = Entity.Instantiate(template, new Vector3(5, 6, 0));
        s.Steps(3);
        // They started 4 m apart in height, and after three steps of equal fall the gap must still
        // be 4.
        Assert.Equal(4f, b.Transform.Position.Y - a.Transform.Position.Y, 3);
        s.Steps(150);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3, b.Get<RigidBody>()!.Mass);
        Assert.Equal(2, s.World.BodyCount);
    }

    /// <summary>
    /// One sound mesh and one broken one in the same world: the broken one must not keep the other
    /// from working.
    /// </summary>
    [Fact]
    public void Ball_rests_on_a_mesh_and_a_broken_mesh_is_reported_not_thrown()
    {
        using var s = new PhysicsScene();
        var road = s.Scene.Create("road");
        var mc = road.Add<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) };
        // Two triangles form a 20 m square at height 0. Their corners are ordered so that both
        // normals point up, towards the ball.
        mc.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        var bad = s.Scene.Create("bad");
        var bc = bad.Add<MeshCollider>();
        bc.Vertices = new[] { Vector3.Zero, Vector3.UnitX };
        // Index 7 points past the two vertices, which makes this mesh unusable.
        bc.Triangles = new[] { 0, 1, 7 };
        var ball = s.Ball("ball", new Vector3(0, 2, 0));
        s.Steps(150);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // Exactly one error names the entity, even after 150 steps, so the report is not repeated
        // at each step.
        Assert.Single(s.Errors, e => e.Contains("'bad'"));
    }

    /// <summary>
    /// Runs the same scene twice, each time in a new world, and compares all positions and angles
    /// exactly, without tolerance. State left over from one run, or an order of work that varies,
    /// would show up here.
    /// </summary>
    [Fact]
    public void Same_script_gives_the_same_world()
    {
        static List<Vector3> Run()
        {
            using var s = new PhysicsScene(0.035f);
            s.Floor();
            var list = new List<Entity>();
            for (int i = 0; i < 12; i++)
            {
                // Boxes and balls alternate and are set off from one another a little, so they
                // tumble and hit each other; falling apart from each other would test little.
                var e = i % 2 == 0 ? s.Box("b" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.1f)) : s.Ball("s" + i, new Vector3(-i * 0.2f, 1 + i * 1.1f, 0));
                list.Add(e);
            }
            s.Steps(40);
            // An off-centre push on a ball adds spin, so the rotations have something to differ
            // in.
            list[3].Get<RigidBody>()!.AddForceAtPosition(new Vector3(50, 10, 0), list[3].Transform.Position + Vector3.UnitZ, ForceMode.Impulse);
            s.Steps(60);
            // Twelve positions followed by twelve sets of angles.
            return list.Select(e => e.Transform.Position).Concat(list.Select(e => e.Transform.Euler)).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Membership of a body is worked out again when things change: first a body arrives on an
    /// entity that already has a collider, then a separate collider is moved under that body.
    /// </summary>
    [Fact]
    public void Colliders_follow_bodies_added_later_and_entities_moved_under_a_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("crate", new Vector3(0, 3, 0), body: false);
        s.Steps(5);
        Assert.Equal(3f, crate.Transform.Position.Y);                     // static so far
        var rb = crate.Add<RigidBody>();                                  // a body added after its collider
        s.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(rb, crate.Get<Collider>()!.AttachedBody);

        var parcel = s.Box("parcel", new Vector3(10, 5, 0), body: false, size: new Vector3(0.5f, 0.5f, 0.5f));
        parcel.Transform.SetParent(crate.Transform, keepWorld: false);    // now part of the crate's body
        // Half the crate, 0.5, plus half the parcel, 0.25, puts the parcel right on top.
        parcel.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        s.Steps(2);
        Assert.Same(rb, parcel.Get<Collider>()!.AttachedBody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal("parcel", h.Collider.Name);
        // Weighed by volume, the parcel has 0.125 against the crate's 1, which puts the centre at
        // 0.75 * 0.125 / 1.125, about 0.083.
        Assert.InRange(rb.CenterOfMass.Y, 0.05f, 0.2f);                  // the parcel moved the centre of mass up
    }

    /// <summary>
    /// The ways in which game code moves something: the body's entity by position, the same entity
    /// by rotation, or its child zone alone.
    /// </summary>
    public enum MoveAfterUnreadSteps { TeleportRoot, TurnRoot, ShiftZone }

    /// <summary>
    /// The world writes a moving body's pose back every step without reading its transforms again, so after a stretch
    /// of steps nobody looked at, a move by game code must still reach the body and its child zone; and a sleeping
    /// body whose child is set to the pose it already has must stay asleep.
    /// </summary>
    [Theory]
    [InlineData(MoveAfterUnreadSteps.TeleportRoot)]
    [InlineData(MoveAfterUnreadSteps.TurnRoot)]
    [InlineData(MoveAfterUnreadSteps.ShiftZone)]
    public void Game_moves_after_unread_steps_reach_the_body_and_its_zone(MoveAfterUnreadSteps how)
    {
        using var s = new PhysicsScene();
        var car = s.Box("car", new Vector3(0, 2, 0), gravity: false);
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(0.5f, 0.5f, 0.5f));
        zone.Transform.SetParent(car.Transform, keepWorld: false);
        // Set 2 m to the side, so that a turn of the car moves the zone as well: a quarter turn
        // about Y takes it from +X to -Z.
        zone.Transform.LocalPosition = new Vector3(2, 0, 0);
        var rb = car.Get<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, 3);
        s.Steps(30);   // nobody reads the car's transforms in between
        switch (how)
        {
            case MoveAfterUnreadSteps.TeleportRoot: car.Transform.Position = new Vector3(-8, 2, -8); break;
            case MoveAfterUnreadSteps.TurnRoot: car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            default: zone.Transform.LocalPosition = new Vector3(-2, 0, 0); break;
        }
        s.Steps(1);
        // This is where the transforms say the zone is. The overlap then asks the physics world
        // about that spot, so a shape left at its old place is not found.
        var at = zone.Transform.Position;
        var found = new List<Collider>();
        Engine.Physics.OverlapSphere(at, 0.1f, found, includeTriggers: true);
        Assert.Contains(zone.Get<Collider>()!, found);
        Engine.Physics.OverlapSphere(car.Transform.Position, 0.1f, found, includeTriggers: true);
        Assert.Contains(car.Get<Collider>()!, found);
        // The car's speed is along Z alone, so one step after the teleport X must still be -8.
        if (how == MoveAfterUnreadSteps.TeleportRoot) Assert.InRange(car.Transform.Position.X, -8.01f, -7.99f);
    }

    /// <summary>
    /// Writing the value that a transform already has is not a move. If it counted as one, a script
    /// that sets a child's pose every frame would keep its body awake for good.
    /// </summary>
    [Fact]
    public void A_sleeping_body_whose_child_is_set_to_its_own_pose_stays_asleep()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var car = s.Box("car", new Vector3(0, 0.5f, 0));
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(0.5f, 0.5f, 0.5f));
        zone.Transform.SetParent(car.Transform, keepWorld: false);
        zone.Transform.LocalPosition = new Vector3(2, 0, 0);
        var rb = car.Get<RigidBody>()!;
        s.Steps(150);
        Assert.True(rb.IsSleeping);
        zone.Transform.LocalPosition = new Vector3(2, 0, 0);
        s.Steps(3);
        Assert.True(rb.IsSleeping);
    }

    /// <summary>
    /// A sleeping body is not checked for new contacts by itself, so the moved static collider has
    /// to wake it.
    /// </summary>
    [Fact]
    public void Static_collider_moved_onto_a_sleeping_body_wakes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var car = s.Box("car", new Vector3(0, 0.5f, 0));
        var arm = s.Box("arm", new Vector3(0, 5, 0), body: false, size: new Vector3(4, 0.2f, 0.2f));
        var rb = car.Get<RigidBody>()!;
        s.Steps(100);
        Assert.True(rb.IsSleeping);
        // The arm now spans X -0.8 to 3.2 and Y 0.8 to 1.0, which cuts into the top 0.2 m of the
        // car.
        arm.Transform.Position = new Vector3(1.2f, 0.9f, 0);              // comes down on the car's corner
        s.Steps(5);
        Assert.False(rb.IsSleeping);
    }

    /// <summary>
    /// At 1500 m a float can step by no less than about 0.00012, so poses worked out from world
    /// positions come back slightly different. Such rounding must not be taken for a changed shape,
    /// which would mean building it anew.
    /// </summary>
    [Fact]
    public void Far_from_the_origin_moving_things_keep_their_shapes()
    {
        using var s = new PhysicsScene();
        var far = new Vector3(1500, 0, -1800);
        var walker = s.Box("walker", far, body: false, size: new Vector3(0.5f, 1.8f, 0.5f));
        walker.Transform.Rotation = Mathx.Euler(0, 37, 0);
        var car = s.Scene.Create("car");
        car.Transform.Position = far + new Vector3(10, 5, 0);
        car.Add<RigidBody>().IsKinematic = true;
        var door = new Entity("door", car);
        door.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
        door.Add<BoxCollider>();
        s.Steps(1);
        var wc = walker.Get<Collider>()!;
        // The static body and the door's shape are kept here, so that the checks after the loop
        // can tell the same objects from equal new ones.
        var staticBody = wc.StaticBody;
        var doorShape = door.Get<Collider>()!.Shapes[0];
        for (int i = 0; i < 50; i++)
        {
            // Both moved by game code every step, as walkers and path-driven vehicles are.
            walker.Transform.Position += new Vector3(0.03f, 0, 0.01f);
            walker.Transform.Rotate(new Vector3(0, 3, 0));
            car.Transform.Position += new Vector3(0.1f, 0, 0.07f);
            car.Transform.Rotate(new Vector3(1, 7, 2));
            s.Steps(1);
        }
        Assert.Same(staticBody, wc.StaticBody);                          // moved, not rebuilt
        Assert.Same(doorShape, door.Get<Collider>()!.Shapes[0]);
        // The kept static body must also have followed: a ray down at the walker's present place
        // has to hit it.
        Assert.True(Engine.Physics.Raycast(walker.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(wc, h.Collider);
    }

    /// <summary>
    /// A mesh collider inside a box that has a body could collide with that very body. The car must
    /// settle as if the mesh were not there, with a warning that names the mesh's entity.
    /// </summary>
    [Fact]
    public void Mesh_under_a_body_is_warned_about_and_does_not_fight_its_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var warnings = new List<string>();
        // The log is shared with other tests, so a line counts only while this scene's runtime is
        // the current one.
        void OnLog(Log.Line l) { if (l.Level == Log.Level.Warning && Runtime.Current == s.Host.Runtime) warnings.Add(l.Text); }
        Log.Written += OnLog;
        try
        {
            var car = s.Box("car", new Vector3(0, 2, 0));
            var rec = car.Add<Recorder>();
            var shell = new Entity("shell", car);
            var mc = shell.Add<MeshCollider>();
            // A flat triangle just inside the bottom of the box, listed in both windings so that
            // it faces up and down. Contact with it would lift the car or push it aside.
            mc.Vertices = new[] { new Vector3(-0.4f, -0.45f, -0.4f), new Vector3(0.4f, -0.45f, -0.4f), new Vector3(0, -0.45f, 0.4f) };
            mc.Triangles = new[] { 0, 2, 1, 0, 1, 2 };
            s.Steps(120);
            Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
            // A car fighting its own mesh would drift, so X must stay near 0 as well.
            Assert.InRange(car.Transform.Position.X, -0.05f, 0.05f);
            Assert.Contains(warnings, w => w.Contains("'shell'"));
            Assert.DoesNotContain(rec.Events, e => e.EndsWith(":shell"));
        }
        finally { Log.Written -= OnLog; }
    }
}
