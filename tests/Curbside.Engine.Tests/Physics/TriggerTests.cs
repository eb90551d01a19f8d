using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(true, true)]    // kinematic body moved by setting its transform
    [InlineData(true, false)]   // kinematic body moved by Teleport
    [InlineData(false, true)]   // dynamic body without gravity moved by its transform
    public void Teleported_body_enters_and_leaves_a_static_trigger(bool kinematic, bool byTransform)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4));
        var car = s.Box("car", new Vector3(-20, 0, 0), kinematic: kinematic, gravity: false);
        var zr = zone.Add<Recorder>();
        var cr = car.Add<Recorder>();
        s.Steps(3);
        Assert.Empty(zr.Events);

        void Move(Vector3 p)
        {
            if (byTransform) car.Transform.Position = p;
            else car.Get<RigidBody>()!.Teleport(p, Quaternion.Identity);
        }

        Move(new Vector3(0.5f, 0, 0));
        s.Steps(1);
        Assert.Equal(new[] { "tenter:car" }, zr.Events);
        Assert.Equal(new[] { "tenter:zone" }, cr.Events);

        s.Steps(2);
        Assert.Equal(2, zr.Count("tstay:car"));
        Assert.Equal(new Vector3(0.5f, 0, 0), car.Transform.Position);   // a trigger does not push

        Move(new Vector3(20, 0, 0));
        s.Steps(1);
        Assert.Equal("texit:car", zr.Events[^1]);
        Assert.Equal("texit:zone", cr.Events[^1]);
        s.Steps(2);
        Assert.Equal(1, zr.Count("texit:car"));
        Assert.Equal(1, zr.Count("tenter:car"));
    }

    [Fact]
    public void Trigger_on_a_moving_body_meets_static_geometry_but_statics_do_not_meet_each_other()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0, 0, 0), body: false);
        var staticZone = s.Box("staticZone", new Vector3(0.2f, 0, 0), body: false, trigger: true);
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(-20, 0, 0);
        car.Add<RigidBody>().IsKinematic = true;
        var sensor = new Entity("sensor", car);
        sensor.Add<BoxCollider>().IsTrigger = true;
        var carRec = car.Add<Recorder>();
        var wallRec = wall.Add<Recorder>();
        s.Steps(2);
        Assert.Empty(wallRec.Events);   // static trigger overlapping a static wall: nothing

        car.Transform.Position = Vector3.Zero;
        s.Steps(1);
        // The sensor belongs to the car's body, so the car's handler hears it; the wall hears it too.
        Assert.Contains("tenter:wall", carRec.Events);
        Assert.Contains("tenter:staticZone", carRec.Events);
        Assert.Contains("tenter:sensor", wallRec.Events);
    }

    [Fact]
    public void A_body_with_several_colliders_enters_a_zone_once_and_leaves_it_when_its_last_collider_is_out()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4));
        // a car: its own box and a side sensor reaching 3 m out, like the boarding zones
        var car = s.Box("car", new Vector3(-20, 0, 0), kinematic: true);
        var side = new Entity("side", car);
        side.Transform.LocalPosition = new Vector3(3f, 0, 0);
        side.Add<BoxCollider>().IsTrigger = true;
        var sideRec = side.Add<Recorder>();
        var carRec = car.Add<Recorder>();
        var zoneRec = zone.Add<Recorder>();
        s.Steps(2);

        car.Transform.Position = new Vector3(-4.5f, 0, 0);   // only the sensor is in
        s.Steps(1);
        Assert.Equal(new[] { "tenter:zone" }, carRec.Events);
        car.Transform.Position = new Vector3(-1f, 0, 0);     // both are in now
        s.Steps(3);
        Assert.Equal(1, carRec.Count("tenter:zone"));
        Assert.Equal(3, carRec.Count("tstay:zone"));         // one stay per step, not one per collider
        car.Transform.Position = new Vector3(-4.5f, 0, 0);   // the box is out, the sensor still in
        s.Steps(1);
        Assert.Equal(0, carRec.Count("texit:zone"));
        car.Transform.Position = new Vector3(-20, 0, 0);
        s.Steps(1);
        Assert.Equal(1, carRec.Count("texit:zone"));

        // the sensor's own entity and the zone still hear each collider on its own
        Assert.Equal(1, sideRec.Count("tenter:zone"));
        Assert.Equal(1, sideRec.Count("texit:zone"));
        Assert.Equal(1, zoneRec.Count("tenter:car"));
        Assert.Equal(1, zoneRec.Count("tenter:side"));

        // and the count starts afresh: in again is one more enter
        car.Transform.Position = Vector3.Zero;
        s.Steps(1);
        Assert.Equal(2, carRec.Count("tenter:zone"));
    }

    [Fact]
    public void A_destroyed_sensor_inside_a_zone_does_not_keep_its_body_in_it()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4));
        var car = s.Box("car", Vector3.Zero, kinematic: true);
        var side = new Entity("side", car);
        side.Add<BoxCollider>().IsTrigger = true;
        var carRec = car.Add<Recorder>();
        s.Steps(2);
        Assert.Equal(1, carRec.Count("tenter:zone"));
        Entity.DestroyNow(side);
        s.Steps(1);
        car.Transform.Position = new Vector3(-20, 0, 0);
        s.Steps(1);
        Assert.Equal(1, carRec.Count("texit:zone"));
        car.Transform.Position = Vector3.Zero;
        s.Steps(1);
        Assert.Equal(2, carRec.Count("tenter:zone"));
    }

    public enum Leave { Disable, Deactivate, DestroyNow, DestroyAtEndOfFrame }

    [Theory]
    [InlineData(Leave.Disable)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DestroyNow)]
    [InlineData(Leave.DestroyAtEndOfFrame)]
    public void Leaving_the_world_while_inside_gives_one_exit(Leave how)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4));
        var car = s.Box("car", Vector3.Zero, kinematic: true);
        var zr = zone.Add<Recorder>();
        s.Steps(2);
        Assert.Equal(1, zr.Count("tenter:car"));

        switch (how)
        {
            case Leave.Disable: car.Get<BoxCollider>()!.IsEnabled = false; break;
            case Leave.Deactivate: car.SetActive(false); break;
            case Leave.DestroyNow: Entity.DestroyNow(car); break;
            case Leave.DestroyAtEndOfFrame: Entity.Destroy(car); break;
        }
        s.Steps(3);
        Assert.Equal(1, zr.Count("texit:car"));
        Assert.Equal(1, zr.Count("tenter:car"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Handler_destroying_and_deactivating_others_during_delivery_does_not_break_the_pass()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(10, 4, 4));
        var a = s.Box("a", new Vector3(-2, 0, 0), kinematic: true);
        var b = s.Box("b", new Vector3(0, 0, 0), kinematic: true);
        var c = s.Box("c", new Vector3(2, 0, 0), kinematic: true);
        var zr = zone.Add<Recorder>();
        var cr = c.Add<Recorder>();
        zr.AtTriggerEnter = (_, other) =>
        {
            // The first one in destroys a and hides b, whichever it is.
            if (a.Exists) Entity.DestroyNow(a);
            b.SetActive(false);
        };
        s.Steps(1);
        Assert.Empty(s.Errors);
        Assert.Contains("tenter:zone", cr.Events);   // c still got its own enter
        s.Steps(2);
        Assert.Empty(s.Errors);
        Assert.Equal(1, zr.Count("tenter:c"));
        Assert.DoesNotContain("texit:c", zr.Events);
        // Whatever of a and b had entered leaves again.
        Assert.Equal(zr.Count("tenter:a"), zr.Count("texit:a"));
        Assert.Equal(zr.Count("tenter:b"), zr.Count("texit:b"));
    }

    [Fact]
    public void Layer_matrix_also_keeps_triggers_apart()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(3, 5);
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4), layer: 3);
        s.Box("ignored", Vector3.Zero, kinematic: true, layer: 5);
        s.Box("seen", Vector3.Zero, kinematic: true, layer: 6);
        var zr = zone.Add<Recorder>();
        s.Steps(1);
        Assert.Equal(new[] { "tenter:seen" }, zr.Events);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_ends_the_contact_and_starts_the_overlap()
    {
        using var s = new PhysicsScene();
        s.Floor(top: -5f);
        var pad = s.Box("pad", new Vector3(0, -0.5f, 0), body: false, size: new Vector3(4, 1, 4));
        var box = s.Box("box", new Vector3(0, 0.5f, 0));
        var r = box.Add<Recorder>();
        s.Steps(20);
        Assert.Equal(1, r.Count("center:pad"));
        pad.Get<Collider>()!.IsTrigger = true;
        s.Steps(3);
        Assert.Equal(1, r.Count("cexit:pad"));
        Assert.Equal(1, r.Count("tenter:pad"));
        s.Steps(60);
        Assert.Equal(1, r.Count("texit:pad"));                   // it fell through the pad, now only a trigger
        Assert.InRange(box.Transform.Position.Y, -4.6f, -4.4f);
    }
}

