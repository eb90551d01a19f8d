using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>Puts the gamepad highlight on one of the driving screen's buttons, for scene events that choose it.</summary>
public sealed class GamepadButtons : Behaviour
{
    public Entity[] buttons = Array.Empty<Entity>();

    /// <summary>Highlights button <paramref name="i"/>, with a controller connected only.</summary>
    public void SetActiveBtn(int i)
    {
        if (!MainGameplay.controller_connected) return;
        Highlight(buttons, i);
    }

    internal static void Highlight(Entity[] buttons, int i)
    {
        var ui = Runtime.Current?.Ui;
        if (ui == null) return;
        if ((uint)i >= (uint)buttons.Length || buttons[i] == null)
        {
            Log.Warn($"gamepad focus: no button {i} of {buttons.Length}");
            return;
        }
        ui.Hovered = buttons[i].Get<Engine.Ui.Widget>();
    }
}
