using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// The garage as a player reaches it: the menu scene over a given store in a headless runtime, its garage button
/// clicked; worked by mouse clicks on the widgets. Widgets are looked up on the garage panel first, then on the
/// rest of the menu (the counters and the not-enough box are the menu's).
/// </summary>
public sealed class GarageFixture : IDisposable
{
    readonly GameTestHost _game;
    public HeadlessHost Host => _game.Host;
    public Runtime Runtime => _game.Runtime;
    public readonly MainMenu Menu;
    public readonly VehicleChooser Garage;
    /// <summary>The garage panel's object: the menu's title and back button around the garage's widgets.</summary>
    public readonly Entity Root;

    public GarageFixture(PreferenceStore store, Action? seed = null)
    {
        var b = GameTestHost.Create(0.02f).WithGameContent().WithPrefs(store);
        if (seed != null) b.WithPrefs(seed);
        _game = b.Build();
        // No drive starts here: the loading scene is a marker.
        Runtime.SceneRegistry.Register("LoadGameplay", 2, s => s.Create("LoadingMarker"));
        Runtime.Scenes.LoadNow("MainMenu");
        Host.Frame();
        Menu = Entity.FindFirst<MainMenu>()!;
        Root = Menu.Panel_Garage!.main_obj!;
        Click(Menu.Entity.FindDeep("btn_garage")!.Get<Widget>()!);
        Host.RunSeconds(0.5f);   // the panel's slide
        Assert.Equal(3, Menu.currentPanel);
        Garage = Menu.vehChooser!;
    }

    public static GarageFixture InMemory(Action? seed = null) => new(PreferenceStore.InMemory(), seed);

    public Entity Find(string name)
        => Root.FindDeep(name) ?? Menu.Entity.FindDeep(name) ?? throw new InvalidOperationException("no widget " + name);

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
