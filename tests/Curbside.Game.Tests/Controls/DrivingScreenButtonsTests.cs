/*
 * Works the driving screen's real buttons with a scripted mouse and checks their effect on the
 * drive. The fixture builds the screen, and each button carries an InputController that turns a
 * press into a game action. A test takes the centre of a button's ScreenRect, scripts the left
 * button down or up there and steps one frame for each state. One test presses nothing and instead
 * checks that each dispatcher has an action.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Hud;

namespace Curbside.Game.Tests.Controls;

/// <summary>The driving screen's buttons as the scene builds them, carrying the dispatcher, worked by the mouse.</summary>
[Collection(GameState.Name)]
public sealed class DrivingScreenButtonsTests : IDisposable
{
    readonly DrivingScreenFixture D;

    public DrivingScreenButtonsTests() => D = new DrivingScreenFixture();

    public void Dispose() => D.Dispose();

    [Fact]
    public void Every_button_of_the_screen_carries_a_dispatcher_with_a_known_action()
    {
        var buttons = Entity.FindAll<InputController>(includeInactive: true);
        Assert.True(buttons.Count > 30, $"{buttons.Count} dispatchers");
        foreach (var b in buttons) Assert.NotEqual(InputController.Action.None, b.FirstAction());
        // The scene build must also not have logged any line that mentions an action flag.
        foreach (var line in D.Host.Runtime.Logged.Lines) Assert.DoesNotContain("action flag", line.Text);
    }

    [Fact]
    public void A_mouse_click_on_the_pause_button_pauses_the_drive()
    {
        var pause = Entity.Find("btn_pause")!.Get<Button>()!;
        var at = pause.ScreenRect.Center;
        var input = D.Host.Runtime.Input;
        bool down = true;
        D.Host.ScriptInput = _ => input.SetMouse(at, left: down);
        D.Host.Frame();
        // The pause takes effect on the frame of the press. The same check after the release shows
        // that letting go does not toggle it back.
        Assert.True(MainGameplay.paused);
        down = false;
        D.Host.Frame();
        D.Host.ScriptInput = null;
        Assert.True(MainGameplay.paused);
    }

    [Fact]
    public void Holding_the_brake_pedal_with_the_mouse_brakes_until_released()
    {
        // The search covers inactive buttons too, so finding the pedal does not prove that it is
        // visible; the IsShown check below does that.
        var brake = FindButtonWith(b => b.brake);
        var w = brake!.Get<Widget>()!;
        Assert.True(w.IsShown, "the button pedals show without a controller");
        var input = D.Host.Runtime.Input;
        bool down = true;
        var at = w.ScreenRect.Center;
        D.Host.ScriptInput = _ => input.SetMouse(at, left: down);
        D.Host.Frame();
        // One frame of holding is enough to bring the brake above 0.8, and the release frame
        // returns it to exactly 0.
        Assert.True(D.Main.vController!.brakeValue > 0.8f);
        // HeldControls must follow the press as well, and be empty again once the pedal is
        // released.
        Assert.True(HeldControls.CheckSomethingPressed());
        down = false;
        D.Host.Frame();
        D.Host.ScriptInput = null;
        Assert.Equal(0f, D.Main.vController.brakeValue);
        Assert.False(HeldControls.CheckSomethingPressed());
    }

    /// <summary>
    /// Returns the entity of the first dispatcher that satisfies the test, or null if none does.
    /// </summary>
    static Entity? FindButtonWith(Func<InputController, bool> pick)
    {
        foreach (var b in Entity.FindAll<InputController>(includeInactive: true)) if (pick(b)) return b.Entity;
        return null;
    }
}
