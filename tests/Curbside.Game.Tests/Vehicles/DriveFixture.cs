using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;

namespace Curbside.Game.Tests.Vehicles;

/// <summary>Plays back scripted pedals, steering and gear requests, as the game's input sink would.</summary>
public sealed class ScriptedController : CarControllerBase
{
    public float Gas, BrakePedal, Steer, HandbrakeLever, ClutchPedal;
    public bool Starter;
    /// <summary>Gear to request; −1 keeps whatever the drivetrain has.</summary>
    public int RequestGear = -1;

    protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
        out float clutchInput, out bool startEngineInput, out int targetGear)
    {
        throttleInput = Gas;
        brakeInput = BrakePedal;
        steerInput = Steer;
        handbrakeInput = HandbrakeLever;
        clutchInput = ClutchPedal;
        startEngineInput = Starter;
        targetGear = RequestGear >= 0 ? RequestGear : Drivetrain.Gear;
    }
}

/// <summary>A flat road and one vehicle on it, stepped headless at the game's physics step.</summary>
public sealed class DriveFixture : IDisposable
{
    public const float Step = 0.035f;
    readonly GameTestHost _game;
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly Entity Car;
    public readonly ScriptedController Controller;
    public readonly RigidBody Body;
    public readonly Drivetrain Drivetrain;

    public DriveFixture(int id, float frameTime = Step)
    {
        _game = GameTestHost.Create(frameTime).WithFixedStep(Step).WithScene("drive").Build();
        Host = _game.Host;
        Scene = _game.Scene!;
        var ground = new Entity("road");
        ground.Transform.LocalPosition = new Vector3(0, -1f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(6000f, 2f, 6000f) });
        Scene.Add(ground);
        // Spawned from a template, as the game does, so the copy's own references are what gets driven.
        var template = VehicleBodies.Build(id, showroom: false);
        template.Add(new ScriptedController());
        Car = Entity.Instantiate(template, new Vector3(0, 0.05f, -2000f));
        if (Car.Scene == null) Scene.Add(Car);
        Controller = Car.Get<ScriptedController>()!;
        Body = Car.Get<RigidBody>()!;
        Drivetrain = Car.Get<Drivetrain>()!;
        // Let it settle on its springs.
        Host.RunSeconds(1.5f);
    }

    public float SpeedKmh => Drivetrain.Velocity * 3.6f;
    public Vector3 Position => Car.Transform.Position;
    public float Tilt => Mathx.Angle(Car.Transform.Up, Vector3.UnitY);

    /// <summary>Runs until the condition holds or the time is up; returns the seconds taken (or the limit).</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, Action? eachFrame = null)
    {
        float t = 0;
        while (t < maxSeconds)
        {
            if (condition()) return t;
            Host.Frame();
            eachFrame?.Invoke();
            t += Host.FrameTime;
        }
        return maxSeconds;
    }

    public void Dispose() => _game.Dispose();
}
