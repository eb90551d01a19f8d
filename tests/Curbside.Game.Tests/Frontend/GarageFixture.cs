using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// The garage panel as the menu builds it, over a given store, in a headless runtime; worked by mouse clicks on
/// its widgets.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    readonly GameTestHost _game;
    public HeadlessHost Host => _game.Host;
    public Runtime Runtime => _game.Runtime;
    public readonly VehicleChooser Garage;
    public readonly Entity Root;

    public GarageFixture(PreferenceStore store, Action? seed = null)
    {
        var b = GameTestHost.Create(0.02f).WithGameContent().WithPrefs(store).WithScene("garage-test");
        if (seed != null) b.WithPrefs(seed);
        _game = b.Build();
        var scene = _game.Scene!;
        Root = scene.Create("Panel_Garage");
        Root.Add<Panel>();
        Garage = GaragePanelUi.Build(scene, Root);
        Host.Frame();
    }

    public static GarageFixture InMemory(Action? seed = null) => new(PreferenceStore.InMemory(), seed);

    public Entity Find(string name) => Root.FindDeep(name) ?? throw new InvalidOperationException("no widget " + name);

    public static bool Shown(Entity? e) => e != null && e.ActiveInHierarchy;

    /// <summary>Presses and releases the left mouse button over the named widget, a frame each.</summary>
    public void Click(string name) => Click(Find(name).Get<Widget>()!);

    public void Click(Widget w)
    {
        Assert.True(w.IsShown, $"{w.Entity.Name} is not on screen");
        var at = w.ScreenRect.Center;
        var input = Host.Runtime.Input;
        bool down = true;
        Host.ScriptInput = _ => input.SetMouse(at, left: down);
        Host.Frame();
        down = false;
        Host.Frame();
        Host.ScriptInput = null;
        Host.Frame();
    }

    /// <summary>Clicks "next" until vehicle <paramref name="id"/> is on show.</summary>
    public void ShowVehicle(int id)
    {
        for (int i = 0; i < 30 && Garage.currVehicle != id; i++) Click("btn_next");
        Assert.Equal(id, Garage.currVehicle);
    }

    public void Dispose() => _game.Dispose();
}
