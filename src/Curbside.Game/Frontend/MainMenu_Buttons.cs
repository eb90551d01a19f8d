/*
 * Turns a click on a menu button into calls on the menu controller, the settings panel, the
 * garage, the lobby and the publisher or game-service hooks. Begin finds the menu and its options;
 * OnClick then tests the flags one by one and returns at the first match, with private helpers for
 * the longer actions. What was chosen travels through static Level values: the career, free-ride,
 * multiplayer and garage buttons write them, then VehicleSelected and the map flags read them to
 * pick the next panel or start a drive. A new mode button therefore has to set these values before
 * the player confirms a vehicle.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Multiplayer;
using Curbside.Game.Publisher;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>
/// One menu button. The scene sets one action flag; a click runs the action of the first set flag in the order
/// below: a panel, a drive, a setting, the garage or map choice, a reward or the language. It keeps no state.
/// The garage's own actions are in MainMenu_Buttons.Garage.cs.
/// </summary>
public sealed partial class MainMenu_Buttons : Behaviour
{
    public MainMenu? mainMenu;
    public Options? options;

    // Action flags, in the order they are tested.
    public bool PlayBut, back, start_game, career, garage, vehicle_selected, purchase_vehicle, free_ride, level_start,
        rate, multiplayer, stats, settings, about, quit, before_quit, getmoney, giftbox, cloud,
        map0, map1, map2, map3, map4, map5, map6, map7, map8, map9, map_next, map_prev, map_select, close_notenough,
        cloud_get, cloud_save, settings_metrics_left, settings_metrics_right, settings_steeringmode_left,
        settings_steeringmode_right, settings_transmission_left, settings_transmission_right, settings_graphics_left,
        settings_graphics_right, settings_pedals_left, settings_pedals_right, about_site, about_forum, about_fb,
        about_google, about_twitter, share_fb, share_google, share_twitter, more_games, next_settings, truck_prev,
        truck_next, join, invite_players, join_players, join_random, invite, ready, lang_eng, lang_ita, lang_ger,
        lang_french, lang_spa, prev_veh, next_veh, unlock_veh, share_to_unlock, view_scores, submit_scores,
        view_achievements, login_fb, invite_friend, like_fb, subscribe_youtube, follow_google, watch_rewarded,
        weather_day, weather_night, weather_clear, weather_rain, weather_snow, weather_fog, advertisment, closeAdd,
        gameQuit;
    /// <summary>Carried by scene buttons; a click does nothing for them.</summary>
    public bool settings_engine, mp_weather_day, mp_weather_night, mp_weather_clear, mp_weather_rain, mp_weather_snow,
        mp_weather_fog, convoy_mode, free_roam_mode, next_map, next_cat, prev_cat, freeGold;

    /// <summary>Money the free-money video pays.</summary>
    public const int FreeMoney = 2000;
    /// <summary>
    /// Prefs key for the chosen language; the value stored is the name Language returns, such as
    /// "German".
    /// </summary>
    public const string LangKey = "lang";

    protected override void Begin()
    {
        // References already set are kept; the lookup by entity name fills in missing ones. If it
        // finds nothing, mainMenu stays null and OnClick ignores clicks.
        mainMenu ??= Entity.Find("MainMenu")?.Get<MainMenu>();
        // Inactive children are searched too, because the settings panel can be hidden when this
        // button starts; without that, options could stay null and the settings arrows would do
        // nothing.
        options ??= Entity.Find("MainMenu")?.GetInChildren<Options>(includeInactive: true);
    }

    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        var m = mainMenu;
        if (m == null) return;
        if (PlayBut) { m.SetPanel(18); return; }
        if (back) { m.Back(); return; }
        if (start_game) { m.StartGame(); return; }
        // All three values are cleared so that an earlier free-ride or multiplayer choice can't
        // steer VehicleSelected; confirming a vehicle then leads to panel 4.
        if (career) { Level.garage = 0; Level.multiplayer = 0; Level.freeride = 0; m.SetPanel(3); return; }
        // A plain garage visit leaves multiplayer and freeride as they were, since VehicleSelected
        // goes back before it looks at them.
        if (garage) { Level.garage = 1; m.SetPanel(3); return; }
        if (vehicle_selected) { VehicleSelected(m); return; }
        if (purchase_vehicle) { GarageBuyWithMoney(); return; }
        if (free_ride) { Level.garage = 0; Level.freeride = 1; Level.multiplayer = 0; m.SetPanel(3); return; }
        if (level_start) { m.StartGame(); return; }
        if (rate)
        {
            // The gold depends on the rated flag, the rest of the action does not: 20 gold becomes
            // 25 on the first click and stays 25 on later ones, which still open the rating and go
            // back.
            MainMenu.PayOnce(Level.GetGameRated, Level.SetGameRated, MainMenu.RewardGold);
            m.RefreshCoins();
            PublisherHooks.RateThisGame();
            m.Back();
            return;
        }
        // freeride can stay at 1 from an earlier choice, because VehicleSelected tests multiplayer
        // first.
        if (multiplayer) { Level.garage = 0; m.SetPanel(3); Level.multiplayer = 1; return; }
        if (stats) { m.SetPanel(10); return; }
        if (settings) { m.SetPanel(2); return; }
        if (about) { m.SetPanel(1); return; }
        if (quit) { Runtime.Current?.RequestQuit(); return; }
        if (before_quit) { m.SetPanel(14); return; }
        if (getmoney) { m.SetPanel(11); m.container_notenough_coins?.SetActive(false); return; }
        if (giftbox) { m.SetPanel(15); return; }
        if (cloud) { m.SetPanel(16); return; }
        // Map 0 is a real choice, so "no map flag" is -1 and the test below is for 0 or more.
        int map = MapFlag();
        if (map >= 0)
        {
            Level.map = map;
            // In a multiplayer mode the click records the map without starting the drive.
            if (Level.multiplayer == 0) m.StartGame();
            return;
        }
        if (map_next) { m.ChangeMap(true); return; }
        if (map_prev) { m.ChangeMap(false); return; }
        if (map_select) return;
        if (close_notenough) { m.container_notenough_coins?.SetActive(false); return; }
        if (cloud_get) return;
        if (cloud_save) { m.SaveToCloud(); return; }
        // Each settings pair passes true for right and false for left. Steering and graphics step
        // through four values and wrap, so right from 3 gives 0 and left from 0 gives 3; units,
        // gearbox and pedals toggle whichever side is clicked.
        if (settings_metrics_left || settings_metrics_right) { options?.ChangeMetrics(!settings_metrics_left); return; }
        if (settings_steeringmode_left || settings_steeringmode_right) { options?.ChangeSteering(!settings_steeringmode_left); return; }
        if (settings_transmission_left || settings_transmission_right) { options?.ChangeGear(!settings_transmission_left); return; }
        if (settings_graphics_left || settings_graphics_right) { options?.ChangeGraphics(!settings_graphics_left); return; }
        if (settings_pedals_left || settings_pedals_right) { options?.ChangePedals(!settings_pedals_left); return; }
        if (about_site || about_forum || about_fb || about_google || about_twitter) { PublisherHooks.Link(""); return; }
        // Clearing the pending invite makes shareDialogSucceededEvent return early, so a share
        // from this button pays no invite gold.
        if (share_fb) { MainMenu.invite_pressed = false; return; }
        if (share_google || share_twitter) return;
        if (more_games) { PublisherHooks.MoreGamesWall(); return; }
        if (next_settings)
        {
            // With multiplayer at 0 neither test matches and the panel stays as it is.
            if (Level.multiplayer == 1) m.SetPanel(9);
            else if (Level.multiplayer == 2) m.SetPanel(11);
            return;
        }
        if (truck_prev || truck_next) return;
        if (join) { Lobby(m)?.JoinTyped(); return; }
        if (invite_players) { Level.host = 1; m.SetPanel(9); Lobby(m)?.HostGame(); return; }
        if (join_players || join_random)
        {
            Level.host = 0;
            // The joined lobby is where the host's address is typed or a found game is picked.
            if (m.currentPanel != 12) m.SetPanel(12);
            // A repeated click on the open lobby panel skips the panel change but searches again.
            if (join_random) Lobby(m)?.SearchLan();
            return;
        }
        if (ready) { Lobby(m)?.IAmReady(); return; }
        if (invite) return;
        var lang = Language();
        if (lang != null)
        {
            Localization.CurrentLanguage = lang;
            Prefs.SetString(LangKey, lang);
            return;
        }
        if (prev_veh || next_veh) { GarageChangeVehicle(!prev_veh); return; }
        if (unlock_veh) { GarageUnlockWithCoins(); return; }
        if (share_to_unlock) return;
        if (view_scores) { GameServiceHooks.ShowScores?.Invoke(); return; }
        if (submit_scores) { GameServiceHooks.SubmitScores?.Invoke(); return; }
        if (view_achievements) { GameServiceHooks.ShowAchievements?.Invoke(); return; }
        if (login_fb) { MainMenu.invite_pressed = false; return; }
        if (invite_friend) return;
        if (like_fb) { SocialReward(m, Level.GetFbLiked, Level.SetFbLiked); return; }
        if (subscribe_youtube) { SocialReward(m, Level.GetYoutubeSubscribed, Level.SetYoutubeSubscribed); return; }
        if (follow_google) { SocialReward(m, Level.GetGoogleFollowed, Level.SetGoogleFollowed); return; }
        if (watch_rewarded) { WatchRewarded(m); return; }
        if (weather_day || weather_night) { m.DayNight(weather_day ? 0 : 1); return; }
        if (weather_clear) { m.WeatherChange(0); return; }
        if (weather_rain) { m.WeatherChange(1); return; }
        if (weather_snow) { m.WeatherChange(2); return; }
        if (weather_fog) { m.WeatherChange(3); return; }
        if (advertisment)
        {
            PublisherHooks.OpenPromotion();
            m.SetPanel(0);
            var key = PublisherHooks.PromotionKey();
            // PlacePromotion stops at values above 4, so 100 retires this promotion after one
            // click on it.
            if (key.Length > 0) Prefs.SetInt(key, 100);
            return;
        }
        if (closeAdd)
        {
            m.SetPanel(0);
            var key = PublisherHooks.PromotionKey();
            // Each close adds one: after four the count is 4 and the picture can still appear,
            // after the fifth it is 5 and stays away.
            if (key.Length > 0) Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
            return;
        }
        // Leads to the multiplayer mode panel; leaving the program is the quit flag's job.
        if (gameQuit) { m.SetPanel(8); }
    }

    /// <summary>Bound to the watch-video button: the publisher's rewarded video pays <see cref="FreeGold"/> when watched.</summary>
    public void Watch() => PublisherHooks.Watch(FreeGold);

    /// <summary>The watched video's reward.</summary>
    public void FreeGold()
    {
        // Despite the method's name this pays money, not gold, and pays on each call: 500 becomes
        // 2500. Without a menu the sum is still stored and just the labels are not redrawn.
        Level.SetMoney(Level.GetMoney() + FreeMoney);
        mainMenu?.RefreshCoins();
    }

    void VehicleSelected(MainMenu m)
    {
        // Read before the vehicle is saved, so the branch below uses the value from the moment of
        // the click.
        int fromGarage = Level.garage;
        // A vehicle not owned is not a choice: the garage stays open on its buy and unlock buttons.
        if (!GarageSelectVehicle()) return;
        // Checks run from garage visit to multiplayer to single player. After the free-ride
        // button, garage 0, multiplayer 0 and freeride 1 lead to panel 6.
        if (fromGarage != 0) { m.Back(); return; }
        if (Level.multiplayer == 1) m.SetPanel(8);
        else if (Level.multiplayer != 0) return;
        else if (Level.freeride == 0) m.SetPanel(4);
        else if (Level.freeride == 1) m.SetPanel(6);
    }

    /// <summary>
    /// Looked up on the menu's own entity at each click; callers use ?. so a menu without a lobby
    /// still changes panels.
    /// </summary>
    static MainMenu_GPGS? Lobby(MainMenu m) => m.Entity.Get<MainMenu_GPGS>();

    // The page reward pays its gold once; the click still goes back and opens the page.
    static void SocialReward(MainMenu m, Func<int> flag, Action<int> setFlag)
    {
        m.SetPanel(0);
        MainMenu.PayOnce(flag, setFlag, MainMenu.RewardGold);
        // Has to follow PayOnce, because it reads the flags just set: the third social reward then
        // hides the gift box button at once.
        m.RefreshCoins();
        PublisherHooks.Link("");
    }

    static void WatchRewarded(MainMenu m)
    {
        // With no video available the click changes nothing. Otherwise each click pays again, as
        // no one-time flag is involved.
        if (!PublisherHooks.VideoAvailable()) return;
        m.SetPanel(0);
        Level.SetGold(Level.GetGold() + MainMenu.RewardGold);
        // A calendar stamp saved for the reward's record; it never feeds the simulation.
#pragma warning disable RS0030
        Level.SetLastTimeRewardedVideo((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
#pragma warning restore RS0030
        m.RefreshCoins();
        PublisherHooks.ShowRewarded();
    }

    int MapFlag()
    {
        if (map0) return 0;
        if (map1) return 1;
        if (map2) return 2;
        if (map3) return 3;
        if (map4) return 4;
        if (map5) return 5;
        if (map6) return 6;
        if (map7) return 7;
        if (map8) return 8;
        if (map9) return 9;
        return -1;
    }

    /// <summary>
    /// The name goes both to Localization and into Prefs, so changing a string here would no longer
    /// match values already saved.
    /// </summary>
    string? Language()
    {
        if (lang_eng) return "English";
        if (lang_ita) return "Italian";
        if (lang_ger) return "German";
        if (lang_french) return "French";
        if (lang_spa) return "Spanish";
        return null;
    }
}
