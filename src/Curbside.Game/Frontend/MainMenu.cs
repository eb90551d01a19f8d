using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Multiplayer;
using Curbside.Game.Publisher;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>
/// The menu scene's controller: which numbered panel shows, the player's counters, the map and free-ride choices,
/// the fades, and the hand-over values that tell the next scenes what was chosen. Every menu button reaches it
/// through <see cref="MainMenu_Buttons"/>. Split by concern: panels and choices in MainMenu.Panels.cs, fades and
/// the start of a drive in MainMenu.Fades.cs, rewards and the game service in MainMenu.Rewards.cs.
/// </summary>
public sealed partial class MainMenu : Behaviour, ITick, ILateTick, ILobbyMenu
{
    public int currentPanel = 0;
    public int lastPanel = 0;

    // The sliding panels, by number: 18, 0, 2, 3, 4, 6, 10, 11, 14.
    public CustomPanel? panel_Start, Panel_Main, Panel_Settings, Panel_Garage, Panel_Map, Panel_FreeRide, Panel_Stats,
        Panel_GetMoney, Panel_BeforeQuit;
    // Panels of the numbers that have no panel of the nine: 1 about, 8 multiplayer mode, 9 host lobby, 12 joined
    // lobby, 13 invite prompt, 15 gift box, 16 cloud.
    public CustomPanel? Panel_About, Panel_MpMode, Panel_HostLobby, Panel_JoinedLobby, Panel_Invite, Panel_GiftBox,
        Panel_Cloud;

    public Entity? btn_startgame;
    /// <summary>The not-enough box: the garage shows it, the get-money and close buttons hide it.</summary>
    public Entity? container_notenough_coins;
    /// <summary>Where the garage builds its widgets (the garage panel's content area).</summary>
    public Entity? garage_root;
    /// <summary>The garage controller.</summary>
    public VehicleChooser? vehChooser;
    public TextureView? background_texture;
    public Label? unlock_level_needed;
    public Entity? map_lock;
    public Entity? Gamepad_Connected;
    /// <summary>A gamepad was connected when the menu started; read by the gamepad focus.</summary>
    public static bool controller_connected = false;
    public Entity? btn_giftbox;
    public Animation? anim_giftbox;
    public float last_update_giftbox = 0f;
    public Label? mCarplate_label;
    public Sprite? transition;
    public bool fade_to_transparent;
    public bool clicked_once;
    public float last_update;
    /// <summary>One object per career map; only the chosen one is active while the map panel is open.</summary>
    public Entity[] maps = Array.Empty<Entity>();
    public Label? val_xp, val_money, val_coins, progress_curr_level, progress_hoursplayer, progress_distance;
    public ProgressBar? progress_slider;
    public TextureView? profile_pic;
    public Entity? btn_loginfb, fb_container;
    /// <summary>An invite share is pending; nothing in the game sets it yet.</summary>
    public static bool invite_pressed = false;
    /// <summary>Free-ride time as chosen: 0 day, 1 night.</summary>
    public int day_night;
    /// <summary>Free-ride weather as chosen: 0 clear, 1 rain, 2 snow, 3 fog.</summary>
    public int weather;
    public System.Numerics.Vector4 selected_color = new(1f, 0.74f, 0.22f, 1f);
    public Button? weather_day, weather_night, weather_clear, weather_rain, weather_snow, weather_fog;
    public TextureView? adTexture;
    public bool isNotShown = true;
    /// <summary>The free-money button; visible on panels 0 and 3 only.</summary>
    public Entity? freeMoneyBtn;
    /// <summary>Free-ride map entries, opened by name ("map6" to "map11").</summary>
    public Entity[] freeMaps = Array.Empty<Entity>();
    public currMpaConfigure? mapConfigure;
    /// <summary>Stars a career map's card shows, one label per entry of <see cref="maps"/>.</summary>
    public Label?[] map_stars = Array.Empty<Label?>();

    public const float DoublePressWindow = 2f;
    public const float GiftBoxEvery = 10f;
    public const string GiftBoxClip = "giftbox_attention";
    public const float SensitivityFirstRun = 0.75f;
    /// <summary>XP a player level spans.</summary>
    public const int XpPerLevel = 3000;

    // ----- lifecycle -----

