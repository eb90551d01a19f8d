namespace Curbside.Game.Frontend;

public sealed partial class MainMenu_Buttons
{
    // The garage's actions, forwarded to the menu's garage; a menu without one ignores them.

    /// <summary>Saves the vehicle the garage shows as the player's choice; false when it is not owned.</summary>
    bool GarageSelectVehicle() => mainMenu?.vehChooser?.SelectVehicle() ?? false;

    void GarageBuyWithMoney() => mainMenu?.vehChooser?.BuyWithMoney();

    void GarageChangeVehicle(bool right) => mainMenu?.vehChooser?.ChangeVehicle(right);

    void GarageUnlockWithCoins() => mainMenu?.vehChooser?.UnlockWithCoins();
}
