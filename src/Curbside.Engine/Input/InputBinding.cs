namespace Curbside.Engine;

/// <summary>
/// One source of a named axis or button. Several bindings may share a name (keyboard and pad, say); the name then
/// reads the binding with the largest value and is held while any of them is.
/// Keys and pad buttons give a digital target (+1, -1 or 0) that the smoothed value follows at
/// <see cref="Sensitivity"/> units per second and falls back from at <see cref="Gravity"/>; a pad axis passes
/// through as it is, after <see cref="DeadZone"/> and <see cref="Invert"/>. As a button, a binding is held while one
/// of its positive keys or buttons is held.
/// </summary>
public sealed class InputBinding
{
    public string Name;
    public Key[] PositiveKeys = Array.Empty<Key>();
    public Key[] NegativeKeys = Array.Empty<Key>();
    /// <summary>Pad button indices (see <see cref="PadLayout"/>).</summary>
    public int[] PositiveButtons = Array.Empty<int>();
    public int[] NegativeButtons = Array.Empty<int>();
    /// <summary>Which pad the buttons and the axis are read from: 0-based index, or -1 for any pad.</summary>
    public int Pad = -1;
    /// <summary>Pad axis index, or -1 for none.</summary>
    public int Axis = -1;
    public bool Invert;
    /// <summary>Units per second the value falls back to 0 with no key held; 0 or less returns at once.</summary>
    public float Gravity = 3f;
    /// <summary>Units per second the value moves toward a held key's target; 0 or less jumps at once.</summary>
    public float Sensitivity = 3f;
    /// <summary>Pad axis values with a smaller magnitude read as 0.</summary>
    public float DeadZone = 0.19f;
    /// <summary>Pressing the opposite direction first jumps the value to 0.</summary>
    public bool Snap;

    public InputBinding(string name) { Name = name ?? ""; }

    /// <summary>A button: held while any of the keys or pad buttons is held; reads 0 or 1 as an axis.</summary>
    public static InputBinding Button(string name, Key[] keys, params int[] padButtons)
        => new(name) { PositiveKeys = keys, PositiveButtons = padButtons, Gravity = 0, Sensitivity = 0 };

    /// <summary>A two-way axis from keys, optionally with a pad axis.</summary>
    public static InputBinding KeyAxis(string name, Key[] negative, Key[] positive, int padAxis = -1)
        => new(name) { NegativeKeys = negative, PositiveKeys = positive, Axis = padAxis, Snap = true };
}
