/*
 * Runs small scenes through PhysicsScene and checks which contact and trigger events reach the
 * handlers on each side, and what those events carry. A test builds its entities, adds a Recorder
 * where it wants to listen, steps the world, then reads the recorded calls, kept as strings such
 * as "cstay:floor", or the world's own counters. The first class covers enter and exit, layers,
 * and handlers that change the scene while events are being delivered. The second counts the
 * events built per step, to show that stays cost nothing when nobody hears them.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Landing_reports_the_impact_velocity_points_and_normals_on_both_sides()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        floor.Tag = "road";
        var ball = s.Ball("ball", new Vector3(0, 5.5f, 0));
        ball.Tag = "ball";
        var br = ball.Add<Recorder>();
        var fr = floor.Add<Recorder>();
        float vBefore = 0;
        var rb = ball.Get<RigidBody>()!;
        // Stepping one at a time keeps in vBefore the speed the ball had going into the step that
        // made contact. The limit of 200 ends the loop if it never lands.
        for (int i = 0; i < 200 && br.Contacts.Count == 0; i++)
        {
            vBefore = rb.Velocity.Y;
            s.Steps(1);
        }
        Assert.Single(br.Contacts);
        var c = br.Contacts[0];
        Assert.Same(floor.Get<Collider>(), c.Other);
        Assert.Same(ball.Get<Collider>(), c.This);
        Assert.Equal("road", c.OtherTag);
        // The floor has a collider but no body, so the ball's contact names a collider and a null
        // body.
        Assert.Null(c.OtherBody);
        // Falling 5 m: about 9.9 m/s down at impact, not the near-zero speed left after the solver has acted.
        Assert.InRange(c.RelativeVelocity.Y, -10.5f, -9f);
        Assert.InRange(c.RelativeVelocity.Y, vBefore - 0.3f, vBefore + 0.3f);
        Assert.NotEmpty(c.Points);
        foreach (var p in c.Points)
        {
            Assert.True(p.Normal.Y > 0.99f, $"ball's normal should point up, was {p.Normal}");
            Assert.InRange(p.Point.Y, -0.5f, 0.2f);
            Assert.True(p.Separation < 0.05f);
        }
        var fc = Assert.Single(fr.Contacts);
        Assert.Equal("ball", fc.OtherTag);
        Assert.Same(rb, fc.OtherBody);
        // Each side gets the velocity in its own sense: about -9.9 for the ball and +9.9 for the
        // floor. The normals are mirrored in the same way.
        Assert.Equal(-c.RelativeVelocity, fc.RelativeVelocity);
        Assert.True(fc.Points[0].Normal.Y < -0.99f);

        s.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);   // resting on the floor, written back to the transform
        Assert.Equal(1, br.Count("center:floor"));
        Assert.DoesNotContain("cexit:floor", br.Events);
        Assert.True(br.Count("cstay:floor") > 90);                  // stays keep coming while asleep
    }

    [Fact]
    public void Events_carry_the_tag_from_when_they_happened()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        floor.Tag = "road";
        var ball = s.Ball("ball", new Vector3(0, 0.6f, 0));
        // The floor's handler runs first (it joined the world first) and retags the floor at once.
        floor.Add<Recorder>().AtContactEnter = (_, c) => c.This.Tag = "ice";
        var enterTags = new List<string>();
        var br = ball.Add<Recorder>();
        // Records the tag stored in the event beside the live tag of the same collider, so the two
        // can be told apart.
        br.AtContactEnter = (_, c) => enterTags.Add(c.OtherTag + "/" + c.Other.Tag);
        s.Steps(30);
        Assert.Equal(new[] { "road/ice" }, enterTags);   // the event's tag, though the live tag has moved on
        // Stays come on later steps, after the retagging, so they carry the new tag. The check for
        // an empty list is needed because Assert.All passes on one.
        Assert.NotEmpty(br.StayTags);
        Assert.All(br.StayTags, t => Assert.Equal("ice", t));
    }

    [Fact]
    public void Lifting_a_resting_box_off_the_floor_gives_an_exit()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector3(0, 0.5f, 0));
        var r = box.Add<Recorder>();
        s.Steps(10);
        Assert.Equal(1, r.Count("center:floor"));
        // Made kinematic so gravity does not move it from y 5 during the two steps, which lets the
        // last assert compare the position exactly.
        box.Get<RigidBody>()!.IsKinematic = true;
        box.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(1, r.Count("cexit:floor"));
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(8, 17);
        // Set as (8, 17) and read as (17, 8): the order of the layers must not matter, and a
        // layer's contact with itself is left alone.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(17, 8));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(8, 8));
        s.Floor(layer: 17);
        // Catches the ghost at a known height: top at -3 plus half a box gives -2.5. The solid box
        // on layer 9 shows that the upper floor still holds others.
        s.Floor(top: -3f, layer: 2);
        var ghost = s.Box("ghost", new Vector3(0, 1, 0), layer: 8);
        var solid = s.Box("solid", new Vector3(3, 1, 0), layer: 9);
        s.Steps(120);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(ghost.Transform.Position.Y, -2.6f, -2.4f);   // fell through the first floor onto the second
    }

    [Fact]
    public void Destroying_the_other_body_in_a_contact_handler_is_safe()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var boxes = new List<Entity>();
        for (int i = 0; i < 4; i++) boxes.Add(s.Box("b" + i, new Vector3(i * 2f, 0.5f, 0)));
        var floorRec = s.Scene.Roots[0].Add<Recorder>();
        // Each event destroys the box it reports, and the first also switches off box 3, whose own
        // contact may still be waiting its turn. Box 3 may already be destroyed when a later event
        // arrives, hence the Exists check.
        floorRec.AtContactEnter = (_, c) =>
        {
            Entity.DestroyNow(c.Other.Entity);
            if (boxes[3].Exists) boxes[3].SetActive(false);
        };
        s.Steps(5);
        Assert.Empty(s.Errors);
        Assert.All(boxes, b => Assert.True(!b.Exists || !b.ActiveInHierarchy));   // every box was taken out mid-pass
        // No pair may stay on record for a box that is gone or inactive.
        Assert.Equal(0, s.World.TouchingPairs);
    }

    [Fact]
    public void Ignoring_layers_while_touching_ends_the_contact()
    {
        using var s = new PhysicsScene();
        s.Floor(layer: 17);
        s.Floor(top: -3f, layer: 2);
        var box = s.Box("box", new Vector3(0, 0.5f, 0), layer: 8);
        var r = box.Add<Recorder>();
        s.Steps(60);
        Assert.Equal(1, r.Count("center:floor"));
        // The pair is already touching when the rule changes, so the world must drop a live
        // contact, report its exit and let the box fall to the lower floor, coming to rest at
        // about -2.5.
        Engine.Physics.IgnoreLayerCollision(8, 17);
        s.Steps(60);
        Assert.Equal(1, r.Count("cexit:floor"));
        Assert.InRange(box.Transform.Position.Y, -2.6f, -2.4f);
    }

    /// <summary>A static piece that turns into a loose body when struck hard enough (adds a body in its handler).</summary>
    sealed class Breakable : Behaviour, IContactHandler
    {
        /// <summary>
        /// Closing speed times the other body's mass. A collider without a body counts as mass 0,
        /// so static neighbours never break the piece.
        /// </summary>
        public float Struck;
        public void ContactEnter(Contact c)
        {
            Struck = c.RelativeVelocity.Length() * (c.OtherBody?.Mass ?? 0);
            if (Struck <= 1f) return;
            // The new body makes the piece movable from within its own contact event. The
            // component then removes itself, as the break is meant to happen once.
            Entity.Add<RigidBody>().Mass = 5;
            Destroy(this);
        }
    }

    [Fact]
    public void A_static_piece_given_a_body_in_its_handler_is_knocked_loose()
    {
        using var s = new PhysicsScene();
        var fence = s.Box("fence", new Vector3(3, 0, 0), body: false, size: new Vector3(0.2f, 2, 2));
        var br = fence.Add<Breakable>();
        var ball = s.Ball("ball", Vector3.Zero);
        var rb = ball.Get<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = 20;
        rb.Velocity = new Vector3(8, 0, 0);
        s.Steps(40);
        // Speed 8 times mass 20 gives 160, so the range is 144 to 176. A velocity read after the
        // ball had been slowed would fall short of it.
        Assert.InRange(br.Struck, 8f * 20 * 0.9f, 8f * 20 * 1.1f);
        Assert.NotNull(fence.Get<RigidBody>());
        Assert.True(fence.Transform.Position.Y < -0.5f, $"fence at {fence.Transform.Position}");   // loose now: it falls
        Assert.Empty(s.Errors);
    }
}

/// <summary>Stay events are built only when someone on either side listens for that kind.</summary>
public class StayEventTests
{
    /// <summary>
    /// Where the listener sits. The last choice adds a handler of the wrong kind, which must count
    /// the same as nobody.
    /// </summary>
    public enum Listener { Nobody, OnTheBox, OnTheFloor, OnTheBodyAboveTheCollider, TriggerHandlerOnly }

    [Theory]
    [InlineData(Listener.Nobody)]
    [InlineData(Listener.OnTheBox)]
    [InlineData(Listener.OnTheFloor)]
    [InlineData(Listener.OnTheBodyAboveTheCollider)]
    [InlineData(Listener.TriggerHandlerOnly)]
    public void A_resting_contact_sends_stays_only_where_they_are_heard(Listener where)
    {
        using var s = new PhysicsScene();
        // With sleep off, the counts depend on who listens and not on whether the box has dozed
        // off.
        s.World.AllowSleep = false;
        var floor = s.Floor();
        // The body on a parent, its collider on a child: both entities hear the contact.
        var car = s.Scene.Create("car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        car.Add<RigidBody>();
        var shell = new Entity("shell", car);
        shell.Add<BoxCollider>();
        Recorder? r = where switch
        {
            Listener.OnTheBox => shell.Add<Recorder>(),
            Listener.OnTheFloor => floor.Add<Recorder>(),
            Listener.OnTheBodyAboveTheCollider => car.Add<Recorder>(),
            _ => null,
        };
        if (where == Listener.TriggerHandlerOnly) shell.Add<TriggerOnly>();
        s.Steps(30);
        int events = s.World.EventsLastStep;
        // Nobody and TriggerHandlerOnly both leave r null. The world's count must be 0, so the
        // stay is not even built, rather than built and left undelivered.
        if (r == null) Assert.Equal(0, events);
        else
        {
            // The enter is long past after 30 steps, so this single event is the stay.
            Assert.Equal(1, events);
            // Events name the entity that holds the collider, so the floor hears "shell" and not
            // "car", though the body is on the car.
            string other = where == Listener.OnTheFloor ? "shell" : "floor";
            int before = r.Count("cstay:" + other);
            s.Steps(5);
            Assert.Equal(before + 5, r.Count("cstay:" + other));
        }
    }

    /// <summary>
    /// Whether anyone listens is remembered per pair: a listener that comes while the two touch must start hearing
    /// stays at once, on either side, and one that leaves must stop them, or a kept answer goes stale.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_listener_that_comes_or_goes_while_touching_is_heard_from_the_next_step(bool trigger, bool onTheMover)
    {
        using var s = new PhysicsScene();
        s.World.AllowSleep = false;
        Entity still, mover;
        if (trigger)
        {
            // The zone surrounds a kinematic car that ignores gravity, so the two go on
            // overlapping without any support.
            still = s.Box("zone", new Vector3(0, 0.5f, 0), body: false, trigger: true, size: new Vector3(4, 2, 4));
            mover = s.Box("car", new Vector3(0, 0.5f, 0), kinematic: true, gravity: false);
        }
        else
        {
            still = s.Floor();
            mover = s.Box("car", new Vector3(0, 0.5f, 0));
        }
        s.Steps(20);
        Assert.Equal(0, s.World.EventsLastStep);   // touching, and nobody listens
        var host = onTheMover ? mover : still;
        var r = host.Add<Recorder>();
        s.Steps(5);
        string stay = (trigger ? "tstay:" : "cstay:") + (onTheMover ? still.Name : mover.Name);
        // Five steps must bring at least four stays, which allows the new listener one step before
        // it is heard.
        Assert.InRange(r.Count(stay), 4, 5);
        Assert.Equal(1, s.World.EventsLastStep);
        // Removing the only listener must bring the count back to 0 while the two still touch.
        Component.Destroy(r);
        s.Steps(3);
        Assert.Equal(0, s.World.EventsLastStep);
        Assert.Empty(s.Errors);
    }

    sealed class TriggerOnly : Behaviour, ITriggerHandler { }
}