    protected override void Created()
    {
        Screen.NeverSleep = true;
        if (Level.GetFirstTime() == 0) SetFirstTimeThings();

        if (Input.JoystickNames.Length > 0)
        {
            Gamepad_Connected?.SetActive(true);
            controller_connected = true;
        }
        else
        {
            if (Runtime.Current != null) Runtime.Current.Ui.Selected = null;
            controller_connected = false;
        }

        if (transition != null) transition.Entity.SetActive(true);
        fade_to_transparent = true;

        FillCounters();

        map_lock?.SetActive(false);
        // A drive left from its pause panel leaves the clock stopped and the sound paused.
        Time.Scale = 1f;
        AudioListener.MasterVolume = Level.GetVolume();
        AudioListener.Paused = false;

        Level.multiplayer = 0;
        Level.map = 0;
        Level.map_level = 0;

        // The first vehicle is always owned.
        Level.SetPurchasedVehicle(0, 0, 1);
        if (Panel_Main != null) Panel_Main.is_active = true;
        Level.SetPlayTimes(Level.GetPlayTimes() + 1);
    }

    protected override void Begin()
    {
        DoAchievements();
        RefreshCoins();
    }

    public void Tick()
    {
        if (Input.KeyDown(Key.Escape)) BackPressed();
        PlacePromotion();
    }

    public void LateTick()
    {
        if (fade_to_transparent && transition != null)
        {
            StartRoutine(FadeOuter(transition, 2.5f));
            fade_to_transparent = false;
            if (transition.Alpha <= 0.1f) transition.Entity.SetActive(false);
        }
        if (Time.Now - last_update_giftbox > GiftBoxEvery)
        {
            anim_giftbox?.Play(GiftBoxClip);
            last_update_giftbox = Time.Now;
        }
    }

    /// <summary>First-run defaults: written once, on a store that has never seen the menu.</summary>
    public void SetFirstTimeThings()
    {
        Level.SetFirstTime(1);
        Level.SetSensitivity(SensitivityFirstRun);
    }

    /// <summary>
    /// Escape: back one panel; on the main panel it opens the quit dialog where there is one, else a second press
    /// within two seconds asks before quitting, and a press after that window is a new first press.
    /// </summary>
    void BackPressed()
    {
        if (currentPanel != 0) { Back(); return; }
        // With the publisher's quit dialog in this world, Escape on the main panel opens it (again, if open).
        if (PublisherHooks.HasQuitDialog()) { PublisherHooks.AskToQuit(); return; }
        if (clicked_once && Time.Now < last_update + DoublePressWindow)
        {
            clicked_once = false;
            SetPanel(14);
            return;
        }
        clicked_once = true;
        last_update = Time.Now;
    }

    /// <summary>The cross-promotion picture, once per visit, until its entry was closed five times or clicked.</summary>
    void PlacePromotion()
    {
        if (!isNotShown || adTexture == null) return;
        var key = PublisherHooks.PromotionKey();
        if (key.Length == 0 || Prefs.GetInt(key, 0) > 4) return;
        adTexture.Texture = PublisherHooks.PromotionPicture();
        if (adTexture.Texture == null) return;
        adTexture.Entity.SetActive(true);
        isNotShown = false;
    }

    // ----- counters -----

    void FillCounters()
    {
        if (val_coins != null) val_coins.Text = Counter(Level.GetGold());
        if (val_xp != null) val_xp.Text = Counter(Level.GetTotalXP());
        if (val_money != null) val_money.Text = Counter(Level.GetMoney());
        if (progress_hoursplayer != null) progress_hoursplayer.Text = TimePlayed(Level.GetTotalTime());
        if (progress_distance != null) progress_distance.Text = Distance(Level.GetTotalDistance(), Level.GetSpeed() != 0);
        if (progress_curr_level != null) progress_curr_level.Text = Level.GetLevel().ToString(CultureInfo.InvariantCulture);
        if (progress_slider != null) progress_slider.Value = LevelProgress(Level.GetTotalXP(), Level.GetLevel());
        if (mCarplate_label != null) mCarplate_label.Text = Level.GetLicensePlateText();
    }

    /// <summary>A balance or total: "0" for nothing, else with thousands separators and no decimals.</summary>
    public static string Counter(int value)
        => value == 0 ? "0" : value.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>Time played from seconds: whole minutes, or "0 Hours" before the first drive.</summary>
    public static string TimePlayed(int seconds)
        => seconds == 0 ? "0 Hours" : (seconds / 60).ToString(CultureInfo.InvariantCulture) + " Mins";

    /// <summary>Distance driven, stored in km, in the player's unit.</summary>
    public static string Distance(float km, bool miles)
    {
        if (!float.IsFinite(km)) km = 0f;
        return miles
            ? (km * KmToMiles).ToString("n0", CultureInfo.InvariantCulture) + " MI"
            : km.ToString("n0", CultureInfo.InvariantCulture) + " KM";
    }

    public const float KmToMiles = 0.621371f;

    /// <summary>Share of the current level's XP span already earned.</summary>
    public static float LevelProgress(int xp, int level) => (xp - (level * XpPerLevel - XpPerLevel)) / (float)XpPerLevel;
}
