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
}
