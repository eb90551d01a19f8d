/*
 * Builds every vehicle id in both forms and checks what other code looks up in the result. The
 * driving form needs named anchors, wheels, a drivetrain, sound and a rigid body; the showroom
 * form keeps the visible parts and drops the physics. Tech and CategoryOf are checked against each
 * other and against fixed id ranges. Nothing is simulated here: the tests inspect the entity tree
 * that VehicleBodies.Build returns.
 */
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;

namespace Curbside.Game.Tests.Vehicles;

public class VehicleBodiesTests
{
    /// <summary>
    /// Runs up to VehicleBodies.Count, so a vehicle added there is picked up by the theories
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Ids() => Enumerable.Range(0, VehicleBodies.Count).Select(i => new object[] { i });

    /// <summary>
    /// Anchors are looked up by name at any depth. Those with a prefix are numbered, and one index
    /// stands for each series, such as 3 for help and zone points or 1 for the lamps.
    /// </summary>
    static readonly string[] Anchors =
    {
        VehicleAnchors.Body, VehicleAnchors.Wheels, VehicleAnchors.LampsFront, VehicleAnchors.LampsRear, VehicleAnchors.LampsBrake,
        VehicleAnchors.LampsReverse, VehicleAnchors.BlinkerLeft, VehicleAnchors.BlinkerRight, VehicleAnchors.Doors,
        VehicleAnchors.PassengerPoints, VehicleAnchors.Mirrors, VehicleAnchors.Wipers, VehicleAnchors.CameraAnchors,
        VehicleAnchors.Plate, VehicleAnchors.Interior, VehicleAnchors.RoofSign, VehicleAnchors.Dashboard, VehicleAnchors.Exhaust,
        VehicleAnchors.PassengerDoor, VehicleAnchors.SignFree, VehicleAnchors.SignTaken, VehicleAnchors.HeadlightProjector,
        VehicleAnchors.MirrorLeft, VehicleAnchors.MirrorRight, VehicleAnchors.MirrorInner, VehicleAnchors.CameraExterior,
        VehicleAnchors.CameraInterior, VehicleAnchors.CameraTop, VehicleAnchors.CameraLookAt, VehicleAnchors.PlateFront,
        VehicleAnchors.PlateRear, VehicleAnchors.SteeringWheel, VehicleAnchors.TachoNeedle, VehicleAnchors.SpeedoNeedle,
        VehicleAnchors.DigitalSpeed, VehicleAnchors.MeterText, VehicleAnchors.EngineAudio,
        VehicleAnchors.EntryPrefix + 0, VehicleAnchors.EntryDoorPrefix + 0, VehicleAnchors.SeatPrefix + 0,
        VehicleAnchors.HelpPrefix + 3, VehicleAnchors.ZonePrefix + 3, VehicleAnchors.WiperPrefix + 1,
        VehicleAnchors.LowBeamPrefix + 1, VehicleAnchors.HighBeamPrefix + 1, VehicleAnchors.TailPrefix + 1,
        VehicleAnchors.BrakePrefix + 1, VehicleAnchors.ReversePrefix + 1,
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_vehicle_has_its_anchors_parts_and_drivetrain(int id)
    {
        var car = VehicleBodies.Build(id, showroom: false);
        foreach (var a in Anchors) Assert.True(car.FindDeep(a) != null, $"car{id} lacks '{a}'");
        Assert.Equal(VehicleBodies.VehicleLayer, car.Layer);

        var wheels = car.GetAllInChildren<Wheel>();
        Assert.True(wheels.Count >= 4);
        Assert.Contains(wheels, w => w.Driven);
        Assert.Contains(wheels, w => w.Steered);
        Assert.Contains(wheels, w => w.HasHandbrake && w.HandbrakeTorque > 0);
        Assert.All(wheels, w => Assert.NotNull(w.Visual));

        var d = car.Get<Drivetrain>()!;
        Assert.NotNull(d);
        // This fixes the gear layout that gear requests depend on: index 0 is reverse with a
        // negative ratio, 1 is neutral with zero, and 2 is first.
        Assert.True(d.GearRatios[0] < 0 && d.GearRatios[1] == 0 && d.GearRatios[2] > 0);
        // Starts at 3 because second gear is the first one with a forward gear below it. Ratios
        // must fall strictly, so two equal neighbours fail as well.
        for (int g = 3; g < d.GearRatios.Length; g++) Assert.True(d.GearRatios[g] < d.GearRatios[g - 1], $"car{id} gear {g}");
        Assert.NotNull(car.Get<EngineSound>());
        Assert.NotNull(car.Get<VehicleTuning>());
        Assert.NotNull(car.Get<RigidBody>());
        Assert.NotNull(car.Get<BoxCollider>());
        Assert.NotNull(car.FindDeep(VehicleAnchors.EngineAudio)!.Get<AudioSource>());
        Assert.NotNull(car.FindDeep(VehicleAnchors.PlateRear)!.GetInChildren<Text3D>());
        // Inactive lights are included, since a lamp that is switched off must still exist.
        foreach (var l in new[] { VehicleAnchors.LampsFront, VehicleAnchors.LampsBrake, VehicleAnchors.BlinkerLeft })
            Assert.NotNull(car.FindDeep(l)!.GetInChildren<Light>(includeInactive: true));

        var tech = VehicleBodies.Tech(id);
        Assert.False(string.IsNullOrEmpty(tech.Name));
        Assert.Equal(VehicleBodies.CategoryOf(id), tech.Category);
        Assert.True(tech.Hp > 50 && tech.Torque > 100 && tech.Weight > 900, $"car{id} tech {tech}");
        Assert.Contains(tech.Traction, new[] { "FWD", "RWD", "AWD", "6x4" });
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Showroom_model_looks_the_same_but_carries_no_physics(int id)
    {
        var m = VehicleBodies.Build(id, showroom: true);
        Assert.Null(m.Get<Drivetrain>());
        Assert.Empty(m.GetAllInChildren<Wheel>());
        Assert.Empty(m.GetAllInChildren<Collider>());
        Assert.NotNull(m.FindDeep(VehicleAnchors.Body)!.Get<MeshRenderer>()!.Mesh);
        Assert.NotNull(m.FindDeep(VehicleAnchors.PlateFront));
        // The wheels are counted as child entities, because the showroom form has wheel models but
        // no Wheel components.
        Assert.True(m.FindDeep(VehicleAnchors.Wheels)!.Transform.ChildCount >= 4);
        var mesh = m.FindDeep(VehicleAnchors.Body)!.Get<MeshRenderer>()!.Mesh!;
        // Validate reports a problem by returning something, so null means that the mesh passed.
        Assert.Null(mesh.Validate());
    }

    [Fact]
    public void Categories_follow_the_id_ranges_and_trucks_have_a_long_gearbox()
    {
        for (int id = 0; id < VehicleBodies.Count; id++)
        {
            // Ids 10 to 14 give 1, 15 to 18 give 2 and the rest 0; at the borders, 14 gives 1, 15
            // gives 2 and 19 is back to 0.
            int expected = id is >= 10 and <= 14 ? 1 : id is >= 15 and <= 18 ? 2 : 0;
            Assert.Equal(expected, VehicleBodies.CategoryOf(id));
            if (expected == 2)
            {
                var d = VehicleBodies.Build(id, false).Get<Drivetrain>()!;
                // Reverse and neutral are part of the count, so 14 ratios mean at least 12 forward
                // gears.
                Assert.True(d.GearCount >= 14, $"truck {id} has {d.GearCount} ratios");
                // Looked up on the showroom form, so the hitch has to exist without the physics
                // too.
                Assert.NotNull(VehicleBodies.Build(id, true).FindDeep(VehicleAnchors.TrailerHitch));
            }
        }
        // Heavier and weaker for their weight than the starter car.
        var car0 = VehicleBodies.Tech(0);
        foreach (int id in new[] { 10, 15, 16 })
        {
            var t = VehicleBodies.Tech(id);
            Assert.True(t.Weight > car0.Weight * 3);
            // The casts keep the fraction; whole-number division of power by a larger weight would
            // give 0 on both sides.
            Assert.True((float)t.Hp / t.Weight < (float)car0.Hp / car0.Weight);
        }
        // The garage's first five are told apart by their style.
        var kinds = Enumerable.Range(0, 5).Select(i => VehicleBodies.Tech(i).Kind).Distinct().Count();
        // Five distinct kinds among five vehicles means that no two share one.
        Assert.Equal(5, kinds);
    }

    [Fact]
    public void Unknown_id_builds_the_first_vehicle_instead_of_failing()
    {
        Log.ToConsole = false;
        var e = VehicleBodies.Build(99, false);
        Assert.Equal("car0", e.Name);
        // The fallback covers both sides of the range: 99 lies above it and −3 below, and both end
        // at vehicle 0.
        Assert.Equal(VehicleBodies.Tech(0), VehicleBodies.Tech(-3));
    }
}