public class HandlerIndexTests
{
    [Fact]
    public void Handlers_on_copies_added_late_or_removed_hear_exactly_what_they_should()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4));
        var template = new Entity("template");
        template.Add<BoxCollider>();
        template.Add<RigidBody>().IsKinematic = true;
        template.Add<Recorder>();
        var car = Entity.Instantiate(template, new Vector3(-20, 0, 0));
        car.Name = "car";
        var copyRec = car.Get<Recorder>()!;
        Assert.NotSame(template.Get<Recorder>(), copyRec);
        var zoneRec = zone.Add<Recorder>();
        Recorder? late = null;
        zoneRec.AtTriggerEnter = (r, _) => late = r.Entity.Add<Recorder>();   // added during delivery
        s.Steps(1);

        car.Transform.Position = Vector3.Zero;
        s.Steps(1);
        Assert.Equal(new[] { "tenter:zone" }, copyRec.Events);
        Assert.Empty(template.Get<Recorder>()!.Events);
        Assert.NotNull(late);

        s.Steps(1);
        // Joined the index at once: it hears the rest of the pass it was added in, then each step.
        Assert.Equal(new[] { "tenter:car", "tstay:car" }, late!.Events);

        Component.Destroy(zoneRec);
        s.Steps(1);
        int heard = zoneRec.Events.Count;
        car.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(2);
        Assert.Equal(heard, zoneRec.Events.Count);           // removed from the index: hears nothing more
        Assert.Equal("texit:car", late.Events[^1]);
        Assert.Equal("texit:zone", copyRec.Events[^1]);
    }
}

