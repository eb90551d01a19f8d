/*
 * Follows the publisher's ads and dialogs through the real driving screen and menu: the
 * interstitial on pause, the quit dialog, the store buttons and the paid video. Most tests build a
 * screen fixture, place the publisher's objects with PublisherRig, act through buttons or Escape,
 * and read the ad service, the recorded links or the money. Ads take time to load and count down,
 * so the order of clicks and waits is part of what is tested.
 */
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.Publisher;
using Curbside.Game.Tests.Frontend;
using Curbside.Game.Tests.Hud;

namespace Curbside.Game.Tests.Publisher;

[Collection(GameState.Name)]
public sealed class InterstitialAndDialogTests
{
    [Fact]
    public void Pausing_shows_the_interstitial_whose_close_works_after_the_countdown_and_the_next_one_loads()
    {
        using var s = new DrivingScreenFixture();
        PublisherRig.Build(s.F.Scene);
        s.Host.Frame();
        var ads = s.Host.Runtime.Publisher.Ads;
        // InterstitialRequested is static, so it is cleared even when an assertion fails;
        // otherwise a pause in a later test could call into this finished world.
        try
        {
            s.Main.Pause(true);
            Assert.Equal(AdKind.Interstitial, ads.Current?.Kind);
            // Two seconds fall within the countdown, so the first click must do nothing. The full
            // countdown is then run on top, which is past its end whatever was left.
            s.Host.RunSeconds(2f);
            s.Host.Runtime.Ui.SimulateClick(CloseButton(s.Host));
            Assert.NotNull(ads.Current);   // still counting down
            s.Host.RunSeconds(ads.InterstitialSeconds);
            s.Host.Runtime.Ui.SimulateClick(CloseButton(s.Host));
            Assert.Null(ads.Current);
            Assert.False(ads.InterstitialLoaded);
            // The wait goes a little beyond the load time, so the result does not hang on which
            // frame completes it.
            s.Host.RunSeconds(ads.LoadSeconds + 0.1f);   // the reload asked for on close, with the clock stopped
            Assert.True(ads.InterstitialLoaded);

            s.Main.ShowInterstitial();   // the ride's end asks the same way
            Assert.Equal(AdKind.Interstitial, ads.Current?.Kind);
        }
        finally { MainGameplay.InterstitialRequested = null; }
    }

    /// <summary>
    /// The ad's button lives in the persistent scene, not in the driving scene, so the roots there
    /// are searched by name. First throws when none of them holds it.
    /// </summary>
    static Engine.Ui.Button CloseButton(HeadlessHost h)
        => h.Runtime.Scenes.Persistent.Roots.Select(r => r.Transform.FindDeep("btn_close_ad")).First(t => t != null)!.Entity.Get<Engine.Ui.Button>()!;

    [Fact]
    public void An_unloaded_interstitial_is_only_loaded_by_the_first_request()
    {
        // The loaded ad is dropped in the set-up step, before the publisher's objects are built.
        // The first request then finds nothing to show and only starts a load; it takes another
        // request, after the load time, to show the ad.
        using var f = new PublisherFixture(p => p.Ads.DropInterstitial());
        f.Sdk.ShowInterstitial();
        Assert.Null(f.Ads.Current);
        f.Host.RunSeconds(f.Ads.LoadSeconds + 0.1f);
        f.Sdk.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, f.Ads.Current?.Kind);
    }

    [Fact]
    public void A_second_set_of_publisher_objects_destroys_itself_and_the_first_keeps_serving()
    {
        using var f = new PublisherFixture();
        var sdk = f.Sdk;
        var quit = QuitGameNormal.Instance;
        PublisherRig.Build(f.Scene);
        // The frames give the second set time to start and remove itself. Comparing references
        // then shows that the first objects are still in place and were not replaced by the
        // newcomers.
        f.Host.Run(2);
        Assert.Same(sdk, QuillonSdk.Instance);
        Assert.Same(quit, QuitGameNormal.Instance);
        Assert.Single(Entity.FindAll<QuillonSdk>());
        Assert.Single(Entity.FindAll<MoreGames>());
    }

    [Fact]
    public void Escape_on_the_menu_main_panel_opens_the_quit_dialog_whose_buttons_reach_the_store()
    {
        using var m = new MenuFixture();
        var opened = new List<string>();
        // Links are collected in a list instead of being opened, which also keeps their order for
        // the check.
        m.Host.Runtime.Host.OpenUrl = opened.Add;
        // The objects go into the persistent scene before the menu opens, so they do not depend on
        // the menu's own scene.
        PublisherRig.Build(m.Host.Runtime.Scenes.Persistent);
        var menu = m.OpenMenu();
        var quit = QuitGameNormal.Instance!;

        m.PressEscape();
        Assert.True(quit.IsShown);
        m.Host.RunSeconds(0.5f);
        m.PressEscape();   // again while open: it stays, and the menu does not move under it
        Assert.True(quit.IsShown);
        Assert.Equal(0, menu.currentPanel);

        quit.RateApp();
        quit.MoreGame();
        Assert.Equal(new[]
        {
            "https://store.example.org/store/apps/details?id=com.curbside.game",
            "https://store.example.org/store/apps/developer?id=Pellomar",
        }, opened);
        quit.UnShowUI();
        Assert.False(quit.IsShown);

        m.Clicks("btn_play");
        m.PressEscape();   // elsewhere Escape still goes back, and opens no dialog
        Assert.Equal((0, false), (menu.currentPanel, quit.IsShown));
    }

    [Fact]
    public void The_menu_more_games_and_rate_buttons_reach_the_wall_and_the_store()
    {
        using var m = new MenuFixture();
        var opened = new List<string>();
        m.Host.Runtime.Host.OpenUrl = opened.Add;
        PublisherRig.Build(m.Host.Runtime.Scenes.Persistent);
        var menu = m.OpenMenu();
        // The before-quit button is clicked first, to bring up the more-games and rate buttons.
        // The current panel is still 0 at the end, so none of these clicks counts as moving to
        // another panel.
        m.Click("btn_before_quit");
        m.Click("btn_more_games");
        Assert.True(MoreGames.Instance!.moreGameObj!.ActiveSelf);
        MoreGames.Instance.CloseMoreGames();
        m.Click("btn_rate");
        Assert.Equal(new[] { "https://store.example.org/store/apps/details?id=com.curbside.game" }, opened);
        Assert.Equal(0, menu.currentPanel);
    }

    [Fact]
    public void Watching_the_menu_video_to_its_end_pays_the_free_money_and_closing_early_pays_nothing()
    {
        using var m = new MenuFixture();
        PublisherRig.Build(m.Host.Runtime.Scenes.Persistent);
        m.OpenMenu();
        var ads = m.Host.Runtime.Publisher.Ads;
        // Read once the menu is open, so that money changed by opening it does not count as a
        // reward.
        int before = Curbside.Game.State.Level.GetMoney();
        m.Click("btn_free_money");
        m.Host.RunSeconds(1f);
        ads.Close();
        // Two frames leave time for a reward to arrive, so the unchanged sum is not just a check
        // made too early.
        m.Host.Run(2);
        Assert.Equal(before, Curbside.Game.State.Level.GetMoney());

        m.Click("btn_free_money");
        m.Host.RunSeconds(ads.VideoSeconds + 0.1f);
        ads.Close();
        m.Host.Run(2);
        // The sum is compared with the one from before both videos, so a late payment for the
        // first would show as a double reward.
        Assert.Equal(before + MainMenu_Buttons.FreeMoney, Curbside.Game.State.Level.GetMoney());
    }
}
