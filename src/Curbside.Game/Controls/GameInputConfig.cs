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

    /// <summary>One entry of the key map: the line the player reads (none for bindings the table leaves out) and the bindings it stands for.</summary>
    public readonly record struct Entry(Row? Shown, InputBinding[] Bindings);

    /// <summary>
    /// The key map, the one list that the bindings, the controller-mapping panel and the README's table are made
    /// from. Built fresh on each call, so every runtime gets bindings of its own.
    /// </summary>
    public static Entry[] KeyMap() => new Entry[]
    {
        new(new("Throttle", "W / Up", "right trigger"), new[]
        {
            new InputBinding("Throttle") { PositiveKeys = new[] { Key.W, Key.Up } },
            new InputBinding("Throttle") { Axis = PadLayout.RightTrigger },
        }),
        new(new("Brake", "S / Down", "left trigger"), new[]
        {
            new InputBinding("Brake") { PositiveKeys = new[] { Key.S, Key.Down } },
            new InputBinding("Brake") { Axis = PadLayout.LeftTrigger },
        }),
        new(new("Steer", "A D / Left Right", "left stick"), new[]
        {
            InputBinding.KeyAxis("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadLayout.LeftX),
        }),
        new(new("Turn / zoom camera", "mouse drag / wheel", "right stick"), new[]
        {
            new InputBinding("CamX") { Axis = PadLayout.RightX },
            // Pads report y positive down; pushing the stick up should read positive.
            new InputBinding("CamY") { Axis = PadLayout.RightY, Invert = true },
        }),
        new(new("Camera view", "C", "Y"), new[] { InputBinding.Button("Camera", new[] { Key.C }, PadLayout.Y) }),
        new(new("Blinker left / right", "Q / E", "d-pad left / right"), new[]
        {
            Switch("Blinker", Key.Q, Key.E, PadLayout.DpadLeft, PadLayout.DpadRight),
        }),
        new(new("Headlights", "L", "X"), new[] { InputBinding.Button("LightsSwitch", new[] { Key.L }, PadLayout.X) }),
        new(new("Horn", "H", "A"), new[] { InputBinding.Button("Horn", new[] { Key.H }, PadLayout.A) }),
        new(new("Gear up / drive", "Shift", "right bumper"), new[]
        {
            InputBinding.Button("GearForward", new[] { Key.LeftShift, Key.RightShift }, PadLayout.RightBumper),
        }),
        new(new("Gear down / reverse", "Ctrl", "left bumper"), new[]
        {
            InputBinding.Button("GearReverse", new[] { Key.LeftControl, Key.RightControl }, PadLayout.LeftBumper),
        }),
        new(new("Cruise control", "K", "B"), new[] { InputBinding.Button("CruiseControl", new[] { Key.K }, PadLayout.B) }),
        // Negative starts or stops the engine, positive toggles the hazard lights: one switch, two lines.
        new(new("Engine start / stop", "I", "d-pad down"), new[]
        {
            Switch("EngineHazards", Key.I, Key.Z, PadLayout.DpadDown, PadLayout.DpadUp),
        }),
        new(new("Hazard lights", "Z", "d-pad up"), Array.Empty<InputBinding>()),
        // Menus and the pause panel: the highlight moves between buttons and Enter presses the highlighted one.
        new(new("Move between buttons", "arrow keys", "d-pad"), new[]
        {
            InputBinding.Button(GamepadFocus.Up, new[] { Key.Up }, PadLayout.DpadUp),
            InputBinding.Button(GamepadFocus.Down, new[] { Key.Down }, PadLayout.DpadDown),
            InputBinding.Button(GamepadFocus.Left, new[] { Key.Left }, PadLayout.DpadLeft),
            InputBinding.Button(GamepadFocus.Right, new[] { Key.Right }, PadLayout.DpadRight),
        }),
        new(new("Press button", "Enter", "A"), new[]
        {
            InputBinding.Button(GamepadFocus.Press, new[] { Key.Enter, Key.KeypadEnter }, PadLayout.A),
        }),
        // Escape pauses too: the game reads that key itself.
        new(new("Pause", "Esc / P", "Start"), new[] { InputBinding.Button("Pause", new[] { Key.P }, PadLayout.Start) }),
    };

    /// <summary>The key map's lines as the controller-mapping panel and the README show them.</summary>
    public static readonly Row[] Rows = ShownRows();

    /// <summary>The key map as input bindings.</summary>
    public static InputConfig Create()
    {
        var c = new InputConfig();
        foreach (var entry in KeyMap())
            foreach (var b in entry.Bindings) c.Add(b);
        return c;
    }

    static Row[] ShownRows()
    {
        var rows = new List<Row>();
        foreach (var entry in KeyMap())
            if (entry.Shown is { } row) rows.Add(row);
        return rows.ToArray();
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
