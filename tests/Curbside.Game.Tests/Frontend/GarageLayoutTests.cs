/*
 * Measures the garage's widgets at six window sizes, once with an owned vehicle on show and once
 * with one still for sale. The test resizes the window, lets the layout settle and collects the
 * widgets that draw something. It then checks each of them against the window, its card and its
 * own text, and last compares them in pairs for overlap. Half a pixel of slack absorbs rounding in
 * the edge and text checks.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// The garage at the window sizes players use, for a vehicle the player owns and one they do not: every visible
/// widget inside the window and inside its card, none over another, each text no wider than its box.
/// </summary>
[Collection(GameState.Name)]
public sealed class GarageLayoutTests
{
    public static TheoryData<int, int, bool> Sizes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 1024), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_garage_lays_out_cleanly(int width, int height, bool owned)
    {
        using var g = GarageFixture.InMemory();
        // The garage is already open at this point, so the layout has to follow a resize; the
        // frames run below let it settle before anything is measured.
        g.Runtime.Input.SetScreenSize(new Vector2(width, height));
        // The garage opens on vehicle 0, which counts as owned. Vehicle 3 is one step to the right
        // and not yet bought.
        if (!owned) g.ShowVehicle(3);
        g.Host.Run(3);
        Assert.Equal(owned, VehicleChooser.IsOwned(g.Garage.currVehicle));
        Assert.Equal(owned, GarageFixture.Shown(g.Garage.btn_select));
        Assert.Equal(!owned, GarageFixture.Shown(g.Garage.btn_buy));

        // Full-window layers and clear grouping panels draw nothing to cover.
        var shown = Entity.FindAll<Widget>()
            .Where(w => w.IsShown && !(w is Panel p && p.Color.W <= 0f) && w.ScreenRect.Width > 0 && w.ScreenRect.Height > 0 && w.ScreenRect.Width < width * 0.99f)
            .ToList();
        // Without this the loops below could pass on a list the filter had left nearly empty.
        foreach (var name in new[] { "card_info", "card_price", "card_plate", "btn_prev", "btn_next", "btn_back", "coins", "money" })
            Assert.Contains(shown, w => w.Entity.Name == name);
        // The extras are offered only for a vehicle the player has.
        Assert.Equal(owned, shown.Any(w => w.Entity.Name == "row_paints"));
        Assert.Equal(owned, shown.Any(w => w.Entity.Name == "row_parts"));

        foreach (var w in shown)
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                $"{w.Entity.Name} {r} leaves the {width}x{height} window");
            var card = CardOf(w, shown);
            if (card != null)
            {
                var c = card.ScreenRect;
                Assert.True(r.X >= c.X - 0.5f && r.Y >= c.Y - 0.5f && r.Right <= c.Right + 0.5f && r.Bottom <= c.Bottom + 0.5f,
                    $"{w.Entity.Name} {r} sticks out of {card.Entity.Name} {c} at {width}x{height}");
            }
            var (text, font) = w switch
            {
                Label l => (l.Text, l.FontSize),
                Button b => (b.Text, b.FontSize),
                TextField t => (t.Text.Length > 0 ? t.Text : t.Placeholder, t.FontSize),
                _ => ("", 0f),
            };
            if (text.Length > 0)
            {
                // The font size is in the widget's own units, so it is scaled by drawn width over
                // own width: a 200-unit box drawn 300 px wide measures a size 20 font at 30.
                var size = UiSystem.Measure(text, font * r.Width / w.Size.X);
                Assert.True(size.X <= r.Width + 0.5f && size.Y <= r.Height + 0.5f,
                    $"{w.Entity.Name} '{text}' is {size.X:F0}x{size.Y:F0} px in a {r.Width:F0}x{r.Height:F0} px box at {width}x{height}");
            }
        }

        // Starting j after i compares a pair once. Pairs for which Above holds in either direction
        // may overlap and are passed over.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (!ScreenRects.Above(shown[i], shown[j]) && !ScreenRects.Above(shown[j], shown[i]))
                    Assert.False(ScreenRects.Overlap(shown[i].ScreenRect, shown[j].ScreenRect),
                        $"{shown[i].Entity.Name} {shown[i].ScreenRect} covers {shown[j].Entity.Name} {shown[j].ScreenRect} at {width}x{height}");
    }

    /// <summary>The outermost shown widget above <paramref name="w"/>: the card it must keep within.</summary>
    static Widget? CardOf(Widget w, List<Widget> shown)
    {
        // The walk does not stop at a match, so a hit higher up replaces a lower one: for a label
        // in a row in a card, the card comes back. Null means no shown widget lies above.
        Widget? card = null;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            foreach (var o in shown)
                if (o.Entity == t.Entity) card = o;
        return card;
    }
}
