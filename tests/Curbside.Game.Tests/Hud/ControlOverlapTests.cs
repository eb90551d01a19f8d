/*
 * Lays out the driving screen and the ride result card at several window sizes and compares the
 * screen rectangles of their widgets. Each test builds the UI for a MainGameplay on an inactive
 * entity, feeds the window size through the host's input script, runs a few frames and then reads
 * ScreenRect. Both use Inside to skip widgets nested in another listed one, since a child is
 * expected to lie over its parent. The layout settings are static, so the first test puts them
 * back to 0 when it ends.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Hud;

/// <summary>
/// Every layout the driving screen offers, at the window sizes players use: no visible control may lie over
/// another, nor over the dashboard, the minimap, the ride read-outs or the shifter's gate.
/// </summary>
[Collection(GameState.Name)]
public sealed class ControlOverlapTests
{
    // The cards a control must not cover; their own contents are theirs.
    static readonly string[] Cards = { "dashboard", "minimap_frame", "ride_info", "hshifter_gate" };

    /// <summary>
    /// Every combination of 7 sizes, 4 driving modes, 2 pedal styles and 2 gearboxes, which makes
    /// 112 cases.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Layouts()
    {
        var data = new TheoryData<int, int, int, int, int>();
        (int w, int h)[] sizes = { (1280, 720), (800, 600), (1024, 768), (1280, 1024), (1920, 1080), (2560, 1080), (1366, 768) };
        foreach (var (w, h) in sizes)
            for (int mode = 0; mode <= 3; mode++)
                for (int sliders = 0; sliders <= 1; sliders++)
                    for (int gear = 0; gear <= 1; gear++)
                        data.Add(w, h, mode, sliders, gear);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_control_covers_another(int width, int height, int mode, int sliders, int gear)
    {
        using var f = new HudFixture();
        f.Host.ScriptInput = _ => f.Host.Runtime.Input.SetScreenSize(new Vector2(width, height));
        // These settings come before the build and SetGUISteering, so the screen is laid out for
        // them from the start.
        Level.SetDrivingMode(mode);
        Level.SetSliderPedals(sliders);
        Level.SetGear(gear);
        try
        {
            var holder = new Entity("Main");
            // Switched off before the controller is added, so that it gets no calls of its own and
            // does not run its set-up.
            holder.SetActive(false);
            var main = holder.Add<MainGameplay>();
            f.Scene.Add(holder);
            var wheel = DrivingControls.AddScreenControls(f.Scene, main);
            main.steering_wheel = wheel;
            DrivingScreenUi.Build(f.Scene, main);
            main.swheel_set = true;   // the wheel shows at once, as after its first reveal
            main.SetGUISteering();
            f.Host.Run(3);

            var rects = new List<(string name, UiRect rect)>();
            var taken = new List<Widget>();
            foreach (var w in Entity.FindAll<Widget>())
            {
                // Cards count even when they are not interactive, because a control must not cover
                // them either.
                bool card = Array.IndexOf(Cards, w.Entity.Name) >= 0;
                if (!w.IsShown || !(w.Interactive || card)) continue;
                var r = w.ScreenRect;
                // Empty rectangles cannot cover anything, and a widget at least 99% of the
                // window's width (1267.2 px of 1280) would overlap everything.
                if (r.Width <= 0 || r.Height <= 0 || r.Width >= width * 0.99f) continue;   // full-screen layers
                taken.Add(w);
            }
            // A second pass, because nesting can only be judged once the whole list is known.
            foreach (var w in taken)
                if (!Inside(w, taken)) rects.Add((w.Entity.Name, w.ScreenRect));
            // The steering wheel is not found as a Widget in the search above, so its rectangle is
            // added by hand, and only while it is visible.
            if (wheel.visible) rects.Add(("steering wheel", wheel.wheelPosition));

            // Guards against an empty pass: with no widgets collected, the loops below would have
            // nothing to fail on. Mode 1 must offer its steering button, the other modes the pause
            // button.
            Assert.Contains(rects, r => r.name == (mode == 1 ? "btn_steer_left" : "btn_pause"));
            foreach (var (name, r) in rects)
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                    $"{name} {r} leaves the {width}x{height} window");
            // Starting j after i compares each pair once and no rectangle with itself.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(ScreenRects.Overlap(rects[i].rect, rects[j].rect),
                        $"{rects[i].name} {rects[i].rect} covers {rects[j].name} {rects[j].rect} in mode {mode} at {width}x{height}");
        }
        finally
        {
            // Runs after a failed assert too, so one bad layout does not leak its settings into
            // later tests.
            Level.SetDrivingMode(0);
            Level.SetSliderPedals(0);
            Level.SetGear(0);
        }
    }

    public static TheoryData<int, int, bool> ResultSizes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1024, 768), (1920, 1080), (2560, 1080) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    /// <summary>The ride result card, filled as a ride leaves it: every line of it inside the card and the window,
    /// none over another, the text no larger than its box.</summary>
    [Theory]
    [MemberData(nameof(ResultSizes))]
    public void The_ride_result_panel_lays_out_cleanly(int width, int height, bool win)
    {
        using var f = new HudFixture();
        f.Host.ScriptInput = _ => f.Host.Runtime.Input.SetScreenSize(new Vector2(width, height));
        var holder = new Entity("Main");
        holder.SetActive(false);
        var main = holder.Add<MainGameplay>();
        f.Scene.Add(holder);
        DrivingScreenUi.Build(f.Scene, main);
        f.Host.Run(2);
        // The won and lost texts differ in length, so both are tried at each size. They are filled
        // in before the panel is shown, and the frames after that lay them out.
        main.winfail_title!.Text = win ? "Ride complete!" : "The passenger left";
        main.val_finish_time!.Text = "12:34";
        main.val_ontime_bonus!.Text = win ? "$500" : "$ 0";
        main.val_mood_bonus!.Text = win ? " $250" : "$ 0000";
        main.val_reward!.Text = win ? " $12,345" : "$ 0000";
        main.val_finish_xp!.Text = win ? "1,250 XP" : "0000 XP";
        main.val_level!.Text = "LEVEL 12";
        main.Panel_LevelComplete!.Show(false);
        f.Host.Run(3);

        var card = main.Panel_LevelComplete.main_obj!.FindDeep("card")!.Get<Widget>()!;
        var cr = card.ScreenRect;
        Assert.True(cr.X >= 0 && cr.Y >= 0 && cr.Right <= width && cr.Bottom <= height, $"the card {cr} leaves the {width}x{height} window");
        // The card is left out of its own parts; otherwise Inside would find every part nested in
        // it and the overlap check would compare nothing.
        var parts = card.Entity.GetAllInChildren<Widget>().Where(w => w != card && w.IsShown && w.ScreenRect.Width > 0).ToList();
        Assert.Contains(parts, w => w.Entity.Name == "btn_continue");
        foreach (var w in parts)
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= cr.X && r.Y >= cr.Y && r.Right <= cr.Right && r.Bottom <= cr.Bottom, $"{w.Entity.Name} {r} sticks out of the card {cr}");
            if (w is Label l && l.Text.Length > 0)
            {
                // The font size is scaled by drawn width over layout width. A label 200 units wide
                // drawn 300 px wide has a scale of 1.5, so a size of 20 is measured as 30.
                var size = UiSystem.Measure(l.Text, l.FontSize * r.Width / l.Size.X);
                Assert.True(size.X <= r.Width + 0.5f, $"{w.Entity.Name} '{l.Text}' is {size.X:F0} px wide in a {r.Width:F0} px box");
            }
        }
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (!Inside(parts[i], parts) && !Inside(parts[j], parts))
                    Assert.False(ScreenRects.Overlap(parts[i].ScreenRect, parts[j].ScreenRect),
                        $"{parts[i].Entity.Name} {parts[i].ScreenRect} covers {parts[j].Entity.Name} {parts[j].ScreenRect} at {width}x{height}");
    }

    /// <summary>
    /// Climbs from the parent upwards and stops at the first ancestor that holds a listed widget.
    /// The widget's own entity is not looked at, so two widgets on one entity do not count as
    /// nested in each other.
    /// </summary>
    static bool Inside(Widget w, List<Widget> others)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            foreach (var o in others)
                if (o != w && o.Entity == t.Entity) return true;
        return false;
    }
}
