/*
 * Checks how GamepadFocus moves the UI's hovered widget with keys and pad buttons, and how it
 * presses the highlighted button. The constructor lays out nine buttons, counts the clicks on each
 * in Clicks, and gives the focus a scope delegate that returns the menu root, or null when the
 * keys belong to the game. Tests set Hovered to choose a starting button, call Tap and read
 * Hovered or Clicks. The last two tests cover the real driving screen's scope, and the scene-event
 * components that set the highlight without any key.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

/// <summary>The button highlight moved by the arrow keys over a three by three grid of buttons.</summary>
[Collection(GameState.Name)]
public sealed class GamepadFocusTests : IDisposable
{
    readonly HeadlessHost H = new(0.02f);
    readonly Scene S;
    readonly Button[,] Grid = new Button[3, 3];
    readonly int[,] Clicks = new int[3, 3];
    readonly GamepadFocus Focus;
    /// <summary>
    /// Read by the scope delegate at each call, so a test can turn the focus off after the
    /// constructor has run.
    /// </summary>
    bool _accepts = true;

    public GamepadFocusTests()
    {
        Log.ToConsole = false;
        // This flag is static and outlives the host, so it is cleared here and again in Dispose.
        MainGameplay.controller_connected = false;
        GameInputConfig.Install(H.Runtime.Input, touch: false);
        S = H.Runtime.Scenes.CreateEmpty("grid");
        var root = S.Create("menu");
        root.Add<Panel>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var b = new Entity($"b{row}{col}", root).Add<Button>();
                b.Size = new Vector2(120, 60);
                // Local y points up, so row 0 is on top: b00 sits at (-200, 150), b11 at (0, 0)
                // and b22 at (200, -150).
                b.Transform.LocalPosition = new Vector3((col - 1) * 200, (1 - row) * 150, 0);
                // The click handler needs its own copies, because a for loop's variables are
                // shared by its closures and would both be 3, outside the arrays, by the time a
                // click comes.
                int r = row, c = col;
                b.Clicked += () => Clicks[r, c]++;
                Grid[row, col] = b;
            }
        Focus = S.Create("focus").Add(new GamepadFocus { scope = () => _accepts ? root : null });
        H.Frame();
    }

    public void Dispose()
    {
        MainGameplay.controller_connected = false;
        H.Dispose();
    }

    /// <summary>
    /// Presses for one frame and releases for another, so that a second tap of the same key counts
    /// as a new press.
    /// </summary>
    void Tap(Key k)
    {
        H.Runtime.Input.SetKey(k, true);
        H.Frame();
        H.Runtime.Input.SetKey(k, false);
        H.Frame();
    }

    Widget? Hovered => H.Runtime.Ui.Hovered;

    [Fact]
    public void The_arrows_move_the_highlight_in_all_four_directions_and_stop_at_the_edges()
    {
        Tap(Key.Down);
        Assert.Same(Grid[0, 0], Hovered);   // the first move lands on the top-left button
        (Key key, int row, int col)[] path =
        {
            (Key.Right, 0, 1), (Key.Right, 0, 2), (Key.Right, 0, 2), (Key.Down, 1, 2), (Key.Down, 2, 2),
            (Key.Down, 2, 2), (Key.Left, 2, 1), (Key.Up, 1, 1), (Key.Left, 1, 0), (Key.Up, 0, 0), (Key.Up, 0, 0),
        };
        // An entry that repeats the cell before it, such as the second Right at (0, 2), is a press
        // against the edge, which must neither move nor wrap.
        foreach (var (key, row, col) in path)
        {
            Tap(key);
            Assert.True(ReferenceEquals(Grid[row, col], Hovered), $"after {key} expected b{row}{col}, got {Hovered?.Entity.Name}");
        }
    }

    [Fact]
    public void Hidden_and_covered_buttons_are_skipped()
    {
        Grid[1, 1].Entity.SetActive(false);
        var cover = S.Create("cover").Add<Panel>();
        cover.Interactive = true;
        cover.Depth = 50;
        // At 140 by 80 the cover reaches 10 units beyond the 120 by 60 button on each side, and
        // its depth of 50 puts it in front.
        cover.Size = new Vector2(140, 80);
        cover.FillParent = false;
        cover.Transform.LocalPosition = new Vector3(0, -150, 0);   // over b21
        H.Frame();
        // With b11 hidden, Right from b10 must pass over the gap and land on b12.
        H.Runtime.Ui.Hovered = Grid[1, 0];
        Tap(Key.Right);
        Assert.Same(Grid[1, 2], Hovered);
        H.Runtime.Ui.Hovered = Grid[0, 1];
        // From b01, both b10 and b12 lie 200 across and 150 down, so either one is accepted.
        Tap(Key.Down);
        // Straight down is hidden, then covered: the nearest reachable one below is beside the hidden one.
        Assert.True(Hovered == Grid[1, 0] || Hovered == Grid[1, 2], $"got {Hovered?.Entity.Name}");
    }

    [Fact]
    public void Enter_and_the_pads_confirm_button_press_the_highlighted_button()
    {
        Tap(Key.Enter);   // nothing highlighted: the first press shows the highlight and presses nothing
        Assert.Same(Grid[0, 0], Hovered);
        Assert.Equal(0, Clicks[0, 0]);
        H.Runtime.Ui.Hovered = Grid[2, 1];
        Tap(Key.Enter);
        Assert.Equal(1, Clicks[2, 1]);
        // The pad has to be reported as connected before its buttons are pressed.
        H.Runtime.Input.SetJoystickNames(new[] { "Some Pad" });
        H.Runtime.Input.SetPadButton(0, PadLayout.A, true);
        H.Frame();
        H.Runtime.Input.SetPadButton(0, PadLayout.A, false);
        H.Frame();
        // The count is two in total: one click from Enter and one from the pad.
        Assert.Equal(2, Clicks[2, 1]);
        H.Runtime.Input.SetPadButton(0, PadLayout.DpadUp, true);
        H.Frame();
        H.Runtime.Input.SetPadButton(0, PadLayout.DpadUp, false);
        H.Frame();
        Assert.Same(Grid[1, 1], Hovered);
    }

    [Fact]
    public void While_the_focus_is_not_wanted_the_keys_are_left_to_the_game()
    {
        H.Runtime.Ui.Hovered = Grid[1, 1];
        _accepts = false;
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.Same(Grid[1, 1], Hovered);
        Assert.Equal(0, Clicks[1, 1]);
    }

    [Fact]
    public void An_open_panel_keeps_the_highlight_among_its_own_buttons()
    {
        // The fixture has its own host and UI, so input, frames and the hovered widget must go
        // through s.Host here; Tap and Hovered belong to the grid's host.
        using var s = new Hud.DrivingScreenFixture();
        var main = s.Main;
        GameInputConfig.Install(s.Host.Runtime.Input, touch: true);
        s.F.Scene.Create("focus").Add(new GamepadFocus { scope = main.FocusScope });
        s.Host.Frame();
        var ui = s.Host.Runtime.Ui;
        Assert.Null(main.FocusScope());   // driving: the arrows steer

        main.Panel_DrivingMode!.main_obj!.SetActive(true);
        s.Host.Frame();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            s.Host.Runtime.Input.SetKey(Key.Right, true);
            s.Host.Frame();
            s.Host.Runtime.Input.SetKey(Key.Right, false);
            s.Host.Frame();
            seen.Add(ui.Hovered?.Entity.Name ?? "none");
        }
        // The first press only lands on the first card, the next three move along the row, and the
        // fifth stays on the last card instead of leaving the panel.
        Assert.Equal(new[] { "btn_mode_tilt", "btn_mode_buttons", "btn_mode_wheel", "btn_mode_real", "btn_mode_real" }, seen);
    }

    [Fact]
    public void Scene_events_put_the_highlight_on_a_chosen_button_only_with_a_controller()
    {
        var driving = S.Create("pads").Add(new GamepadButtons { buttons = new[] { Grid[0, 0].Entity, Grid[2, 2].Entity } });
        H.Runtime.Ui.Hovered = null;
        // The argument is an index into buttons, so 1 means b22, but without a controller the call
        // leaves the highlight empty.
        driving.SetActiveBtn(1);
        Assert.Null(Hovered);
        MainGameplay.controller_connected = true;
        driving.SetActiveBtn(1);
        Assert.Same(Grid[2, 2], Hovered);
        driving.SetActiveBtn(5);   // out of range: warned, kept
        Assert.Same(Grid[2, 2], Hovered);

        var menu = S.Create("menu pads").Add(new GamepadButtonsMenu { buttons = new[] { Grid[1, 0].Entity } });
        GamepadButtonsMenu.can_press_ok = true;
        // The menu version obeys the main menu's own flag: MainGameplay's is still true at this
        // point, yet the call must change nothing.
        Game.Frontend.MainMenu.controller_connected = false;
        menu.SetActiveBtn(0);
        Assert.True(GamepadButtonsMenu.can_press_ok);
        Assert.Same(Grid[2, 2], Hovered);
        Game.Frontend.MainMenu.controller_connected = true;
        menu.SetActiveBtn(0);
        // With a controller, setting the highlight also clears can_press_ok, which was set to true
        // above so that the change shows.
        Assert.False(GamepadButtonsMenu.can_press_ok);
        Assert.Same(Grid[1, 0], Hovered);
        // Puts the menu's static flags back for later tests; Dispose resets only MainGameplay's.
        GamepadButtonsMenu.can_press_ok = true;
        Game.Frontend.MainMenu.controller_connected = false;
    }
}
