/*
 * Presses buttons on a scripted gamepad and checks what the vehicle, the screen icons and the
 * pause state make of them. Pad joins a Vehicle and a per-frame driver to the driving screen, and
 * its Press changes a button array that the host's input script copies into the input state as
 * frames run. A press therefore reaches the controller's Tick only through stepped frames, by way
 * of the installed input mapping.
 */
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class GamepadTests
{
    /// <summary>Gives the controller its each-frame call (the controller itself is not run in these tests).</summary>
    sealed class FrameDriver : Behaviour, ITick
    {
        public MainGameplay? main;
        public void Tick() => main?.Tick();
    }

    sealed class Pad : IDisposable
    {
        public readonly DrivingScreenFixture S = new();
        public readonly Vehicle Vehicle;
        readonly bool[] _buttons = new bool[InputState.MaxPadButtons];

        public Pad()
        {
            // The vehicle goes on the same entity as the fixture's VehicleController and is linked
            // both ways, since commands go from controller to vehicle and the vehicle holds its
            // main.
            Vehicle = S.Main.vController!.Entity.Add<Vehicle>();
            Vehicle.main = S.Main;
            S.Main.vehicle = Vehicle;
            S.F.Scene.Create("driver").Add<FrameDriver>().main = S.Main;
            MainGameplay.controller_connected = true;
            GameInputConfig.Install(S.Host.Runtime.Input, touch: false);
            S.Host.ScriptInput = _ =>
            {
                var input = Runtime.Current!.Input;
                input.SetJoystickNames(new[] { "Test Pad" });
                // Writes the whole array each time, released buttons included, so letting go needs
                // no call of its own.
                for (int b = 0; b < _buttons.Length; b++) input.SetPadButton(0, b, _buttons[b]);
            };
        }

        /// <summary>Holds a button for some frames, then lets go for some frames.</summary>
        public void Press(int button, int held = 3, int after = 3)
        {
            _buttons[button] = true;
            S.Host.Run(held);
            _buttons[button] = false;
            S.Host.Run(after);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_held_signal_fires_once_and_again_only_after_passing_the_dead_zone()
    {
        using var p = new Pad();

        // A second press cancels a signal, so one that repeated while held would flip on and off
        // for 20 frames instead of staying on.
        p.Press(PadLayout.DpadRight, held: 20);
        Assert.True(p.Vehicle.rightBlinkers);

        // Left while the right blinks switches over; left again cancels.
        p.Press(PadLayout.DpadLeft, held: 20);
        Assert.True(p.Vehicle.leftBlinkers);
        Assert.False(p.Vehicle.rightBlinkers);
        p.Press(PadLayout.DpadLeft);
        Assert.False(p.Vehicle.leftBlinkers);
        Assert.False(p.Vehicle.rightBlinkers);
    }

    [Fact]
    public void Signal_icons_follow_the_vehicle()
    {
        using var p = new Pad();
        var m = p.S.Main;

        p.Press(PadLayout.DpadLeft);
        Assert.True(m.leftBlinker1!.ActiveSelf);
        Assert.False(m.rightBlinker1!.ActiveSelf);
        p.Press(PadLayout.DpadRight);
        Assert.False(m.leftBlinker1.ActiveSelf);
        Assert.True(m.rightBlinker1.ActiveSelf);
    }

    [Fact]
    public void The_lights_button_steps_the_headlights_and_their_icon()
    {
        using var p = new Pad();
        var m = p.S.Main;
        (int phase, bool off, bool high, bool low)[] steps = { (1, false, true, false), (2, false, false, true), (0, true, false, false) };
        foreach (var (phase, off, high, low) in steps)
        {
            p.Press(PadLayout.X);
            Assert.Equal(phase, m.headlights_phase);
            Assert.Equal(phase, p.Vehicle.headlight_phase);
            Assert.Equal((off, high, low), (m.offLight!.ActiveSelf, m.highLight!.ActiveSelf, m.lowLight!.ActiveSelf));
        }
    }

    [Fact]
    public void Automatic_gear_buttons_select_drive_and_reverse()
    {
        using var p = new Pad();
        var m = p.S.Main;
        m.transmission_mode = 0;

        p.Press(PadLayout.LeftBumper);
        Assert.True(m.gear_reverse);
        // Gear numbers start at reverse: 0 is reverse and 2 the first forward gear.
        Assert.Equal(0, m.vController!.gear_to_change);
        p.Press(PadLayout.RightBumper);
        Assert.False(m.gear_reverse);
        Assert.Equal(2, m.vController.gear_to_change);
    }

    [Fact]
    public void The_pad_pause_button_pauses_and_resumes()
    {
        using var p = new Pad();
        p.Press(PadLayout.Start);
        Assert.True(MainGameplay.paused);
        Assert.Equal(0f, Time.Scale);
        // The second press comes while the time scale is 0, so the pad has to be read even when
        // game time stands still.
        p.Press(PadLayout.Start);
        Assert.False(MainGameplay.paused);
        Assert.Equal(1f, Time.Scale);
    }
}