/// <summary>
/// Trigger pairs are tested only from what moved; these are the ways a pair can change while one side stands still.
/// </summary>
public class TriggerStillSideTests
{
    /// <summary>A box dropped onto the floor inside a zone, left until it sleeps.</summary>
    static (PhysicsScene s, Entity zone, Recorder zr, Entity box) SleepingInZone(Vector3 zoneAt, Vector3 zoneSize, int zoneLayer = 0)
    {
        var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box("zone", zoneAt, body: false, trigger: true, size: zoneSize, layer: zoneLayer);
        var box = s.Box("box", new Vector3(zoneAt.X, 0.5f, zoneAt.Z));
        var zr = zone.Add<Recorder>();
        s.Steps(200);
        Assert.True(box.Get<RigidBody>()!.IsSleeping, "the box should have fallen asleep");
        return (s, zone, zr, box);
    }

    [Fact]
    public void A_sleeping_body_stays_inside_and_a_zone_moved_onto_or_off_it_enters_and_exits()
    {
        var (s, zone, zr, _) = SleepingInZone(Vector3.Zero, new Vector3(4, 4, 4));
        using var _s = s;
        Assert.Equal(1, zr.Count("tenter:box"));
        int stays = zr.Count("tstay:box");
        s.Steps(10);
        Assert.Equal(stays + 10, zr.Count("tstay:box"));      // asleep, still heard every step
        Assert.Equal(0, zr.Count("texit:box"));

        zone.Transform.Position = new Vector3(30, 0, 0);      // game code moves the zone away
        s.Steps(1);
        Assert.Equal(1, zr.Count("texit:box"));
        zone.Transform.Position = Vector3.Zero;               // and back over the sleeping box
        s.Steps(1);
        Assert.Equal(2, zr.Count("tenter:box"));
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]          // a small zone at the origin
    [InlineData(-70f, -45f, 4f)]      // below zero on both ground axes
    [InlineData(40f, -40f, 200f)]     // far from the centre of a zone that spans many ground cells
    [InlineData(95f, 95f, 200f)]      // in the corner of that zone
    public void A_body_driven_into_a_zone_anywhere_on_the_map_is_seen(float x, float z, float zoneSize)
    {
        using var s = new PhysicsScene();
        var centre = zoneSize > 10 ? Vector3.Zero : new Vector3(x, 0, z);
        var zone = s.Box("zone", centre, body: false, trigger: true, size: new Vector3(zoneSize, 4, zoneSize));
        var car = s.Box("car", new Vector3(x, 0, z + 300f), kinematic: true);
        var zr = zone.Add<Recorder>();
        s.Steps(2);
        Assert.Empty(zr.Events);
        car.Transform.Position = new Vector3(x, 0, z);
        s.Steps(1);
        Assert.Equal(new[] { "tenter:car" }, zr.Events);
        car.Transform.Position = new Vector3(x, 0, z + 300f);
        s.Steps(1);
        Assert.Equal("texit:car", zr.Events[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]   // enough triggers riding on bodies that a moving solid searches for them another way
    public void A_moving_body_enters_the_trigger_of_a_sleeping_one(int triggerBodies)
    {
        using var s = new PhysicsScene();
        s.Floor();
        Entity? sleeper = null;
        for (int i = 0; i < triggerBodies; i++)
        {
            var e = s.Box("parked" + i, new Vector3(i * 5f - 10f, 0.5f, 0));
            var sensor = new Entity("sensor" + i, e);
            sensor.Add<BoxCollider>().Size = new Vector3(3, 1, 3);
            sensor.Get<BoxCollider>()!.IsTrigger = true;
            sleeper ??= e;
        }
        var r = sleeper!.Add<Recorder>();
        var mover = s.Box("mover", new Vector3(-10, 0.5f, 30), kinematic: true);
        s.Steps(200);
        Assert.True(sleeper.Get<RigidBody>()!.IsSleeping, "the parked body should have fallen asleep");
        Assert.DoesNotContain("tenter:mover", r.Events);
        for (int i = 0; i <= 30; i++)
        {
            mover.Transform.Position = new Vector3(-10, 0.5f, 30 - i);   // driven in a metre a step, to stop inside
            s.Steps(1);
        }
        Assert.Equal(1, r.Count("tenter:mover"));
        Assert.Equal(0, r.Count("texit:mover"));
        mover.Transform.Position = new Vector3(-10, 0.5f, 60);
        s.Steps(1);
        Assert.Equal(1, r.Count("texit:mover"));
    }

    [Theory]
    [InlineData(2f)]    // slow: the body stays well inside the box it was paired by
    [InlineData(25f)]   // about city speed
    [InlineData(90f)]   // metres a step: the body leaves that box before the next step pairs it again
    public void A_sensor_gliding_past_blocks_meets_each_once_and_stays_in_it_without_a_gap(float speed)
    {
        using var s = new PhysicsScene();
        const int blocks = 6;
        for (int i = 0; i < blocks; i++) s.Box("block" + i, new Vector3(10f + i * 12f, 0, 0), body: false, size: new Vector3(4, 1, 1));
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(-5, 0, 3);   // its solid box passes clear of the row
        var rb = car.Add<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0;
        car.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var sensor = new Entity("sensor", car);
        sensor.Transform.LocalPosition = new Vector3(0, 0, -3);   // over the row
        var box = sensor.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 1, 1.5f);
        var r = car.Add<Recorder>();
        s.Steps(1);
        rb.Velocity = new Vector3(speed, 0, 0);
        var inside = new HashSet<string>();
        int steps = (int)MathF.Ceiling(90f / (speed * 0.02f)) + 2;
        for (int n = 0; n < steps; n++)
        {
            rb.Velocity = new Vector3(speed, 0, 0);
            r.Clear();
            s.Steps(1);
            foreach (var ev in r.Events)
            {
                var (kind, who) = (ev[..ev.IndexOf(':')], ev[(ev.IndexOf(':') + 1)..]);
                if (kind == "tenter") Assert.True(inside.Add(who), $"{who} entered twice at step {n}");
                if (kind == "texit") Assert.True(inside.Remove(who), $"{who} left without entering at step {n}");
            }
            // Every block the sensor overlaps now must be heard as still inside (no exit and enter again later).
            float x = car.Transform.Position.X;
            for (int i = 0; i < blocks; i++)
            {
                float bx = 10f + i * 12f;
                bool overlaps = MathF.Abs(x - bx) < 2f + 1f - 0.05f;
                if (overlaps) Assert.True(inside.Contains("block" + i), $"block{i} overlapped at step {n} but not heard inside");
            }
        }
        Assert.Empty(s.Errors);
    }

    public enum Change { LayerOfTheBody, LayerOfTheZone, LayerMatrix, ZoneDisabled }

    /// <summary>
    /// As below, with the body moving through a long zone, so its pair is tested from the broad phase's notes every
    /// step: what the two colliders decided before the change must not be kept, or the pair would stay (or never
    /// come back) for as long as the body drives on.
    /// </summary>
    [Theory]
    [InlineData(Change.LayerOfTheBody)]
    [InlineData(Change.LayerOfTheZone)]
    [InlineData(Change.LayerMatrix)]
    public void A_rule_changed_while_a_body_drives_through_the_zone_ends_and_restores_the_overlap(Change change)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(60, 4, 4), layer: 3);
        var zr = zone.Add<Recorder>();
        var box = s.Box("box", new Vector3(-20, 0, 0), gravity: false);
        box.Get<RigidBody>()!.Velocity = new Vector3(2, 0, 0);
        s.Steps(5);
        Assert.Equal(1, zr.Count("tenter:box"));
        if (change == Change.LayerOfTheZone) s.World.IgnoreLayerCollision(0, 6);
        switch (change)
        {
            case Change.LayerOfTheBody: s.World.IgnoreLayerCollision(3, 6); box.Layer = 6; break;
            case Change.LayerOfTheZone: zone.Layer = 6; break;
            case Change.LayerMatrix: s.World.IgnoreLayerCollision(3, 0); break;
        }
        s.Steps(10);
        Assert.Equal(1, zr.Count("texit:box"));
        Assert.Equal(1, zr.Count("tenter:box"));
        switch (change)
        {
            case Change.LayerOfTheBody: box.Layer = 0; break;
            case Change.LayerOfTheZone: zone.Layer = 3; break;
            case Change.LayerMatrix: s.World.IgnoreLayerCollision(3, 0, false); break;
        }
        s.Steps(10);
        Assert.Equal(2, zr.Count("tenter:box"));
        Assert.Equal(1, zr.Count("texit:box"));
        Assert.True(box.Transform.Position.X < 10, "the body should still be inside the zone");
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(Change.LayerOfTheBody)]
    [InlineData(Change.LayerOfTheZone)]
    [InlineData(Change.LayerMatrix)]
    [InlineData(Change.ZoneDisabled)]
    public void A_rule_changed_while_nothing_moves_ends_the_overlap(Change change)
    {
        var (s, zone, zr, box) = SleepingInZone(Vector3.Zero, new Vector3(4, 4, 4), zoneLayer: 3);
        using var _s = s;
        Assert.Equal(1, zr.Count("tenter:box"));
        switch (change)
        {
            case Change.LayerOfTheBody: s.World.IgnoreLayerCollision(3, 6); box.Layer = 6; break;
            case Change.LayerOfTheZone:
                // the rule is set a step ahead, so only the zone's own change can end the overlap
                s.World.IgnoreLayerCollision(0, 6);
                s.Steps(1);
                Assert.Equal(0, zr.Count("texit:box"));
                zone.Layer = 6;
                break;
            case Change.LayerMatrix: s.World.IgnoreLayerCollision(3, 0); break;
            case Change.ZoneDisabled: zone.Get<BoxCollider>()!.IsEnabled = false; break;
        }
        s.Steps(1);
        Assert.Equal(1, zr.Count("texit:box"));
        Assert.True(box.Get<RigidBody>()!.IsSleeping, "the change should not have needed the box to move");
        if (change == Change.ZoneDisabled) return;
        if (change == Change.LayerOfTheBody) box.Layer = 0;
        else if (change == Change.LayerOfTheZone) zone.Layer = 3;
        else s.World.IgnoreLayerCollision(3, 0, false);
        s.Steps(1);
        Assert.Equal(2, zr.Count("tenter:box"));
    }
}

