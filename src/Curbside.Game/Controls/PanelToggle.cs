using Curbside.Game.Gameplay;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// A button that opens or closes one sliding panel (the key map from the pause panel, and its close button). It works
/// while the game is paused, when scaled time stands still, so the panel appears and goes at once instead of sliding.
/// </summary>
public sealed class PanelToggle : Behaviour
{
    public FlyPanel? panel;
    /// <summary>True opens the panel, false closes it.</summary>
    public bool show = true;
    /// <summary>A panel that gives way while this one is open (the pause card under the key map), and comes back after.</summary>
    public FlyPanel? swap;

    public void OnClick()
    {
        if (panel == null) return;
        if (show) { panel.Show(false); swap?.Hide(false); }
        else { panel.Hide(false); swap?.Show(false); }
    }
}
