using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// The game's named axes and buttons. The driving code reads a game controller through these names, so the keyboard
/// feeds the same names and, outside touch mode, counts as a connected controller: one path drives the car from keys
/// and from real pads. Escape is not bound: the game toggles the pause on Escape itself.
/// </summary>
public static class GameInputConfig
{
    /// <summary>The name the keyboard goes by as a controller.</summary>
    public const string KeyboardPadName = "Keyboard";

    /// <summary>One line of the key map as the player reads it.</summary>
    public readonly record struct Row(string Action, string Keys, string Pad);

    /// <summary>The key map shown in the controller-mapping panel (and the README).</summary>
    public static readonly Row[] Rows =
    {
        new("Throttle", "W / Up", "right trigger"),
        new("Brake", "S / Down", "left trigger"),
        new("Steer", "A D / Left Right", "left stick"),
        new("Camera view", "C", "Y"),
        new("Blinker left / right", "Q / E", "d-pad left / right"),
        new("Headlights", "L", "X"),
        new("Horn", "H", "A"),
        new("Gear up / drive", "Shift", "right bumper"),
        new("Gear down / reverse", "Ctrl", "left bumper"),
        new("Cruise control", "K", "B"),
        new("Engine start / stop", "I", "d-pad down"),
        new("Hazard lights", "Z", "d-pad up"),
        new("Pause", "Esc / P", "Start"),
    };

    /// <summary>The key map as input bindings.</summary>
    public static InputConfig Create()
    {
        var c = new InputConfig();
        c.Add(new InputBinding("Throttle") { PositiveKeys = new[] { Key.W, Key.Up } });
        c.Add(new InputBinding("Throttle") { Axis = PadLayout.RightTrigger });
        c.Add(new InputBinding("Brake") { PositiveKeys = new[] { Key.S, Key.Down } });
        c.Add(new InputBinding("Brake") { Axis = PadLayout.LeftTrigger });
        c.Add(InputBinding.KeyAxis("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadLayout.LeftX));
        c.Add(new InputBinding("CamX") { Axis = PadLayout.RightX });
        // Pads report y positive down; pushing the stick up should read positive.
        c.Add(new InputBinding("CamY") { Axis = PadLayout.RightY, Invert = true });
        c.Add(Switch("Blinker", Key.Q, Key.E, PadLayout.DpadLeft, PadLayout.DpadRight));
        // Negative starts or stops the engine, positive toggles the hazard lights.
        c.Add(Switch("EngineHazards", Key.I, Key.Z, PadLayout.DpadDown, PadLayout.DpadUp));
        c.Add(InputBinding.Button("Camera", new[] { Key.C }, PadLayout.Y));
        c.Add(InputBinding.Button("GearForward", new[] { Key.LeftShift, Key.RightShift }, PadLayout.RightBumper));
        c.Add(InputBinding.Button("GearReverse", new[] { Key.LeftControl, Key.RightControl }, PadLayout.LeftBumper));
        c.Add(InputBinding.Button("Pause", new[] { Key.P }, PadLayout.Start));
        c.Add(InputBinding.Button("LightsSwitch", new[] { Key.L }, PadLayout.X));
        c.Add(InputBinding.Button("CruiseControl", new[] { Key.K }, PadLayout.B));
        c.Add(InputBinding.Button("Horn", new[] { Key.H }, PadLayout.A));
        return c;
    }

    /// <summary>
    /// Puts the key map on the runtime's input. Without <paramref name="touch"/> the keyboard is reported as a
    /// connected controller while no pad is attached; with it the keyboard is not a controller and tilt steering
    /// follows the steering keys, since a desktop has no tilt sensor.
    /// </summary>
    public static void Install(InputState input, bool touch)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Config = Create();
        input.KeyboardPadName = touch ? null : KeyboardPadName;
        input.EmulateTilt = touch;
        input.TiltAxisName = "Horizontal";
    }

    // A two-way switch: jumps to -1 or +1 while held, back to 0 at once.
    static InputBinding Switch(string name, Key negative, Key positive, int padNegative, int padPositive) => new(name)
    {
        NegativeKeys = new[] { negative }, PositiveKeys = new[] { positive },
        NegativeButtons = new[] { padNegative }, PositiveButtons = new[] { padPositive },
        Gravity = 0, Sensitivity = 0,
    };
}
