using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// Writes the game's key map (action, keys, pad control) into the gameplay controller's controller-mapping panel,
/// in place of the lines the panel was built with.
/// </summary>
public sealed class ControllerMappingTable : Behaviour
{
    public MainGameplay? main;

    public const string TableName = "keymap";
    const float RowHeight = 24f, FontSize = 17f;
    static readonly float[] ColumnLeft = { -330f, -60f, 130f };
    static readonly float[] ColumnWidth = { 260f, 170f, 190f };
    static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    static readonly Vector4 Muted = new(0.62f, 0.67f, 0.75f, 1f);

    protected override void Begin()
    {
        main ??= Entity.Find("Main")?.Get<MainGameplay>();
        if (main?.Panel_ControllerMapping != null) Fill(main.Panel_ControllerMapping);
    }

    /// <summary>Replaces the panel's text lines with the key map; the title and the close button stay.</summary>
    public static void Fill(FlyPanel panel)
    {
        var holder = panel.main_obj;
        if (holder == null) return;
        var card = holder.FindDeep("card") ?? holder;
        var cardWidget = card.Get<Widget>();
        var t = card.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).Entity;
            if (child.Name.StartsWith("line", StringComparison.Ordinal) || child.Name == TableName) Entity.DestroyNow(child);
        }

        var rows = GameInputConfig.Rows;
        float tableHeight = (rows.Length + 1) * RowHeight;
        // Room for the title above and the close button below.
        if (cardWidget != null) cardWidget.Size = new Vector2(MathF.Max(cardWidget.Size.X, 700f), MathF.Max(cardWidget.Size.Y, tableHeight + 170f));
        var table = new Entity(TableName, card);
        var tw = table.Add<Panel>();
        tw.Size = new Vector2(700f, tableHeight);
        tw.FillParent = false;
        tw.Color = Vector4.Zero;
        table.Transform.LocalPosition = new Vector3(0, 6f, 0);

        float top = tableHeight / 2f - RowHeight / 2f;
        Cell(table, "head0", 0, top, "Action", Muted);
        Cell(table, "head1", 1, top, "Keyboard", Muted);
        Cell(table, "head2", 2, top, "Gamepad", Muted);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - (i + 1) * RowHeight;
            Cell(table, "action" + i, 0, y, rows[i].Action, Ink);
            Cell(table, "keys" + i, 1, y, rows[i].Keys, Ink);
            Cell(table, "pad" + i, 2, y, rows[i].Pad, Ink);
        }

        // The close button sits at the bottom edge of the grown card.
        var close = card.Transform.FindChild("btn_close");
        if (close != null && cardWidget != null)
            close.LocalPosition = new Vector3(close.LocalPosition.X, -cardWidget.Size.Y / 2f + 40f, 0);
    }

    static void Cell(Entity table, string name, int column, float y, string text, Vector4 color)
    {
        var e = new Entity(name, table);
        e.Transform.LocalPosition = new Vector3(ColumnLeft[column] + ColumnWidth[column] / 2f, y, 0);
        var l = e.Add<Label>();
        l.Size = new Vector2(ColumnWidth[column], RowHeight);
        l.Text = text;
        l.FontSize = FontSize;
        l.Color = color;
        l.Align = UiAlign.Left;
    }
}
