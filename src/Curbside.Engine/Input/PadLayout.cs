namespace Curbside.Engine;

/// <summary>
/// The pad indices hosts deliver to <see cref="InputState.SetPadAxis"/> and <see cref="InputState.SetPadButton"/>.
/// Buttons 0-9 follow the common twin-stick layout that the raw "joystick N button K" names expect; the d-pad comes
/// as buttons. Sticks read -1..1 as the device reports them (Y positive down); triggers 0 released to 1 pressed.
/// </summary>
public static class PadLayout
{
    // axes
    public const int LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5;

    // buttons
    public const int A = 0, B = 1, X = 2, Y = 3, LeftBumper = 4, RightBumper = 5, Back = 6, Start = 7,
        LeftStick = 8, RightStick = 9, DpadUp = 10, DpadRight = 11, DpadDown = 12, DpadLeft = 13, Guide = 14;
}
