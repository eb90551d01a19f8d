/*
 * Adds a fixed grid of panels and captions to the UI draw list on each GUI pass, as a steady load
 * for the UI phase of the bench.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Desktop;

/// <summary>Sixty widget-like panels with captions over the bench scene (a HUD's worth of draw commands).</summary>
internal sealed class BenchWidgets : Behaviour, IGuiDraw
{
    /// <summary>
    /// Built once, so drawing formats no strings and adds none to the bytes counted per frame.
    /// </summary>
    static readonly string[] Captions = BuildCaptions();

    public void DrawGui()
    {
        var list = Runtime.Current!.Ui.DrawList;
        for (int i = 0; i < BenchScene.Widgets; i++)
        {
            float x = 10 + (i % 10) * 126, y = 10 + (i / 10) * 40;
            // Splits the grid into two bands: widget 29 sits at y = 90, widget 30 at 10 + 120 +
            // 520 = 650.
            if (i >= 30) y += 520;
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Vector4(x, y, 120, 34), Color = new Vector4(0.05f, 0.07f, 0.1f, 0.6f) });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new Vector4(x, y + 8, 120, 20), Color = Colors.White, FontSize = 18, Align = 1, Text = Captions[i] });
        }
    }

    static string[] BuildCaptions()
    {
        var s = new string[BenchScene.Widgets];
        for (int i = 0; i < s.Length; i++) s[i] = $"Widget {i + 1}";
        return s;
    }
}
