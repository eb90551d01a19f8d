using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using static Curbside.Game.Content.Scenes.UiBuild;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the driving screen's widgets and panels and hands them to the gameplay controller: the dashboard with
/// rev counter, speed, gear and fuel; the ride read-outs, minimap and mirrors; the left and right control panels
/// (steering, pedals, gearboxes, lamps); the sliding information panels (pause, ride result, fuel, tutorial,
/// steering choice, ride offer); the popup label and the fade covers. Laid out in the 1280x720 reference area,
/// anchored to its edges so wider or narrower windows keep every control in its corner.
/// </summary>
internal static partial class DrivingScreenUi
{
    // One palette for the whole screen.
    static readonly Vector4 Card = new(0.055f, 0.065f, 0.085f, 0.82f);
    static readonly Vector4 CardSolid = new(0.07f, 0.08f, 0.105f, 0.96f);
    static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    static readonly Vector4 Muted = new(0.62f, 0.67f, 0.75f, 1f);
    static readonly Vector4 Accent = new(1f, 0.74f, 0.22f, 1f);
    static readonly Vector4 Good = new(0.36f, 0.86f, 0.42f, 1f);
    static readonly Vector4 Cool = new(0.4f, 0.66f, 1f, 1f);
    static readonly Vector4 Dim = new(0.42f, 0.45f, 0.5f, 0.9f);
    static readonly Vector4 BtnNormal = new(0.11f, 0.125f, 0.155f, 0.86f);
    static readonly Vector4 BtnHover = new(0.19f, 0.215f, 0.265f, 0.92f);
    static readonly Vector4 BtnPressed = new(0.33f, 0.37f, 0.45f, 0.96f);
    static readonly Vector4 BtnAccent = new(0.85f, 0.55f, 0.1f, 0.95f);

    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1);
    static readonly Vector2 BottomCentre = new(0.5f, 0), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    /// <summary>The render target the minimap camera draws into.</summary>
    public const string MinimapTarget = "minimap";

    /// <summary>Side of the on-screen wheel's square in reference units: it ends below the signal row at 172.</summary>
    public const float WheelArea = 156f;

    const int DepthHud = 0, DepthControls = 10, DepthInfo = 50, DepthPause = 70, DepthPopup = 90, DepthFades = 100;

    public static void Build(Scene scene, MainGameplay main)
    {
        var root = scene.Create("DrivingScreen");
        root.Add<Panel>();

        // The edge clusters live in two groups that shrink together on narrow windows.
        var fit = root.Add<HudFit>();
        fit.top = Child<Panel>(root, "EdgeTop", TopCentre, Vector2.Zero, new(1280, 720));
        fit.bottom = Child<Panel>(root, "EdgeBottom", BottomCentre, Vector2.Zero, new(1280, 720));
        var top = fit.top.Entity;
        var bottom = fit.bottom.Entity;

        BuildTopBar(top, main);
        BuildDashboard(bottom, main);
        BuildLeftPanel(bottom, main);
        BuildRightPanel(bottom, main);
        BuildInfoPanels(root, main);
        BuildPausePanel(root, main);
        BuildMusicPanel(root, main);
        BuildPopup(root, main);
        BuildFades(root, main);
    }

    // ----- always on screen: pause, camera, minimap, ride read-outs, mirrors -----

    static void BuildTopBar(Entity root, MainGameplay main)
    {
        var top = Layer(root, "HudTop", DepthHud);

        IconButton(top, "btn_pause", TopLeft, new(16, -16), new(58, 58), HudIcons.Pause, "pause", main);
        IconButton(top, "btn_camera", TopLeft, new(84, -16), new(58, 58), HudIcons.CameraIcon, "camera", main);
        var mp = TextButton(top, "btn_mpstats", TopLeft, new(152, -16), new(96, 58), "PLAYERS", 16, "mp_stats", main);
        main.btn_mpstats = mp.Entity;

        // Minimap: the minimap camera's picture; pressing it switches the zoom.
        var frame = Box(top, "minimap_frame", TopRight, new(-16, -16), new(240, 176), Card);
        var view = Child<TextureView>(frame.Entity, "minimap_view", Centre, Vector2.Zero, new(228, 164));
        view.RenderTarget = MinimapTarget;
        view.Color = Vector4.One;
        // Shown once the minimap camera draws into its target.
        frame.Entity.SetActive(false);
        var zoom = Child<Button>(frame.Entity, "btn_minimap_zoom", Centre, Vector2.Zero, new(240, 176));
        zoom.NormalColor = zoom.HoverColor = Vector4.Zero;
        zoom.PressedColor = new Vector4(1, 1, 1, 0.08f);
        Control(zoom, "minimap_zoom", main);

        // Ride read-outs: fare, timer, passenger mood.
        var ride = Box(top, "ride_info", TopCentre, new(0, -14), new(320, 76), Card);
        Text(ride.Entity, "cap_fare", Centre, new(-78, 22), new(140, 18), "FARE", 13, Muted);
        main.val_curr_fare = Text(ride.Entity, "val_curr_fare", Centre, new(-78, -4), new(150, 36), "$0", 30, Good);
        Text(ride.Entity, "cap_timer", Centre, new(78, 22), new(140, 18), "TIME", 13, Muted);
        main.val_timer = Text(ride.Entity, "val_timer", Centre, new(78, -4), new(150, 36), "00:00", 30, Ink);
        var mood = Child<ProgressBar>(ride.Entity, "pass_mood", Centre, new(0, -30), new(290, 7));
        mood.BackColor = new Vector4(1, 1, 1, 0.12f);
        mood.FillColor = Good;
        mood.Value = 1f;
        main.pass_mood = mood;

        // Rear-view pictures, shown while the rear cameras run.
        var mirrors = top.Add<MirrorViews>();
        mirrors.main = main;
        mirrors.minimap = view;
        mirrors.left = Mirror(top, "mirror_left", new(-350, -14));
        mirrors.right = Mirror(top, "mirror_right", new(350, -14));
    }

    static TextureView Mirror(Entity parent, string name, Vector2 pos)
    {
        var frame = Box(parent, name + "_frame", TopCentre, pos, new(210, 74), Card);
        var v = Child<TextureView>(frame.Entity, name, Centre, Vector2.Zero, new(200, 64));
        v.Color = Vector4.One;
        frame.Entity.SetActive(false);
        return v;
    }

    // ----- the dashboard -----

    static void BuildDashboard(Entity root, MainGameplay main)
    {
        var (panel, layer) = SlidingPanel(root, "Panel_Dashboard", DepthHud);
        main.Panel_Dashboard = panel;

        var card = Box(layer, "dashboard", BottomCentre, new(0, 8), new(520, 160), Card);
        main.dashboard = card.Entity;
        var d = card.Entity;

        var dial = Child<HudDial>(d, "rev_dial", Centre, new(-188, 0), new(126, 126));
        dial.face = HudIcons.Disc64;
        var needle = Child<HudNeedle>(dial.Entity, "rpm_needle", Centre, Vector2.Zero, new(126, 126));
        needle.FillParent = true;
        main.rpm_needle = needle.Transform;
        Text(dial.Entity, "rpm_caption", Centre, new(0, -34), new(90, 16), "x1000 RPM", 11, Muted);
        // Figures inside the major ticks, on the needle's sweep (0 at -120 degrees, 8 at +120).
        for (int k = 0; k <= 8; k++)
        {
            float a = (-120f + 30f * k) * MathF.PI / 180f;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 37f;
            Text(dial.Entity, "rpm_" + k, Centre, at, new(18, 14), k.ToString(System.Globalization.CultureInfo.InvariantCulture), 11, k >= 6 ? new Vector4(0.95f, 0.4f, 0.35f, 1f) : Muted);
        }

        main.val_speed = Text(d, "val_speed", Centre, new(0, 24), new(180, 70), "0", 64, Ink);
        main.val_speed_metric = Text(d, "val_speed_metric", Centre, new(0, -18), new(120, 22), "KM/H", 17, Muted);

        var gearBox = Box(d, "gear_box", Centre, new(0, -52), new(64, 40), new Vector4(0, 0, 0, 0.45f));
        main.val_gear = Text(gearBox.Entity, "val_gear", Centre, Vector2.Zero, new(60, 36), "N", 28, Accent);
        main.val_gear_man = Text(gearBox.Entity, "val_gear_man", Centre, Vector2.Zero, new(60, 36), "N", 28, Accent);
        main.val_gear_man.Entity.SetActive(false);

        // Signal indicators either side of the speed.
        main.leftBlinker1 = Icon(d, "leftBlinker1", new(-76, 56), new(30, 30), HudIcons.ArrowLeft, Good).Entity;
        main.rightBlinker1 = Icon(d, "rightBlinker1", new(76, 56), new(30, 30), HudIcons.ArrowRight, Good).Entity;
        main.leftBlinker1.SetActive(false);
        main.rightBlinker1.SetActive(false);

        // Lamps in two columns beside the speed: engine and sport on the left, headlights and cruise on the right.
        main.led_engine_on = Icon(d, "led_engine_on", new(-104, 6), new(26, 26), HudIcons.Power, Good).Entity;
        main.led_engine_off = Icon(d, "led_engine_off", new(-104, 6), new(26, 26), HudIcons.Power, Dim).Entity;
        main.led_engine_on.SetActive(false);
        main.led_sport_on = Text(d, "led_sport_on", Centre, new(-98, -46), new(52, 20), "SPORT", 12, Accent).Entity;
        main.led_sport_off = Text(d, "led_sport_off", Centre, new(-98, -46), new(52, 20), "SPORT", 12, Dim).Entity;
        main.led_sport_on.SetActive(false);
        // The headlight command shows highLight in phase 1, which is the vehicle's low beam, and lowLight in
        // phase 2, its high beam: each object carries the picture of the lamps that are lit when it shows.
        main.offLight = Icon(d, "offLight", new(104, 6), new(28, 28), HudIcons.LowBeam, new Vector4(0.42f, 0.45f, 0.5f, 0.55f)).Entity;
        main.highLight = Icon(d, "highLight", new(104, 6), new(28, 28), HudIcons.LowBeam, Good).Entity;
        main.lowLight = Icon(d, "lowLight", new(104, 6), new(28, 28), HudIcons.HighBeam, Cool).Entity;
        main.lowLight.SetActive(false);
        main.highLight.SetActive(false);
        main.led_cruisecontrol_on = Icon(d, "led_cruisecontrol_on", new(104, -46), new(26, 26), HudIcons.Cruise, Good).Entity;
        main.led_cruisecontrol_off = Icon(d, "led_cruisecontrol_off", new(104, -46), new(26, 26), HudIcons.Cruise, Dim).Entity;
        main.led_cruisecontrol_on.SetActive(false);

        // Fuel gauge.
        var fuel = Child<ProgressBar>(d, "fuel_progress", Centre, new(222, 4), new(18, 110));
        fuel.Direction = UiFill.BottomToTop;
        fuel.BackColor = new Vector4(1, 1, 1, 0.12f);
        fuel.FillColor = Accent;
        fuel.Value = 0f;
        main.fuel_progress = fuel;
        main.fuel_pump = Icon(d, "fuel_pump", new(186, 4), new(30, 30), HudIcons.FuelPump, Vector4.One);
        Text(d, "fuel_f", Centre, new(198, 52), new(24, 18), "F", 14, Muted);
        Text(d, "fuel_e", Centre, new(198, -44), new(24, 18), "E", 14, Muted);

        // Fold the dashboard down to a tab and back.
        TextButton(d, "btn_hide_dashboard", TopLeft, new(6, -6), new(30, 22), "-", 18, "hide_dashboard", main);
        var tab = TextButton(layer, "dashboard_hidden", BottomCentre, new(0, 8), new(110, 30), "DASHBOARD", 13, "hide_dashboard", main);
        tab.Pivot = BottomCentre;
        tab.Entity.SetActive(false);
        main.dashboard_hidden = tab.Entity;
    }

    // ----- left controls: steering, clutch, signals, lamps, horn -----

    static void BuildLeftPanel(Entity root, MainGameplay main)
    {
        var (panel, layer) = SlidingPanel(root, "Panel_Left", DepthControls);
        main.Panel_Left = panel;

        main.btn_steer_left = IconButton(layer, "btn_steer_left", BottomLeft, new(24, 24), new(132, 132), HudIcons.ArrowLeft, "steer_left", main, 72).Entity;
        main.btn_steer_right = IconButton(layer, "btn_steer_right", BottomLeft, new(170, 24), new(132, 132), HudIcons.ArrowRight, "steer_right", main, 72).Entity;

        // The clutch is a slider that springs back up when let go, as the foot pedals do.
        var clutch = new Entity("btn_clutch", layer);
        // Shorter than the foot pedals, so it stays clear of the signal buttons above it.
        var clutchSlider = PedalSlider(clutch, "slider_clutch", BottomLeft, new(40, 24), "CLUTCH", main, nameof(MainGameplay.SliderClutch), 140f);
        clutchSlider.Entity.Add(new SliderPedal { clutch = true, slider = clutchSlider });
        main.slider_clutch = clutchSlider;
        main.btn_clutch = clutch;
        clutch.SetActive(false);

        // The on-screen wheel draws into this square: the steering buttons' corner, below the signal row, so it
        // covers no button at any window size (the square scales with the panel).
        var wheelArea = Child<Panel>(layer, "wheel_area", BottomLeft, new(20, 10), new(WheelArea, WheelArea));
        wheelArea.Color = Vector4.Zero;
        if (main.steering_wheel is TouchSteeringWheel wheel) wheel.area = wheelArea;

        var blinkL = IconButton(layer, "btn_blink_left", BottomLeft, new(24, 172), new(66, 50), HudIcons.ArrowLeft, "blink_left", main, 30);
        main.blink_left = blinkL.Entity.Child("icon")!.Get<Sprite>();
        var haz = IconButton(layer, "btn_hazards", BottomLeft, new(96, 172), new(66, 50), HudIcons.Hazard, "hazards", main, 30);
        main.hazards = haz.Entity.Child("icon")!.Get<Sprite>();
        var blinkR = IconButton(layer, "btn_blink_right", BottomLeft, new(168, 172), new(66, 50), HudIcons.ArrowRight, "blink_right", main, 30);
        main.blink_right = blinkR.Entity.Child("icon")!.Get<Sprite>();
        IconButton(layer, "btn_lights", BottomLeft, new(240, 172), new(62, 50), HudIcons.LowBeam, "lights_switch", main, 32);
        IconButton(layer, "btn_horn", BottomLeft, new(24, 228), new(66, 50), HudIcons.Horn, "horn", main, 32);
        IconButton(layer, "btn_wipers", BottomLeft, new(96, 228), new(66, 50), HudIcons.Wiper, "wipers", main, 32);
    }

    // ----- right controls: pedals, handbrake, gearboxes, engine, cruise, sport -----

    static void BuildRightPanel(Entity root, MainGameplay main)
    {
        var (panel, layer) = SlidingPanel(root, "Panel_Right", DepthControls);
        main.Panel_Right = panel;

        var gasGroup = new Entity("container_normalpedals", layer);
        TextButton(gasGroup, "btn_gas", BottomRight, new(-24, 24), new(106, 196), "GAS", 22, "accelerate", main).Pivot = BottomRight;
        var brakeGroup = new Entity("container_normalpedals2", layer);
        TextButton(brakeGroup, "btn_brake", BottomRight, new(-142, 24), new(124, 132), "BRAKE", 20, "brake", main).Pivot = BottomRight;
        main.container_normalpedals = gasGroup;
        main.container_normalpedals2 = brakeGroup;

        var gasSliders = new Entity("container_sliderpedals", layer);
        main.slider_gas = PedalSlider(gasSliders, "slider_gas", BottomRight, new(-40, 44), "GAS", main, nameof(MainGameplay.SliderGas));
        main.slider_gas.Entity.Add(new SliderPedal { gas = true, slider = main.slider_gas });
        var brakeSliders = new Entity("container_sliderpedals2", layer);
        main.slider_brake = PedalSlider(brakeSliders, "slider_brake", BottomRight, new(-150, 44), "BRAKE", main, nameof(MainGameplay.SliderBrake));
        main.slider_brake.Entity.Add(new SliderPedal { brake = true, slider = main.slider_brake });
        main.container_sliderpedals = gasSliders;
        main.container_sliderpedals2 = brakeSliders;
        gasSliders.SetActive(false);
        brakeSliders.SetActive(false);

        TextButton(layer, "btn_handbrake", BottomRight, new(-142, 266), new(124, 44), "HANDBRAKE", 14, "handbrake", main).Pivot = BottomRight;
        TextButton(layer, "btn_sport", BottomRight, new(-142, 318), new(124, 38), "SPORT", 14, "sportmode", main).Pivot = BottomRight;
        var startStop = IconButton(layer, "btn_start_stop", BottomRight, new(-24, 262), new(106, 64), HudIcons.Power, "start_engine", main, 38);
        startStop.Pivot = BottomRight;
        main.btn_start_stop = startStop.Entity;

        // Automatic: one slot, pressing it toggles drive and reverse; the knob slides between R and D.
        var auto = TextButton(layer, "automatic_gearbox", BottomRight, new(-278, 24), new(82, 178), "", 16, "gear_change_auto", main);
        auto.Pivot = BottomRight;
        var slot = Box(auto.Entity, "slot", Centre, Vector2.Zero, new(14, 118), new Vector4(0, 0, 0, 0.55f));
        slot.Depth = 1;
        Text(auto.Entity, "lbl_r", Centre, new(0, 72), new(40, 24), "R", 20, Muted);
        Text(auto.Entity, "lbl_d", Centre, new(0, -72), new(40, 24), "D", 20, Muted);
        var topPos = new Entity("auto_gearbox_top_pos", auto.Entity);
        topPos.Transform.LocalPosition = new Vector3(0, 40, 0);
        var downPos = new Entity("auto_gearbox_down_pos", auto.Entity);
        downPos.Transform.LocalPosition = new Vector3(0, -40, 0);
        var knob = Child<Sprite>(auto.Entity, "auto_gearbox_knob", Centre, new(0, -40), new(58, 34));
        knob.Texture = HudIcons.Rounded(58, 34, 8f);
        knob.Color = Accent;
        knob.Depth = 2;
        main.automatic_gearbox = auto.Entity;
        main.auto_gearbox_knob = knob.Transform;
        main.auto_gearbox_top_pos = topPos.Transform;
        main.auto_gearbox_down_pos = downPos.Transform;

        // Manual: gear up and gear down.
        var manual = new Entity("manual_gearbox", layer);
        TextButton(manual, "btn_gear_up", BottomRight, new(-278, 116), new(82, 86), "+", 40, "gear_up", main).Pivot = BottomRight;
        TextButton(manual, "btn_gear_down", BottomRight, new(-278, 24), new(82, 84), "-", 40, "gear_down", main).Pivot = BottomRight;
        main.manual_gearbox = manual;
        manual.SetActive(false);

        // H-pattern shifter: 1 3 5 R above, 2 4 6 below, N in the middle bar. Everything beneath the card is
        // centre-anchored, so the lever's and the slots' world positions compare directly.
        var hshifter = new Entity("hshifter_gearbox", layer);
        hshifter.Transform.LocalPosition = new Vector3(640 - 272 - 52, -360 + 24 + 91, 0);
        var gate = Box(hshifter, "hshifter_gate", Centre, Vector2.Zero, new(104, 182), Card);
        var g = gate.Entity;
        // A slot runs from the N bar to the gate's edge, over the end of its rail and its number, so a knob pushed
        // all the way along still takes the gear.
        const float pitch = 22f, slotLo = 12f, slotHi = 91f, slotY = (slotLo + slotHi) * 0.5f, slotH = slotHi - slotLo;
        Box(g, "rail_n", Centre, Vector2.Zero, new(3 * pitch + 8, 8), new Vector4(0, 0, 0, 0.6f)).Depth = 1;
        string[] top = { "1", "3", "5", "R" }, bottom = { "2", "4", "6", "" };
        var slots = new DropTarget[8];
        for (int c = 0; c < 4; c++)
        {
            float x = (c - 1.5f) * pitch;
            bool hasBottom = bottom[c].Length > 0;
            float railLo = hasBottom ? -62f : 0, railHi = 62f;
            Box(g, "rail_" + c, Centre, new(x, (railLo + railHi) * 0.5f), new(8, railHi - railLo + 4), new Vector4(0, 0, 0, 0.6f)).Depth = 1;
            Text(g, "lbl_" + top[c], Centre, new(x, 76), new(pitch, 18), top[c], 16, c == 3 ? Accent : Ink).Depth = 2;
            slots[c * 2] = Child<DropTarget>(g, "gear_" + top[c].ToLowerInvariant(), Centre, new(x, slotY), new(pitch - 2, slotH));
            if (!hasBottom) continue;
            Text(g, "lbl_" + bottom[c], Centre, new(x, -76), new(pitch, 18), bottom[c], 16, Ink).Depth = 2;
            slots[c * 2 + 1] = Child<DropTarget>(g, "gear_" + bottom[c], Centre, new(x, -slotY), new(pitch - 2, slotH));
        }
        slots[7] = Child<DropTarget>(g, "gear_n", Centre, Vector2.Zero, new(pitch - 2, 16));
        var lever = Child<HShifter>(g, "hshifter_knob", Centre, Vector2.Zero, new(28, 28));
        lever.Depth = 3;
        var knobFace = Child<Sprite>(lever.Entity, "face", Centre, Vector2.Zero, new(28, 28));
        knobFace.Texture = HudIcons.Disc64;
        knobFace.Color = Accent;
        knobFace.Depth = 3;
        lever.main = main;
        lever.container_collider = gate;
        (lever.gear_1, lever.gear_2, lever.gear_3, lever.gear_4) = (slots[0], slots[1], slots[2], slots[3]);
        (lever.gear_5, lever.gear_6, lever.gear_r, lever.gear_n) = (slots[4], slots[5], slots[6], slots[7]);
        lever.pointer = new Entity("pointer", lever.Entity).Transform;
        hshifter.SetActive(false);
        main.hshifter_gearbox = hshifter;

        IconButton(layer, "btn_cruise", BottomRight, new(-278, 214), new(82, 46), HudIcons.Cruise, "cruisecontrol", main, 30).Pivot = BottomRight;
    }

    // ----- information panels -----

    static void BuildInfoPanels(Entity root, MainGameplay main)
    {
        // First-run steering choice.
        {
            var (p, c) = CardPanel(root, "Panel_DrivingMode", new(820, 320), "How do you want to steer?");
            main.Panel_DrivingMode = p;
            var chooser = c.Add<ControlInGamplay>();
            chooser.Glow[0] = ChoiceButton(c, "btn_mode_tilt", new(-300, -20), "TILT", "lean the device", "options_tilt", main, chooser, nameof(ControlInGamplay.tilt));
            chooser.Glow[1] = ChoiceButton(c, "btn_mode_buttons", new(-100, -20), "BUTTONS", "left and right", "options_buttons", main, chooser, nameof(ControlInGamplay.butt));
            chooser.Glow[2] = ChoiceButton(c, "btn_mode_wheel", new(100, -20), "WHEEL", "on-screen wheel", "options_wheels", main, chooser, nameof(ControlInGamplay.steer));
            chooser.Glow[3] = ChoiceButton(c, "btn_mode_real", new(300, -20), "REAL", "clutch and shifter", "options_realmode", main, chooser, nameof(ControlInGamplay.manual));
        }

        // Tutorial pages, stepped through by their buttons; the last closes.
        string[] pages =
        {
            "Passengers wave from the pavement. Stop next to one and they get in.",
            "Follow the route on the minimap. Arrive in time and drive gently for a bonus.",
            "Watch the fuel gauge. At a fuel station, stop the engine to refill.",
            "Obey the lights and don't crash: penalties cost money and upset your passenger.",
        };
        main.Panels_Tutorial = new FlyPanel[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var (p, c) = CardPanel(root, "Panel_Tutorial" + i, new(640, 210), "Tip " + (i + 1) + " of " + pages.Length, new(0, 80));
            var body = Text(c, "text", Centre, new(0, 4), new(580, 70), pages[i], 21, Ink);
            body.Wrap = true;
            bool last = i == pages.Length - 1;
            var b = TextButton(c, last ? "btn_close" : "btn_next", Centre, new(0, -66), new(170, 48), last ? "GOT IT" : "NEXT", 20,
                last ? "close" : "tut_next", main, BtnAccent);
            main.Panels_Tutorial[i] = p;
        }

        // Ride result: the fare and its bonuses, the experience, the level bar, and continue.
        {
            var (p, c) = CardPanel(root, "Panel_LevelComplete", new(560, 440), "");
            main.Panel_LevelComplete = p;
            main.winfail_title = Text(c, "winfail_title", Centre, new(0, 175), new(500, 48), "Ride complete", 36, Good);
            main.val_finish_time = Row(c, 122, "Ride time", "00:00", Ink);
            main.val_ontime_bonus = Row(c, 84, "On-time bonus", "$ 0", Ink);
            main.val_mood_bonus = Row(c, 46, "Passenger mood bonus", "$ 0", Ink);
            Box(c, "divider", Centre, new(0, 18), new(480, 2), new Vector4(1, 1, 1, 0.15f));
            main.val_reward = Row(c, -14, "Total", "$ 0000", Good, 32);
            main.val_finish_xp = Row(c, -58, "Experience", "0000 XP", Cool);
            // The level and its bar on one line, lined up with the captions and values above.
            main.val_level = Text(c, "val_level", Centre, new(-180, -98), new(120, 28), "LEVEL 1", 18, Accent, UiAlign.Left);
            var bar = Child<ProgressBar>(c, "level_progress", Centre, new(80, -98), new(320, 12));
            bar.BackColor = new Vector4(1, 1, 1, 0.12f);
            bar.FillColor = Cool;
            main.level_progress = bar;
            TextButton(c, "btn_continue", Centre, new(0, -168), new(220, 56), "CONTINUE", 22, "close", main, BtnAccent);
            // Sharing goes to a social network the desktop game has none of: the buttons stay hidden.
            main.btn_sharefb = TextButton(c, "btn_sharefb", Centre, new(-190, -168), new(120, 44), "SHARE", 16, "share_fb", main).Entity;
            main.btn_sharegoogle = TextButton(c, "btn_sharegoogle", Centre, new(190, -168), new(120, 44), "SHARE", 16, "share_google", main).Entity;
            main.btn_sharefb.SetActive(false);
            main.btn_sharegoogle.SetActive(false);
        }

        {
            var (p, c) = CardPanel(root, "Panel_Exam", new(480, 160), "Exam");
            main.Panel_Exam = p;
        }

        // Fuel: the hint, the offer, the wait, and running dry.
        {
            var (p, c) = CardPanel(root, "Panel_Fuel_0", new(560, 84), "", new(0, 200));
            Icon(c, "icon", new(-230, 0), new(40, 40), HudIcons.FuelPump, Accent);
            Text(c, "text", Centre, new(24, 0), new(460, 40), "Fuel station: stop the engine to refuel", 22, Ink);
            main.Panel_Fuel_0 = p;
        }
        {
            var (p, c) = CardPanel(root, "Panel_Fuel_1", new(480, 260), "Fill the tank?");
            Icon(c, "icon", new(0, 40), new(48, 48), HudIcons.FuelPump, Accent);
            main.val_refill_cost = Text(c, "val_refill_cost", Centre, new(0, -10), new(300, 44), " $0", 36, Good);
            TextButton(c, "btn_refill", Centre, new(-110, -84), new(190, 54), "REFILL", 22, "refill", main, BtnAccent);
            TextButton(c, "btn_no_refill", Centre, new(110, -84), new(190, 54), "NO, THANKS", 20, "close", main);
            main.Panel_Fuel_1 = p;
        }
        {
            var (p, c) = CardPanel(root, "Panel_Fuel_Wait", new(420, 120), "Refuelling...");
            Icon(c, "icon", new(0, -16), new(44, 44), HudIcons.FuelPump, Accent);
            main.Panel_Fuel_Wait = p;
        }
        {
            var (p, c) = CardPanel(root, "Panel_OutOfFuel", new(540, 270), "Out of fuel!");
            var t = Text(c, "text", Centre, new(0, 36), new(480, 60), "The tank is empty. An emergency delivery fills it for $2,500.", 20, Ink);
            t.Wrap = true;
            TextButton(c, "btn_refill_sos", Centre, new(-120, -80), new(220, 56), "REFILL $2,500", 20, "refill_sos", main, BtnAccent);
            TextButton(c, "btn_menu", Centre, new(120, -80), new(200, 56), "MAIN MENU", 20, "main_menu", main);
            main.Panel_OutOfFuel = p;
        }

        // Private ride offer: slides up like a tablet.
        {
            var (p, c) = CardPanel(root, "Panel_Tablet", new(520, 250), "Private ride request", new(0, -40));
            p.tablet = true;
            var t = Text(c, "text", Centre, new(0, 28), new(460, 60), "A customer called for a ride. Will you take it?", 20, Ink);
            t.Wrap = true;
            TextButton(c, "btn_take", Centre, new(-110, -72), new(190, 54), "TAKE IT", 22, "take_tablet_ride", main, BtnAccent);
            TextButton(c, "btn_decline", Centre, new(110, -72), new(190, 54), "DECLINE", 22, "decline_tablet_ride", main);
            main.Panel_Tablet = p;
        }

        {
            var (p, c) = CardPanel(root, "Panel_MpStats", new(520, 320), "Players");
            TextButton(c, "btn_close", Centre, new(0, -120), new(170, 48), "CLOSE", 20, "mp_stats", main);
            main.Panel_MpStats = p;
            // One scoreboard row per seat of a room: the name and the money that player last reported.
            var rows = new MpPlayerStats[4];
            for (int i = 0; i < rows.Length; i++)
            {
                var row = new Entity("player_" + i, c);
                row.Transform.LocalPosition = new Vector3(0, 80 - i * 40, 0);
                var stats = row.Add<MpPlayerStats>();
                stats.username = Text(row, "username", Centre, new(-90, 0), new(260, 32), "", 20, Ink, UiAlign.Left);
                stats.money = Text(row, "money", Centre, new(140, 0), new(160, 32), "0$", 20, Ink, UiAlign.Right);
                row.SetActive(false);
                rows[i] = stats;
            }
            if (main.multiplayer_gpgs is Gameplay_GPGS remotes) remotes.players_stats = rows;
        }

        {
            // Opened from the pause panel, so it sits above it.
            var (p, c) = CardPanel(root, "Panel_ControllerMapping", new(640, 340), "Controls", default, DepthPause + 5);
            string[] lines =
            {
                "Throttle and brake: triggers", "Steer: left stick", "Camera, gear up, gear down, pause",
                "Lights, horn, cruise control", "Blinkers, engine and hazards: pads",
            };
            for (int i = 0; i < lines.Length; i++) Text(c, "line" + i, Centre, new(0, 80 - i * 34), new(580, 30), lines[i], 19, Ink);
            TextButton(c, "btn_close", Centre, new(0, -130), new(170, 48), "CLOSE", 20, null, main).Entity.Add(new PanelToggle { panel = p, show = false });
            main.Panel_ControllerMapping = p;
        }
    }

    static void BuildPausePanel(Entity root, MainGameplay main)
    {
        var holder = new Entity("Panel_Pause", root);
        var layer = new Entity("Panel_Pause_obj", holder);
        var backdrop = layer.Add<Panel>();
        backdrop.Color = new Vector4(0, 0, 0, 0.58f);
        backdrop.Depth = DepthPause;
        backdrop.Interactive = true;   // the driving controls beneath take no presses while paused
        FlyPanel.AddSlideClips(layer.Add<Animation>());
        var panel = holder.Add<FlyPanel>();
        panel.main_obj = layer;
        panel.start_hidden = true;
        main.Panel_Pause = panel;

        var card = Box(layer, "card", Centre, new(0, 10), new(580, 440), CardSolid);
        var c = card.Entity;
        Text(c, "title", Centre, new(0, 176), new(500, 52), "PAUSED", 40, Ink);
        Box(c, "divider", Centre, new(0, 142), new(500, 2), new Vector4(1, 1, 1, 0.15f));
        main.val_tot_money = Row(c, 104, "Money", "$ 0000", Good);
        main.val_curr_earnings = Row(c, 62, "Earned this drive", "$ 0000", Ink);
        main.val_curr_xp = Row(c, 20, "Experience this drive", "0000 XP", Cool);
        main.val_carried_people = Row(c, -22, "Passengers carried", "0", Ink);
        TextButton(c, "btn_resume", Centre, new(0, -92), new(300, 60), "RESUME", 24, "resume", main, BtnAccent);
        TextButton(c, "btn_restart", Centre, new(-180, -170), new(165, 52), "RESTART", 19, "restart", main);
        TextButton(c, "btn_controls", Centre, new(0, -170), new(165, 52), "CONTROLS", 19, null, main)
            .Entity.Add(new PanelToggle { panel = main.Panel_ControllerMapping, show = true, swap = panel });
        var closeMapping = main.Panel_ControllerMapping?.main_obj?.FindDeep("btn_close")?.Get<PanelToggle>();
        if (closeMapping != null) closeMapping.swap = panel;   // closing the key map brings the pause card back
        TextButton(c, "btn_main_menu", Centre, new(180, -170), new(165, 52), "MAIN MENU", 19, "main_menu", main);
        // The keys a desktop driver needs most, under the card.
        Text(layer, "keys_hint", Centre, new(0, -246), new(1000, 24),
            "W / S  drive     A / D  steer     Q / E  blinkers     L  lights     C  camera     Esc  pause", 17, Muted);
    }

    static void BuildPopup(Entity root, MainGameplay main)
    {
        var layer = Layer(root, "Popups", DepthPopup);
        var holder = new Entity("popup", layer);
        var popup = holder.Add<Popup>();
        var label = Text(holder, "txt_popup", Centre, new(0, 120), new(640, 104), "", 36, Ink);
        label.Wrap = true;
        // A dark backing keeps the message readable over a bright sky; it fades with the label.
        var backing = Box(label.Entity, "backing", Centre, Vector2.Zero, new(520, 104), new Vector4(0, 0, 0, 0.5f));
        backing.Depth = -1;
        var anim = label.Entity.Add<Animation>();
        anim.AddClip(Popup.BuildClip(label));
        popup.txt_popup = label;
        popup.anim = anim;
        popup.audio_red = holder.Add<AudioSource>();
        popup.audio_red.Clip = AudioClip.Synth("popup_red", SynthKind.Tick);
        popup.audio_green = holder.Add<AudioSource>();
        popup.audio_green.Clip = AudioClip.Synth("popup_green", SynthKind.Click);
        label.Entity.SetActive(false);
        main.popup = popup;
    }

    static void BuildFades(Entity root, MainGameplay main)
    {
        // The scene may bring its own cover layers.
        if (main.transition != null && main.transition2 != null) return;
        var layer = Layer(root, "Fades", DepthFades);
        var t = Child<Sprite>(layer, "transition", Centre, Vector2.Zero, Vector2.Zero);
        t.FillParent = true;
        t.Color = new Vector4(0, 0, 0, 1);
        t.Alpha = 0f;
        var t2 = Child<Sprite>(layer, "transition2", Centre, Vector2.Zero, Vector2.Zero);
        t2.FillParent = true;
        t2.Color = new Vector4(0, 0, 0, 1);
        t2.Depth = 1;
        main.transition = t;
        main.transition2 = t2;
    }

    // ----- building blocks -----

    /// <summary>A full-screen group that orders its contents among the other layers.</summary>
    static Entity Layer(Entity parent, string name, int depth)
    {
        var e = new Entity(name, parent);
        e.Add<Panel>().Depth = depth;
        return e;
    }

    /// <summary>A FlyPanel on a holder and its full-screen sliding layer beneath (at rest at the centre).</summary>
    static (FlyPanel panel, Entity layer) SlidingPanel(Entity parent, string name, int depth)
    {
        var holder = new Entity(name, parent);
        var layer = new Entity(name + "_obj", holder);
        layer.Add<Panel>().Depth = depth;
        FlyPanel.AddSlideClips(layer.Add<Animation>());
        var panel = holder.Add<FlyPanel>();
        panel.main_obj = layer;
        return (panel, layer);
    }

    /// <summary>An information panel: hidden at start, a card at the centre (or an offset) with a title.</summary>
    static (FlyPanel panel, Entity card) CardPanel(Entity parent, string name, Vector2 size, string title, Vector2 offset = default,
        int depth = DepthInfo)
    {
        var (panel, layer) = SlidingPanel(parent, name, depth);
        panel.start_hidden = true;
        var card = Box(layer, "card", Centre, offset, size, CardSolid);
        if (title.Length > 0) Text(card.Entity, "title", TopCentre, new(0, -30), new(size.X - 40, 40), title, 28, Accent);
        return (panel, card.Entity);
    }

    static Sprite Icon(Entity parent, string name, Vector2 pos, Vector2 size, TextureData texture, Vector4 tint)
    {
        var s = Child<Sprite>(parent, name, Centre, pos, size);
        s.Texture = texture;
        s.Color = tint;
        return s;
    }

    /// <summary>A caption on the left and a value on the right of a card row.</summary>
    static Label Row(Entity card, float y, string caption, string value, Vector4 valueColor, float font = 24)
    {
        // Caption on the left half, value on the right; the two boxes meet without overlapping.
        Text(card, "cap_" + caption, Centre, new(-115, y), new(250, 34), caption, 20, Muted, UiAlign.Left);
        return Text(card, "val_" + caption, Centre, new(130, y), new(220, 38), value, font, valueColor, UiAlign.Right);
    }

    static Button StyledButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector4? normal = null)
        => RoundedButton(parent, name, anchor, pos, size, normal ?? BtnNormal, normal.HasValue ? normal.Value * 1.12f : BtnHover,
            BtnPressed, Ink);

    static Button TextButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font,
        string? flags, MainGameplay main, Vector4? normal = null)
    {
        var b = StyledButton(parent, name, anchor, pos, size, normal);
        b.Text = text;
        b.FontSize = font;
        if (flags != null) Control(b, flags, main);
        return b;
    }

    static Button IconButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, TextureData icon,
        string flags, MainGameplay main, float iconSize = 34)
    {
        var b = StyledButton(parent, name, anchor, pos, size);
        Icon(b.Entity, "icon", Vector2.Zero, new(iconSize, iconSize), icon, Ink);
        Control(b, flags, main);
        return b;
    }

    /// <summary>A steering-mode card; returns its highlight frame (hidden), which the chooser shows for the stored mode.</summary>
    static Entity ChoiceButton(Entity card, string name, Vector2 pos, string title, string caption, string flags, MainGameplay main,
        ControlInGamplay chooser, string handler)
    {
        var glow = Box(card, name + "_glow", Centre, pos, new(192, 162), Accent);
        glow.Entity.SetActive(false);
        var b = TextButton(card, name, Centre, pos, new(180, 150), "", 20, flags, main);
        b.ClickActions.Add(new UiAction(chooser, handler));
        Text(b.Entity, "title", Centre, new(0, 18), new(170, 34), title, 26, Accent);
        Text(b.Entity, "caption", Centre, new(0, -24), new(170, 26), caption, 15, Muted);
        return glow.Entity;
    }

    /// <summary>A vertical pedal slider: at the top the pedal is released; dragging it down presses it.</summary>
    static Slider PedalSlider(Entity parent, string name, Vector2 anchor, Vector2 pos, string caption, MainGameplay main, string changeMethod,
        float height = 190f)
    {
        var s = Child<Slider>(parent, name, anchor, pos, new(74, height));
        s.Direction = UiFill.BottomToTop;
        s.BackColor = new Vector4(0.11f, 0.125f, 0.155f, 0.86f);
        s.FillColor = new Vector4(1, 1, 1, 0.12f);
        s.ThumbColor = Accent;
        s.ThumbSize = 40f;
        s.SetValueQuietly(1f);
        s.ChangeActions.Add(new UiAction(main, changeMethod));
        Text(s.Entity, "caption", BottomCentre, new(0, -22), new(90, 20), caption, 13, Muted);
        return s;
    }

    /// <summary>Gives a button its dispatcher with one action flag set, by the flag's name as a scene sets it.</summary>
    static void Control(Widget button, string flag, MainGameplay main)
    {
        var c = new InputController { main = main };
        var f = typeof(InputController).GetField(flag);
        if (f == null || f.FieldType != typeof(bool)) Log.Warn($"driving screen: the button dispatcher has no action flag '{flag}'");
        else f.SetValue(c, true);
        button.Entity.Add(c);
    }
}
