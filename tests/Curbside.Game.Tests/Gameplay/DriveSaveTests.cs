using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// Menu, loading and driving scenes over a preference file on disk: what a drive saves, what the next run of the
/// program finds, and which map the menu's next drive loads.
/// </summary>
[Collection(GameState.Name)]
public sealed class DriveSaveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-save-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(_dir, "prefs.db");
    PreferenceStore _store;
    GameTestHost _game;
    HeadlessHost _host => _game.Host;

    public DriveSaveTests() => (_store, _game) = StartProgram();

    public void Dispose()
    {
        _game.Dispose();
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>What a fresh run of the program has: the file's store and nothing left in memory.</summary>
    (PreferenceStore, GameTestHost) StartProgram()
    {
        var store = PreferenceStore.Open(PrefsFile);
        var game = GameTestHost.Create(frameTime: 0.05f)
            .WithPrefs(store)
            .WithMap("MainMenu", 1, MainMenuScene.Build)
            .WithMap("LoadGameplay", 2, LoadGameplayScene.Build)
            .WithDrivingScene()
            .WithMap("MapA", 4, s => BuildMap(s, "MapA"))
            .WithMap("MapE", 8, s => BuildMap(s, "MapE"))
            .WithVehicle(0, choose: false)
            .Build();
        return (store, game);
    }

    void RestartProgram()
    {
        _game.Dispose();
        _store.Dispose();
        (_store, _game) = StartProgram();
    }

    static void BuildMap(Scene s, string name)
    {
        var root = s.Create(name);
        var ground = new Entity("ground", root);
        ground.Add(new BoxCollider { Size = new Vector3(200f, 1f, 200f), Center = new Vector3(0, -0.5f, 0) });
        var spawn = new Entity("spawn", root);
        spawn.Transform.Position = new Vector3(0f, 0.05f, 0f);
        root.Add<Map>().spawn_point = spawn.Transform;
    }

    string? Active => _host.Runtime.Scenes.Active?.Name;

    MainGameplay Driving()
    {
        Assert.True(_host.RunUntil(() => Active == "Gameplay" && Entity.Find("Main")?.Get<MainGameplay>()?.go == true, 200));
        return Entity.Find("Main")!.Get<MainGameplay>()!;
    }

    MainGameplay DriveFromMenu(int menuMap)
    {
        _host.Runtime.Scenes.LoadNow("MainMenu");
        _host.Frame();
        // The player's map choice, made on the career map panel.
        Curbside.Game.Tests.Frontend.MenuClicks.StartCareerDrive(_host, () => Level.map = menuMap);
        return Driving();
    }

    void BackToMenu(MainGameplay main)
    {
        main.Pause(true);
        _host.Frame();
        var button = Entity.Find("btn_main_menu")!.Get<Button>()!;
        Assert.True(button.IsShown);
        _host.Runtime.Ui.SimulateClick(button);
        Assert.True(_host.RunUntil(() => Active == "MainMenu", 100));
    }

    [Fact]
    public void Fuel_burnt_in_a_drive_left_for_the_menu_is_in_the_tank_after_a_restart_of_the_program()
    {
        var main = DriveFromMenu(0);
        var v = main.vehicle!;
        Assert.Equal(v.fuel_tank_capacity, v.current_fuel_left);   // never saved: full
        _host.RunSeconds(8f);                                        // the engine starts by itself and burns
        Assert.True(main.engine_on);
        float left = v.current_fuel_left;
        Assert.True(left < v.fuel_tank_capacity - 3f, $"fuel left {left}");
        int played = main.total_played_seconds;
        Assert.True(played > 0);

        BackToMenu(main);
        Assert.Equal(1, Level.GetSavedOnce());
        Assert.Equal(played, Level.GetTotalTime());

        RestartProgram();
        Assert.Equal(left, Level.GetFuel(0), 3);
        var next = DriveFromMenu(0);
        Assert.Equal(left, next.vehicle!.current_fuel_left, 3);
    }

    [Fact]
    public void Closing_the_program_during_a_drive_keeps_the_fuel_distance_and_time_driven()
    {
        var main = DriveFromMenu(0);
        var v = main.vehicle!;
        Assert.True(_host.RunUntil(() => main.engine_on, 100));
        _host.RunSeconds(2f);
        main.vController!.gas = 1f;
        _host.RunSeconds(10f);
        float left = v.current_fuel_left, km = v.distance_in_game_km;
        int played = main.total_played_seconds;
        Assert.True(left < v.fuel_tank_capacity - 3f, $"fuel left {left}");
        Assert.True(km > 0.02f, $"odometer {km}");

        // The window closes with the drive on screen: no way back to the menu first.
        _host.Quit();
        RestartProgram();

        Assert.Equal(left, Level.GetFuel(0), 3);
        Assert.Equal(km, Level.GetTotalDistance(), 3);
        Assert.Equal(played, Level.GetTotalTime());
        Assert.Equal(1, Level.GetSavedOnce());
    }

    [Fact]
    public void A_menu_choice_equal_to_the_last_build_index_loads_that_map_not_the_last_one()
    {
        var main = DriveFromMenu(0);
        Assert.Equal("MapA", main.tempMap!.Name);
        Assert.Equal(4, Level.map);
        BackToMenu(main);

        main = DriveFromMenu(4);   // menu map 4 is build index 8, and 4 is what the last drive left in Level.map
        Assert.Equal("MapE", main.tempMap!.Name);
        Assert.Equal(8, Level.map);
    }

    [Fact]
    public void A_save_and_each_refill_reach_the_file_in_one_commit()
    {
        var main = DriveFromMenu(0);
        var v = main.vehicle!;
        _host.RunSeconds(4f);   // some driving, so the totals have something to add

        int before = _store.Commits;
        main.SaveGame();
        Assert.Equal(before + 1, _store.Commits);

        v.current_fuel_left = 100f;
        main.refill_cost = 300;
        before = _store.Commits;
        main.Refill();
        Assert.Equal(before + 1, _store.Commits);

        v.current_fuel_left = 0f;
        before = _store.Commits;
        main.RefillEmergency();
        Assert.Equal(before + 1, _store.Commits);

        // What that one commit held: the money paid for both refills and the full tank.
        RestartProgram();
        Assert.Equal(10000 - 300 - MainGameplay.EmergencyRefillPrice, Level.GetMoney());
        Assert.Equal(v.fuel_tank_capacity, Level.GetFuel(0));
    }
}
