using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// Every panel of the menu, with the counters bar over it, at the window sizes players use, 5:4 and small ones
/// included: every visible widget inside the window, none over another that is not its own card.
/// </summary>
[Collection(GameState.Name)]
public sealed class MenuLayoutTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<int, int, int> Panels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 1024), (1280, 720), (1920, 1080), (2560, 1080) })
            foreach (var p in new[] { 0, 1, 2, 3, 4, 6, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18 })
                data.Add(w, h, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_lays_out_cleanly(int width, int height, int panel)
    {
        _f.Host.Runtime.Input.SetScreenSize(new Vector2(width, height));
        var m = _f.OpenMenu();
        _f.Host.RunSeconds(1f);
        m.SetPanel(panel);
        _f.Host.RunSeconds(2f);   // the slides are over
        Assert.Equal(panel, m.currentPanel);

        // Full-window layers, clear grouping panels and the backdrop draw nothing to cover.
        var shown = Entity.FindAll<Widget>()
            .Where(w => w.IsShown && w.EffectiveAlpha > 0.01f && !(w is Panel p && p.Color.W <= 0f)
                && w.ScreenRect.Width > 0 && w.ScreenRect.Height > 0 && w.ScreenRect.Width < width * 0.99f)
            .ToList();
        Assert.Contains(shown, w => w.Entity.Name == "val_money");

        foreach (var w in shown)
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                $"{w.Entity.Name} {r} leaves the {width}x{height} window on panel {panel}");
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (!ScreenRects.Above(shown[i], shown[j]) && !ScreenRects.Above(shown[j], shown[i]))
                    Assert.False(ScreenRects.Overlap(shown[i].ScreenRect, shown[j].ScreenRect),
                        $"{shown[i].Entity.Name} {shown[i].ScreenRect} covers {shown[j].Entity.Name} {shown[j].ScreenRect} at {width}x{height} on panel {panel}");
    }
}
