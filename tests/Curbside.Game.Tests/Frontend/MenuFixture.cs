using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;
using Curbside.Game.Publisher;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// The menu scene over a preference file on disk, worked as a player works it: buttons are found by name on the
/// panel now shown and clicked through the toolkit, so their dispatcher runs as on a real click. A restart closes
/// the store and the runtime and opens both again from the file.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-menu-" + Guid.NewGuid().ToString("N"));
    public string PrefsFile => Path.Combine(_dir, "prefs.db");
    PreferenceStore _store;
    GameTestHost _game;
    public HeadlessHost Host => _game.Host;

    public MenuFixture()
    {
        Directory.CreateDirectory(_dir);
        (_store, _game) = Open();
    }

    (PreferenceStore, GameTestHost) Open()
    {
        var store = PreferenceStore.Open(PrefsFile);
        var game = GameTestHost.Create(0.05f).WithGameContent().WithPrefs(store).Build();
        // The driving scene stays out of these tests: the loading scene is a marker.
        game.Runtime.SceneRegistry.Register("LoadGameplay", 2, s => s.Create("LoadingMarker"));
        PublisherHooks.Reset();
        GameServiceHooks.Reset();
        MainMenu.invite_pressed = false;
        return (store, game);
    }

    /// <summary>Writes values into the file before the menu opens, as an earlier run would have left them.</summary>
    public void Store(Action<PreferenceStore> write) => write(_store);

    public void Restart()
    {
        _game.Dispose();
        _store.Dispose();
        (_store, _game) = Open();
    }

    public MainMenu OpenMenu()
    {
        Host.Runtime.Scenes.LoadNow("MainMenu");
        Host.Frame();
        return Menu;
    }

    public MainMenu Menu => Entity.FindFirst<MainMenu>()!;

    /// <summary>The button of that name on the panel now shown, else anywhere on the menu outside the panels.</summary>
    public Button Button(string name)
    {
        var m = Menu;
        var panel = m.PanelFor(m.currentPanel)?.main_obj;
        var found = panel != null ? Search(panel, name) : null;
        found ??= Search(m.Entity, name, skipPanels: true);
        Assert.True(found != null, $"no button '{name}' on panel {m.currentPanel}");
        return found!;
    }

    public void Click(string name) => Host.Runtime.Ui.SimulateClick(Button(name));

    public void Clicks(params string[] names)
    {
        foreach (var n in names) Click(n);
    }

    /// <summary>Escape down for one frame, then up.</summary>
    public void PressEscape()
    {
        bool down = true;
        Host.ScriptInput = _ => Host.Runtime.Input.SetKey(Key.Escape, down);
        Host.Frame();
        down = false;
        Host.Frame();
        Host.ScriptInput = null;
    }

    public T Widget<T>(string name) where T : Widget => Search<T>(Menu.Entity, name)!;

    static Button? Search(Entity e, string name, bool skipPanels = false) => Search<Button>(e, name, skipPanels);

    static T? Search<T>(Entity e, string name, bool skipPanels = false) where T : class
    {
        if (e.Name == name && e.ActiveInHierarchy && e.Get<T>() is { } hit) return hit;
        foreach (var child in e.Transform.Children)
        {
            if (skipPanels && child.Entity.Get<CustomPanel>() != null) continue;
            var f = Search<T>(child.Entity, name, skipPanels);
            if (f != null) return f;
        }
        return null;
    }

    public void Dispose()
    {
        _game.Dispose();
        _store.Dispose();
        PublisherHooks.Reset();
        GameServiceHooks.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
