using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// Where one pad model puts its controls, as raw button numbers and 1-based axis numbers ("joystick N button K",
/// "N_Kth axis"). The d-pad comes either as four buttons or as two axes, by sign.
/// </summary>
public sealed record PadMap(
    string Name,
    int A, int B, int X, int Y, int LeftTop, int RightTop, int LeftStick, int RightStick, int Pause,
    int LeftX, int LeftY, int RightX, int RightY, int LeftTrigger, int RightTrigger,
    // d-pad as axes: horizontal axis (negative left), vertical axis and whether positive is up; 0 when buttons.
    int DpadXAxis, int DpadYAxis, bool DpadUpPositive,
    // d-pad as buttons, when the axes above are 0.
    int DpadUp = -1, int DpadDown = -1, int DpadLeft = -1, int DpadRight = -1)
{
    public static readonly PadMap Shield = new("SHIELD", 0, 1, 2, 3, 4, 5, 8, 9, 10,
        LeftX: 1, LeftY: 2, RightX: 3, RightY: 4, LeftTrigger: 13, RightTrigger: 12,
        DpadXAxis: 5, DpadYAxis: 6, DpadUpPositive: false);

    public static readonly PadMap Xbox360 = new("XBOX 360", 0, 1, 2, 3, 4, 5, 8, 9, 7,
        LeftX: 1, LeftY: 2, RightX: 4, RightY: 5, LeftTrigger: 9, RightTrigger: 10,
        DpadXAxis: 6, DpadYAxis: 7, DpadUpPositive: true);

    /// <summary>The engine's own pad order (<see cref="PadLayout"/>): any pad a host has already mapped, and unknown pads.</summary>
    public static readonly PadMap Generic = new("generic", PadLayout.A, PadLayout.B, PadLayout.X, PadLayout.Y,
        PadLayout.LeftBumper, PadLayout.RightBumper, PadLayout.LeftStick, PadLayout.RightStick, PadLayout.Start,
        LeftX: PadLayout.LeftX + 1, LeftY: PadLayout.LeftY + 1, RightX: PadLayout.RightX + 1, RightY: PadLayout.RightY + 1,
        LeftTrigger: PadLayout.LeftTrigger + 1, RightTrigger: PadLayout.RightTrigger + 1,
        DpadXAxis: 0, DpadYAxis: 0, DpadUpPositive: false,
        DpadUp: PadLayout.DpadUp, DpadDown: PadLayout.DpadDown, DpadLeft: PadLayout.DpadLeft, DpadRight: PadLayout.DpadRight);

    /// <summary>The name patterns of the known models, in the order they are tried, and their maps.</summary>
    public static readonly (string pattern, PadMap map)[] Known =
    {
        ("NVIDIA Corporation NVIDIA Controller v01", Shield),
        ("Controller (Wireless Gamepad F710)", Xbox360),
        ("XBOX 360 For Windows", Xbox360),
        ("Afterglow Gamepad for Xbox 360", Xbox360),
        ("Broadcom Bluetooth HID", Shield),
    };

    /// <summary>The map for a pad name: the last known pattern it contains (case-sensitive), else the generic map.</summary>
    public static PadMap For(string? name, bool commonLayout)
    {
        if (commonLayout || string.IsNullOrEmpty(name)) return Generic;
        PadMap found = Generic;
        foreach (var (pattern, map) in Known)
            if (name.Contains(pattern, StringComparison.Ordinal)) found = map;
        return found;
    }

    public static bool IsKnown(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var (pattern, _) in Known)
            if (name.Contains(pattern, StringComparison.Ordinal)) return true;
        return false;
    }
}
