/*
 * Puts a real car on a flat road and checks that the dashboard follows it: speed, gear letters,
 * fuel, revs and the out-of-fuel panel. HudDrive builds the scene, links the car's parts to a
 * MainGameplay that is itself not in the scene, and lets a small behaviour call its LateTick.
 * Tests then set pedals, gears or fuel, run the host and read the widgets. Unit, gearbox and
 * driving mode are constructor arguments because they are stored as preferences while the host is
 * being set up.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Hud;

/// <summary>A real vehicle on a flat road with the driving screen, its HUD pass run every frame.</summary>
public sealed class HudDrive : IDisposable
{
    readonly GameTestHost _game;
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly MainGameplay Main = new();
    public readonly VehicleController Controller;
    public readonly Vehicle Vehicle;
    public readonly Drivetrain Train;

    /// <summary>Runs the controller's late pass (the controller itself is not run: its set-up would load a map).</summary>
    sealed class LatePass : Behaviour, ILateTick
    {
        public MainGameplay? main;
        public void LateTick() => main?.LateTick();
    }

    public HudDrive(int speedUnit, int gearbox = 0, int drivingMode = 1)
    {
        // Frame and fixed step are both 0.035 s, so one second is about 29 frames.
        _game = GameTestHost.Create(0.035f).WithFixedStep(0.035f).WithScene("hud-drive")
            .WithPrefs(() => { Level.SetSpeed(speedUnit); Level.SetGear(gearbox); Level.SetDrivingMode(drivingMode); })
            .Build();
        Host = _game.Host;
        Scene = _game.Scene!;
        var ground = new Entity("road");
        ground.Transform.LocalPosition = new Vector3(0, -1f, 0);
        // The box is 2 thick around y = -1, so the road surface is at y = 0. It reaches 3000 m
        // each way, and the car, placed at z = -2000, has 5000 m of road towards +Z.
        ground.Add(new BoxCollider { Size = new Vector3(6000f, 2f, 6000f) });
        Scene.Add(ground);

        DrivingScreenUi.Build(Scene, Main);
        var car = VehicleBodies.Build(0, showroom: false);
        Controller = car.Add(new VehicleController());
        Vehicle = car.Add(new Vehicle());
        car.Transform.LocalPosition = new Vector3(0, 0.05f, -2000f);
        Vehicle.main = Main;
        Scene.Add(car);
        // The drivetrain comes with the built body, unlike the controller and the vehicle, which
        // are added above.
        Train = car.Get<Drivetrain>()!;
        Main.vehicle = Vehicle;
        Main.vController = Controller;
        // These flags are set by hand because the controller's own set-up does not run. swheel_set
        // has to be true before SetGUISteering is called.
        Main.engine_on = true;
        Main.doneOnce = true;
        Main.fwgearset = true;
        Main.swheel_set = true;
        Main.SetGUISteering();
        Main.go = true;
        Scene.Create("late").Add<LatePass>().main = Main;
        // Lets the car settle from its 0.05 m drop and the read-outs catch up before a test looks
        // at them.
        Host.RunSeconds(1f);
    }

    public void Dispose() => _game.Dispose();
}

[Collection(GameState.Name)]
public sealed class HudDriveTests
{
    [Theory]
    [InlineData(0, "KM/H", 1f)]
    [InlineData(1, "MPH", 0.62f)]
    public void Speed_shows_the_whole_number_in_the_chosen_unit(int unit, string label, float perKmh)
    {
        using var d = new HudDrive(unit);
        d.Controller.gas = 1f;
        d.Controller.handbrakeValue = 0f;
        d.Host.RunSeconds(6f);

        float kmh = d.Controller.vehicleSpeed_Km;
        Assert.True(kmh > 30f, $"the car should be moving, not at {kmh} km/h");
        // The shown speed is the km/h value times the unit's factor: 100 km/h stays 100 or becomes
        // 62 mph.
        Assert.Equal(kmh * perKmh, d.Controller.vehicleSpeed, 3);
        // The cast cuts the fraction off and does not round, so 62.9 reads 62.
        Assert.Equal(((int)d.Controller.vehicleSpeed).ToString(CultureInfo.InvariantCulture), d.Main.val_speed!.Text);
        Assert.Equal(label, d.Main.val_speed_metric!.Text);
        Assert.Equal("D", d.Main.val_gear!.Text);
        Assert.True(d.Main.val_gear.Entity.ActiveSelf);
        Assert.False(d.Main.val_gear_man!.Entity.ActiveSelf);
    }

    [Fact]
    public void Automatic_letters_go_from_neutral_to_reverse_and_the_knob_follows()
    {
        using var d = new HudDrive(0);
        Assert.Equal("N", d.Main.val_gear!.Text);
        // The knob's height in neutral, kept to measure its travel against.
        float down = d.Main.auto_gearbox_knob!.LocalPosition.Y;

        d.Main.AutoGearSwitch(-1);
        d.Host.RunSeconds(3f);

        // Reverse is gear 0 in the drivetrain, one step below neutral.
        Assert.Equal(0, d.Train.Gear);
        Assert.Equal("R", d.Main.val_gear.Text);
        Assert.True(d.Main.auto_gearbox_knob.LocalPosition.Y > down + 60f);
    }

    [Fact]
    public void Manual_letters_count_forward_gears_from_one()
    {
        using var d = new HudDrive(0, gearbox: 1);
        Assert.Equal(1, d.Main.transmission_mode);
        Assert.Equal("N", d.Main.val_gear_man!.Text);
        Assert.True(d.Main.val_gear_man.Entity.ActiveSelf);
        Assert.False(d.Main.val_gear!.Entity.ActiveSelf);

        // The first shift up from neutral must read 1, not the drivetrain's own number, which
        // counts reverse and neutral too.
        d.Controller.ManualUp();
        d.Host.RunSeconds(1f);
        Assert.Equal("1", d.Main.val_gear_man.Text);
        d.Controller.ManualUp();
        d.Host.RunSeconds(1f);
        Assert.Equal("2", d.Main.val_gear_man.Text);
        // The loop keeps the drivetrain from shifting on its own with the manual gearbox.
        Assert.False(d.Train.Automatic);
    }

    [Fact]
    public void The_shifter_mode_shows_the_lever_gear_in_the_dashboard_gear_box()
    {
        using var d = new HudDrive(0, gearbox: 0, drivingMode: 3);
        // Driving mode 3 gives transmission mode 2 although the gearbox preference is 0, so the
        // shifter outranks the preference.
        Assert.Equal(2, d.Main.transmission_mode);
        d.Controller.clutch = 1f;
        // Counting from reverse at 0 and neutral at 1, gear 4 is the third forward gear, hence the
        // "3" expected below.
        d.Controller.gear_to_change = 4;
        d.Host.RunSeconds(1f);
        Assert.True(d.Main.val_gear_man!.Entity.ActiveInHierarchy);
        Assert.False(d.Main.val_gear!.Entity.ActiveSelf);
        Assert.Equal("3", d.Main.val_gear_man.Text);
    }

    [Fact]
    public void Fuel_bar_eases_to_the_tank_and_the_pump_turns_orange_when_low()
    {
        using var d = new HudDrive(0);
        // The bar eases towards its value, so each check waits some seconds and compares only to
        // one or two decimals.
        d.Host.RunSeconds(4f);
        Assert.Equal(1f, d.Main.fuel_progress!.Value, 1);
        Assert.Equal(Vector4.One, d.Main.fuel_pump!.Color);

        // Amount and share are set together so that the two agree on a tank that is one tenth
        // full.
        d.Vehicle.current_fuel_left = d.Vehicle.fuel_tank_capacity * 0.1f;
        d.Vehicle.fuel_percent = 0.1f;
        d.Host.RunSeconds(5f);
        Assert.Equal(0.1f, d.Main.fuel_progress.Value, 1);
        Assert.Equal(new Vector4(1f, 0.549f, 0f, 1f), d.Main.fuel_pump.Color);

        // Engine off: the gauge sinks to empty, the pump keeps its tint.
        d.Main.engine_on = false;
        d.Host.RunSeconds(5f);
        Assert.Equal(0f, d.Main.fuel_progress.Value, 2);
        Assert.Equal(new Vector4(1f, 0.549f, 0f, 1f), d.Main.fuel_pump.Color);
    }

    [Fact]
    public void Rev_needle_follows_the_engine_and_the_engine_button_hides_above_5()
    {
        using var d = new HudDrive(0);
        var needle = d.Main.rpm_needle!.Entity.Get<HudNeedle>()!;
        d.Host.Frame();
        // Idle revs on the dial: 0 rpm at -120 degrees, 8000 at +120.
        Assert.True(d.Train.Rpm > 500f);
        // 240 degrees over 8000 rpm is 0.03 degrees per rpm: 800 rpm turns the needle 24 degrees,
        // to -96. The comparison is to the whole degree.
        Assert.Equal(-120f + d.Train.Rpm * 240f / 8000f, needle.ScreenAngle, 0);
        Assert.True(d.Main.btn_start_stop!.ActiveSelf);

        // Four seconds of full gas without the handbrake gets the car moving, which takes the
        // engine button off the screen.
        d.Controller.gas = 1f;
        d.Controller.handbrakeValue = 0f;
        d.Host.RunSeconds(4f);
        Assert.False(d.Main.btn_start_stop.ActiveSelf);
        Assert.True(needle.ScreenAngle > -120f);
    }
}

[Collection(GameState.Name)]
public sealed class HudFuelOutTests
{
    [Fact]
    public void An_empty_tank_shows_the_out_of_fuel_panel_and_stops_the_engine()
    {
        using var d = new HudDrive(0);
        // Checked first, so the panel seen later is known to come from the empty tank.
        Assert.False(DrivingScreenFixture.Shown(d.Main.Panel_OutOfFuel));

        d.Vehicle.current_fuel_left = 0f;
        // One frame has to be enough for both results: the panel shown and the engine off.
        d.Host.Frame();

        Assert.True(DrivingScreenFixture.Shown(d.Main.Panel_OutOfFuel));
        Assert.False(d.Main.engine_on);
    }
}