public class TriggerLayerTests
{
    public enum Lift { Matrix, ZoneLayer, BodyLayer }

    /// <summary>
    /// A slow body beside a zone of a layer it does not meet; the rule is lifted while they stand apart, then the
    /// body creeps into the zone by less than its broad-phase box leaves room for, so the tree hands over no new
    /// pair. It must still be heard entering, and only once it overlaps.
    /// </summary>
    [Theory]
    [InlineData(Lift.Matrix)]
    [InlineData(Lift.ZoneLayer)]
    [InlineData(Lift.BodyLayer)]
    public void A_zone_of_a_layer_that_did_not_meet_the_body_is_entered_after_the_rule_is_lifted(Lift lift)
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(3, 4);
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(4, 4, 4), layer: 3);
        // its face 3 cm short of the zone's, well inside the margin the tree grows boxes by
        var box = s.Box("box", new Vector3(-2.53f, 0, 0), gravity: false, layer: 4);
        var zr = zone.Add<Recorder>();
        var rb = box.Get<RigidBody>()!;
        rb.Velocity = new Vector3(0.25f, 0, 0);
        s.Steps(3);
        Assert.Empty(zr.Events);
        switch (lift)
        {
            case Lift.Matrix: s.World.IgnoreLayerCollision(3, 4, false); break;
            case Lift.ZoneLayer: zone.Layer = 5; break;
            case Lift.BodyLayer: box.Layer = 5; break;
        }
        s.Steps(1);
        Assert.True(box.Transform.Position.X < -2.505f, "the body should still stand clear of the zone");
        Assert.Empty(zr.Events);
        s.Steps(8);   // 4 cm further: 3 cm into the zone, 6 cm from where it entered the tree
        Assert.True(box.Transform.Position.X > -2.5f, "the body should overlap the zone now");
        Assert.Equal(1, zr.Count("tenter:box"));
        Assert.Empty(s.Errors);
    }
}

