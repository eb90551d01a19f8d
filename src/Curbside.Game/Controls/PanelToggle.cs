using Curbside.Game.Gameplay;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>A button that opens or closes one sliding panel (the key map from the pause panel, and its close button).</summary>
public sealed class PanelToggle : Behaviour
{
    public FlyPanel? panel;
    /// <summary>True opens the panel, false closes it.</summary>
    public bool show = true;

    public void OnClick()
    {
        if (panel == null) return;
        if (show) panel.Show(true);
        else panel.Hide(true);
    }
}
