using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

/// <summary>
/// The driving screen as the scene builds it, handed to a gameplay controller that is not run (its set-up would
/// load a map): tests call its commands and its frame calls, and step the frames.
/// </summary>
public sealed class DrivingScreenFixture : IDisposable
{
    public readonly HudFixture F = new();
    public readonly MainGameplay Main = new();
    public readonly Drivetrain Train;

    public DrivingScreenFixture()
    {
        // On an inactive object the controller gets no calls of its own, but scene-bound actions still reach it.
        var holder = new Entity("Main");
        holder.SetActive(false);
        holder.Add(Main);
        F.Scene.Add(holder);
        DrivingScreenUi.Build(F.Scene, Main);
        var car = F.Scene.Create("car");
        Train = car.Add<Drivetrain>();
        Main.vController = car.Add<VehicleController>();
        Main.vController.Drivetrain = Train;
        F.Host.Frame();
    }

    public HeadlessHost Host => F.Host;

    public static bool Shown(Entity? e) => e != null && e.ActiveInHierarchy;
    public static bool Shown(FlyPanel? p) => p?.main_obj != null && p.main_obj.ActiveSelf;

    public void Dispose() => F.Dispose();
}
