/*
 * Tests a trailer's life beside a VehicleRig: settling after placement, coupling and uncoupling,
 * and damage from hitting a wall. The constructor gives the car a hitch, puts a separate trailer
 * 30 m away and runs one frame before any test touches it. Crash tests then drive the trailer's
 * body into a wall through the physics step and read the damage and the debris afterwards. Damage
 * depends on the towing vehicle's speed and on the time of the last counted hit, so those are set
 * before the impact.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class TrailerTests : IDisposable
{
    readonly VehicleRig _rig;
    Trailer _trailer = null!;
    Entity _foot = null!;

    public TrailerTests()
    {
        // The callback runs before the rig adds the car to the scene, so the hitch is already in
        // place when the car's first frame runs.
        _rig = new VehicleRig(v =>
        {
            var hitch = new Entity("trailer_hitch", v.Entity);
            hitch.Transform.LocalPosition = new Vector3(0, 0.6f, -2.5f);
            v.trailer_attach = hitch;
        });
        var t = _rig.Host.Runtime.Scenes.Active!.Create("trailer");
        t.Transform.Position = new Vector3(30, 0, 0);
        t.Add<RigidBody>().IsKinematic = true;
        _foot = new Entity("foot", t);
        _trailer = t.Add<Trailer>();
        _trailer.foot_collider = _foot;
        _trailer.trailer_attach = new Entity("coupling", t);
        _rig.Host.Frame();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The limits belong to the upper band: 14.9 gives 1 but 15 gives 2, and 79.9 gives 4 but 80
    /// gives 5. Even a standstill costs 1, and 5 is the ceiling.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(14.9f, 1)]
    [InlineData(15f, 2)]
    [InlineData(30f, 3)]
    [InlineData(79.9f, 4)]
    [InlineData(80f, 5)]
    [InlineData(200f, 5)]
    public void Crash_damage_grows_with_the_towing_speed(float speed, int damage)
        => Assert.Equal(damage, Trailer.DamageFor(speed));

    [Fact]
    public void A_placed_trailer_settles_kinematic_for_2_s()
    {
        // The checks fall at about 1.5 s and 2.5 s, on either side of the 2 s limit, so small
        // differences in frame timing don't matter.
        _rig.Seconds(1.5f);
        Assert.True(_trailer.rigidbody!.IsKinematic);
        _rig.Seconds(1f);
        Assert.False(_trailer.rigidbody.IsKinematic);
    }

    [Fact]
    public void Coupling_joins_the_trailer_at_the_hitch_and_uncoupling_parks_it()
    {
        var v = _rig.Vehicle;
        v.trailer = _trailer;
        v.AttachTrailer();
        Assert.Same(v, _trailer.vehicle);
        Assert.Equal(v.trailer_attach!.Transform.Position, _trailer.Transform.Position);
        var joint = v.trailer_joint!;
        Assert.Same(_trailer.rigidbody, joint.ConnectedBody);
        Assert.Equal((120f, 0f, 20f, -20f), (joint.Swing1Limit, joint.Swing2Limit, joint.HighTwistLimit, joint.LowTwistLimit));
        _rig.Host.Frame();
        Assert.False(_foot.Exists);

        v.DetachTrailer();
        _rig.Host.Frame();
        Assert.Null(v.trailer);
        Assert.Null(v.Get<CharacterJoint>());
        Assert.Equal(Freeze.All, _trailer.rigidbody!.Constraints);
        Assert.False(_trailer.trailer_attach!.Exists);
    }

    const string DebrisTag = "trailer_debris_test";

    /// <summary>Sends the trailer at 8 m/s into a wall and steps until the contact has been handled.</summary>
    void Crash(Vehicle? towing, float displaySpeed, string wallTag = "Untagged", int wallLayer = 0)
    {
        var t = _trailer.Entity;
        t.Add(new BoxCollider { Size = new Vector3(2f, 2f, 4f) });
        // The pattern entity carries the same tag as its copies and may be counted itself, so only
        // a count above 1 proves that debris was thrown. The loop below stops on the same
        // condition.
        var debris = new Entity("debris") { Tag = DebrisTag };
        _trailer.crash_particles = debris;
        _trailer.vehicle = towing;
        var body = _trailer.rigidbody!;
        body.UseGravity = false;
        body.IsKinematic = false;
        // A last hit ten seconds before clock zero keeps the one-second lockout from swallowing
        // this impact.
        _trailer.last_update_crash = -10f;
        var wall = new Entity("wall") { Tag = wallTag, Layer = wallLayer };
        // The trailer reaches 2 m forward and the wall 0.5 m back, which leaves a gap of 6 - 2.5 =
        // 3.5 m. At 8 m/s that takes about 0.44 s, or nine frames of 0.05 s, well inside the
        // 40-frame limit.
        wall.Transform.Position = t.Transform.Position + new Vector3(0, 0, 6f);
        wall.Add(new BoxCollider { Size = new Vector3(8f, 4f, 1f) });
        _rig.Host.Runtime.Scenes.Active!.Add(wall);
        body.Velocity = new Vector3(0, 0, 8f);
        for (int i = 0; i < 40 && Entity.FindAllWithTag(DebrisTag).Count <= 1; i++)
        {
            // The towing car's display speed (km/h) follows its drivetrain.
            if (towing != null) _rig.SetVelocity(displaySpeed / 3.6f);
            _rig.Host.Frame();
        }
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(55f, 4)]
    [InlineData(90f, 5)]
    public void A_crash_while_towed_adds_damage_by_the_towing_speed_and_leaves_debris(float speed, int damage)
    {
        Crash(_rig.Vehicle, speed);
        Assert.Equal(damage, _trailer.damage);
        Assert.True(Entity.FindAllWithTag(DebrisTag).Count > 1, "no debris at the contact");
        // Crash sets only the trailer's reference to its vehicle. Repair starts from the vehicle,
        // so the opposite reference is needed for it to reach the trailer.
        _rig.Vehicle.trailer = _trailer;
        _rig.Vehicle.Repair();
        Assert.Equal(0, _trailer.damage);
    }

    [Fact]
    public void A_trailer_no_vehicle_tows_takes_no_damage_but_still_throws_debris()
    {
        Crash(null, 0f);
        Assert.Equal(0, _trailer.damage);
        Assert.True(Entity.FindAllWithTag(DebrisTag).Count > 1);
    }

    [Fact]
    public void A_second_hit_within_a_second_of_a_counted_one_adds_nothing()
    {
        _rig.Seconds(0.5f);
        var t = _trailer;
        t.Entity.Add(new BoxCollider { Size = new Vector3(2f, 2f, 4f) });
        t.vehicle = _rig.Vehicle;
        _rig.Vehicle.vehicleController!.vehicleSpeed = 55f;
        t.damage = 4;
        t.crash_particles = new Entity("debris") { Tag = DebrisTag };
        t.last_update_crash = _rig.Host.Runtime.Clock.Now;   // a crash was just counted
        var body = t.rigidbody!;
        body.UseGravity = false;
        body.IsKinematic = false;
        var wall = new Entity("wall");
        // The gap here is 3.5 - 2.5 = 1 m, crossed in about 0.13 s, so the hit falls well within a
        // second of the counted one.
        wall.Transform.Position = t.Transform.Position + new Vector3(0, 0, 3.5f);
        wall.Add(new BoxCollider { Size = new Vector3(8f, 4f, 1f) });
        _rig.Host.Runtime.Scenes.Active!.Add(wall);
        body.Velocity = new Vector3(0, 0, 8f);
        _rig.Seconds(0.5f);
        // Debris proves that the contact took place. Without this check, unchanged damage could
        // also mean that the trailer missed.
        Assert.True(Entity.FindAllWithTag(DebrisTag).Count > 1, "the trailer never hit the wall");
        Assert.Equal(4, t.damage);
    }
}
