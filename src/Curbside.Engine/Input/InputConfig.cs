namespace Curbside.Engine;

/// <summary>
/// The named axes and buttons the game reads, each bound to keys and pad controls. Set it as
/// <see cref="InputState.Config"/>; changing the list afterwards needs the config to be set again.
/// </summary>
public sealed class InputConfig
{
    public List<InputBinding> Bindings { get; } = new();

    public InputConfig Add(InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        Bindings.Add(binding);
        return this;
    }

    /// <summary>
    /// A working map for tests and the desktop until the game brings its own:
    /// Throttle W/Up or right trigger; Brake S/Down or left trigger; Horizontal A/D, Left/Right or the left stick;
    /// CamX/CamY the right stick (Y inverted, so pushing up reads positive); Camera C or pad Y; Blinker Q/E or the
    /// d-pad left/right; EngineHazards I (engine, negative) / Z (hazards, positive) or the d-pad down/up;
    /// GearForward Right Shift or right bumper; GearReverse Right Control or left bumper; Pause P or Start;
    /// LightsSwitch L or pad X; CruiseControl K or pad B; Horn H or pad A.
    /// </summary>
    public static InputConfig Default()
    {
        var c = new InputConfig();
        c.Add(new InputBinding("Throttle") { PositiveKeys = new[] { Key.W, Key.Up } });
        c.Add(new InputBinding("Throttle") { Axis = PadLayout.RightTrigger });
        c.Add(new InputBinding("Brake") { PositiveKeys = new[] { Key.S, Key.Down } });
        c.Add(new InputBinding("Brake") { Axis = PadLayout.LeftTrigger });
        c.Add(InputBinding.KeyAxis("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadLayout.LeftX));
        c.Add(new InputBinding("CamX") { Axis = PadLayout.RightX });
        c.Add(new InputBinding("CamY") { Axis = PadLayout.RightY, Invert = true });
        c.Add(new InputBinding("Blinker")
        {
            NegativeKeys = new[] { Key.Q }, PositiveKeys = new[] { Key.E },
            NegativeButtons = new[] { PadLayout.DpadLeft }, PositiveButtons = new[] { PadLayout.DpadRight },
            Gravity = 0, Sensitivity = 0,
        });
        c.Add(new InputBinding("EngineHazards")
        {
            NegativeKeys = new[] { Key.I }, PositiveKeys = new[] { Key.Z },
            NegativeButtons = new[] { PadLayout.DpadDown }, PositiveButtons = new[] { PadLayout.DpadUp },
            Gravity = 0, Sensitivity = 0,
        });
        c.Add(InputBinding.Button("Camera", new[] { Key.C }, PadLayout.Y));
        c.Add(InputBinding.Button("GearForward", new[] { Key.RightShift }, PadLayout.RightBumper));
        c.Add(InputBinding.Button("GearReverse", new[] { Key.RightControl }, PadLayout.LeftBumper));
        c.Add(InputBinding.Button("Pause", new[] { Key.P }, PadLayout.Start));
        c.Add(InputBinding.Button("LightsSwitch", new[] { Key.L }, PadLayout.X));
        c.Add(InputBinding.Button("CruiseControl", new[] { Key.K }, PadLayout.B));
        c.Add(InputBinding.Button("Horn", new[] { Key.H }, PadLayout.A));
        return c;
    }
}
