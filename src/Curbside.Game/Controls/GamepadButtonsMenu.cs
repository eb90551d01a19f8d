using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>The menu's twin of <see cref="GamepadButtons"/>: highlights a chosen menu button while a pad is attached.</summary>
public sealed class GamepadButtonsMenu : Behaviour
{
    public static bool can_press_ok = true;
    public Entity[] buttons = Array.Empty<Entity>();

    /// <summary>Highlights button <paramref name="i"/>; with no controller attached it does nothing.</summary>
    public void SetActiveBtn(int i)
    {
        if (!ControllerAttached()) return;
        can_press_ok = false;
        GamepadButtons.Highlight(buttons, i);
    }

    // The menu counts a controller as the drive does: any name in the joystick list (the keyboard's outside touch mode).
    static bool ControllerAttached()
    {
        var names = Input.JoystickNames;
        for (int i = 0; i < names.Length; i++) if (!string.IsNullOrEmpty(names[i])) return true;
        return false;
    }
}
