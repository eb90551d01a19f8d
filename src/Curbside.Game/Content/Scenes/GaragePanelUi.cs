using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using static Curbside.Game.Content.Scenes.UiBuild;
using Curbside.Game.Frontend;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Fills the menu's garage panel with its widgets in the 1280x720 reference area: the arrows either side of the
/// turntable, the vehicle's name and figures, the price card with its buy, unlock and choose buttons, the paint
/// swatches, the tuning parts and the plate entry; all wired to one <see cref="VehicleChooser"/> on the panel,
/// whose showroom shows only while the panel does.
/// </summary>
internal static class GaragePanelUi
{
    static readonly Vector4 Card = new(0.055f, 0.065f, 0.085f, 0.84f);
    static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    static readonly Vector4 Muted = new(0.62f, 0.67f, 0.75f, 1f);
    static readonly Vector4 Accent = new(1f, 0.74f, 0.22f, 1f);
    static readonly Vector4 Good = new(0.36f, 0.86f, 0.42f, 1f);
    static readonly Vector4 Gold = new(1f, 0.84f, 0.3f, 1f);
    static readonly Vector4 BtnNormal = new(0.11f, 0.125f, 0.155f, 0.9f);
    static readonly Vector4 BtnHover = new(0.19f, 0.215f, 0.265f, 0.94f);
    static readonly Vector4 BtnPressed = new(0.33f, 0.37f, 0.45f, 0.96f);
    static readonly Vector4 BtnAccent = new(0.85f, 0.55f, 0.1f, 0.95f);
    static readonly Vector4 BtnGood = new(0.2f, 0.55f, 0.28f, 0.95f);

    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1);
    /// <summary>Height of the info and price cards' lower edge above the screen's.</summary>
    const float CardsBottom = 112;
    /// <summary>The price card's lower edge on a narrow window: just above the plate card.</summary>
    const float NarrowPriceBottom = 262;
    // Widths chosen so that at 1280 the info card, the rows and the price card stand side by side with a gap.
    const float RowWidth = 560, PlateWidth = 360, PriceWidth = 332;

    static readonly Vector2 BottomCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>Paint prices by paint id: the plain ones are cheap, the bright ones dearer.</summary>
    static readonly int[] PaintPrices = { 500, 500, 500, 1500, 1500, 1500, 1500, 1500, 1500, 2500, 2500, 2500, 2500, 2500, 2500 };

    static readonly (string name, int group, int price)[] Parts =
    {
        ("BEACON", VehicleChooser.GroupBeacon, 1200),
        ("ANTENNA", VehicleChooser.GroupAntenna, 400),
        ("SPORT EXHAUST", VehicleChooser.GroupExhaust, 2500),
        ("BULL BAR", VehicleChooser.GroupBullbar, 1800),
    };

    /// <summary>
    /// Builds the garage into <paramref name="root"/> (the content area of the menu's garage panel) and its studio
    /// into <paramref name="scene"/>; returns the chooser, whose hooks the menu sets. The menu keeps the panel's
    /// title, back button, balances and not-enough box. The buttons the menu's dispatcher knows (the arrows, buy,
    /// unlock, and choose, which sits on the price card and shows only for an owned vehicle) get their click from
    /// <paramref name="wire"/>, given each button and the dispatcher's action flag for it.
    /// </summary>
    public static VehicleChooser Build(Scene scene, Entity root, Action<Button, string> wire)
    {
        var studio = GarageShowroom.Build(scene);
        root.Add<ShowWith>().target = studio.Root;
        studio.Root.SetActive(root.ActiveInHierarchy);

        var g = root.Add<VehicleChooser>();
        g.vehicle_spawn_pos = studio.SpawnSpot;

        // On a window narrower than the reference the bottom rows keep to the right of the back button, the price
        // card stands on them and the arrows rise above the cards.
        var fit = root.Add<NarrowLayout>();

        // Arrows either side of the turntable.
        var prev = TextButton(root, "btn_prev", Left, new(28, 70), new(72, 96), "<", 44);
        wire(prev, "prev_veh");
        fit.Add(prev, Left, new(28, 200));
        var next = TextButton(root, "btn_next", Right, new(-28, 70), new(72, 96), ">", 44);
        wire(next, "next_veh");
        fit.Add(next, Right, new(-28, 200));

        // Vehicle card: name, place in the order, figures.
        // Both cards stand clear of the menu's back button in the bottom-left corner.
        var info = Box(root, "card_info", BottomLeft, new(24, CardsBottom), new(320, 236), Card).Entity;
        g.val_name = Text(info, "val_name", TopLeft, new(18, -14), new(208, 38), "", 28, Ink, UiAlign.Left);
        g.val_order = Text(info, "val_order", TopRight, new(-16, -18), new(70, 30), "", 18, Muted, UiAlign.Right);
        g.val_horsepower = Row(info, 50, "POWER");
        g.val_torque = Row(info, 16, "TORQUE");
        g.val_weight = Row(info, -18, "WEIGHT");
        g.val_traction = Row(info, -52, "DRIVE");

        // Price card and the buttons that act on the vehicle on show.
        var priceCard = Box(root, "card_price", BottomRight, new(-24, CardsBottom), new(PriceWidth, 236), Card);
        fit.Add(priceCard, BottomRight, new(-24, NarrowPriceBottom));
        var price = priceCard.Entity;
        var priceRow = new Entity("price_row", price);
        priceRow.Transform.LocalPosition = Vector3.Zero;
        var rowPanel = priceRow.Add<Panel>();
        rowPanel.Color = Vector4.Zero;
        g.txt_xptounlock = Text(priceRow, "txt_xptounlock", TopLeft, new(18, -14), new(90, 30), "PRICE", 18, Muted, UiAlign.Left);
        g.val_xptounlock = Text(priceRow, "val_xptounlock", TopLeft, new(40, -44), new(164, 44), "", 30, Ink, UiAlign.Left);
        var icon = Text(priceRow, "Sprite", TopLeft, new(16, -44), new(24, 44), TuningPart.MoneySign, 30, Good, UiAlign.Left);
        icon.Entity.SetActive(false);
        Text(price, "cap_coins", TopRight, new(-120, -14), new(100, 30), "OR GOLD", 18, Muted, UiAlign.Right);
        g.val_coinstounlock = Text(price, "val_coinstounlock", TopRight, new(-18, -44), new(104, 44), "", 30, Gold, UiAlign.Right);
        var lockSign = Text(price, "locked", TopLeft, new(18, -92), new(300, 26), "LOCKED: BUY IT TO DRIVE IT", 16, Accent, UiAlign.Left);
        g.locked = lockSign.Entity;
        // Buy and unlock take the choose button's row: an owned vehicle shows only the one, any other only the two.
        var buy = TextButton(price, "btn_buy", BottomLeft, new(16, 16), new(146, 56), "BUY", 22, BtnAccent);
        wire(buy, "purchase_vehicle");
        g.btn_buy = buy.Entity;
        var unlock = TextButton(price, "btn_purchase", BottomRight, new(-16, 16), new(146, 56), "UNLOCK", 22);
        wire(unlock, "unlock_veh");
        g.btn_purchase = unlock.Entity;
        var choose = StyledButton(price, "btn_vehicle_selected", BottomCentre, new(0, 16), new(300, 56), BtnGood);
        choose.Text = "CHOOSE";
        choose.FontSize = 24;
        wire(choose, "vehicle_selected");
        g.btn_select = choose.Entity;
        // The share button would start a share whose completion frees the car; with no social service here it
        // starts nothing and the garage keeps it hidden.
        var share = TextButton(price, "btn_share_unlock", BottomRight, new(-16, 16), new(146, 56), "SHARE", 20);
        g.btn_share_unlock = share.Entity;
        g.btn_share_unlock.SetActive(false);
        var soon = Text(price, "txt_comingsoon", Centre, Vector2.Zero, new(300, 40), "COMING SOON", 26, Muted);
        g.txt_comingsoon = soon.Entity;
        soon.Entity.SetActive(false);

        BuildPaints(root, g, fit);
        BuildParts(root, g, fit);
        BuildPlate(root, g, fit);
        return g;
    }

    static void BuildPaints(Entity root, VehicleChooser g, NarrowLayout fit)
    {
        var box = Box(root, "row_paints", BottomCentre, new(0, 24), new(RowWidth, 92), Card);
        fit.Add(box, BottomRight, new(-24, 24));
        var row = box.Entity;
        g.row_paints = row;
        Text(row, "caption", Left, new(14, 26), new(200, 24), "PAINT", 16, Muted, UiAlign.Left);
        g.paints = new TuningPart[VehiclePaints.Count];
        for (int i = 0; i < VehiclePaints.Count; i++)
        {
            var b = StyledButton(row, "paint_" + i, Left, new(14 + i * 35.5f, -6), new(32, 32), BtnNormal);
            b.ClickActions.Add(new UiAction(g, nameof(VehicleChooser.ChoosePaint), i));
            var part = b.Entity.Add<TuningPart>();
            part.group_id = -1;
            part.part_id = i;
            part.price = PaintPrices[i];
            part.paint_texture = Child<Sprite>(b.Entity, "swatch", Centre, Vector2.Zero, new(24, 24));
            part.paint_texture.Texture = HudIcons.Rounded(24, 24, 6f);
            part.price_val = Text(b.Entity, "price", Centre, new(0, -28), new(35, 16), "", 9, Muted);
            var tick = Child<Panel>(b.Entity, "checkbox_on", Centre, new(0, 20), new(20, 4));
            tick.Color = Accent;
            part.checkbox_on = tick.Entity;
            tick.Entity.SetActive(false);
            g.paints[i] = part;
        }
    }

    static void BuildParts(Entity root, VehicleChooser g, NarrowLayout fit)
    {
        var box = Box(root, "row_parts", BottomCentre, new(0, 124), new(RowWidth, 66), Card);
        fit.Add(box, BottomRight, new(-24, 124));
        var row = box.Entity;
        g.row_parts = row;
        g.parts = new TuningPart[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var (name, group, price) = Parts[i];
            var b = StyledButton(row, "part_" + i, Left, new(10 + i * 136, 0), new(130, 52), BtnNormal);
            b.ClickActions.Add(new UiAction(g, nameof(VehicleChooser.ToggleTuningPart), i));
            // Name and price start right of the tick box.
            Text(b.Entity, "name", Centre, new(11, 10), new(104, 22), name, 12, Ink);
            var part = b.Entity.Add<TuningPart>();
            part.group_id = group;
            part.part_id = 0;
            part.price = price;
            part.price_val = Text(b.Entity, "price", Centre, new(11, -12), new(104, 20), "", 13, Muted);
            var tickBox = Child<Panel>(b.Entity, "checkbox", Left, new(8, 0), new(14, 14));
            tickBox.Color = new Vector4(1, 1, 1, 0.25f);
            var tick = Child<Panel>(tickBox.Entity, "checkbox_on", Centre, Vector2.Zero, new(10, 10));
            tick.Color = Accent;
            part.checkbox_on = tick.Entity;
            tick.Entity.SetActive(false);
            g.parts[i] = part;
        }
    }

    static void BuildPlate(Entity root, VehicleChooser g, NarrowLayout fit)
    {
        var box = Box(root, "card_plate", BottomCentre, new(0, 200), new(PlateWidth, 54), Card);
        fit.Add(box, BottomRight, new(-24 - (RowWidth - PlateWidth) / 2, 200));
        var card = box.Entity;
        Text(card, "caption", Left, new(12, 0), new(64, 24), "PLATE", 16, Muted, UiAlign.Left);
        var field = Child<TextField>(card, "input_plate", Left, new(80, 0), new(190, 40));
        field.MaxLength = TextInput.MaxPlateLength;
        field.FontSize = 22;
        field.Placeholder = "PLAYER";
        var input = field.Entity.Add<TextInput>();
        input.mInput = field;
        field.SubmitActions.Add(new UiAction(input, nameof(TextInput.OnSubmit)));
        field.Text = State.Level.GetLicensePlateText();
        var set = StyledButton(card, "btn_plate_set", Right, new(-8, 0), new(74, 40), BtnAccent);
        set.Text = "SET";
        set.FontSize = 18;
        set.ClickActions.Add(new UiAction(input, nameof(TextInput.OnSubmit)));
    }

    // ----- widget helpers -----

    /// <summary>A one-line label: the garage's cards are too narrow for wrapped names and figures.</summary>
    static Label Text(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font, Vector4 color,
        UiAlign align = UiAlign.Center)
    {
        var l = UiBuild.Text(parent, name, anchor, pos, size, text, font, color, align);
        l.MaxLines = 1;
        return l;
    }

    static Label Row(Entity card, float y, string caption)
    {
        Text(card, "cap_" + caption, Left, new(18, y), new(110, 30), caption, 18, Muted, UiAlign.Left);
        return Text(card, "val_" + caption, Right, new(-18, y), new(160, 30), "", 22, Ink, UiAlign.Right);
    }

    static Button StyledButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 normal)
        => RoundedButton(parent, name, anchor, pos, size, normal, normal == BtnNormal ? BtnHover : normal * 1.12f, BtnPressed, Ink);

    static Button TextButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font,
        Vector4? normal = null)
    {
        var b = StyledButton(parent, name, anchor, pos, size, normal ?? BtnNormal);
        b.Text = text;
        b.FontSize = font;
        return b;
    }
}
