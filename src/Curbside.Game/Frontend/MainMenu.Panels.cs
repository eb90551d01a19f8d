using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>The panel numbers in the order their panels are closed.</summary>
    static readonly int[] PanelOrder = { 0, 2, 3, 4, 6, 10, 11, 14, 18, 1, 8, 9, 12, 13, 15, 16 };

    /// <summary>Career map 1 opens at this player level.</summary>
    public const int SecondMapLevel = 5;

    /// <summary>The panel of a number, or null for a number that has none.</summary>
    public CustomPanel? PanelFor(int p) => p switch
    {
        0 => Panel_Main,
        1 => Panel_About,
        2 => Panel_Settings,
        3 => Panel_Garage,
        4 => Panel_Map,
        6 => Panel_FreeRide,
        8 => Panel_MpMode,
        9 => Panel_HostLobby,
        10 => Panel_Stats,
        11 => Panel_GetMoney,
        12 => Panel_JoinedLobby,
        13 => Panel_Invite,
        14 => Panel_BeforeQuit,
        15 => Panel_GiftBox,
        16 => Panel_Cloud,
        18 => panel_Start,
        _ => null,
    };

    /// <summary>Shows panel <paramref name="p"/> and closes the others; a number without a panel closes them all.</summary>
    public void SetPanel(int p)
    {
        freeMoneyBtn?.SetActive(p == 0 || p == 3);
        lastPanel = currentPanel;
        currentPanel = p;
        switch (p)
        {
            case 3:
                Panel_Garage?.Show(true);
                if (background_texture != null) StartRoutine(FadeOuter(background_texture, 0.5f));
                break;
            case 4:
                Panel_Map?.Show(true);
                Level.map = 0;
                if (maps.Length > 0) maps[0].SetActive(true);
                FillStars();
                ShowMapState();
                break;
            case 6:
                Panel_FreeRide?.Show(true);
                int a = mapConfigure?.currMap ?? 0, b = mapConfigure?.currMap2 ?? 0;
                openMaps("map" + a.ToString(System.Globalization.CultureInfo.InvariantCulture));
                openMaps("map" + b.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                PanelFor(p)?.Show(true);
                break;
        }
        CloseOthers(currentPanel);
    }

    /// <summary>Slides out every open panel but the one numbered <paramref name="p"/>.</summary>
    public void CloseOthers(int p)
    {
        for (int i = 0; i < PanelOrder.Length; i++)
        {
            int n = PanelOrder[i];
            if (n == p) continue;
            var panel = PanelFor(n);
            if (panel == null || !panel.is_active) continue;
            panel.Hide(true);
            if (n == 3 && background_texture != null) StartRoutine(FadeIn(background_texture, 0.5f, false));
            if (n == 4 && Level.map >= 0 && Level.map < maps.Length) maps[Level.map].SetActive(false);
        }
    }

    /// <summary>One level back: the map and lobby choices return to the garage, the lobbies to the mode choice.</summary>
    public void Back()
    {
        switch (currentPanel)
        {
            case 4: case 6: case 8: SetPanel(3); break;
            case 5: SetPanel(4); break;
            case 9: case 12:
                // Backing out of a lobby leaves its room, or the others would wait for us.
                Entity.Get<Multiplayer.MainMenu_GPGS>()?.LeaveRoom();
                SetPanel(8);
                break;
            default: SetPanel(0); break;
        }
    }

    /// <summary>Steps the career map choice, wrapping round; a map the player's level has not reached is locked.</summary>
    public void ChangeMap(bool direction_right)
    {
        int n = maps.Length;
        if (n == 0) return;
        int map = Level.map;
        if (map >= 0 && map < n) maps[map].SetActive(false);
        map = direction_right ? (map + 1) % n : ((map - 1) % n + n) % n;
        Level.map = map;
        maps[map].SetActive(true);
        ShowMapState();
    }

    /// <summary>The start button and lock sign for the chosen career map.</summary>
    void ShowMapState()
    {
        int map = Level.map;
        btn_startgame?.SetActive(map == 0 || map == 1);
        if (map == 1 && Level.GetLevel() < SecondMapLevel)
        {
            map_lock?.SetActive(true);
            if (unlock_level_needed != null) unlock_level_needed.Text = SecondMapLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            btn_startgame?.SetActive(false);
        }
        else map_lock?.SetActive(false);
    }

    /// <summary>Stars earned on each career map, out of three.</summary>
    void FillStars()
    {
        for (int i = 0; i < map_stars.Length && i < maps.Length; i++)
        {
            var label = map_stars[i];
            if (label == null) continue;
            int stars = Math.Clamp(Level.GetLevelStars(0, i, 0), 0, 3);
            label.Text = "STARS " + stars.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / 3";
        }
    }

    /// <summary>Activates the free-ride entry of a name ("map6" to "map11"); any other name opens entry 3.</summary>
    public void openMaps(string map)
    {
        int i = map switch
        {
            "map6" => 0, "map7" => 1, "map8" => 2, "map9" => 3, "map10" => 4, "map11" => 5,
            _ => 3,
        };
        if (i < freeMaps.Length) freeMaps[i].SetActive(true);
    }

    /// <summary>Free-ride time: 0 day (hour 12), 1 night (hour 1).</summary>
    public void DayNight(int x)
    {
        if (x == 1)
        {
            SetNormal(weather_day, Vector4.One);
            SetNormal(weather_night, selected_color);
            day_night = 1;
            Level.freeride_day_night_time = 1;
        }
        else if (x == 0)
        {
            SetNormal(weather_day, selected_color);
            SetNormal(weather_night, Vector4.One);
            day_night = 0;
            Level.freeride_day_night_time = 12;
        }
    }

    /// <summary>Free-ride weather: 0 clear, 1 rain, 2 snow, 3 fog.</summary>
    public void WeatherChange(int x)
    {
        if (x < 0 || x > 3) return;
        SetNormal(weather_clear, x == 0 ? selected_color : Vector4.One);
        SetNormal(weather_rain, x == 1 ? selected_color : Vector4.One);
        SetNormal(weather_snow, x == 2 ? selected_color : Vector4.One);
        SetNormal(weather_fog, x == 3 ? selected_color : Vector4.One);
        weather = x;
        Level.freeride_weather = MapLevel.WeatherOfChoice(x);
    }

    static void SetNormal(Engine.Ui.Button? b, Vector4 c)
    {
        if (b == null) return;
        b.NormalColor = c;
        b.HoverColor = c * new Vector4(0.9f, 0.9f, 0.9f, 1f);
    }
}
