/*
 * Drives the main menu through MenuFixture, created anew for each test. A test usually seeds the
 * saved values with Store before OpenMenu, because the menu reads them as it starts, and then
 * clicks widgets by name. Results are read in three places: the panel number in currentPanel, the
 * widgets on screen, and the state kept in Level and Prefs. Panel 0 is the main panel. Videos,
 * achievements and cloud saves go through static hooks, to which the tests assign their own
 * delegates.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;
using Curbside.Game.Publisher;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The menu's flow, counters, map choice, rewards and first-run defaults, clicked as a player clicks.</summary>
[Collection(GameState.Name)]
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test, so every test gets its
    /// own menu and store, and Dispose ends them.
    /// </summary>
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    // ----- first start -----

    [Fact]
    public void An_empty_store_gets_the_first_run_defaults_and_a_second_start_keeps_what_the_player_changed()
    {
        _f.OpenMenu();
        // A 1 here records that the defaults are written, so that a later start can leave the
        // player's settings alone.
        Assert.Equal(1, Level.GetFirstTime());
        Assert.Equal(0.75f, Level.GetSensitivity());
        Assert.Equal(1, Level.GetPurchasedVehicle(0, 0));
        Assert.Equal(1, Level.GetPlayTimes());

        // 1.2 differs from the default 0.75, so defaults written a second time would be noticed.
        // Ownership is cleared for the opposite reason: that value has to be put back.
        Level.SetSensitivity(1.2f);
        Level.SetPurchasedVehicle(0, 0, 0);
        _f.Restart();
        _f.OpenMenu();
        Assert.Equal(1.2f, Level.GetSensitivity());   // not set back to the first-run value
        Assert.Equal(1, Level.GetFirstTime());
        Assert.Equal(2, Level.GetPlayTimes());
        Assert.Equal(1, Level.GetPurchasedVehicle(0, 0));   // the first vehicle is owned at every start
    }

    [Fact]
    public void The_menu_resets_the_hand_over_values_and_restarts_the_clock_and_the_sound()
    {
        // These are static and outlive a scene, so a drive left while paused would hand them on.
        // Without the reset the menu would stand still in silence and the next ride would start
        // from old choices.
        Level.map = 5; Level.multiplayer = 1; Level.map_level = 3;
        Time.Scale = 0f;
        AudioListener.Paused = true;
        _f.Store(s => s.SetFloat("volume", 0.3f));
        _f.OpenMenu();
        Assert.Equal((0, 0, 0), (Level.map, Level.multiplayer, Level.map_level));
        Assert.Equal(1f, Time.Scale);
        Assert.False(AudioListener.Paused);
        Assert.Equal(0.3f, AudioListener.MasterVolume);
    }

    // ----- counters -----

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(10000, "10,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-2500, "-2,500")]
    public void Balances_show_thousands_separators_and_zero_as_0(int value, string shown)
        => Assert.Equal(shown, MainMenu.Counter(value));

    /// <summary>
    /// Whole minutes, rounded down: 125 s gives 2 and 59 s gives 0. Zero seconds has a text of its
    /// own in hours, while long times stay in minutes, so 7,260 s reads 121 Mins.
    /// </summary>
    [Theory]
    [InlineData(0, "0 Hours")]
    [InlineData(59, "0 Mins")]
    [InlineData(125, "2 Mins")]
    [InlineData(7260, "121 Mins")]
    public void Time_played_shows_whole_minutes(int seconds, string shown)
        => Assert.Equal(shown, MainMenu.TimePlayed(seconds));

    /// <summary>
    /// Kilometres are turned into miles first and then rounded to the nearest whole: 100 km is 62.1
    /// miles and reads 62, and 2,000 km is 1,242.7 and reads 1,243. NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "0 KM")]
    [InlineData(12.4f, false, "12 KM")]
    [InlineData(1234.6f, false, "1,235 KM")]
    [InlineData(100f, true, "62 MI")]
    [InlineData(2000f, true, "1,243 MI")]
    [InlineData(float.NaN, false, "0 KM")]
    public void Distance_shows_in_the_chosen_unit(float km, bool miles, string shown)
        => Assert.Equal(shown, MainMenu.Distance(km, miles));

    [Fact]
    public void The_counters_on_screen_read_the_saved_values()
    {
        _f.Store(s =>
        {
            // The zero for money is deliberate: a stored 0 must show as 0 and not be taken for a
            // missing value, which would bring the starting 10,000.
            s.SetInt("money", 0); s.SetInt("gold", 1234567); s.SetInt("xppoints", 7500); s.SetInt("level", 3);
            s.SetInt("totaltime", 125); s.SetFloat("totaldistance", 160.9f); s.SetInt("speed", 1);
            s.SetString("licenseplatetxt", "TAXI 42");
        });
        _f.OpenMenu();
        Assert.Equal("0", _f.Widget<Label>("val_money").Text);
        Assert.Equal("1,234,567", _f.Widget<Label>("val_coins").Text);
        Assert.Equal("TAXI 42", _f.Widget<Label>("mCarplate_label").Text);

        _f.Click("btn_stats");
        Assert.Equal(10, _f.Menu.currentPanel);
        Assert.Equal("7,500", _f.Widget<Label>("val_EXPERIENCE").Text);
        Assert.Equal("3", _f.Widget<Label>("val_LEVEL").Text);
        Assert.Equal("2 Mins", _f.Widget<Label>("val_TIME PLAYED").Text);
        // A "speed" setting of 1 selects miles, so 160.9 km is 99.98 miles and rounds to 100.
        Assert.Equal("100 MI", _f.Widget<Label>("val_DISTANCE").Text);
        // 7500 XP at level 3: 1500 of the level's 3000.
        Assert.Equal(0.5f, _f.Widget<ProgressBar>("progress_slider").Value, 3);
    }

    // ----- panels and back -----

    [Theory]
    [InlineData("btn_settings", 2)]
    [InlineData("btn_stats", 10)]
    [InlineData("btn_getmoney", 11)]
    [InlineData("btn_about", 1)]
    [InlineData("btn_cloud", 16)]
    [InlineData("btn_before_quit", 14)]
    [InlineData("btn_giftbox", 15)]
    [InlineData("btn_play", 18)]
    public void Each_main_button_opens_its_panel_and_back_returns_to_the_main_panel(string button, int panel)
    {
        // The fixture's first panel is the main one, from which each of these buttons can be
        // reached.
        var m = _f.OpenMenu();
        _f.Click(button);
        Assert.Equal(panel, m.currentPanel);
        Assert.True(m.PanelFor(panel)!.main_obj!.ActiveSelf);
        Assert.False(_f.Menu.freeMoneyBtn!.ActiveSelf);
        // A panel hides by sliding out and its object stays active until the slide ends, so the
        // check on the main panel has to wait.
        _f.Host.RunSeconds(1f);
        Assert.False(m.Panel_Main!.main_obj!.ActiveSelf);   // slid out
        // On the quit panel the way back is the stay button.
        _f.Click(panel == 14 ? "btn_stay" : "btn_back");
        Assert.Equal(0, m.currentPanel);
        Assert.True(m.freeMoneyBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData("btn_career", 4)]
    [InlineData("btn_free_ride", 6)]
    [InlineData("btn_multiplayer", 8)]
    public void Choosing_the_vehicle_goes_on_to_the_mode_s_panel_and_back_returns_to_the_garage(string mode, int next)
    {
        // The mode button leads to the garage first, and the mode decides which panel follows the
        // choice of vehicle.
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", mode);
        Assert.Equal(3, m.currentPanel);
        // Unlike the panels in the test above, the garage keeps the free-money button on screen.
        Assert.True(m.freeMoneyBtn!.ActiveSelf);
        _f.Click("btn_vehicle_selected");
        Assert.Equal(next, m.currentPanel);
        _f.Click("btn_back");
        Assert.Equal(3, m.currentPanel);
        // Going back from the garage leads straight to the main panel, past the mode choice that
        // came before it.
        _f.Click("btn_back");
        Assert.Equal(0, m.currentPanel);
    }

    [Fact]
    public void A_vehicle_not_owned_is_not_chosen_the_garage_stays_on_its_buy_buttons_until_it_is_bought()
    {
        // Enough for vehicle 3 at 18,500, with the 1,500 left that the counter must show at the
        // end.
        _f.Store(s => s.SetInt("money", 20000));
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", "btn_career", "btn_next");
        Assert.Equal(3, m.vehChooser!.currVehicle);
        Assert.Null(_f.Widget<Button>("btn_vehicle_selected"));   // not offered for a vehicle not owned
        // As a press that reaches the dispatcher without the button on screen (a pad's focus) would.
        var choose = m.vehChooser.btn_select!;
        choose.Get<MainMenu_Buttons>()!.OnClick();
        // Both halves matter: the garage is still open and the stored choice is still vehicle 0.
        Assert.Equal((3, 0), (m.currentPanel, Level.GetVehicle()));
        Assert.True(m.vehChooser.btn_buy!.ActiveInHierarchy);

        _f.Clicks("btn_buy", "btn_vehicle_selected");
        Assert.Equal((4, 3), (m.currentPanel, Level.GetVehicle()));
        Assert.Equal("1,500", m.val_money!.Text);   // the menu's counter followed the purchase
    }

    [Fact]
    public void The_garage_s_purchase_refused_shows_the_menu_s_one_not_enough_box()
    {
        var m = _f.OpenMenu();
        _f.Clicks("btn_garage", "btn_next", "btn_next", "btn_purchase");   // vehicle 4: 350 gold, none held
        Assert.True(m.container_notenough_coins!.ActiveSelf);
        Assert.Equal(0, Level.GetPurchasedVehicle(4, 0));
        // Searches the menu's whole tree for widgets with that name part. Finding exactly one
        // proves that the garage brings no second box of its own.
        Assert.Equal(new[] { "container_notenough_coins" }, Named(m.Entity, "notenough"));
        _f.Click("btn_close");
        Assert.False(m.container_notenough_coins.ActiveSelf);
        // Closing the box must not leave the garage, so the player can go on browsing.
        Assert.Equal(3, m.currentPanel);
    }

    [Fact]
    public void While_the_garage_is_open_its_studio_shows_and_nothing_opaque_covers_the_screen()
    {
        var m = _f.OpenMenu();
        // The studio is reached through ShowWith, which ties it to the garage: it must be active
        // while the garage is open and inactive before and after.
        var studio = m.vehChooser!.Entity.Get<ShowWith>()!.target!;
        Assert.Equal("GarageShowroom", studio.Name);
        Assert.False(studio.ActiveInHierarchy);
        _f.Host.RunSeconds(3f);   // the opening fade from black is over
        Assert.True(CoveredShare() > 0.9f, "the menu's backdrop should fill the screen outside the garage");

        _f.Click("btn_garage");
        _f.Host.RunSeconds(1f);
        Assert.True(studio.ActiveInHierarchy);
        Assert.NotNull(m.vehChooser!.showroom_vehicle);
        // The limit is on the largest single widget, not on their sum, so several side cards may
        // stand around the vehicle as long as none of them hides it.
        Assert.True(CoveredShare() < 0.25f, $"widgets cover {CoveredShare():P0} of the studio");

        _f.Click("btn_back");
        _f.Host.RunSeconds(1f);
        Assert.False(studio.ActiveInHierarchy);
        // The backdrop must return to full opacity, or the rest of the menu would be left without
        // it.
        Assert.Equal(1f, m.background_texture!.Alpha);
    }

    /// <summary>
    /// The outer call passes no list and creates one; the nested calls add to that same list. The
    /// starting entity itself is tested too, and a name counts only on an entity that has a widget.
    /// </summary>
    static List<string> Named(Entity e, string part, List<string>? found = null)
    {
        found ??= new List<string>();
        if (e.Name.Contains(part, StringComparison.Ordinal) && e.Get<Widget>() != null) found.Add(e.Name);
        foreach (var c in e.Transform.Children) Named(c.Entity, part, found);
        return found;
    }

    /// <summary>The largest share of the screen one opaque rectangle or picture of the last frame covers.</summary>
    float CoveredShare()
    {
        var size = _f.Host.Runtime.Input.ScreenSize;
        float worst = 0;
        foreach (var c in _f.Host.Runtime.Ui.DrawList.Commands)
        {
            // Text and other kinds of drawing are skipped, as is anything with an alpha below 0.2,
            // since the studio still shows through it.
            if (c.Kind is not (UiDrawKind.Rect or UiDrawKind.Texture) || c.Color.W < 0.2f) continue;
            // Z and W of the rectangle are its width and height: a 320x720 card in a 1280x720
            // window gives 0.25.
            worst = MathF.Max(worst, c.Rect.Z * c.Rect.W / (size.X * size.Y));
        }
        return worst;
    }

    [Fact]
    public void The_garage_button_returns_to_the_main_panel_once_a_vehicle_is_chosen()
    {
        var m = _f.OpenMenu();
        _f.Click("btn_garage");
        // Level.garage at 1 marks that the garage was opened from the main panel, so choosing a
        // vehicle returns there and not to a mode's panel.
        Assert.Equal((3, 1), (m.currentPanel, Level.garage));
        _f.Click("btn_vehicle_selected");
        Assert.Equal(0, m.currentPanel);
    }

    [Fact]
    public void The_multiplayer_lobbies_go_back_to_the_mode_choice()
    {
        var m = _f.OpenMenu();
        // Vehicle 0 is owned from the start, so the select button is there to click on the way to
        // the lobby.
        _f.Clicks("btn_play", "btn_multiplayer", "btn_vehicle_selected", "btn_invite_players");
        Assert.Equal((9, 1), (m.currentPanel, Level.host));
        // A map button in multiplayer only records the map.
        _f.Click("btn_mp_map1");
        Assert.Equal(1, Level.map);
        // loadGame still at 0 shows that no drive was asked for; in the career the start button
        // sets it to 1.
        Assert.Equal(0, Level.loadGame);
        _f.Click("btn_back");
        Assert.Equal(8, m.currentPanel);
        // The other button on the mode choice leads to the same lobby panel.
        _f.Click("btn_next_settings");
        Assert.Equal(9, m.currentPanel);
    }

    [Fact]
    public void A_number_without_a_panel_closes_every_panel()
    {
        var m = _f.OpenMenu();
        // Number 5 has no panel of its own, so the change only hides what was open; the second
        // that follows lets the slide-out finish.
        m.SetPanel(5);
        _f.Host.RunSeconds(1f);
        foreach (int n in new[] { 0, 1, 2, 3, 4, 6, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18 })
            Assert.False(m.PanelFor(n)!.main_obj!.ActiveSelf, $"panel {n} still shows");
        _f.PressEscape();   // 5 goes back to the career map
        Assert.Equal(4, m.currentPanel);
    }

    // ----- escape -----

    [Fact]
    public void Escape_twice_within_two_seconds_on_the_main_panel_asks_before_quitting()
    {
        var m = _f.OpenMenu();
        // The first press opens no panel and only starts the two seconds in which another one
        // counts.
        _f.PressEscape();
        Assert.Equal(0, m.currentPanel);
        _f.Host.RunSeconds(1f);
        _f.PressEscape();
        Assert.Equal(14, m.currentPanel);
    }

    [Fact]
    public void A_second_escape_after_two_seconds_only_starts_the_window_again()
    {
        var m = _f.OpenMenu();
        _f.PressEscape();
        // 2.2 s is just too late, so the next press counts as a first one. The last press comes
        // 1.5 s after that and opens the quit panel, although the very first lies about 3.7 s
        // back.
        _f.Host.RunSeconds(2.2f);
        _f.PressEscape();
        Assert.Equal(0, m.currentPanel);
        _f.Host.RunSeconds(1.5f);
        _f.PressEscape();
        Assert.Equal(14, m.currentPanel);
    }

    [Fact]
    public void Escape_goes_back_one_panel_elsewhere()
    {
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", "btn_career", "btn_vehicle_selected");
        Assert.Equal(4, m.currentPanel);
        // The steps back are 4 to 3 to 0: Escape takes the same way as the back buttons and does
        // not stop at the mode choice.
        _f.PressEscape();
        Assert.Equal(3, m.currentPanel);
        _f.PressEscape();
        Assert.Equal(0, m.currentPanel);
        _f.PressEscape();   // a first press on the main panel opens nothing
        Assert.Equal(0, m.currentPanel);
    }

    // ----- maps -----

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Career_maps_cycle_both_ways_and_the_second_is_locked_below_level_5(int level, bool locked)
    {
        // The second map needs level 5, and the bound is inclusive: 4 is one short and 5 is
        // enough.
        _f.Store(s => s.SetInt("level", level));
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", "btn_career", "btn_vehicle_selected");
        Assert.Equal(0, Level.map);
        Assert.True(m.maps[0].ActiveSelf);
        Assert.True(m.btn_startgame!.ActiveSelf);
        Assert.False(m.map_lock!.ActiveSelf);

        _f.Click("btn_map_next");
        Assert.Equal(1, Level.map);
        Assert.False(m.maps[0].ActiveSelf);
        Assert.True(m.maps[1].ActiveSelf);
        // The lock and the start button are opposites, so a locked map can be looked at but not
        // started.
        Assert.Equal(locked, m.map_lock.ActiveSelf);
        Assert.Equal(!locked, m.btn_startgame.ActiveSelf);
        if (locked) Assert.Equal("5", m.unlock_level_needed!.Text);

        _f.Click("btn_map_next");   // wraps round
        Assert.Equal(0, Level.map);
        Assert.True(m.btn_startgame.ActiveSelf);
        // With two maps, a step either way from one lands on the other; previous from map 0 has to
        // wrap round to 1.
        _f.Click("btn_map_prev");   // and the other way
        Assert.Equal(1, Level.map);
        _f.Click("btn_map_prev");
        Assert.Equal(0, Level.map);
    }

    [Fact]
    public void The_career_map_opens_on_the_first_map_whatever_was_chosen_before()
    {
        _f.Store(s => s.SetInt("level", 9));
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", "btn_career", "btn_vehicle_selected", "btn_map_next");
        Assert.Equal(1, Level.map);
        // Going back to the garage and choosing again enters the career map anew, which must set
        // both Level.map and the picture on show to the first map.
        _f.Clicks("btn_back", "btn_vehicle_selected");
        Assert.Equal(0, Level.map);
        Assert.True(m.maps[0].ActiveSelf);
        Assert.False(m.maps[1].ActiveSelf);
    }

    [Fact]
    public void Career_start_fades_out_and_loads_the_drive_with_the_chosen_map()
    {
        // Level 6 unlocks the second map; below 5 its start button would be hidden and could not
        // be clicked.
        _f.Store(s => s.SetInt("level", 6));
        _f.OpenMenu();
        _f.Clicks("btn_play", "btn_career", "btn_vehicle_selected", "btn_map_next", "btn_startgame");
        Assert.Equal(1, Level.loadGame);
        // The request is recorded at the click but the scene changes after the fade, so the test
        // runs the host until the loading scene is active, within a limit.
        Assert.True(_f.Host.RunUntil(() => _f.Host.Runtime.Scenes.Active?.Name == "LoadGameplay", 60));
        Assert.Equal(1, Level.map);
        Assert.Equal(0, Level.freeride);
    }

    [Fact]
    public void Free_ride_shows_both_maps_and_hands_over_the_map_weather_and_hour()
    {
        var m = _f.OpenMenu();
        _f.Clicks("btn_play", "btn_free_ride", "btn_vehicle_selected");
        Assert.Equal(6, m.currentPanel);
        // In contrast to the career, where one map is shown at a time, both maps are on screen and
        // have a button each.
        Assert.True(m.freeMaps[0].ActiveSelf);
        Assert.True(m.freeMaps[1].ActiveSelf);
        _f.Clicks("btn_weather_snow", "btn_weather_night");
        // Weather and time of day are separate choices, so picking one must not disturb the other.
        // Night hands over hour 1 and day hour 12.
        Assert.Equal(MapLevel.WeatherType.Snowy, Level.freeride_weather);
        Assert.Equal(1, Level.freeride_day_night_time);
        // The chosen weather button takes the selected colour and one that is not chosen stays
        // white.
        Assert.Equal(m.selected_color, m.weather_snow!.NormalColor);
        Assert.Equal(System.Numerics.Vector4.One, m.weather_clear!.NormalColor);
        _f.Clicks("btn_weather_fog", "btn_weather_day");
        Assert.Equal(MapLevel.WeatherType.Foggy, Level.freeride_weather);
        Assert.Equal(12, Level.freeride_day_night_time);

        // The button is looked up below the second map's own object, which makes sure that it is
        // that map's button.
        _f.Host.Runtime.Ui.SimulateClick(m.freeMaps[1].Transform.FindDeep("btn_map1")!.Entity.Get<Button>()!);
        Assert.Equal((1, 1, 1), (Level.map, Level.freeride, Level.loadGame));
        Assert.True(_f.Host.RunUntil(() => _f.Host.Runtime.Scenes.Active?.Name == "LoadGameplay", 60));
    }

    // ----- rewards -----

    [Theory]
    [InlineData(15, "btn_like_fb", "fblike")]
    [InlineData(15, "btn_subscribe_youtube", "youtubesubscribed")]
    [InlineData(15, "btn_follow_google", "googlefollowed")]
    [InlineData(14, "btn_rate", "gamerated")]
    public void A_social_or_rate_reward_pays_5_gold_once(int panel, string button, string flag)
    {
        _f.Store(s => s.SetInt("gold", 20));
        var m = _f.OpenMenu();
        // The first round pays, taking 20 gold to 25. The other two must still lead back to the
        // main panel but pay nothing.
        for (int i = 0; i < 3; i++)
        {
            m.SetPanel(panel);
            _f.Click(button);
            Assert.Equal(0, m.currentPanel);
        }
        Assert.Equal(25, Level.GetGold());
        // The flag is saved with the other preferences, and that is what stops a second payment
        // after the restart.
        Assert.Equal(1, Prefs.GetInt(flag));
        Assert.Equal("25", _f.Widget<Label>("val_coins").Text);

        _f.Restart();   // and not again after a restart
        m = _f.OpenMenu();
        m.SetPanel(panel);
        _f.Click(button);
        Assert.Equal(25, Level.GetGold());
    }

    [Fact]
    public void The_gift_box_goes_once_all_three_page_rewards_are_taken()
    {
        var m = _f.OpenMenu();
        foreach (var b in new[] { "btn_like_fb", "btn_subscribe_youtube", "btn_follow_google" })
        {
            // The box must still be there before each of the three claims. It goes after the last
            // one, by when three rewards of 5 have made 15 gold.
            Assert.True(m.btn_giftbox!.ActiveSelf);
            _f.Click("btn_giftbox");
            _f.Click(b);
        }
        Assert.False(m.btn_giftbox!.ActiveSelf);
        Assert.Equal(15, Level.GetGold());
    }

    [Fact]
    public void Without_a_video_the_rewarded_button_neither_pays_nor_moves_and_with_one_it_pays_before_the_video()
    {
        var m = _f.OpenMenu();
        _f.Click("btn_getmoney");
        _f.Click("btn_watch_rewarded");
        // With no video to offer, the click leaves the player on the money panel with 0 gold.
        Assert.Equal((11, 0), (m.currentPanel, Level.GetGold()));

        int shown = 0;
        // Both hooks are needed: one says that a video is ready and the other shows it. The show
        // hook reports nothing back, so the 5 gold cannot depend on the video being watched to its
        // end.
        PublisherHooks.RewardedVideoAvailable = () => true;
        PublisherHooks.ShowRewardedVideo = () => shown++;
        _f.Click("btn_watch_rewarded");
        Assert.Equal((0, 5, 1), (m.currentPanel, Level.GetGold(), shown));
        Assert.True(Level.GetLastTimeRewardedVideo() > 1_600_000_000);
    }

    [Fact]
    public void The_free_money_video_pays_only_when_watched()
    {
        _f.OpenMenu();
        _f.Click("btn_free_money");   // no video service: nothing happens
        Assert.Equal(10000, Level.GetMoney());
        // This hook is handed a callback to call once the video has been watched. Calling it at
        // once plays the part of a finished video and brings the 2,000; a service that never
        // called it would bring nothing.
        PublisherHooks.PlayVideo = done => done();
        _f.Click("btn_free_money");
        Assert.Equal(12000, Level.GetMoney());
        Assert.Equal("12,000", _f.Widget<Label>("val_money").Text);
    }

    [Fact]
    public void The_not_enough_box_closes_and_its_money_button_opens_the_money_panel()
    {
        var m = _f.OpenMenu();
        _f.Click("btn_garage");
        m.container_notenough_coins!.SetActive(true);   // as the garage shows it
        _f.Click("btn_close");
        Assert.False(m.container_notenough_coins.ActiveSelf);
        m.container_notenough_coins.SetActive(true);
        _f.Click("btn_getmoney");
        // The money button does two things: it opens the money panel and closes the box, which
        // would otherwise stay open on top.
        Assert.Equal(11, m.currentPanel);
        Assert.False(m.container_notenough_coins.ActiveSelf);
    }

    [Fact]
    public void Achievements_are_asked_for_every_ride_threshold_reached()
    {
        var got = new List<int>();
        _f.Store(s => s.SetInt("ridescomplete", 25));
        // Set before the menu opens, because the thresholds are checked while it starts. With 25
        // rides, 1, 10 and 25 are all asked for, not only the highest, and a count equal to a
        // threshold reaches it.
        Curbside.Game.Multiplayer.GameServiceHooks.UnlockRideAchievement = got.Add;
        _f.OpenMenu();
        Assert.Equal(new[] { 1, 10, 25 }, got);
    }

    [Fact]
    public void The_cloud_record_carries_the_progress_and_the_owned_cars()
    {
        (int xp, int coins, int level, string cars)? saved = null;
        Curbside.Game.Multiplayer.GameServiceHooks.SaveToCloud = (x, c, l, o) => saved = (x, c, l, o);
        // The key ending in 30 marks vehicle 3 as owned.
        _f.Store(s => { s.SetInt("xppoints", 4000); s.SetInt("level", 2); s.SetInt("vehiclepurchased30", 1); });
        _f.OpenMenu();
        _f.Clicks("btn_cloud", "btn_cloud_save");
        // The flags stand in order of vehicle id, each followed by a comma, so the ones are
        // vehicles 0 and 3. Vehicle 7 is still 0 because the garage, which gives it away, has not
        // been opened. The 10,000 is the starting money.
        Assert.Equal((4000, 10000, 2, "1,0,0,1,0,0,0,0,0,0,0,0,0,0,0,"), saved);
    }

    [Fact]
    public void The_quit_button_asks_the_host_to_close()
    {
        _f.OpenMenu();
        _f.Clicks("btn_before_quit");
        // Opening the quit panel must not end the game by itself; the request is a flag on the
        // runtime, raised by the button on that panel.
        Assert.False(_f.Host.Runtime.QuitRequested);
        _f.Click("btn_quit");
        Assert.True(_f.Host.Runtime.QuitRequested);
    }
}