public class TriggerTimingTests
{
    public enum Drive { ByVelocity, ByPose }

    /// <summary>
    /// A sensor on a body runs along a row of zones, some there from the start, one added just ahead of it and one
    /// moved into its path between steps. Each step, every zone must be entered exactly when the sensor first
    /// overlaps it and left when it first stops, whatever the speed (a fast body outgrows its broad-phase box
    /// every step, so its pairs are found anew at the end of each step).
    /// </summary>
    [Theory]
    [InlineData(Drive.ByVelocity, 2f)]
    [InlineData(Drive.ByVelocity, 20f)]
    [InlineData(Drive.ByVelocity, 45f)]
    [InlineData(Drive.ByPose, 3f)]
    [InlineData(Drive.ByPose, 30f)]
    public void Zones_are_entered_and_left_on_the_steps_the_sensor_overlaps_them(Drive drive, float speed)
    {
        const float dt = 0.02f;
        using var s = new PhysicsScene(dt);
        var zones = new List<Entity>();
        for (int i = 0; i < 4; i++) zones.Add(s.Box("zone" + i, new Vector3(3 + 7 * i, 0, 0), body: false, trigger: true));
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(-2, 0, 0);
        var rb = car.Add<RigidBody>();
        rb.UseGravity = false;
        rb.IsKinematic = drive == Drive.ByPose;
        var sensor = new Entity("sensor", car);
        sensor.Add<BoxCollider>().IsTrigger = true;
        var rec = sensor.Add<Recorder>();
        s.Steps(1);
        if (drive == Drive.ByVelocity) rb.Velocity = new Vector3(speed, 0, 0);

        var touching = new Dictionary<string, bool>();
        int steps = (int)(32f / (speed * dt));
        for (int k = 0; k < steps; k++)
        {
            float x = car.Transform.Position.X;
            if (k == steps / 5)
            {
                // a zone appears a little ahead of the sensor, and another is moved across its path
                zones.Add(s.Box("added", new Vector3(x + 1.5f + speed * dt, 0, 0.3f), body: false, trigger: true));
                zones[3].Transform.Position = new Vector3(x + 4f + 2 * speed * dt, 0, -0.4f);
            }
            if (drive == Drive.ByPose) car.Transform.Position = new Vector3(x + speed * dt, 0, 0);
            rec.Clear();
            s.Steps(1);
            CheckZones(zones, rec, car.Transform.Position, touching, null, "");
        }
        // the sensor went past every zone
        Assert.All(zones, z => Assert.False(touching.GetValueOrDefault(z.Name), z.Name));
        Assert.True(touching.Count == zones.Count, "every zone was met");
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Checks one step's events against where the unit-box sensor now is: each zone (a unit box, unturned) is entered
    /// on the step it starts overlapping the sensor and left on the step it stops, exactly once.
    /// </summary>
    static void CheckZones(List<Entity> zones, Recorder rec, Vector3 at, Dictionary<string, bool> touching, HashSet<string>? entered, string how)
    {
        foreach (var z in zones)
        {
            var d = Vector3.Abs(z.Transform.Position - at);
            float gap = MathF.Max(d.X, MathF.Max(d.Y, d.Z)) - 1f;   // two unit boxes, unturned
            bool before = touching.GetValueOrDefault(z.Name);
            if (MathF.Abs(gap) < 0.02f)
            {
                // too close to call: either answer will do, as long as events and state agree
                if (rec.Count("tenter:" + z.Name) > 0) touching[z.Name] = true;
                if (rec.Count("texit:" + z.Name) > 0) touching[z.Name] = false;
                continue;
            }
            bool now = gap < 0;
            if (now) entered?.Add(z.Name);
            Assert.True((now && !before ? 1 : 0) == rec.Count("tenter:" + z.Name), $"{z.Name} enter at {at}{how}");
            Assert.True((!now && before ? 1 : 0) == rec.Count("texit:" + z.Name), $"{z.Name} exit at {at}{how}");
            touching[z.Name] = now;
        }
    }

    /// <summary>
    /// The broad phase keeps a long lead ahead of a moving trigger and almost none behind or beside it. A sensor
    /// driven one way, turned back and driven off sideways must still enter and leave each zone on the steps it
    /// starts and stops overlapping it, with the zones behind it or beside it as with those ahead.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void A_sensor_turned_back_and_sent_sideways_meets_zones_on_the_steps_it_overlaps_them(float speed)
    {
        const float dt = 0.02f;
        using var s = new PhysicsScene(dt);
        var zones = new List<Entity>();
        for (int i = 0; i < 5; i++) zones.Add(s.Box("zone" + i, new Vector3(3 + 4 * i, 0, 0), body: false, trigger: true));
        for (int i = 0; i < 3; i++) zones.Add(s.Box("side" + i, new Vector3(3, 0, 3 + 4 * i), body: false, trigger: true));
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(-2, 0, 0);
        var rb = car.Add<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0;
        var sensor = new Entity("sensor", car);
        sensor.Add<BoxCollider>().IsTrigger = true;
        var rec = sensor.Add<Recorder>();
        s.Steps(1);
        var touching = new Dictionary<string, bool>();
        // out past the row, back into its first zone, then off to the side through the side zones
        var legs = new[] { (new Vector3(1, 0, 0), 22f), (new Vector3(-1, 0, 0), 17f), (new Vector3(0, 0, 1), 14f) };
        var entered = new HashSet<string>();
        foreach (var (dir, length) in legs)
        {
            int steps = (int)(length / (speed * dt));
            for (int k = 0; k < steps; k++)
            {
                rb.Velocity = dir * speed;
                rec.Clear();
                s.Steps(1);
                CheckZones(zones, rec, car.Transform.Position, touching, entered, $", going {dir}");
            }
        }
        Assert.Equal(zones.Select(z => z.Name).OrderBy(n => n), entered.OrderBy(n => n));
        Assert.Empty(s.Errors);
    }
}

public class MovedZoneTests
{
    public enum Sensor { StillBody, DrivenBody }

