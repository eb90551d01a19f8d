/*
 * Checks the vehicle templates that VehicleTemplates.Register makes available through Resources.
 * One test walks through the wiring of each drivable template and its showroom twin without
 * placing either in a scene. The others instantiate a template in an empty scene, run frames so
 * that its components start, and check the lamps, plate, steering wheel and mirrors. Settings kept
 * in Level are written before the car is created, because the car takes them up as it starts.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class VehicleTemplateTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).Build();
    HeadlessHost _host => _game.Host;

    /// <summary>
    /// Registration has to come before the first Resources.Template call, and xUnit runs this
    /// constructor before each test case.
    /// </summary>
    public VehicleTemplateTests() => VehicleTemplates.Register();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// xUnit reads this list before it constructs the test class, so it relies on VehicleBodies
    /// alone and not on registered templates. A body added there gets its own test case.
    /// </summary>
    public static IEnumerable<object[]> Ids()
    {
        for (int id = 0; id < VehicleBodies.Count; id++) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_drivable_template_has_its_parts_wired(int id)
    {
        var t = Resources.Template("Vehicles/car" + id)!;
        var v = t.Get<Vehicle>()!;
        Assert.Equal(id, v.id);
        Assert.Equal(VehicleBodies.CategoryOf(id), v.category);
        // Vehicle and controller refer to each other, and both directions have to be wired within
        // the same template.
        Assert.Same(v, t.Get<VehicleController>()!.vehicle);
        Assert.Same(t.Get<VehicleController>(), v.vehicleController);
        foreach (var group in new[] { v.stops, v.blinkers_left, v.blinkers_right, v.low_beam, v.high_beam, v.rear_lights })
        {
            Assert.NotEmpty(group);
            // The two materials must differ, or switching the lamp would show no change.
            Assert.All(group, l => Assert.True(l.matOn != null && l.matOff != null && l.matOn != l.matOff));
        }
        Assert.NotNull(v.projection_light?.Get<Light>());
        Assert.NotNull(v.Led_Green);
        Assert.NotNull(v.Led_Red);
        Assert.NotNull(v.door_r);
        if (v.doortype == 1) Assert.True(v.open_door_pos != null && v.close_door_pos != null);
        Assert.NotNull(v.human_enter_door_point);
        Assert.NotNull(v.human_enter_door_point2);
        Assert.NotNull(v.human_enter_inside_point);
        Assert.Equal(4, v.human_help_points.Length);
        Assert.Equal(4, v.human_pos_colliders.Length);
        Assert.Equal(3, v.mirrors.Length);
        Assert.NotNull(v.RearCamL);
        Assert.NotNull(v.RearCamR);
        Assert.True(v.wipers != null && v.wipers.wipers.Length == 2);
        Assert.NotNull(v.nameplate_text);
        Assert.NotNull(v.money_text);
        Assert.NotNull(v.sound_horn?.Clip);
        Assert.NotNull(v.sound_blink?.Clip);
        Assert.NotNull(v.crash_particles);
        Assert.NotEmpty(v.exhaust_flames);
        // Categories above 0 also need a reversing sound, air sounds and smoke. The separate
        // gearbox below belongs to the truck category alone and must be absent elsewhere.
        if (v.category > 0)
        {
            Assert.NotNull(v.sound_reverse);
            Assert.NotEmpty(v.sounds_air);
            Assert.NotNull(v.smoke_system);
        }
        var cams = t.Get<VehicleCameras>()!;
        Assert.True(cams.interiorCamera != null && cams.topCamera != null && cams.CameraLookAtPoint != null
            && cams.leftCamera != null && cams.rightCamera != null && cams.upCamera != null);
        Assert.True(cams.interiorMesh != null && cams.exteriorMesh != null);
        Assert.NotNull(t.Get<RigidBody>());
        Assert.NotNull(t.Get<Drivetrain>());
        Assert.NotNull(t.Get<EngineSound>());
        var box = t.Get<TruckTransmission>();
        if (v.category == VehicleBodies.CategoryTruck) Assert.Same(t.Get<Drivetrain>(), box?.drivetrain);
        else Assert.Null(box);

        // The showroom twin is for display: it must exist under the same id but carry neither
        // physics body nor driving logic.
        var showroom = Resources.Template("VehiclesGarage/car" + id)!;
        Assert.Null(showroom.Get<RigidBody>());
        Assert.Null(showroom.Get<Vehicle>());
    }

    [Fact]
    public void A_spawned_vehicle_starts_dark_free_and_shows_the_stored_plate()
    {
        Level.SetLicensePlateText("CAB 42");
        var scene = _host.Runtime.Scenes.CreateEmpty("Test");
        var car = Entity.Instantiate(Resources.Template("Vehicles/car1")!);
        // The scene has no ground, so a kinematic body keeps the car from falling during the
        // frames.
        car.Get<RigidBody>()!.IsKinematic = true;
        _host.Frame();
        var v = car.Get<Vehicle>()!;
        Assert.All(car.Child(VehicleAnchors.Plate)!.GetAllInChildren<Text3D>(), t => Assert.Equal("CAB 42", t.Text));
        Assert.True(v.Led_Green!.ActiveSelf);
        Assert.False(v.Led_Red!.ActiveSelf);
        Assert.False(v.projection_light!.ActiveSelf);
        Assert.All(v.low_beam, l => Assert.Same(l.matOff, l.Get<MeshRenderer>()!.Material));
        Assert.False(v.RearCamL!.IsEnabled);

        v.Headlights(1);
        Assert.True(v.projection_light.ActiveSelf);
        Assert.All(v.low_beam, l => Assert.Same(l.matOn, l.Get<MeshRenderer>()!.Material));
        Assert.All(v.low_beam, l => Assert.True(l.flares[0].ActiveSelf));
        _ = scene;
    }

    [Fact]
    public void The_cabin_steering_wheel_follows_the_steering_input()
    {
        // Driving mode 2 takes the steering from the controller's steer field, which the test sets
        // below.
        Level.SetDeviceRange(1);
        Level.SetDrivingMode(2);
        _host.Runtime.Scenes.CreateEmpty("Test");
        var car = Entity.Instantiate(Resources.Template("Vehicles/car0")!);
        car.Get<RigidBody>()!.IsKinematic = true;
        var wheel = car.Child(VehicleAnchors.Interior)!.Child(VehicleAnchors.SteeringWheel)!.Transform;
        var rest = wheel.LocalRotation;
        _host.Run(3);
        // A dot product close to 1 means that the wheel hasn't moved from its rest rotation while
        // steer is still 0.
        Assert.True(Quaternion.Dot(rest, wheel.LocalRotation) > 0.999f);

        car.Get<VehicleController>()!.steer = 1f;
        _host.Run(3);
        // The angle between two rotations is twice the arc cosine of their dot product: 0.5 gives
        // 60, doubled 120 degrees. Abs is needed because a quaternion and its negative are the
        // same rotation, and Min keeps rounding above 1 from producing NaN. The direction of the
        // turn is lost.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(rest, wheel.LocalRotation)))) * Mathx.Rad2Deg;
        Assert.Equal(120f, turned, 0);
    }

    [Fact]
    public void Mirrors_show_their_live_rear_view_while_on_and_the_still_picture_while_off()
    {
        _host.Runtime.Scenes.CreateEmpty("Test");
        var car = Entity.Instantiate(Resources.Template("Vehicles/car2")!);
        car.Get<RigidBody>()!.IsKinematic = true;
        _host.Frame();
        var v = car.Get<Vehicle>()!;
        var glass = v.mirrors.Select(m => m.Get<MeshRenderer>()!.Material!).ToList();
        // A shared material would make the mirrors show the same picture, since the live view is
        // set on the material.
        Assert.Equal(glass.Count, glass.Distinct().Count());        // each mirror has a material of its own
        Assert.All(glass, m => Assert.Null(m.TargetTexture));

        v.SwitchMirrors(true);
        Assert.True(v.RearCamL!.IsEnabled && v.RearCamR!.IsEnabled);
        for (int i = 0; i < v.mirrors.Length; i++)
        {
            Assert.NotNull(v.mirrors[i].interior);
            Assert.Same(v.mirrors[i].interior, glass[i].TargetTexture);
        }
        // The first mirror shows the left rear camera and the second the right one. The third only
        // has to show its own interior texture.
        Assert.Same(v.RearCamL.Target, v.mirrors[0].interior);
        Assert.Same(v.RearCamR.Target, v.mirrors[1].interior);

        v.SwitchMirrors(false);
        Assert.False(v.RearCamL.IsEnabled || v.RearCamR.IsEnabled);
        // Clearing the live view isn't enough: the still exterior picture must also be back on
        // each glass.
        Assert.All(v.mirrors, m => Assert.Null(m.Get<MeshRenderer>()!.Material!.TargetTexture));
        Assert.All(v.mirrors, m => Assert.Same(m.exterior, m.Get<MeshRenderer>()!.Material!.Texture));
    }
}
