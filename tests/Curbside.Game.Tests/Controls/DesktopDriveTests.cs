/*
 * Plays whole drives on a flat map and checks that raw key and mouse input reaches the car, the
 * camera, the pause state and the engine. The fixture sets up the scene, map, vehicle and key map,
 * and StartDrive runs it until the drive is going with the engine on. Two tests use the keyboard
 * as a controller. The third removes the controller and installs touch mode, which it must do
 * before StartDrive, and then drags the on-screen wheel.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// The driving scene with the desktop's set-up: the game's key map installed and the keyboard reported as a
/// controller, so the keys reach the car through the controller path; or, as with --touch, no controller and the
/// mouse working the on-screen controls.
/// </summary>
[Collection(GameState.Name)]
public sealed class DesktopDriveTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f)
        .WithDrivingScene()
        .WithMap("Flat", 4, BuildMap)
        .WithVehicle(0)
        .WithKeys()
        .Build();
    HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The ground box is 1 m thick and centred at -0.5, so its top lies at height 0, and the car
    /// spawns 0.05 m above it.
    /// </summary>
    static void BuildMap(Scene s)
    {
        var root = s.Create("Flat");
        var ground = new Entity("ground", root);
        ground.Add(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0, -0.5f, 0) });
        var spawn = new Entity("spawn", root);
        spawn.Transform.Position = new Vector3(0, 0.05f, 0);
        root.Add<Map>().spawn_point = spawn.Transform;
    }

    MainGameplay StartDrive() => _game.StartDrive(m => m.go && m.engine_on, 400);

    void Tap(Key k) => _game.Tap(k);

    [Fact]
    public void The_keys_drive_steer_and_switch_the_view_through_the_controller_path()
    {
        var main = StartDrive();
        Assert.True(MainGameplay.controller_connected);
        var car = main.vehicle!.Transform;
        var start = car.Position;
        var forward = car.Forward;

        _game.Hold(Key.W);
        _host.RunSeconds(3f);
        // Projecting the movement on the starting forward direction keeps a drop or a sideways
        // slide from counting as driving.
        Assert.True(Vector3.Dot(car.Position - start, forward) > 3f, $"moved {car.Position - start}");

        float heading = car.Euler.Y;
        // W is not released before D is held, since a car must be rolling for its steering to turn
        // it.
        _game.Hold(Key.D);
        _host.RunSeconds(2f);
        _game.ReleaseAll();
        // DeltaAngle takes the shortest signed turn, so passing through 0 does no harm: from 358
        // to 10 degrees is 12, not -348.
        Assert.True(Mathx.DeltaAngle(heading, car.Euler.Y) > 5f, $"turned {Mathx.DeltaAngle(heading, car.Euler.Y)}");

        var rig = Entity.Find("MainCamera")!.Get<CameraController>()!;
        Assert.Same(main.vehicle.Get<VehicleCameras>(), rig.veh_cameras);
        Tap(Key.C);
        Assert.Equal(1, rig.curr_cam);
        Assert.True(rig.cam_interior!.IsEnabled);
        Tap(Key.C);
        // From the interior view, two more taps pass through the top view and return to 0.
        Tap(Key.C);
        Assert.Equal(0, rig.curr_cam);
    }

    [Fact]
    public void Escape_pauses_once_and_the_engine_key_stops_the_engine()
    {
        var main = StartDrive();
        Tap(Key.Escape);
        // If one press were handled by two paths, it would pause and resume within the same tap
        // and leave this false.
        Assert.True(MainGameplay.paused);
        Tap(Key.Escape);
        Assert.False(MainGameplay.paused);

        Tap(Key.I);
        Assert.False(main.engine_on);
    }

    [Fact]
    public void In_touch_mode_the_mouse_turns_the_on_screen_wheel_and_it_steers_the_car()
    {
        var input = _host.Runtime.Input;
        // With no joystick names the drive finds no controller, which brings up the on-screen
        // controls.
        input.SetJoystickNames(Array.Empty<string>());
        GameInputConfig.Install(input, touch: true);
        // Marks the steering-mode choice as already made, so the first-drive panel does not come
        // up, and the next line stores mode 2, the wheel.
        Level.SetSetDrivingPopup(1);
        Level.SetDrivingMode(2);
        var main = StartDrive();
        Assert.False(MainGameplay.controller_connected);
        var wheel = Entity.FindFirst<TouchSteeringWheel>()!;
        _host.RunSeconds(2.5f);                 // the wheel is revealed after the first layout
        Assert.True(wheel.visible && wheel.swheel_mode);

        // Drag a quarter turn clockwise round the wheel's centre (screen pixels, y down).
        var centre = new Vector2(wheel.wheelCenter.X, 720 - wheel.wheelCenter.Y);
        // Read by the input script on each frame: a position holds the left button there, and null
        // lets it go.
        Vector2? mouse = null;
        var keys = _host.ScriptInput;
        // Calls the script that was already installed first, so the fixture's own key input goes
        // on working beside the mouse.
        _host.ScriptInput = f => { keys?.Invoke(f); if (mouse is { } m) input.SetMouse(m, left: true); else input.SetMouse(default, left: false); };
        for (int deg = 0; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            // Measured from straight above the centre: 0 degrees gives (0, -70), which is up
            // because y points down, and 90 degrees gives (70, 0), to the right.
            mouse = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 70f;
            _host.Frame();
        }
        // A clockwise turn counts as negative, so the full drag is -90, and the range allows the
        // wheel to fall somewhat short of it. The steer value checked next has the opposite sign.
        Assert.InRange(wheel.wheelAngle, -91f, -70f);
        Assert.True(main.vController!.steer > 0.1f);
        mouse = null;
        _host.RunSeconds(1f);
        Assert.Equal(0f, wheel.wheelAngle);
    }
}
