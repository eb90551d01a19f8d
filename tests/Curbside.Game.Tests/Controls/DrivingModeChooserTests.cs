/*
 * Clicks the steering-mode cards on the built driving screen and checks the stored mode, the
 * highlight and the flag that says a choice was made. ClickCard sends the click as mouse input
 * over two frames, so the whole route from pointer to setting is covered. A second test adds a
 * bare chooser to the scene to see which highlight it shows for a mode stored beforehand.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.Tests.Hud;

namespace Curbside.Game.Tests.Controls;

/// <summary>The first drive's steering-mode cards, clicked with the mouse.</summary>
public sealed class DrivingModeChooserTests : IDisposable
{
    readonly DrivingScreenFixture D;

    public DrivingModeChooserTests()
    {
        // Held presses are kept in static state, so they are cleared here and again in Dispose to
        // keep them from leaking into another test.
        HeldControls.RestartPressed();
        D = new DrivingScreenFixture();
    }

    public void Dispose()
    {
        HeldControls.RestartPressed();
        D.Dispose();
    }

    /// <summary>
    /// Inactive entities are included because the panel is hidden until it is shown.
    /// </summary>
    ControlInGamplay Chooser => Entity.FindAll<ControlInGamplay>(includeInactive: true)[0];

    void ClickCard(string name)
    {
        var w = Entity.Find(name)!.Get<Button>()!;
        var at = w.ScreenRect.Center;
        var input = D.Host.Runtime.Input;
        bool down = true;
        // The script captures the variable down, so changing it below turns the same script from
        // press to release for the second frame.
        D.Host.ScriptInput = _ => input.SetMouse(at, left: down);
        D.Host.Frame();
        down = false;
        D.Host.Frame();
        D.Host.ScriptInput = null;
    }

    [Theory]
    [InlineData("btn_mode_tilt", 0)]
    [InlineData("btn_mode_buttons", 1)]
    [InlineData("btn_mode_wheel", 2)]
    [InlineData("btn_mode_real", 3)]
    public void A_clicked_card_stores_its_mode_and_is_the_only_one_highlighted(string card, int mode)
    {
        // Starts from a mode other than the expected one, 3 for card 0 and 0 for the rest, so a
        // click that did nothing cannot pass.
        Level.SetDrivingMode(mode == 0 ? 3 : 0);
        D.Main.Panel_DrivingMode!.Show(false);
        // Gives the panel time to open, because ClickCard aims at the card's screen position at
        // that moment.
        for (int i = 0; i < 40; i++) D.Host.Frame();
        ClickCard(card);
        Assert.Equal(mode, Level.GetDrivingMode());
        for (int i = 0; i < 4; i++) Assert.Equal(i == mode, Chooser.Glow[i]!.ActiveSelf);
        Assert.Equal(1, Level.GetSetDrivingPopup());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, -1)]
    [InlineData(-1, -1)]
    public void The_stored_mode_is_highlighted_when_the_panel_first_runs_and_others_highlight_nothing(int stored, int lit)
    {
        var c = new Entity("chooser").Add<ControlInGamplay>();
        for (int i = 0; i < 4; i++) { c.Glow[i] = new Entity("glow" + i); c.Glow[i]!.SetActive(false); }
        Level.SetDrivingMode(stored);
        D.F.Scene.Add(c.Entity);
        D.Host.Frame();
        // An expected index of -1 matches none of 0 to 3, so stored modes 7 and -1 must leave all
        // four dark.
        for (int i = 0; i < 4; i++) Assert.Equal(i == lit, c.Glow[i]!.ActiveSelf);
        // A choice outside 0 to 3 must leave the stored mode as it was.
        c.choice(9);
        Assert.Equal(stored, Level.GetDrivingMode());
    }
}
