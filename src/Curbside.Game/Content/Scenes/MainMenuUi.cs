/*
 * Assembles the whole menu under one root entity and fills the MainMenu controller's fields with
 * the widgets it has to change. Build runs the section builders in turn and at the end gives the
 * garage the shared not-enough box, so both must exist by then. Sliding splits a panel into a
 * holder and a layer that is switched on and off; CardPanel adds a titled card and a back button
 * to it. Buttons come from TextButton, and Flagged ties a click to the controller by setting a
 * boolean field found by name.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using static Curbside.Game.Content.Scenes.UiBuild;
using Curbside.Game.Frontend;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the menu's widgets in the 1280x720 reference area and hands them to the menu controller: the city
/// background, the counters bar, every numbered panel (each a <see cref="CustomPanel"/> on a holder, sliding in from
/// the right), the not-enough box and the fade cover. Buttons carry the menu dispatcher with one action flag set,
/// as a scene sets it. The panels other than main, start and garage are in MainMenuUi.Panels.cs.
/// </summary>
internal static partial class MainMenuUi
{
    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1. Card lets the backdrop show through,
    /// while CardSolid is nearly opaque for panels with much text.
    /// </summary>
    static readonly Vector4 Card = new(0.055f, 0.065f, 0.085f, 0.86f);
    static readonly Vector4 CardSolid = new(0.07f, 0.08f, 0.105f, 0.96f);
    static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    static readonly Vector4 Muted = new(0.62f, 0.67f, 0.75f, 1f);
    static readonly Vector4 Accent = new(1f, 0.74f, 0.22f, 1f);
    static readonly Vector4 Gold = new(1f, 0.84f, 0.3f, 1f);
    static readonly Vector4 Good = new(0.36f, 0.86f, 0.42f, 1f);
    static readonly Vector4 Bad = new(0.95f, 0.4f, 0.35f, 1f);
    static readonly Vector4 BtnNormal = new(0.13f, 0.145f, 0.18f, 0.94f);
    static readonly Vector4 BtnHover = new(0.21f, 0.235f, 0.29f, 0.96f);
    static readonly Vector4 BtnPressed = new(0.33f, 0.37f, 0.45f, 0.98f);
    static readonly Vector4 BtnAccent = new(0.88f, 0.58f, 0.1f, 0.97f);

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from a top or right
    /// anchor are negative to move inwards: TopRight with (-24, -18) lies 24 left of and 18 below
    /// the corner.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1);
    static readonly Vector2 BottomCentre = new(0.5f, 0), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A higher depth lies in front: the counters bar stays visible over the panels, the not-enough
    /// box covers both, and the fade covers everything. The gaps leave room for layers in between.
    /// </summary>
    const int DepthBackground = -10, DepthPanels = 20, DepthBar = 40, DepthBox = 80, DepthFade = 100;

    /// <summary>
    /// The root must already carry the menu component, because builders store their widgets in it
    /// straight away. BuildGarage and BuildNotEnough both have to come before the last statement,
    /// which links the garage's chooser to the box; moved earlier, the chooser would get a box that
    /// does not exist yet.
    /// </summary>
    public static void Build(Scene scene, Entity root, MainMenu menu)
    {
        BuildBackground(root, menu);
        BuildMain(root, menu);
        BuildStart(root, menu);
        BuildGarage(scene, root, menu);
        BuildSettings(root, menu);
        BuildCareerMap(root, menu);
        BuildFreeRide(root, menu);
        BuildStats(root, menu);
        BuildGetMoney(root, menu);
        BuildAbout(root, menu);
        BuildMultiplayer(root, menu);
        BuildSocial(root, menu);
        BuildBeforeQuit(root, menu);
        BuildCounters(root, menu);
        BuildNotEnough(root, menu);
        BuildFade(root, menu);
        // One not-enough box for the whole menu, the garage's purchases included.
        if (menu.vehChooser != null) menu.vehChooser.panel_notenough = menu.container_notenough_coins;
    }

    // ----- the garage: the menu's title and back button around the garage's own widgets -----

    /// <summary>The garage's own widgets go into <paramref name="garageRoot"/> (MainMenuUi.Garage.cs).</summary>
    static partial void BuildGarageContents(Scene scene, MainMenu menu, Entity garageRoot);

    static void BuildGarage(Scene scene, Entity root, MainMenu menu)
    {
        var (panel, layer) = Sliding(root, "Panel_Garage", hidden: true);
        menu.Panel_Garage = panel;
        Text(layer, "title", TopCentre, new(0, -92), new(600, 56), "GARAGE", 44, Accent);
        // The garage widgets get their own entity inside the sliding layer, so they move with the
        // panel and can still be reached as a group through garage_root.
        var content = new Entity("garage_root", layer);
        menu.garage_root = content;
        // This is a partial method: without a body the call disappears at compile time and
        // vehChooser stays unset, which is why Build tests it for null.
        BuildGarageContents(scene, menu, content);
        BackButton(layer, menu);
    }

    // ----- backdrop, counters, fades -----

    static void BuildBackground(Entity root, MainMenu menu)
    {
        var bg = Child<TextureView>(root, "background_texture", Centre, Vector2.Zero, new(1280, 720));
        // Filling the parent lets the picture cover windows of another shape than 1280x720.
        bg.FillParent = true;
        bg.Texture = MenuBackdrop.City();
        bg.Depth = DepthBackground;
        menu.background_texture = bg;
        // Keeps the cards readable over the picture; a child, so it fades with the picture while the garage's
        // studio shows behind the widgets.
        var shade = Child<Sprite>(bg.Entity, "shade", Centre, Vector2.Zero, new(1280, 720));
        shade.FillParent = true;
        shade.Color = new Vector4(0.02f, 0.03f, 0.05f, 0.35f);
        // One step above the picture and still far below the panels at 20, so the shade darkens
        // the backdrop and not the cards.
        shade.Depth = DepthBackground + 1;
    }

    static void BuildCounters(Entity root, MainMenu menu)
    {
        // The bar is one layer beside the panels, not inside them, so it does not slide or switch
        // off with the current panel. The right-hand items are placed by hand from the edge: GOLD
        // ends at 24 + 170 = 194, money starts at 206 and ends at 406, and the free-money button
        // starts at 418, so widening one means moving those after it.
        var bar = Layer(root, "CountersBar", DepthBar);

        var coins = Box(bar, "coins", TopRight, new(-24, -18), new(170, 50), Card);
        Text(coins.Entity, "cap", Centre, new(-55, 0), new(56, 24), "GOLD", 15, Muted);
        menu.val_coins = Text(coins.Entity, "val_coins", Centre, new(26, 0), new(104, 32), "0", 24, Gold, UiAlign.Right);

        var money = Box(bar, "money", TopRight, new(-206, -18), new(200, 50), Card);
        Text(money.Entity, "cap", Centre, new(-70, 0), new(40, 24), TuningPart.MoneySign, 22, Good);
        menu.val_money = Text(money.Entity, "val_money", Centre, new(22, 0), new(138, 32), "0", 24, Ink, UiAlign.Right);

        // A plain holder around the button, so the menu can show or hide the offer as a whole.
        var free = new Entity("freeMoneyBtn", bar);
        menu.freeMoneyBtn = free;
        var watch = TextButton(free, "btn_free_money", TopRight, new(-418, -18), new(150, 50), "+ FREE $", 18, null, menu, new Vector4(0.18f, 0.5f, 0.26f, 0.95f));
        // The button was made with a null flag and therefore has no dispatcher yet; this adds one
        // with no flag set, and the click calls its Watch method by name.
        var handler = Flagged(watch, null, menu);
        watch.ClickActions.Add(new UiAction(handler, nameof(MainMenu_Buttons.Watch)));

        var gift = TextButton(bar, "btn_giftbox", TopLeft, new(24, -18), new(130, 50), "GIFTS", 18, "giftbox", menu, new Vector4(0.55f, 0.2f, 0.45f, 0.95f));
        menu.btn_giftbox = gift.Entity;
        var pulse = gift.Entity.Add<Animation>();
        // The pulse grows to 1.12 and then 1.08 within 0.6 seconds and returns to scale one after
        // both beats, so the button has its normal size when the clip ends. The clip is registered
        // under the controller's constant and not started here.
        pulse.AddClip(new AnimationClip(MainMenu.GiftBoxClip).AddScale("",
            (0f, Vector3.One), (0.15f, new Vector3(1.12f, 1.12f, 1)), (0.3f, Vector3.One), (0.45f, new Vector3(1.08f, 1.08f, 1)), (0.6f, Vector3.One)));
        menu.anim_giftbox = pulse;

        // Its top offset of -26 with a height of 34 gives the same middle line, -43, as the
        // 50-unit gift button beside it at -18.
        var pad = Box(bar, "Gamepad_Connected", TopLeft, new(168, -26), new(190, 34), Card);
        Text(pad.Entity, "text", Centre, Vector2.Zero, new(190, 24), "CONTROLLER READY", 14, Good);
        // Hidden at the start; the menu gets the entity so it can switch the notice when a
        // controller is present.
        pad.Entity.SetActive(false);
        menu.Gamepad_Connected = pad.Entity;

        var ad = Child<TextureView>(bar, "adTexture", BottomRight, new(-24, 20), new(160, 90));
        ad.Color = Vector4.One;
        ad.Entity.SetActive(false);   // until a promotion picture arrives
        menu.adTexture = ad;
    }

    static void BuildNotEnough(Entity root, MainMenu menu)
    {
        // The box is a layer of its own above the panels and the bar, so it can open over any
        // panel without closing it.
        var box = Layer(root, "container_notenough_coins", DepthBox);
        var dim = Child<Sprite>(box, "dim", Centre, Vector2.Zero, new(1280, 720));
        dim.FillParent = true;
        dim.Color = new Vector4(0, 0, 0, 0.55f);
        dim.Interactive = true;   // the box is modal: clicks do not reach the garage beneath
        var card = Box(box, "card", Centre, Vector2.Zero, new(480, 250), CardSolid);
        Text(card.Entity, "title", TopCentre, new(0, -34), new(440, 40), "NOT ENOUGH MONEY", 30, Bad);
        Text(card.Entity, "text", Centre, new(0, 16), new(440, 30), "Earn more on taxi rides, or get some here.", 18, Muted);
        TextButton(card.Entity, "btn_getmoney", BottomCentre, new(-110, 28), new(200, 56), "GET MONEY", 22, "getmoney", menu, BtnAccent);
        TextButton(card.Entity, "btn_close", BottomCentre, new(110, 28), new(200, 56), "CLOSE", 22, "close_notenough", menu);
        // Switching off the layer hides the dimming sprite too; otherwise the invisible dialog
        // would go on catching clicks.
        box.SetActive(false);
        menu.container_notenough_coins = box;
    }

    static void BuildFade(Entity root, MainMenu menu)
    {
        var cover = Child<Sprite>(Layer(root, "Fade", DepthFade), "transition", Centre, Vector2.Zero, new(1280, 720));
        cover.FillParent = true;
        cover.Color = new Vector4(0, 0, 0, 1);
        cover.Depth = DepthFade;
        // The cover is fully black and in front of everything, so it must start switched off or
        // the menu could not be seen.
        cover.Entity.SetActive(false);
        menu.transition = cover;
    }

    // ----- main and start -----

    static void BuildMain(Entity root, MainMenu menu)
    {
        // The one panel built visible, which makes it the menu's first view; the other sliding
        // panels start hidden.
        var (panel, layer) = Sliding(root, "Panel_Main", hidden: false);
        menu.Panel_Main = panel;

        Text(layer, "title", TopLeft, new(80, -110), new(600, 110), "CURBSIDE", 96, Accent, UiAlign.Left);
        Text(layer, "subtitle", TopLeft, new(84, -224), new(600, 30), "City driving and taxi rides", 24, Muted, UiAlign.Left);

        // The flag is matched to a field name with exact case, so "PlayBut" has to be spelled as
        // the dispatcher declares it.
        var play = TextButton(layer, "btn_play", TopLeft, new(80, -270), new(340, 76), "PLAY", 36, "PlayBut", menu, BtnAccent);
        play.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        string[] names = { "GARAGE", "SETTINGS", "STATISTICS", "GET MONEY", "CLOUD", "ABOUT" };
        string[] flags = { "garage", "settings", "stats", "getmoney", "cloud", "about" };
        for (int i = 0; i < names.Length; i++)
        {
            // Fills two columns row by row. For i = 3, GET MONEY, col is 1 and row is 1, giving x
            // 80 + 176 = 256 and y -362 - 66 = -428. Two buttons of 164 and a gap of 12 make 340,
            // the width of PLAY and QUIT. Names and flags must keep the same order.
            int col = i % 2, row = i / 2;
            TextButton(layer, "btn_" + flags[i], TopLeft, new(80 + col * 176, -362 - row * 66), new(164, 56), names[i], 20, flags[i], menu);
        }
        TextButton(layer, "btn_before_quit", TopLeft, new(80, -566), new(340, 50), "QUIT", 20, "before_quit", menu, new Vector4(0.32f, 0.12f, 0.12f, 0.92f));

        // The player's number plate, as the garage set it.
        var plate = Box(layer, "plate", BottomRight, new(-60, 150), new(260, 84), new Vector4(0.95f, 0.95f, 0.9f, 0.97f));
        Text(plate.Entity, "cap", TopCentre, new(0, -6), new(240, 18), "YOUR PLATE", 13, new Vector4(0.2f, 0.3f, 0.6f, 1f));
        // The text is a placeholder; the label is handed to the menu so that the stored plate can
        // replace it.
        menu.mCarplate_label = Text(plate.Entity, "mCarplate_label", Centre, new(0, -8), new(240, 44), "PLAYER", 36, new Vector4(0.08f, 0.08f, 0.12f, 1f));
    }

    static void BuildStart(Entity root, MainMenu menu)
    {
        var (panel, layer) = Sliding(root, "panel_Start", hidden: true);
        menu.panel_Start = panel;
        Text(layer, "title", TopCentre, new(0, -92), new(700, 56), "CHOOSE A GAME", 44, Accent);
        // The three choices are 270 wide and 300 apart, which leaves gaps of 30 and a total width
        // of 870.
        Choice(layer, "btn_career", new(-300, 0), "CAREER", "Pick up passengers,\nearn fares and XP", "career", menu);
        Choice(layer, "btn_free_ride", new(0, 0), "FREE RIDE", "Any map, any weather,\nno timetable", "free_ride", menu);
        Choice(layer, "btn_multiplayer", new(300, 0), "MULTIPLAYER", "Drive together with\nplayers on your network", "multiplayer", menu);
        BackButton(layer, menu);
    }

    /// <summary>
    /// The button's own text stays empty because it could hold one style; title and caption are
    /// separate labels parented to the button, so they move with it. Captions bring their own line
    /// breaks, and wrapping catches longer lines.
    /// </summary>
    static void Choice(Entity parent, string name, Vector2 pos, string title, string caption, string flag, MainMenu menu)
    {
        var b = TextButton(parent, name, Centre, pos, new(270, 230), "", 20, flag, menu);
        Text(b.Entity, "title", Centre, new(0, 40), new(250, 40), title, 32, Accent);
        var c = Text(b.Entity, "caption", Centre, new(0, -30), new(250, 70), caption, 18, Muted);
        c.Wrap = true;
    }

    // ----- helpers -----

    static Entity Layer(Entity parent, string name, int depth)
    {
        // A named entity with a panel whose depth places the group in front of or behind the
        // others.
        var e = new Entity(name, parent);
        e.Add<Panel>().Depth = depth;
        return e;
    }

    /// <summary>A panel holder with its sliding panel object; hidden panels start switched off.</summary>
    static (CustomPanel panel, Entity layer) Sliding(Entity parent, string name, bool hidden)
    {
        // The CustomPanel sits on the holder and the animation on the layer beneath it. Switching
        // off the layer hides the contents but leaves the holder active, so the component that has
        // to bring them back is not switched off with them.
        var holder = new Entity(name, parent);
        var layer = new Entity(name + "_obj", holder);
        layer.Add<Panel>().Depth = DepthPanels;
        CustomPanel.AddSlideClips(layer.Add<Animation>());
        var panel = holder.Add<CustomPanel>();
        panel.main_obj = layer;
        // Widgets are added to the layer after this point, so builders fill a panel that is
        // already inactive.
        if (hidden) layer.SetActive(false);
        return (panel, layer);
    }

    /// <summary>A hidden panel with a titled card at the centre.</summary>
    static (CustomPanel panel, Entity card) CardPanel(Entity parent, string name, string title, Vector2 size, MainMenu menu)
    {
        var (panel, layer) = Sliding(parent, name, hidden: true);
        var card = Box(layer, "card", Centre, new(0, -10), size, CardSolid);
        Text(card.Entity, "title", TopCentre, new(0, -30), new(size.X - 40, 44), title, 34, Accent);
        // The back button goes on the layer, not on the card, so it keeps its place and size when
        // the card shrinks. It reaches 34 + 64 = 98 units up; a 490-unit card centred 10 below the
        // middle of 720 ends at 350 - 245 = 105, just above it.
        BackButton(layer, menu);
        // A tall card reaches down beside the back button once the window is too narrow to keep them apart:
        // there it shrinks until its bottom clears the button.
        if (size.Y > TallestBesideBack)
            layer.Add<NarrowLayout>().Add(card, Centre, new(0, -10), TallestBesideBack / size.Y);
        return (panel, card.Entity);
    }

    /// <summary>The tallest centred card whose bottom clears the back button in a 720-unit-high screen.</summary>
    const float TallestBesideBack = 490f;

    /// <summary>
    /// All back buttons carry the same flag and name no panel, so the controller has to know which
    /// one is open.
    /// </summary>
    static void BackButton(Entity parent, MainMenu menu)
        => TextButton(parent, "btn_back", BottomLeft, new(40, 34), new(180, 64), "BACK", 26, "back", menu);

    /// <summary>
    /// Without a colour of its own the button takes the standard resting and hover pair. With one,
    /// hover is 15 percent brighter and capped at 1: the accent's 0.88 red would become 1.012 and
    /// stays at 1, while its 0.58 green becomes 0.667. A null flag leaves the button without a
    /// dispatcher, and the caller must bind the click itself.
    /// </summary>
    static Button TextButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font,
        string? flag, MainMenu menu, Vector4? normal = null)
    {
        var b = RoundedButton(parent, name, anchor, pos, size, normal ?? BtnNormal,
            normal.HasValue ? Vector4.Min(normal.Value * 1.15f, Vector4.One) : BtnHover, BtnPressed, Ink);
        b.Text = text;
        b.FontSize = font;
        if (flag != null) Flagged(b, flag, menu);
        return b;
    }

    /// <summary>Gives a button the menu dispatcher with one action flag set, by the flag's name as a scene sets it.</summary>
    static MainMenu_Buttons Flagged(Widget button, string? flag, MainMenu menu)
    {
        var c = new MainMenu_Buttons { mainMenu = menu };
        if (flag != null)
        {
            // GetField finds public fields by exact name. A misspelt flag or a field that is not a
            // bool gives a warning in the log, not an exception, and the button still gets a
            // dispatcher, with no flag set.
            var f = typeof(MainMenu_Buttons).GetField(flag);
            if (f == null || f.FieldType != typeof(bool)) Log.Warn($"menu: the button dispatcher has no action flag '{flag}'");
            else f.SetValue(c, true);
        }
        // Attached after the flag is set, so the component is complete when it joins the entity.
        // Every call adds another dispatcher, so a button should pass through here once.
        button.Entity.Add(c);
        return c;
    }
}
