/*
 * Drives the game headless through its scenes and checks which one becomes active and what the
 * static Level flags hold on arrival. The constructor builds a host with the game's content, and
 * RunUntilScene steps it frame by frame while noting scene changes in _visited. Level.loadGame
 * decides where the loading scene leads, so the round trip passes through that scene twice. Level
 * and DeviceInfo hold static state, which is why Dispose clears the device overrides.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

[Collection(GameState.Name)]
public sealed class SceneFlowTests : IDisposable
{
    readonly GameTestHost _game;
    HeadlessHost _host => _game.Host;
    readonly List<string> _visited = new();

    public SceneFlowTests()
    {
        DeviceInfo.MemoryMbOverride = 4096;
        DeviceInfo.EnvironmentOverride = _ => null;
        _game = GameTestHost.Create(frameTime: 0.02f).WithGameContent().Build();
    }

    public void Dispose()
    {
        _game.Dispose();
        DeviceInfo.MemoryMbOverride = null;
        DeviceInfo.EnvironmentOverride = null;
    }

    string? Active => _host.Runtime.Scenes.Active?.Name;

    /// <summary>
    /// Looks before each frame and once more after the loop, so a scene reached on the very last
    /// frame still counts. Repeated frames in one scene add a single entry to _visited.
    /// </summary>
    bool RunUntilScene(string name, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Active == name) return true;
            _host.Frame();
            if (Active != null && (_visited.Count == 0 || _visited[^1] != Active)) _visited.Add(Active);
        }
        return Active == name;
    }

    [Fact]
    public void The_build_list_holds_the_fixed_scenes_in_order()
    {
        Assert.Equal(new[] { "Start", "MainMenu", "LoadGameplay", "Gameplay" },
            new[] { Scenes.NameAt(0), Scenes.NameAt(1), Scenes.NameAt(2), Scenes.NameAt(3) });
    }

    [Fact]
    public void Start_up_goes_to_the_menu_and_a_drive_goes_through_loading_there_and_back()
    {
        _host.Runtime.Scenes.LoadNow(Scenes.NameAt(0)!);
        // Entered by hand, because RunUntilScene records a scene only after a frame of its own.
        _visited.Add(Active!);

        // The title card holds the menu back until it has faded out.
        _host.RunSeconds(1.5f);
        Assert.Equal("Start", Active);
        Assert.Equal(1f, Entity.Find("TitleCard")!.Get<Panel>()!.Alpha);
        Level.map = 3;   // left over from an earlier drive; the menu resets it
        Assert.True(RunUntilScene("MainMenu", 200));
        _host.Frame();
        Assert.Equal(0, Level.map);

        Curbside.Game.Tests.Frontend.MenuClicks.StartCareerDrive(_host);
        Assert.True(RunUntilScene("Gameplay", 100));
        Assert.Equal(1, Level.loadGame);
        Assert.Equal(0, Level.showads);

        // Escape on the driving screen pauses; the pause panel's menu button goes back through the loading scene.
        _host.ScriptInput = frame =>
        {
            // The key is down on even frames and up on odd ones, which gives fresh presses until
            // the game reports paused; from then on it stays up.
            _host.Runtime.Input.BeginFrame();
            _host.Runtime.Input.SetKey(Key.Escape, frame % 2 == 0 && !Curbside.Game.Gameplay.MainGameplay.paused);
        };
        Assert.True(_host.RunUntil(() => Curbside.Game.Gameplay.MainGameplay.paused, 20));
        _host.ScriptInput = null;
        _host.Frame();
        var menu = Entity.Find("btn_main_menu")!.Get<Button>()!;
        Assert.True(menu.IsShown);
        _host.Runtime.Ui.SimulateClick(menu);
        Assert.True(RunUntilScene("MainMenu", 100));
        _host.ScriptInput = null;
        Assert.Equal(0, Level.loadGame);
        Assert.Equal(1, Level.showads);
        Assert.Equal(1f, Time.Scale);

        Assert.Equal(new[] { "Start", "MainMenu", "LoadGameplay", "Gameplay", "LoadGameplay", "MainMenu" }, _visited);
    }

    [Theory]
    [InlineData(0, "MainMenu")]
    [InlineData(1, "Gameplay")]
    [InlineData(2, "MainMenu")]
    [InlineData(-1, "MainMenu")]
    public void The_loading_scene_goes_to_driving_only_for_loadGame_1(int loadGame, string expected)
    {
        Level.loadGame = loadGame;
        _host.Runtime.Scenes.LoadNow("LoadGameplay");
        Assert.True(RunUntilScene(expected, 50));
        // The loading scene reads the flag and leaves it as it was, so the value is still there
        // for the scene that follows.
        Assert.Equal(loadGame, Level.loadGame);
    }
}
