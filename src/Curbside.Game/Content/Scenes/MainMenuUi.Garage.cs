using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Content.Scenes;

internal static partial class MainMenuUi
{
    /// <summary>
    /// The garage inside the menu's garage panel: its arrows, buy, unlock and choose buttons click through the
    /// menu's dispatcher, its purchases redraw the menu's counters and show the menu's not-enough box.
    /// </summary>
    static partial void BuildGarageContents(Scene scene, MainMenu menu, Entity garageRoot)
    {
        var chooser = GaragePanelUi.Build(scene, garageRoot, (button, flag) => Flagged(button, flag, menu));
        chooser.coinsChanged = menu.RefreshCoins;
        menu.vehChooser = chooser;
    }
}
