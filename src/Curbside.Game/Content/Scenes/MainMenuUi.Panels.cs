/*
 * Builds the menu's panels for settings, career and free-ride maps, statistics, money, about,
 * multiplayer, social offers and quitting. A builder makes its panel through CardPanel or Sliding,
 * stores it in a field of the menu controller, then fills it with widgets. Clicks travel two ways:
 * a button made with a flag carries a MainMenu_Buttons with that flag set, while a button made by
 * Bound calls a MainMenu_GPGS method directly with a number. Labels that change at run time are
 * handed to the menu, Options or the lobby, so the texts given here are starting values.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using static Curbside.Game.Content.Scenes.UiBuild;
using Curbside.Game.Frontend;
using Curbside.Game.Multiplayer;

namespace Curbside.Game.Content.Scenes;

internal static partial class MainMenuUi
{
    /// <summary>The career and free-ride maps the game has, by menu index.</summary>
    static readonly (string name, string caption)[] Maps =
    {
        ("CITY", "Downtown grid, avenues and the rail spur"),
        ("RING", "Suburbs inside a fast highway ring"),
    };

    // ----- settings -----

    static void BuildSettings(Entity root, MainMenu menu)
    {
        // At 560 units high this card is over the 490 limit of CardPanel, so it also gets a
        // narrow-window layout that scales it by 490 / 560 = 0.875.
        var (panel, card) = CardPanel(root, "Panel_Settings", "SETTINGS", new(760, 560), menu);
        menu.Panel_Settings = panel;
        // The settings read their saved values when the panel object first starts.
        var options = panel.main_obj!.Add<Options>();

        // The row name is part of the flag names: "steeringmode" makes the buttons look for
        // settings_steeringmode_left and settings_steeringmode_right on the dispatcher. Renaming a
        // row without those fields leaves its arrows without a flag and logs a warning.
        var steer = SettingRow(card, "steeringmode", 168, "STEERING", menu, options);
        // The four steering labels lie on the same spot and all start active, so the row is
        // readable once one of them is left on. They are kept as entities to be switched, while
        // the rows below keep one label whose text changes.
        options.steering_tilt = Text(steer, "steering_tilt", Centre, Vector2.Zero, new(200, 34), "TILT", 24, Ink).Entity;
        options.steering_buttons = Text(steer, "steering_buttons", Centre, Vector2.Zero, new(200, 34), "ARROW BUTTONS", 24, Ink).Entity;
        options.steering_wheel = Text(steer, "steering_wheel", Centre, Vector2.Zero, new(200, 34), "WHEEL", 24, Ink).Entity;
        options.steering_real = Text(steer, "steering_real", Centre, Vector2.Zero, new(200, 34), "H-SHIFTER", 24, Ink).Entity;
        options.metrics = Text(SettingRow(card, "metrics", 104, "SPEED UNIT", menu, options), "metrics", Centre, Vector2.Zero, new(200, 34), "KMH", 24, Ink);
        options.transmission = Text(SettingRow(card, "transmission", 40, "GEARBOX", menu, options), "transmission", Centre, Vector2.Zero, new(200, 34), "AUTO", 24, Ink);
        options.graphics = Text(SettingRow(card, "graphics", -24, "GRAPHICS", menu, options), "graphics", Centre, Vector2.Zero, new(200, 34), "LOW", 24, Ink);
        options.pedals = Text(SettingRow(card, "pedals", -88, "SLIDER PEDALS", menu, options), "pedals", Centre, Vector2.Zero, new(200, 34), "OFF", 24, Ink);

        Text(card, "cap_sensitivity", Centre, new(-220, -152), new(240, 34), "SENSITIVITY", 20, Muted, UiAlign.Left);
        // The track is centred at x 120, the same column as the row values above, and its 330
        // units reach from -45 to 285, about as far as the right-hand arrows.
        var slider = Child<Slider>(card, "sensitivity_slider", Centre, new(120, -152), new(330, 28));
        slider.BackColor = new Vector4(1, 1, 1, 0.12f);
        slider.FillColor = Accent;
        slider.ThumbColor = Ink;
        slider.ThumbSize = 30f;
        options.sensitivity_slider = slider;
        // The slider's own press notification reaches the sensitivity component by name (it stores on release);
        // drags store as the thumb moves.
        var sensitivity = slider.Entity.Add(new Controls.SliderSensitivity { slider = slider });
        // Dragging needs this subscription of its own, because the slider's press notification
        // does not cover the movement of the thumb.
        slider.Dragged += sensitivity.OnDragBackground;

        Text(card, "cap_language", Centre, new(-220, -214), new(240, 34), "LANGUAGE", 20, Muted, UiAlign.Left);
        // The two arrays run in parallel: entry i of langs is the caption and entry i of flags the
        // dispatcher field, so a new language has to go in at the same index in both.
        string[] langs = { "EN", "IT", "DE", "FR", "ES" };
        string[] flags = { "lang_eng", "lang_ita", "lang_ger", "lang_french", "lang_spa" };
        // Buttons are 60 wide at a step of 68, which leaves gaps of 8: the centres are -16, 52,
        // 120, 188 and 256, and the last one ends at 286, inside the card's half width of 380.
        for (int i = 0; i < langs.Length; i++)
            TextButton(card, "btn_" + flags[i], Centre, new(-16 + i * 68, -214), new(60, 44), langs[i], 18, flags[i], menu);
    }

    /// <summary>A row with a caption, a left and a right button around its value; returns the value's holder.</summary>
    static Entity SettingRow(Entity card, string name, float y, string caption, MainMenu menu, Options options)
    {
        // Caption, arrows and value share the height y. The arrows' centres at -20 and 260 put the
        // value at their midpoint, 120, and their inner edges at 6 and 234 leave 228 units for a
        // 200-unit label.
        Text(card, "cap_" + name, Centre, new(-220, y), new(240, 34), caption, 20, Muted, UiAlign.Left);
        var left = TextButton(card, "btn_settings_" + name + "_left", Centre, new(-20, y), new(52, 48), "<", 26, "settings_" + name + "_left", menu);
        var right = TextButton(card, "btn_settings_" + name + "_right", Centre, new(260, y), new(52, 48), ">", 26, "settings_" + name + "_right", menu);
        // The dispatcher looked up here exists because TextButton attaches one whenever it gets a
        // flag; with a null flag Get would find nothing and this line would throw. The arrows need
        // the Options reference on top of the menu.
        left.Entity.Get<MainMenu_Buttons>()!.options = options;
        right.Entity.Get<MainMenu_Buttons>()!.options = options;
        // The holder is a bare entity without a widget, so its own position places the row's
        // value, and callers put their labels at its centre with no offset.
        var value = new Entity("value_" + name, card);
        value.Transform.LocalPosition = new Vector3(120, y, 0);
        return value;
    }

    // ----- career and free-ride maps -----

    static void BuildCareerMap(Entity root, MainMenu menu)
    {
        // Uses Sliding rather than CardPanel because the map cards stand directly on the layer;
        // the title and back button are therefore added by hand.
        var (panel, layer) = Sliding(root, "Panel_Map", hidden: true);
        menu.Panel_Map = panel;
        Text(layer, "title", TopCentre, new(0, -92), new(600, 56), "CAREER", 44, Accent);

        // Both arrays have the length and order of Maps, so one index picks the name, the card and
        // the star label together.
        menu.maps = new Entity[Maps.Length];
        menu.map_stars = new Label?[Maps.Length];
        for (int i = 0; i < Maps.Length; i++)
        {
            // The cards are stacked at the centre and all switched off, so no map shows until one
            // entry of menu.maps is activated; two active at once would overlap.
            var card = MapCard(layer, "map_" + i, Vector2.Zero, Maps[i].name, Maps[i].caption, out var stars);
            menu.maps[i] = card;
            menu.map_stars[i] = stars;
            card.SetActive(false);
        }
        // With the 520-wide card reaching to 260 and a 70-wide arrow at 330 starting at 295, 35
        // units stay free on both sides.
        TextButton(layer, "btn_map_prev", Centre, new(-330, 0), new(70, 120), "<", 40, "map_prev", menu);
        TextButton(layer, "btn_map_next", Centre, new(330, 0), new(70, 120), ">", 40, "map_next", menu);

        // Made after the cards and independent of them: one lock box serves whichever map is
        // showing, and only its level number is handed over to be changed. It starts hidden, as
        // the cards do.
        var lockBox = Box(layer, "map_lock", Centre, new(0, -40), new(300, 90), new Vector4(0.25f, 0.06f, 0.06f, 0.94f));
        Text(lockBox.Entity, "text", Centre, new(0, 16), new(280, 30), "LOCKED", 26, Bad);
        Text(lockBox.Entity, "need", Centre, new(-30, -20), new(200, 26), "REACH LEVEL", 18, Muted);
        menu.unlock_level_needed = Text(lockBox.Entity, "unlock_level_needed", Centre, new(80, -20), new(60, 26), "5", 22, Ink);
        lockBox.Entity.SetActive(false);
        menu.map_lock = lockBox.Entity;

        var start = TextButton(layer, "btn_startgame", BottomRight, new(-40, 34), new(240, 64), "START", 28, "level_start", menu, BtnAccent);
        // TextButton gives light text by default, which reads poorly on the amber fill, so the
        // accent button gets dark text afterwards.
        start.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        menu.btn_startgame = start.Entity;
        BackButton(layer, menu);
    }

    /// <summary>
    /// Creates one map card and returns its entity, still active, so that callers decide about
    /// visibility. Counted from the bottom of the 300-unit card, the stars take 14 to 38, the
    /// caption 44 to 68, the name 70 to 110 and the picture 114 to 284; a taller line pushes into
    /// its neighbour. The stars label starts empty and goes back through the out parameter for the
    /// caller to fill.
    /// </summary>
    static Entity MapCard(Entity parent, string name, Vector2 pos, string title, string caption, out Label stars)
    {
        var card = Box(parent, name, Centre, pos, new(520, 300), Card);
        var e = card.Entity;
        var pic = Child<Sprite>(e, "picture", TopCentre, new(0, -16), new(488, 170));
        // The picture does not depend on the map: all cards show the same city backdrop.
        pic.Texture = MenuBackdrop.City();
        Text(e, "name", BottomCentre, new(0, 70), new(480, 40), title, 34, Ink);
        Text(e, "caption", BottomCentre, new(0, 44), new(480, 24), caption, 17, Muted);
        stars = Text(e, "stars", BottomCentre, new(0, 14), new(480, 24), "", 17, Gold);
        return e;
    }

    static void BuildFreeRide(Entity root, MainMenu menu)
    {
        // The layer receives the cards, the choices and the narrow layout, while the configuration
        // component further down goes on the panel's holder, which is not switched off with the
        // layer.
        var (panel, layer) = Sliding(root, "Panel_FreeRide", hidden: true);
        menu.Panel_FreeRide = panel;
        Text(layer, "title", TopCentre, new(0, -92), new(600, 56), "FREE RIDE", 44, Accent);

        // Six entries opened by name; the two the configuration names are the game's two maps. Side by side they
        // need 1100 units and the choices below clear the back button from 1180: narrower windows draw the maps
        // closer and smaller and move the choices right.
        menu.freeMaps = new Entity[6];
        // Both the cards and the choices box register with this one layout, so they change
        // together at the same width. An element left out would keep its wide position and collide
        // with the others.
        var fit = layer.Add<NarrowLayout>();
        fit.narrow_below = 1180f;
        for (int i = 0; i < 6; i++)
        {
            // Even entries become CITY on the left and odd ones RING on the right, so entry 4
            // gives 4 % 2 = 0, CITY at x -275. The six cards share two places, and one of each
            // kind can be active without overlap.
            int map = i % Maps.Length;
            var e = MapCard(layer, "freemap_" + i, new(map == 0 ? -275 : 275, 60), Maps[map].name, Maps[map].caption, out var stars);
            // At 0.86 a card is about 447 wide, and centres at -236 and 236 are 472 apart, so
            // about 25 units remain between the cards and the pair needs about 919 units instead
            // of 1070.
            fit.Add(e.Get<Widget>()!, Centre, new(map == 0 ? -236 : 236, 60), 0.86f);
            // Free ride awards no stars here, so the label is left blank and, unlike in the career
            // panel, not stored on the menu.
            stars.Text = "";
            var drive = TextButton(e, "btn_map" + map, BottomCentre, new(0, -30), new(200, 52), "DRIVE", 24, "map" + map, menu, BtnAccent);
            // Moving the pivot to the top edge hangs the button below the card: its top lies 30
            // units under the card's bottom edge instead of overlapping the stars line.
            drive.Pivot = new Vector2(0.5f, 1f);
            drive.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
            // The entries start hidden, like the career cards, and stay so until something
            // activates them through menu.freeMaps.
            e.SetActive(false);
            menu.freeMaps[i] = e;
        }
        var configure = panel.Entity.Add<currMpaConfigure>();
        configure.currMap = 6;
        configure.currMap2 = 7;
        menu.mapConfigure = configure;

        var choices = Box(layer, "choices", BottomCentre, new(0, 30), new(660, 70), Card);
        // The 660-wide box starts 330 left of the centre; moved right by 110 it starts 220 left of
        // it. The back button ends 220 units from the left window edge, so the two stay apart down
        // to a width of 880.
        fit.Add(choices, BottomCentre, new(110, 30));   // clear of the back button
        var c = choices.Entity;
        // The 90-wide buttons form two groups: DAY and NIGHT touch at -225, a gap of 30 follows,
        // then the four weathers stand 100 apart with 10 between them. One from each group is
        // meant to be marked at a time.
        menu.weather_day = SmallChoice(c, "weather_day", -270, "DAY", menu);
        menu.weather_night = SmallChoice(c, "weather_night", -180, "NIGHT", menu);
        menu.weather_clear = SmallChoice(c, "weather_clear", -60, "CLEAR", menu);
        menu.weather_rain = SmallChoice(c, "weather_rain", 40, "RAIN", menu);
        menu.weather_snow = SmallChoice(c, "weather_snow", 140, "SNOW", menu);
        menu.weather_fog = SmallChoice(c, "weather_fog", 240, "FOG", menu);
        // Shown as chosen: day and clear, the values a fresh process starts with.
        SetChosen(menu.weather_day, menu.selected_color);
        // Marking happens after all six buttons exist and reads selected_color from the menu at
        // this moment; a colour assigned to the menu later does not recolour these two.
        SetChosen(menu.weather_clear, menu.selected_color);
        BackButton(layer, menu);
    }

    /// <summary>
    /// Makes a choice button in its unchosen look: white face, dark text. This replaces the dark
    /// colours TextButton gave it, so that SetChosen can mark a choice by swapping the face colour
    /// alone.
    /// </summary>
    static Button SmallChoice(Entity parent, string flag, float x, string text, MainMenu menu)
    {
        var b = TextButton(parent, "btn_" + flag, Centre, new(x, 0), new(90, 48), text, 18, flag, menu);
        b.NormalColor = Vector4.One;
        b.HoverColor = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        b.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        return b;
    }

    /// <summary>
    /// Marks a button by changing its resting colour and a hover colour 10 percent darker; both
    /// must change together, or the mark would vanish under the pointer. The alpha factor is 1, so
    /// (1, 0.8, 0.2, 1) hovers as (0.9, 0.72, 0.18, 1). A null button is ignored.
    /// </summary>
    static void SetChosen(Button? b, Vector4 c)
    {
        if (b == null) return;
        b.NormalColor = c;
        b.HoverColor = c * new Vector4(0.9f, 0.9f, 0.9f, 1f);
    }

    // ----- statistics, money, about -----

    static void BuildStats(Entity root, MainMenu menu)
    {
        // The card's rows are read-outs: the value labels and the bar are stored on the menu,
        // which has to fill them, since nothing is computed here.
        var (panel, card) = CardPanel(root, "Panel_Stats", "STATISTICS", new(620, 440), menu);
        menu.Panel_Stats = panel;
        menu.progress_curr_level = Row(card, 110, "LEVEL", Accent);
        // The bar's 540 units span -270 to 270, the outer edges of the captions and values from
        // Row, and it lies between LEVEL and EXPERIENCE.
        var bar = Child<ProgressBar>(card, "progress_slider", Centre, new(0, 62), new(540, 14));
        bar.BackColor = new Vector4(1, 1, 1, 0.12f);
        bar.FillColor = Accent;
        menu.progress_slider = bar;
        menu.val_xp = Row(card, 14, "EXPERIENCE", Ink);
        menu.progress_hoursplayer = Row(card, -46, "TIME PLAYED", Ink);
        menu.progress_distance = Row(card, -106, "DISTANCE", Ink);
        TextButton(card, "btn_view_scores", BottomCentre, new(-110, 24), new(200, 50), "LEADERBOARD", 18, "view_scores", menu);
        TextButton(card, "btn_view_achievements", BottomCentre, new(110, 24), new(200, 50), "ACHIEVEMENTS", 18, "view_achievements", menu);
    }

    /// <summary>
    /// Puts a left-aligned caption in -270 to -10 and a right-aligned value in 10 to 270, and
    /// returns the value label alone, since the caption stays fixed. The caption also forms the
    /// entity names, so captions on one card should differ.
    /// </summary>
    static Label Row(Entity card, float y, string caption, Vector4 valueColor)
    {
        Text(card, "cap_" + caption, Centre, new(-140, y), new(260, 34), caption, 20, Muted, UiAlign.Left);
        return Text(card, "val_" + caption, Centre, new(140, y), new(260, 38), "0", 26, valueColor, UiAlign.Right);
    }

    static void BuildGetMoney(Entity root, MainMenu menu)
    {
        var (panel, card) = CardPanel(root, "Panel_GetMoney", "GET MONEY", new(620, 380), menu);
        menu.Panel_GetMoney = panel;
        // A null flag makes TextButton attach no dispatcher, so the next line attaches one without
        // a flag and binds the click to its Watch method by name. The gold button below goes the
        // usual way, through a flag.
        var cash = TextButton(card, "btn_watch_money", Centre, new(0, 60), new(480, 70), "WATCH A VIDEO   + $2,000", 24, null, menu, new Vector4(0.18f, 0.5f, 0.26f, 0.95f));
        cash.ClickActions.Add(new UiAction(Flagged(cash, null, menu), nameof(MainMenu_Buttons.Watch)));
        TextButton(card, "btn_watch_rewarded", Centre, new(0, -26), new(480, 70), "WATCH A VIDEO   + 5 GOLD", 24, "watch_rewarded", menu, new Vector4(0.5f, 0.4f, 0.1f, 0.95f));
        Text(card, "note", BottomCentre, new(0, 34), new(560, 24), "Videos appear here when one is ready. Taxi fares always pay.", 16, Muted);
    }

    static void BuildAbout(Entity root, MainMenu menu)
    {
        var (panel, card) = CardPanel(root, "Panel_About", "ABOUT", new(660, 420), menu);
        menu.Panel_About = panel;
        var text = Text(card, "text", Centre, new(0, 50), new(580, 150),
            "Curbside is a city-driving and taxi game. Pick up the people who wave from the pavement, keep them happy, " +
            "obey the lights and earn your next car.", 20, Ink);
        // The sentence is far longer than the 580-unit label, so without wrapping it would not fit
        // inside the card.
        text.Wrap = true;
        // Captions and flags are parallel arrays. Five buttons 114 wide at a step of 124 run from
        // -305 to 305, which just fits the 660-unit card; a sixth would need a smaller step.
        string[] names = { "SITE", "FORUM", "FACEBOOK", "GOOGLE", "TWITTER" };
        string[] flags = { "about_site", "about_forum", "about_fb", "about_google", "about_twitter" };
        for (int i = 0; i < names.Length; i++)
            TextButton(card, "btn_" + flags[i], BottomCentre, new(-248 + i * 124, 34), new(114, 46), names[i], 16, flags[i], menu);
    }

    // ----- multiplayer: mode choice and the two lobbies -----

    static void BuildMultiplayer(Entity root, MainMenu menu)
    {
        // Reuses a lobby component already on the root and adds one only when there is none, so
        // the buttons below and the rest of the menu talk to a single lobby.
        var lobby = root.Get<MainMenu_GPGS>() ?? root.Add<MainMenu_GPGS>();
        lobby.mainMenu = menu;
        // The row template is registered under a fixed name in the runtime's resources, so the
        // check keeps a second build of the menu from registering it again. LobbyRow is passed as
        // a method and is not run here. A current runtime has to exist by now.
        if (!Runtime.Current!.Resources.HasTemplate(MainMenu_GPGS.RowTemplate))
            Runtime.Current.Resources.RegisterTemplate(MainMenu_GPGS.RowTemplate, LobbyRow);

        // The tuple gives the panel to store on the menu and the card to build on. Choosing a mode
        // happens through flags alone; the two lobby panels below are separate panels, not pages
        // of this one.
        var (mode, m) = CardPanel(root, "Panel_MpMode", "MULTIPLAYER", new(660, 440), menu);
        menu.Panel_MpMode = mode;
        TextButton(m, "btn_invite_players", Centre, new(0, 88), new(420, 62), "HOST A GAME", 24, "invite_players", menu, BtnAccent);
        TextButton(m, "btn_join_players", Centre, new(0, 16), new(420, 62), "JOIN BY ADDRESS", 24, "join_players", menu);
        TextButton(m, "btn_join_random", Centre, new(0, -56), new(420, 62), "FIND ON MY NETWORK", 24, "join_random", menu);
        TextButton(m, "btn_convoy_mode", BottomCentre, new(-170, 30), new(160, 46), "CONVOY", 18, "convoy_mode", menu);
        TextButton(m, "btn_free_roam_mode", BottomCentre, new(0, 30), new(160, 46), "FREE ROAM", 18, "free_roam_mode", menu);
        TextButton(m, "btn_next_settings", BottomCentre, new(170, 30), new(160, 46), "NEXT", 18, "next_settings", menu);

        // The host's panel: the address to read out, who came, the map, weather and hour, and READY.
        var (host, h) = CardPanel(root, "Panel_HostLobby", "YOUR GAME", new(760, 540), menu);
        menu.Panel_HostLobby = host;
        Text(h, "cap_address", TopCentre, new(0, -76), new(700, 20), "OTHERS JOIN AT", 15, Muted);
        // Starts empty and is handed to the lobby, which has to write the address; the caption
        // above it is fixed.
        lobby.room_address = Text(h, "room_address", TopCentre, new(0, -96), new(700, 34), "", 30, Ink);
        var hostStatus = Text(h, "status", TopCentre, new(0, -134), new(720, 24), "", 16, Muted);
        var waiting = Text(h, "waiting_for_players", Centre, new(0, 96), new(560, 26), "Waiting for players ...", 18, Muted);
        lobby.waiting_for_players = waiting.Entity;
        var hostGrid = Rows(h, new(0, 84));
        // These carry the same map0 and map1 flags as the free-ride DRIVE buttons, so a change to
        // how the dispatcher treats those flags affects both panels.
        TextButton(h, "btn_mp_map0", Centre, new(-120, -40), new(200, 44), "CITY", 20, "map0", menu);
        TextButton(h, "btn_mp_map1", Centre, new(120, -40), new(200, 44), "RING", 20, "map1", menu);
        // The position in this array is the number sent to WeatherChange: CLEAR 0, RAIN 1, SNOW 2,
        // FOG 3. Reordering it would change those numbers and also break the assignment of wb to
        // the lobby's fields below.
        string[] weathers = { "CLEAR", "RAIN", "SNOW", "FOG" };
        var wb = new Button[4];
        for (int i = 0; i < 4; i++) wb[i] = Bound(h, "btn_weather_" + weathers[i].ToLowerInvariant(), new(-255 + i * 130, -100), new(120, 42), weathers[i], lobby, nameof(MainMenu_GPGS.WeatherChange), i);
        (lobby.weather_clear, lobby.weather_rain, lobby.weather_snow, lobby.weather_fog) = (wb[0], wb[1], wb[2], wb[3]);
        // DayNight receives 0 for day and 1 for night, and both buttons are stored on the lobby
        // beside the weather ones.
        lobby.weather_day = Bound(h, "btn_weather_day", new(-70, -152), new(120, 42), "DAY", lobby, nameof(MainMenu_GPGS.DayNight), 0);
        lobby.weather_night = Bound(h, "btn_weather_night", new(70, -152), new(120, 42), "NIGHT", lobby, nameof(MainMenu_GPGS.DayNight), 1);
        TextButton(h, "btn_invite", BottomCentre, new(-110, 24), new(200, 50), "INVITE", 22, "invite", menu);
        TextButton(h, "btn_ready", BottomCentre, new(110, 24), new(200, 50), "READY", 22, "ready", menu, BtnAccent);

        // The joiner's panel: type the host's address or pick a game found on the network, then READY.
        var (joined, j) = CardPanel(root, "Panel_JoinedLobby", "LOBBY", new(760, 540), menu);
        menu.Panel_JoinedLobby = joined;
        var field = Child<TextField>(j, "join_address", TopCentre, new(-80, -78), new(420, 46));
        field.MaxLength = 40;
        field.Placeholder = "host address, e.g. 192.168.1.20:47420";
        field.FontSize = 20;
        // Submitting the field calls JoinTyped on the lobby directly, whereas the JOIN button goes
        // through the dispatcher's join flag; a change to typed joining should be checked along
        // both routes.
        field.SubmitActions.Add(new UiAction(lobby, nameof(MainMenu_GPGS.JoinTyped)));
        lobby.join_address = field;
        TextButton(j, "btn_join", TopCentre, new(240, -78), new(160, 46), "JOIN", 22, "join", menu, BtnAccent);
        var joinStatus = Text(j, "status", TopCentre, new(0, -134), new(720, 24), "", 16, Muted);
        var found = new Button[3];
        for (int i = 0; i < found.Length; i++)
        {
            // Button i passes i to JoinFound, so its place in found_rooms and its argument must
            // stay equal. The three stand at heights 100, 54 and 8, and the caption stays empty
            // until a room is written into it.
            found[i] = Bound(j, "found_room_" + i, new(0, 100 - i * 46), new(520, 40), "", lobby, nameof(MainMenu_GPGS.JoinFound), i);
            // Hidden until there is a game to show, because an empty button would still look
            // clickable.
            found[i].Entity.SetActive(false);
        }
        lobby.found_rooms = found;
        // Shares the join_random flag with FIND ON MY NETWORK on the mode panel, so both buttons
        // start the same action.
        TextButton(j, "btn_search", BottomCentre, new(-220, 24), new(200, 50), "SEARCH", 20, "join_random", menu);
        var joinGrid = Rows(j, new(0, -30));
        TextButton(j, "btn_ready", BottomCentre, new(110, 24), new(200, 50), "READY", 22, "ready", menu, BtnAccent);

        // One lobby serves both panels: rows and words go to the panel of this copy's part in the room.
        (lobby.host_status, lobby.host_grid, lobby.join_status, lobby.join_grid) = (hostStatus, hostGrid, joinStatus, joinGrid);
        // The current status label and grid point at the host's panel to begin with; for a joiner
        // they have to be switched to join_status and join_grid, or the words would land on the
        // wrong panel.
        lobby.status = hostStatus;
        lobby.players_grid_parent = hostGrid;
    }

    /// <summary>
    /// Makes the empty list that player rows go into, stacked vertically. The cell height of 36
    /// against a row height of 32 leaves 4 units between rows, so the two sizes should change
    /// together.
    /// </summary>
    static Grid Rows(Entity card, Vector2 pos)
    {
        var g = Child<Grid>(card, "players_grid", Centre, pos, Vector2.Zero);
        g.Arrangement = Grid.Layout.Vertical;
        g.CellSize = new Vector2(560, 36);
        return g;
    }

    /// <summary>A button bound straight to a lobby action with one number, as a scene binds it.</summary>
    static Button Bound(Entity parent, string name, Vector2 pos, Vector2 size, string text, MainMenu_GPGS lobby, string method, int arg)
    {
        // No menu dispatcher is attached here: the click action names a lobby method and carries
        // its number. Callers pass the name with nameof, so renaming a method cannot leave a stale
        // string behind.
        var b = Child<Button>(parent, name, Centre, pos, size);
        // The rounded texture is made at the button's own size, so its corners of radius 10 are
        // not stretched; fractions of a unit are cut off by the casts.
        b.Texture = HudIcons.Rounded((int)size.X, (int)size.Y, 10f);
        b.NormalColor = Vector4.One;
        b.HoverColor = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        b.PressedColor = BtnPressed;
        b.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        b.Text = text;
        b.FontSize = 18;
        b.ClickActions.Add(new UiAction(lobby, method, arg));
        return b;
    }

    /// <summary>The lobby row template: name, the READY mark and the host mark.</summary>
    static Entity LobbyRow()
    {
        // Created without a parent, since it serves as a template and the place of a row is
        // decided by whoever instantiates it.
        var e = new Entity("player");
        var box = e.Add<Panel>();
        box.Anchor = Centre;
        box.Pivot = Centre;
        // With filling switched off the row keeps its 560x32 size in place of its parent's,
        // matching the cell width set in Rows.
        box.FillParent = false;
        box.Size = new Vector2(560, 32);
        box.Color = new Vector4(1, 1, 1, 0.08f);
        // The component holds direct references to the row's labels, so code that fills a row need
        // not search by name. The host mark is kept as an entity because it is shown or hidden,
        // not rewritten.
        var row = e.Add<UI_MenuPlayer>();
        row.val_name = Text(e, "val_name", Centre, new(-90, 0), new(340, 28), "", 18, Ink, UiAlign.Left);
        row.ready = Text(e, "ready", Centre, new(200, 0), new(120, 28), "NOT READY", 16, Muted);
        row.host = Text(e, "host", Centre, new(80, 0), new(80, 28), "HOST", 16, Accent).Entity;
        return e;
    }

    // ----- invite, gift box, cloud -----

    static void BuildSocial(Entity root, MainMenu menu)
    {
        var (invite, i) = CardPanel(root, "Panel_Invite", "INVITE FRIENDS", new(620, 380), menu);
        menu.Panel_Invite = invite;
        Text(i, "text", Centre, new(0, 70), new(560, 30), "Invite your friends and get 10 gold.", 22, Ink);
        TextButton(i, "btn_invite_friend", Centre, new(-120, -6), new(220, 58), "INVITE", 22, "invite_friend", menu, BtnAccent);
        TextButton(i, "btn_share_fb", Centre, new(120, -6), new(220, 58), "SHARE", 22, "share_fb", menu);
        // The login button and the profile picture take the same place at the bottom of the card,
        // so one should be visible at a time. The container with the picture starts switched off,
        // which is the logged-out state.
        var login = TextButton(i, "btn_loginfb", BottomCentre, new(0, 30), new(220, 50), "LOG IN", 20, "login_fb", menu);
        menu.btn_loginfb = login.Entity;
        var signed = new Entity("fb_container", i);
        var pic = Child<TextureView>(signed, "profile_pic", BottomCentre, new(0, 28), new(67, 67));
        pic.Color = Vector4.One;
        menu.profile_pic = pic;
        signed.SetActive(false);
        menu.fb_container = signed;

        var (gift, g) = CardPanel(root, "Panel_GiftBox", "GIFT BOX", new(620, 420), menu);
        // The three offers differ only in caption and flag; that a gift is given once is not
        // enforced here and has to be kept by the code behind the flags.
        menu.Panel_GiftBox = gift;
        Text(g, "text", Centre, new(0, 110), new(560, 28), "Each gives 5 gold, once.", 20, Muted);
        TextButton(g, "btn_like_fb", Centre, new(0, 46), new(440, 58), "LIKE OUR PAGE   + 5 GOLD", 22, "like_fb", menu);
        TextButton(g, "btn_subscribe_youtube", Centre, new(0, -22), new(440, 58), "SUBSCRIBE   + 5 GOLD", 22, "subscribe_youtube", menu);
        TextButton(g, "btn_follow_google", Centre, new(0, -90), new(440, 58), "FOLLOW US   + 5 GOLD", 22, "follow_google", menu);

        var (cloud, c) = CardPanel(root, "Panel_Cloud", "CLOUD SAVE", new(620, 360), menu);
        menu.Panel_Cloud = cloud;
        Text(c, "text", Centre, new(0, 60), new(560, 28), "Keep your progress with your game account.", 20, Muted);
        // SAVE, LOAD and SUBMIT SCORE do nothing by themselves: each sets its own flag on a
        // dispatcher, and the panel keeps no reference to a status label.
        TextButton(c, "btn_cloud_save", Centre, new(-120, -20), new(220, 60), "SAVE", 24, "cloud_save", menu, BtnAccent);
        TextButton(c, "btn_cloud_get", Centre, new(120, -20), new(220, 60), "LOAD", 24, "cloud_get", menu);
        TextButton(c, "btn_submit_scores", BottomCentre, new(0, 30), new(240, 46), "SUBMIT SCORE", 18, "submit_scores", menu);
    }

    static void BuildBeforeQuit(Entity root, MainMenu menu)
    {
        var (panel, card) = CardPanel(root, "Panel_BeforeQuit", "LEAVE CURBSIDE?", new(600, 360), menu);
        menu.Panel_BeforeQuit = panel;
        TextButton(card, "btn_quit", Centre, new(-120, 40), new(220, 62), "QUIT", 26, "quit", menu, new Vector4(0.55f, 0.16f, 0.14f, 0.95f));
        // STAY uses the same flag as the BACK button that CardPanel adds, so both leave the panel
        // in the same way.
        TextButton(card, "btn_stay", Centre, new(120, 40), new(220, 62), "STAY", 26, "back", menu, BtnAccent);
        TextButton(card, "btn_rate", BottomCentre, new(-120, 30), new(220, 50), "RATE US  + 5 GOLD", 18, "rate", menu);
        TextButton(card, "btn_more_games", BottomCentre, new(120, 30), new(220, 50), "MORE GAMES", 18, "more_games", menu);
    }
}