    /// <summary>
    /// A zone that has been tested against a sensor and is then moved between steps must be tested where it now is:
    /// the sensor leaves it when it moves off and meets it again when it comes back. The zone is turned a quarter
    /// of the way round, so moved off it still shares a stretch of its bounding box with the sensor's and only the
    /// boxes themselves tell that they are apart.
    /// </summary>
    [Theory]
    [InlineData(Sensor.StillBody, false)]
    [InlineData(Sensor.StillBody, true)]
    [InlineData(Sensor.DrivenBody, false)]
    public void A_zone_moved_off_a_sensor_and_back_is_left_and_entered_again(Sensor sensor, bool scaledZone)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: true, size: new Vector3(2, 2, 2));
        zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        if (scaledZone) zone.Transform.LocalScale = new Vector3(1.5f, 1, 1);
        var car = s.Box("car", new Vector3(0.2f, 0, 0), kinematic: true);
        var rec = car.Add<Recorder>();
        float x = 0.2f;
        void Step()
        {
            // a driven sensor creeps along inside the zone, so the pair is tested from the body's side too
            if (sensor == Sensor.DrivenBody) car.Transform.Position = new Vector3(x += 0.01f, 0, 0);
            rec.Clear();
            s.Steps(1);
        }
        Step();
        Assert.Equal(new[] { "tenter:zone" }, rec.Events);
        Step();
        Assert.Equal(new[] { "tstay:zone" }, rec.Events);

