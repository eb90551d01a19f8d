using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Contacts;

/// <summary>The driving scene on the real city with vehicle 0, up to a running engine.</summary>
public sealed class CityDrive : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MainGameplay Main;

    public CityDrive(float frameTime = 0.04f)
    {
        Log.ToConsole = false;
        Level.ResetHandOver();
        MainGameplay.ResetMapChoice();
        MainGameplay.paused = false;
        MainGameplay.controller_connected = false;
        Time.Scale = 1f;
        SceneRegistry.Clear();
        Resources.Clear();
        GameContent.Reset();
        Host = new HeadlessHost(frameTime, 3);
        Host.Runtime.MakeCurrent();
        GameContent.Register();
        Level.map = 0;
        Level.SetVehicle(0);
        GameInputConfig.Install(Host.Runtime.Input, touch: false);
        Host.Runtime.Scenes.LoadNow("Gameplay");
        Main = Entity.Find("Main")!.Get<MainGameplay>()!;
        Assert.True(Host.RunUntil(() => Main.go && Main.engine_on, 600), "the drive did not start");
    }

    public Vehicle Vehicle => Main.vehicle!;
    public Minimap Minimap => Main.minimap!;

    public void Dispose()
    {
        Host.Dispose();
        SceneRegistry.Clear();
        Resources.Clear();
        GameContent.Reset();
        Level.ResetHandOver();
        MainGameplay.ResetMapChoice();
        MainGameplay.paused = false;
    }
}
