/*
 * Works the gear lever of the driving screen with a simulated finger and checks which gear a drop
 * requests and where the lever comes to rest. The constructor selects driving mode 3, builds the
 * screen on a ControlsRig and runs a frame before any rectangle is read. Tests then set the
 * clutch, drag the lever and read gear_to_change. The finger lives in _finger, which a script
 * callback passes to the input during a frame, so a change to the field has no effect until the
 * host runs one. Gear numbers are 0 for reverse, 1 for neutral and slot number plus one for the
 * rest.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Controls;

/// <summary>The lever of the driving screen as built, worked by a finger on a 1280x720 screen.</summary>
[Collection(GameState.Name)]
public sealed class HShifterTests : IDisposable
{
    readonly ControlsRig R = new();
    readonly HShifter Lever;
    /// <summary>
    /// Null means no touch is sent in that frame, which is how a drag ends.
    /// </summary>
    Vector2? _finger;   // screen pixels, origin top left

    public HShifterTests()
    {
        Level.SetDrivingMode(3);
        // The callback reads the field when the frame runs, not when it is assigned, so tests can
        // move the finger without replacing the script.
        R.Host.ScriptInput = _ => { if (_finger is { } f) R.Host.Runtime.Input.SetTouch(4, f); };
        DrivingScreenUi.Build(R.Scene, R.Main);
        R.Main.hshifter_gearbox!.SetActive(true);
        Lever = R.Main.hshifter_gearbox.GetInChildren<HShifter>()!;
        R.Sink.gear_to_change = 1;
        R.Host.Frame();
    }

    public void Dispose()
    {
        // The driving mode is set through a static call and is not tied to this rig, so it goes
        // back to 0 for the tests that follow.
        Level.SetDrivingMode(0);
        R.Dispose();
    }

    Widget Slot(string name) => R.Main.hshifter_gearbox!.FindDeep(name)!.Get<Widget>()!;

    /// <summary>Presses the knob, moves the finger in small steps to a screen point and lifts it there.</summary>
    void Drag(Vector2 to, bool lift = true)
    {
        // Read before the press, because the lever's rectangle moves once the drag is under way.
        var from = Lever.ScreenRect.Center;
        _finger = from;
        R.Host.Frame();
        for (int i = 1; i <= 8; i++)
        {
            // At i = 8 the factor is exactly 1, so the last step lands on the target; an 80 pixel
            // drag moves 10 pixels a frame.
            _finger = Vector2.Lerp(from, to, i / 8f);
            R.Host.Frame();
        }
        // Without the lift the finger stays down at the target and keeps being sent in later
        // frames.
        if (!lift) return;
        _finger = null;
        R.Host.Frame();
        R.Host.Frame();   // laid out at its new place
    }

    void DropInto(string slot) => Drag(Slot(slot).ScreenRect.Center);

    [Theory]
    [InlineData("gear_1", 2)]
    [InlineData("gear_2", 3)]
    [InlineData("gear_3", 4)]
    [InlineData("gear_4", 5)]
    [InlineData("gear_5", 6)]
    [InlineData("gear_6", 7)]
    [InlineData("gear_r", 0)]
    public void With_the_clutch_down_a_slot_requests_its_gear_and_holds_the_lever(string slot, int gear)
    {
        R.Sink.clutch = 1f;
        DropInto(slot);
        Assert.Equal(gear, R.Sink.gear_to_change);
        Assert.Equal(Slot(slot).ScreenRect.Center, Lever.ScreenRect.Center);
        Assert.False(Lever.IsDragging);
    }

    [Fact]
    public void Without_the_clutch_the_lever_falls_back_to_neutral()
    {
        R.Sink.clutch = 1f;
        DropInto("gear_1");
        // The second drag starts from first gear with 2 requested, so the 1 expected below proves
        // a reset and not merely an ignored drop.
        R.Sink.clutch = 0f;
        DropInto("gear_3");
        Assert.Equal(1, R.Sink.gear_to_change);
        Assert.Equal(Slot("gear_n").ScreenRect.Center, Lever.ScreenRect.Center);
    }

    [Fact]
    public void A_drop_between_slots_is_neutral()
    {
        R.Sink.clutch = 1f;
        DropInto("gear_5");
        // The upper end of the bar between the 3 and 5 columns: inside the gate, in no slot.
        var between = (Slot("gear_3").ScreenRect.Center + Slot("gear_5").ScreenRect.Center) * 0.5f;
        Drag(between);
        Assert.Equal(1, R.Sink.gear_to_change);
        Assert.Equal(Slot("gear_n").ScreenRect.Center, Lever.ScreenRect.Center);
    }

    [Fact]
    public void Leaving_the_gate_ends_the_drag_at_once_and_returns_to_neutral()
    {
        R.Sink.clutch = 1f;
        DropInto("gear_2");
        var gate = Lever.container_collider!.ScreenRect;
        // The target is 60 pixels left of the gate and the finger stays down, so the drag can only
        // have ended by leaving the gate.
        Drag(new Vector2(gate.X - 60, gate.Center.Y), lift: false);
        Assert.False(Lever.IsDragging);
        Assert.Equal(1, R.Sink.gear_to_change);
        // The finger goes on moving over a slot and lets go: the lever stays in N.
        _finger = Slot("gear_1").ScreenRect.Center;
        R.Host.Frame();
        _finger = null;
        R.Host.Frame();
        R.Host.Frame();
        Assert.Equal(1, R.Sink.gear_to_change);
        Assert.Equal(Slot("gear_n").ScreenRect.Center, Lever.ScreenRect.Center);
    }

    [Fact]
    public void Return_to_neutral_puts_the_drivetrain_straight_in_neutral_and_leaves_the_clutch_up()
    {
        R.Sink.clutch = 1f;
        DropInto("gear_4");
        Lever.ReturnToN();
        Assert.Equal(1, R.Sink.gear_to_change);
        // Read with no frame in between: ReturnToN must set the drivetrain itself as well as the
        // request. The lever's rectangle does need a frame.
        Assert.Equal(1, R.Sink.Drivetrain.Gear);
        Assert.Equal(0f, R.Sink.clutch);
        R.Host.Frame();
        Assert.Equal(Slot("gear_n").ScreenRect.Center, Lever.ScreenRect.Center);
    }
    [Theory]
    [InlineData("lbl_1", 2)]
    [InlineData("lbl_2", 3)]
    [InlineData("lbl_5", 6)]
    [InlineData("lbl_6", 7)]
    [InlineData("lbl_R", 0)]
    public void A_knob_pushed_to_the_end_of_its_slot_over_the_number_takes_the_gear(string number, int gear)
    {
        R.Sink.clutch = 1f;
        var at = R.Main.hshifter_gearbox!.FindDeep(number)!.Get<Widget>()!.ScreenRect.Center;
        Drag(at);
        Assert.Equal(gear, R.Sink.gear_to_change);
    }

    [Fact]
    public void The_clutch_slider_held_by_a_second_finger_lets_the_lever_shift_and_springs_up_when_let_go()
    {
        R.Main.btn_clutch!.SetActive(true);
        R.Host.Frame();
        var clutch = R.Main.slider_clutch!;
        // Two pixels inside the lower edge, so the touch still hits the slider while pushing the
        // clutch above 0.9.
        var bottom = new Vector2(clutch.ScreenRect.Center.X, clutch.ScreenRect.Bottom - 2);
        Vector2? pedal = bottom;
        // Replaces the constructor's script, so it must go on sending touch 4 or the lever drag
        // would have no finger. The pedal has its own touch, 7.
        R.Host.ScriptInput = _ =>
        {
            if (pedal is { } p) R.Host.Runtime.Input.SetTouch(7, p);
            if (_finger is { } f) R.Host.Runtime.Input.SetTouch(4, f);
        };
        R.Host.Frame();
        Assert.True(HeldControls.slider_clutch_Pressed);
        Assert.True(HeldControls.CheckSomethingPressed());
        Assert.True(R.Sink.clutch > 0.9f);

        DropInto("gear_3");
        Assert.Equal(4, R.Sink.gear_to_change);

        pedal = null;
        R.Host.Frame();
        // The slider runs opposite to the clutch: a value of 1 is the pedal at rest, with the
        // clutch at 0.
        Assert.Equal(1f, clutch.Value);
        Assert.Equal(0f, R.Sink.clutch);
        Assert.False(HeldControls.slider_clutch_Pressed);
    }
}
