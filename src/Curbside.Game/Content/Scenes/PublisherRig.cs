/*
 * Builds three root entities in code and joins their behaviours by direct references. Build sets a
 * static hook on the gameplay side, then makes the ad gateway, the quit dialog and the more-games
 * object in turn. A behaviour whose buttons call it is created as a plain object first, so that
 * the buttons can subscribe to its methods, and is added to its entity later. The private helpers
 * at the end give the boxes, labels and buttons a common look. AddToMenu stands apart from Build
 * and only hangs one entity under the menu's root.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Publisher;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the publisher's objects, which the start-up scene places and every later scene keeps: the ad gateway with
/// its house-ad screen and toast, the quit dialog, and the more-games object with its wall, promoted-game pop-up
/// and the dimming mask. Laid out in the 1280x720 reference area above everything else.
/// </summary>
internal static class PublisherRig
{
    /// <summary>
    /// Depths on one common scale. A panel nested under a root gets the difference from that root's
    /// depth: 310 - 300 = 10 for the wall and the pop-up, 420 - 400 = 20 for the toast. Keep the
    /// subtraction when moving a panel to another root.
    /// </summary>
    const int DepthMask = 300, DepthPanels = 310, DepthAd = 400, DepthToast = 420;
    static readonly Vector4 Card = new(0.07f, 0.08f, 0.105f, 0.97f), Ink = new(0.95f, 0.96f, 0.98f, 1f),
        Muted = new(0.62f, 0.67f, 0.75f, 1f), Accent = new(1f, 0.74f, 0.22f, 1f), Btn = new(0.16f, 0.18f, 0.23f, 0.96f);
    /// <summary>
    /// Y is 1 at the top and 0 at the bottom, so offsets from a top anchor are negative to move
    /// down into the parent, and offsets from a bottom anchor are positive.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0), TopRight = new(1, 1);

    /// <summary>The promoted games: title, store package id, description.</summary>
    public const string GameList =
        "Curbside Cargo\ncom.curbside.cargo\nHaul freight across the ring road.\n" +
        "Curbside Rally\ncom.curbside.rally\nGravel stages against the clock.\n" +
        "Curbside Parking\ncom.curbside.parking\nTight spaces, tighter mirrors.\n";

    /// <summary>
    /// BuildMoreGames reads indices 0 to 2, so fewer than three entries would throw.
    /// </summary>
    static readonly Vector4[] GameColours = { new(0.85f, 0.45f, 0.15f, 1), new(0.2f, 0.55f, 0.85f, 1), new(0.3f, 0.7f, 0.35f, 1) };

    public static void Build(Scene scene)
    {
        // The drive asks through its own hook; it reaches whichever world's gateway is current.
        Gameplay.MainGameplay.InterstitialRequested = QuillonSdk.ShowInterstitialOfWorld;
        BuildSdk(scene);
        // The argument is evaluated first, so the quit dialog exists before the more-games object
        // that has to hold it.
        BuildMoreGames(scene, BuildQuitDialog(scene));
    }

    /// <summary>The menu's own part: the cross-promotion entry, fetched on each visit. (The menu's Escape handler
    /// asks for the quit dialog itself, so no <see cref="RateMoreGame"/> listens there.)</summary>
    public static void AddToMenu(Entity menuRoot) => new Entity("FutureAd", menuRoot).Add<FutureAd>();

    static void BuildSdk(Scene scene)
    {
        var root = scene.Create("QuillonSdk");
        root.Add<Panel>().Depth = DepthAd;
        var overlay = new AdOverlay();

        var ad = new Entity("AdScreen", root);
        var dim = Child<Sprite>(ad, "dim", Centre, Vector2.Zero, new(1280, 720));
        // Filling the parent keeps the dimming complete when the screen does not have the 1280x720
        // shape.
        dim.FillParent = true; dim.Color = new Vector4(0, 0, 0, 0.8f); dim.Interactive = true;
        var card = Box(ad, "card", Centre, Vector2.Zero, new(760, 440), Card);
        overlay.title = Text(card, "title", TopCentre, new(0, -26), new(700, 40), "ADVERTISEMENT", 30, Accent);
        var art = Box(card, "art", Centre, new(0, 20), new(680, 220), new Vector4(0.85f, 0.45f, 0.15f, 1f));
        Text(art, "headline", Centre, new(0, 30), new(640, 60), "CURBSIDE CARGO", 48, Ink);
        Text(art, "line", Centre, new(0, -36), new(640, 30), "Haul freight across the ring road. Out now.", 22, Ink);
        overlay.countdown = Text(card, "countdown", BottomCentre, new(0, 84), new(700, 28), "", 20, Muted);
        var bar = Child<ProgressBar>(card, "progress", BottomCentre, new(0, 66), new(680, 8));
        bar.BackColor = new Vector4(1, 1, 1, 0.12f); bar.FillColor = Accent;
        overlay.progress = bar;
        var close = Button(card, "btn_close_ad", BottomCentre, new(0, 14), new(220, 46), "CLOSE  X", 20);
        overlay.close = close;
        overlay.adRoot = ad;

        // The toast is a sibling of the ad screen, not its child, so either can be switched on or
        // off without the other.
        var toast = new Entity("Toast", root);
        toast.Add<Panel>().Depth = DepthToast - DepthAd;
        var tbox = Box(toast, "box", BottomCentre, new(0, 60), new(700, 52), new Vector4(0.1f, 0.1f, 0.12f, 0.92f));
        overlay.toastText = Text(tbox, "text", Centre, Vector2.Zero, new(680, 40), "", 20, Ink);
        overlay.toastRoot = toast;

        // Added only once its widgets and both roots are set, so whatever runs on adding finds
        // them in place.
        root.Add(overlay);
        root.Add<QuillonSdk>();
    }

    /// <summary>
    /// Returns the inner dialog, not the root. The behaviour sits on the root, so hiding the dialog
    /// leaves the behaviour's own entity active.
    /// </summary>
    static Entity BuildQuitDialog(Scene scene)
    {
        var root = scene.Create("QuitGameNormal");
        root.Add<Panel>().Depth = DepthPanels;
        var dialog = new Entity("quitgameObj", root);
        var quit = new QuitGameNormal { quitgameObj = dialog };
        var card = Box(dialog, "card", Centre, Vector2.Zero, new(560, 320), Card);
        Text(card, "title", TopCentre, new(0, -30), new(520, 44), "QUIT THE GAME?", 34, Accent);
        Text(card, "text", Centre, new(0, 40), new(520, 30), "Enjoying the ride? Tell us on the store.", 20, Muted);
        // The four buttons form two columns at -130 and 130; at 240 wide they leave a gap of 20.
        Button(card, "btn_quit_rate", Centre, new(-130, -20), new(240, 54), "RATE US", 22).Clicked += quit.RateApp;
        Button(card, "btn_quit_more", Centre, new(130, -20), new(240, 54), "MORE GAMES", 22).Clicked += quit.MoreGame;
        Button(card, "btn_quit_close", BottomCentre, new(-130, 26), new(240, 54), "STAY", 22).Clicked += quit.UnShowUI;
        Button(card, "btn_quit_yes", BottomCentre, new(130, 26), new(240, 54), "QUIT", 22, new Vector4(0.55f, 0.16f, 0.14f, 0.95f)).Clicked += quit.QuitGame;
        // Starts hidden; the quit behaviour and the more-games object both hold this entity.
        dialog.SetActive(false);
        root.Add(quit);
        return dialog;
    }

    static void BuildMoreGames(Scene scene, Entity quitDialog)
    {
        var root = scene.Create("MoreGames");
        root.Add<Panel>().Depth = DepthMask;
        var mask = Child<Sprite>(root, "mask", Centre, Vector2.Zero, new(1280, 720));
        mask.FillParent = true; mask.Color = new Vector4(0, 0, 0, 0.6f); mask.Interactive = true;
        mask.Entity.SetActive(false);

        var icons = new TextureData?[3];
        var bigs = new TextureData?[3];
        // The large picture uses the same hue at 80 percent brightness: a red of 0.85 becomes
        // 0.68.
        for (int i = 0; i < 3; i++) { icons[i] = Flat(64, 64, GameColours[i]); bigs[i] = Flat(128, 64, GameColours[i] * 0.8f + new Vector4(0, 0, 0, 0.2f)); }
        var games = new MoreGames { gameInfo = GameList, icon_sprite = icons, big_sprite = bigs };

        // The wall: a grid of tiles.
        var wall = new Entity("moreGameObj", root);
        wall.Add<Panel>().Depth = DepthPanels - DepthMask;
        var card = Box(wall, "card", Centre, Vector2.Zero, new(900, 520), Card);
        Text(card, "title", TopCentre, new(0, -28), new(860, 44), "MORE GAMES", 36, Accent);
        var grid = new UISdkMoreGame { moreGames = games };
        var tiles = new Entity[4];
        for (int i = 0; i < tiles.Length; i++)
        {
            // Tiles sit at -330, -110, 110 and 330. A step of 220 with a width of 200 leaves gaps
            // of 20 and keeps the row centred.
            var tile = Box(card, "tile" + i, Centre, new(-330 + i * 220, 20), new(200, 300), new Vector4(1, 1, 1, 0.06f));
            // The grid receives only the tile entities, not the widgets inside them, so it has to
            // reach these through the tile. Renaming or re-nesting them can break that.
            var icon = Child<TextureView>(tile, "Icon", TopCentre, new(0, -20), new(120, 120));
            icon.Color = Vector4.One;
            Text(tile, "Title", Centre, new(0, -20), new(190, 30), "", 20, Ink);
            var des = Text(tile, "Des", Centre, new(0, -72), new(180, 70), "", 15, Muted);
            des.Wrap = true;
            var open = Button(tile, "btn_open", BottomCentre, new(0, 12), new(160, 40), "GET IT", 18);
            var t = tile;
            // Each handler captures its own iteration's tile, which is how the grid learns which
            // entry was pressed.
            open.Clicked += () => grid.ClickIconURL(t);
            tiles[i] = tile;
        }
        grid.allIconObj = tiles;
        Button(card, "btn_featured", BottomCentre, new(-220, 24), new(200, 50), "FEATURED", 20).Clicked += games.ShowLocalAd;
        Button(card, "btn_store", BottomCentre, new(0, 24), new(200, 50), "ALL OUR GAMES", 20).Clicked += games.OpenMoreGames;
        Button(card, "btn_close_wall", BottomCentre, new(220, 24), new(200, 50), "CLOSE", 20).Clicked += grid.OnBtnCloseClick;
        wall.Add(grid);

        var pop = BuildCarousel(root, games);
        // The game list and pictures were given when the object was created, but the three panel
        // objects follow after this call, so code that runs on adding cannot rely on them yet.
        root.Add(games);
        games.moreGameObj = wall;
        games.popAdObj = pop;
        games.quitGameObj = quitDialog;
        // Sits on the root, not on the mask, so its own entity stays active while the mask is off.
        root.Add(new PanelMask { popad = pop, moreGame = wall, quitGame = quitDialog, mask = mask.Entity });
    }

    static Entity BuildCarousel(Entity root, MoreGames games)
    {
        var pop = new Entity("popAdObj", root);
        pop.Add<Panel>().Depth = DepthPanels - DepthMask;
        var c = new UISdkInterstitial { moreGames = games };
        var card = Box(pop, "card", Centre, Vector2.Zero, new(920, 560), Card);
        // The window is as wide as one page step, so one page fills it at rest; pages are 880
        // wide, which leaves 12 between neighbours.
        var view = Child<Panel>(card, "view", TopCentre, new(0, -20), new(892, 300));
        view.ClipChildren = true;
        var strip = new Entity("content", view.Entity);
        // Belongs to the window, not to the strip, so it stays in place while the pages slide. One
        // handler without arguments serves all the pages, so OpenBigURL must know by itself which
        // is showing.
        var tap = Button(view.Entity, "btn_big", Centre, Vector2.Zero, new(892, 300), "", 10);
        // Zero alpha in all three states keeps the button from tinting the picture on hover or
        // press.
        tap.NormalColor = tap.HoverColor = tap.PressedColor = Vector4.Zero;
        tap.Clicked += c.OpenBigURL;
        for (int i = 0; i < 3; i++)
        {
            // The strip's offsets 892, 0 and -892 bring pages 0, 1 and 2 to the middle.
            var page = Child<TextureView>(strip, "page" + i, Centre, new((i - 1) * UISdkInterstitial.PageWidth, 0), new(880, 290));
            page.Color = Vector4.One;
            // Writes into an array the behaviour already owns, which needs at least three slots.
            c.pop_image[i] = page;
        }
        c.content = strip;
        var dots = new Sprite[3];
        for (int i = 0; i < 3; i++)
        {
            dots[i] = Child<Sprite>(card, "dot" + (i + 1), TopCentre, new(-30 + i * 30, -336), new(16, 16));
            // A radius of half the side turns the 16x16 square into a disc.
            dots[i].Texture = HudIcons.Rounded(16, 16, 8f);
        }
        (c.dot1, c.dot2, c.dot3) = (dots[0], dots[1], dots[2]);
        c.pop_icon = Child<TextureView>(card, "pop_icon", Centre, new(-340, -110), new(80, 80));
        c.pop_icon.Color = Vector4.One;
        c.pop_name = Text(card, "pop_name", Centre, new(-120, -96), new(340, 34), "", 26, Ink, UiAlign.Left);
        c.pop_pinglun = Text(card, "pop_pinglun", Centre, new(-120, -128), new(340, 26), "", 18, Muted, UiAlign.Left);
        Button(card, "btn_download", Centre, new(280, -110), new(220, 56), "GET IT", 22, new Vector4(0.88f, 0.58f, 0.1f, 0.97f)).Clicked += c.OpenBigURL;
        Button(card, "btn_pop_more", BottomCentre, new(-290, 20), new(250, 50), "MORE GAMES", 20).Clicked += c.QuitGame_BtnMoreGame;
        Button(card, "btn_pop_no", BottomCentre, new(0, 20), new(250, 50), "BACK", 20).Clicked += c.QuitGame_BtnNo;
        Button(card, "btn_pop_quit", BottomCentre, new(290, 20), new(250, 50), "QUIT", 20, new Vector4(0.55f, 0.16f, 0.14f, 0.95f)).Clicked += c.QuitGame_BtnYes;
        Button(card, "btn_pop_close", TopRight, new(-10, -10), new(44, 44), "X", 22).Clicked += c.OnBtnCloseClick;
        pop.Add(c);
        // The easing strip of the same pages and dots, left off: the pop-up slides them itself, and two drivers
        // would fight over the strip. Switching the two components swaps the slide for the eased one.
        pop.Add(new ScrollViewController { content = strip, dot1 = dots[0], dot2 = dots[1], dot3 = dots[2], IsEnabled = false });
        return pop;
    }

    // ----- helpers -----

    static TextureData Flat(int w, int h, Vector4 colour)
    {
        var t = new TextureData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Brightness rises with the row, from 0.75 at row 0 to just under 1 at the last,
                // so channels within 0 to 1 cannot overflow a byte. A channel of 0.85 in a 64-row
                // picture runs from 162 to 215.
                float shade = 0.75f + 0.25f * y / h;
                t.SetPixel(x, y, (byte)(colour.X * shade * 255), (byte)(colour.Y * shade * 255), (byte)(colour.Z * shade * 255));
            }
        return t;
    }

    static T Child<T>(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Widget, new()
        => UiBuild.Child<T>(parent, name, anchor, pos, size);

    /// <summary>
    /// Returns the entity so that callers can parent further widgets to it. The texture is made at
    /// the box's own size, so its corners are not stretched.
    /// </summary>
    static Entity Box(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 colour)
    {
        var p = Child<Panel>(parent, name, anchor, pos, size);
        p.Color = colour;
        p.Texture = HudIcons.Rounded((int)size.X, (int)size.Y, 14f);
        return p.Entity;
    }

    /// <summary>
    /// Leaves wrapping alone; a caller with longer text sets it on the returned label.
    /// </summary>
    static Label Text(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font, Vector4 colour, UiAlign align = UiAlign.Center)
    {
        var l = Child<Label>(parent, name, anchor, pos, size);
        l.Text = text; l.FontSize = font; l.Color = colour; l.Align = align;
        return l;
    }

    static Button Button(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font, Vector4? colour = null)
    {
        var b = Child<Button>(parent, name, anchor, pos, size);
        // The radius is 0.3 of the shorter side, capped at 12. The cap applies from 40 units up; a
        // 30-unit button would get 9.
        b.Texture = HudIcons.Rounded((int)size.X, (int)size.Y, MathF.Min(12f, MathF.Min(size.X, size.Y) * 0.3f));
        b.NormalColor = colour ?? Btn;
        // Scaling covers alpha too, so the cap at 1 matters: the default alpha of 0.96 would
        // become 1.152.
        b.HoverColor = Vector4.Min((colour ?? Btn) * 1.2f, Vector4.One);
        // The same for every button, whatever colour was passed; a caller wanting another sets it
        // on the returned button.
        b.PressedColor = new Vector4(0.33f, 0.37f, 0.45f, 0.98f);
        b.TextColor = Ink; b.Text = text; b.FontSize = font;
        return b;
    }
}