        zone.Transform.Position = new Vector3(scaledZone ? 2.4f : 2.0f, 0, 1.8f);
        Step();
        Assert.Equal(new[] { "texit:zone" }, rec.Events);
        Step();
        Assert.Empty(rec.Events);

        zone.Transform.Position = new Vector3(0.5f, 0.3f, 0);
        Step();
        Assert.Equal(new[] { "tenter:zone" }, rec.Events);
        Assert.Empty(s.Errors);
    }
}

public class ReplacedZoneTests
{
    public enum Next { Zone, Solid, Nothing }

    /// <summary>
    /// A zone taken away between steps while a moving body overlaps it, and something else put in its place at
    /// once: the new shape most likely takes the old one's place in the broad phase. The body leaves the old zone,
    /// enters a new zone as its own (and leaves it when driven off), and never hears a trigger from a solid put
    /// there. Either side may be the trigger: a zone over a solid car, or a sensor on the car over solid ground.
    /// </summary>
    [Theory]
    [InlineData(Next.Zone, false)]
    [InlineData(Next.Solid, false)]
    [InlineData(Next.Nothing, false)]
    [InlineData(Next.Zone, true)]
    [InlineData(Next.Solid, true)]
    public void A_zone_swapped_for_another_shape_under_a_moving_body_is_left_and_the_new_one_met_as_it_is(Next next, bool sensorOnCar)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, body: false, trigger: !sensorOnCar, size: new Vector3(6, 2, 6));
        var car = s.Box("car", new Vector3(0.5f, 0, 0), kinematic: true, trigger: sensorOnCar);
        var rec = car.Add<Recorder>();
        float x = 0.5f;
        void Step()
        {
            car.Transform.Position = new Vector3(x += 0.05f, 0, 0);   // creeps along, so its side is tested each step
            rec.Clear();
            s.Steps(1);
        }
        Step();
        Assert.Equal(new[] { "tenter:zone" }, rec.Events);
        Step();
        Assert.Equal(new[] { "tstay:zone" }, rec.Events);

        zone.SetActive(false);
        Entity.Destroy(zone);
        _ = next switch
        {
            Next.Zone => s.Box("newzone", new Vector3(0.5f, 0, 0), body: false, trigger: !sensorOnCar, size: new Vector3(6, 2, 6)),
            Next.Solid => s.Box("block", new Vector3(0.5f, 0, 0), body: false, trigger: false, size: new Vector3(6, 2, 6)),
            _ => null,
        };
        Step();
        // a sensor on the car meets the solid block as a trigger; a solid car under a solid block does not
        bool triggerWithBlock = next == Next.Solid && sensorOnCar;
        Assert.Contains("texit:zone", rec.Events);
        var enters = rec.Events.Where(e => e.StartsWith("tenter:")).ToArray();
        Assert.Equal(next == Next.Zone ? new[] { "tenter:newzone" } : triggerWithBlock ? new[] { "tenter:block" } : Array.Empty<string>(), enters);

        for (int i = 0; i < 3; i++)
        {
            Step();
            Assert.DoesNotContain(rec.Events, e => e.StartsWith("tenter:") || e.StartsWith("texit:"));
            if (next == Next.Zone) Assert.Contains("tstay:newzone", rec.Events);
        }

        x = 40f;   // driven off whatever stands there now
        Step();
        if (next == Next.Zone) Assert.Equal(new[] { "texit:newzone" }, rec.Events.Where(e => e.StartsWith("t")).ToArray());
        else if (triggerWithBlock) Assert.Contains("texit:block", rec.Events);
        else Assert.DoesNotContain(rec.Events, e => e.StartsWith("t"));
        Assert.Empty(s.Errors);
    }
}
