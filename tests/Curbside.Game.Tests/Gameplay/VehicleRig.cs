using System.Reflection;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>What one input read of the vehicle controller answered.</summary>
public readonly record struct InputRead(float Throttle, float Brake, float Steer, float Handbrake, float Clutch, bool Starter, int Gear);

/// <summary>
/// A player vehicle in an empty scene with the few parts the driving rules touch, and a gameplay controller
/// that is not in the scene (so its set-up does not run) but is wired to the vehicle as the set-up would.
/// </summary>
public sealed class VehicleRig : IDisposable
{
    readonly GameTestHost _game;
    public readonly HeadlessHost Host;
    public readonly Entity Car;
    public readonly Vehicle Vehicle;
    public readonly VehicleController Controller;
    public readonly Drivetrain Drivetrain;
    public readonly RigidBody Body;
    public readonly MainGameplay Main;

    public VehicleRig(Action<Vehicle>? configure = null, float frameTime = 0.05f)
    {
        _game = GameTestHost.Create(frameTime).WithScene("Test").Build();
        Host = _game.Host;
        var scene = _game.Scene!;

        var car = new Entity("car");
        Drivetrain = car.Add<Drivetrain>();
        Body = car.Add<RigidBody>();
        Body.UseGravity = false;
        Controller = car.Add<VehicleController>();
        Vehicle = car.Add<Vehicle>();
        Controller.vehicle = Vehicle;
        Controller.ThrottleRampTime = Controller.ThrottleReleaseTime = 0f;
        configure?.Invoke(Vehicle);

        Main = new Entity("Main").Add<MainGameplay>();
        Main.vehicle = Vehicle;
        Main.vController = Controller;
        Vehicle.main = Main;

        Car = scene.Add(car);
        Host.Frame();
    }

    /// <summary>Asks the controller for one input read, as the car controller base does each frame.</summary>
    public InputRead Read()
    {
        var m = typeof(VehicleController).GetMethod("GetInput", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var args = new object?[7];
        m.Invoke(Controller, args);
        return new InputRead((float)args[0]!, (float)args[1]!, (float)args[2]!, (float)args[3]!, (float)args[4]!, (bool)args[5]!, (int)args[6]!);
    }

    /// <summary>Puts the drivetrain's measured forward speed at a value, in m/s.</summary>
    public void SetVelocity(float metresPerSecond)
        => Drivetrain.Simulate(0f, 0f, 0f, 0f, 0f, 1f, metresPerSecond, metresPerSecond);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => _game.Dispose();
}
