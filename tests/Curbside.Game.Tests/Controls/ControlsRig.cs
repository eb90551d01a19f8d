/*
 * Supplies the control tests with a wired car in a running headless scene. The constructor
 * assembles the car outside the scene, connects its parts to each other and to Main, then adds it
 * and steps one frame, so the components first run with their references in place. Tests then call
 * Button or Rig to add a single control or the camera set, both tied to the same Main. Disposing
 * the rig disposes the host and everything that runs in it.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// A player vehicle with camera anchors, body and interior meshes, a driver and rear-view cameras, and a gameplay
/// controller wired to it as the set-up would but kept out of the scene (its set-up would load a map).
/// </summary>
public sealed class ControlsRig : IDisposable
{
    readonly GameTestHost _game;
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly Entity Car;
    public readonly Vehicle Vehicle;
    public readonly VehicleController Sink;
    public readonly VehicleCameras Anchors;
    public readonly EngineSound Sound;
    public readonly MainGameplay Main;
    public readonly Entity Body, Interior, Driver;

    public ControlsRig(bool interiorChange = true, bool humanHide = true)
    {
        _game = GameTestHost.Create(0.02f).WithScene("controls-test").Build();
        Host = _game.Host;
        Scene = _game.Scene!;

        var car = new Entity("car");
        var train = car.Add<Drivetrain>();
        var body = car.Add<RigidBody>();
        body.UseGravity = false;
        // Kinematic and without gravity, the car stays where a test puts it while frames run, so
        // poses can be compared with fixed numbers.
        body.IsKinematic = true;
        Sound = car.Add<EngineSound>();
        Sink = car.Add<VehicleController>();
        Sink.Drivetrain = train;
        Vehicle = car.Add<Vehicle>();
        Sink.vehicle = Vehicle;
        Vehicle.RearCamL = new Entity("rear_l", car).Add<Camera>();
        Vehicle.RearCamR = new Entity("rear_r", car).Add<Camera>();

        Body = new Entity("body", car);
        // The nested pair gives the body two levels of descendants, which lets tests tell a
        // recursive layer change from a shallow one.
        var panel = new Entity("door", Body);
        new Entity("handle", panel);
        Interior = new Entity("interior", car);
        // The interior starts hidden and the body shown, which is the state that belongs to the
        // exterior view.
        Interior.SetActive(false);
        Driver = new Entity("driver", car);
        Anchors = car.Add<VehicleCameras>();
        Anchors.needs_interior_change = interiorChange;
        Anchors.needs_human_hide = humanHide;
        Anchors.exteriorMesh = Body;
        Anchors.interiorMesh = Interior;
        Anchors.human_mesh = Driver;
        Anchors.interiorCamera = Point(car, "eye", new Vector3(-0.4f, 1.2f, 0.2f));
        Anchors.topCamera = Point(car, "top", new Vector3(0, 8f, -5f));
        Anchors.CameraLookAtPoint = Point(car, "look", new Vector3(0, 1f, 0.5f));
        Anchors.viewDistance = 7f;
        Anchors.viewHeight = 15f;

        Main = new Entity("Main").Add<MainGameplay>();
        Main.vehicle = Vehicle;
        Main.vController = Sink;
        // Main's own set-up does not run outside the scene, so the state of a drive under way is
        // written in by hand.
        Main.go = true;
        Main.engine_on = true;
        Main.acceleration_factor = 0.85f;
        Vehicle.main = Main;

        Car = Scene.Add(car);
        Host.Frame();
    }

    /// <summary>
    /// Makes an anchor as a child of the given parent, so its offset is local and it moves and
    /// turns with the car.
    /// </summary>
    static Transform Point(Entity parent, string name, Vector3 local)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = local;
        return e.Transform;
    }

    /// <summary>A button with one or more action flags set, wired to the controller.</summary>
    public InputController Button(params string[] flags)
    {
        var e = Scene.Create("btn_" + string.Join("_", flags));
        var b = e.Add<InputController>();
        b.main = Main;
        foreach (var f in flags)
        {
            var field = typeof(InputController).GetField(f) ?? throw new ArgumentException($"no action flag '{f}'");
            field.SetValue(b, true);
        }
        return b;
    }

    /// <summary>The camera rig on a main camera with its three view controllers, as the driving scene wires it.</summary>
    public CameraController Rig()
    {
        var e = new Entity("MainCamera") { Tag = "MainCamera" };
        var cam = e.Add<Camera>();
        cam.CullingMask = ~(1 << 21);
        var rig = DrivingControls.AddRig(e, Main);
        Scene.Add(e);
        // The anchors must be handed over before UpdateTargets, which points the views at them;
        // the frame after it lets the enabled view place the camera.
        rig.veh_cameras = Anchors;
        rig.UpdateTargets();
        Host.Frame();
        return rig;
    }

    public void Dispose() => _game.Dispose();
}
