/*
 * Runs the game headless from its first scene through the menu into a career drive, and checks
 * when FirstScreen.IsUp turns true. The constructor sets the static device overrides before it
 * builds the host, and Dispose clears them so that they do not reach other tests. The single test
 * is one continuous path, so each stage starts from the scene the stage before it reached.
 */
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

/// <summary>The first whole screen (where a screenshot without a frame count is taken): the menu, or a drive once it is in view.</summary>
[Collection(GameState.Name)]
public sealed class FirstScreenTests : IDisposable
{
    readonly GameTestHost _game;
    HeadlessHost _host => _game.Host;

    public FirstScreenTests()
    {
        DeviceInfo.MemoryMbOverride = 4096;
        DeviceInfo.EnvironmentOverride = _ => null;
        _game = GameTestHost.Create(frameTime: 0.05f).WithGameContent().Build();
    }

    public void Dispose()
    {
        _game.Dispose();
        DeviceInfo.MemoryMbOverride = null;
        DeviceInfo.EnvironmentOverride = null;
    }

    string? Active => _host.Runtime.Scenes.Active?.Name;

    [Fact]
    public void Not_the_title_card_nor_loading_but_the_menu_and_a_drive_in_view()
    {
        var r = _host.Runtime;
        r.Scenes.LoadNow(Scenes.NameAt(0)!);
        // The wait also stops if IsUp turns true while Start is active, so a signal that comes too
        // early fails the scene check below.
        Assert.True(_host.RunUntil(() => Active != "Start" || FirstScreen.IsUp(r), 400));
        Assert.Equal("MainMenu", Active);
        // The menu counts once its black cover has faded.
        Assert.False(FirstScreen.IsUp(r));
        Assert.True(_host.RunUntil(() => FirstScreen.IsUp(r), 80));
        Assert.Equal("MainMenu", Active);

        Curbside.Game.Tests.Frontend.MenuClicks.StartCareerDrive(_host);
        var seen = new List<string>();
        Assert.True(_host.RunUntil(() =>
        {
            if (Active == "MainMenu") return false;
            // Only changes of scene are recorded, which lets the brief loading scene be checked
            // after it has gone.
            if (seen.Count == 0 || seen[^1] != Active) seen.Add(Active!);
            return FirstScreen.IsUp(r);
        }, 400));
        Assert.Equal("Gameplay", Active);
        Assert.Contains("LoadGameplay", seen);
        var main = Entity.Find("Main")!.Get<MainGameplay>()!;
        Assert.NotNull(main.vehicle);
        Assert.False(main.transition!.Entity.ActiveSelf);
    }
}
