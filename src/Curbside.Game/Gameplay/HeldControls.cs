namespace Curbside.Game.Gameplay;

/// <summary>
/// Which on-screen driving controls a finger holds. The buttons and the on-screen wheel set them; the touch cameras
/// read them so a finger busy on a control does not turn the view; the drive clears them. They outlive the scene and
/// are cleared at the start of every drive.
/// </summary>
public static class HeldControls
{
    public static bool menuPressed, gasPressed, brakePressed, leftPressed, rightPressed, sWheelPressed, gearPressed,
        blinkerPressed, clutchPressed, cruisePressed, noturnPressed, restrictPressed, slider_gas_Pressed,
        slider_brake_Pressed, slider_clutch_Pressed, pause_center_view;

    /// <summary>Clears every held-control flag; the gameplay controller calls it when a drive starts.</summary>
    public static void RestartPressed()
    {
        menuPressed = gasPressed = brakePressed = leftPressed = rightPressed = sWheelPressed = gearPressed = false;
        blinkerPressed = clutchPressed = cruisePressed = noturnPressed = restrictPressed = false;
        slider_gas_Pressed = slider_brake_Pressed = slider_clutch_Pressed = pause_center_view = false;
    }

    /// <summary>A driving control is held (the resume and share buttons do not count).</summary>
    public static bool CheckSomethingPressed()
        => menuPressed || gasPressed || brakePressed || leftPressed || rightPressed || sWheelPressed || gearPressed
           || blinkerPressed || clutchPressed || cruisePressed || noturnPressed || restrictPressed
           || slider_gas_Pressed || slider_brake_Pressed || slider_clutch_Pressed;
}
