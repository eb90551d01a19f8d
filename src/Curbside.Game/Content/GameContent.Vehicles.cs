/*
 * Registers VehicleTemplates, then RemoteVehicles, after the scenes and before the city.
 */
using Curbside.Game.Content.Vehicles;

namespace Curbside.Game.Content;

public static partial class GameContent
{
    static partial void RegisterVehicles()
    {
        VehicleTemplates.Register();
        RemoteVehicles.Register();
    }
}
