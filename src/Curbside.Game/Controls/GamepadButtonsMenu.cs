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
        if (!Frontend.MainMenu.controller_connected) return;
        can_press_ok = false;
        GamepadButtons.Highlight(buttons, i);
    }
}
