using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The tuning parts the garage sells, as models on a vehicle: every vehicle template carries each part, hidden,
/// under its "tuning" child, and the garage's showroom model and the driven car show the ones fitted to that
/// vehicle id. Groups are the garage's: 0 beacon, 1 antenna, 2 sport exhaust, 3 bull bar.
/// </summary>
public static class FittedParts
{
    public const string Holder = "tuning";
    public const int GroupBeacon = 0, GroupAntenna = 1, GroupExhaust = 2, GroupBullbar = 3;

    /// <summary>The model of each group under <see cref="Holder"/>, by group id.</summary>
    public static readonly string[] ModelNames = { "tuning_beacon", "tuning_antenna", "tuning_exhaust", "tuning_bullbar" };

    /// <summary>Whether the part of <paramref name="group"/> is fitted to the vehicle; an unknown group never is.</summary>
    public static bool IsFitted(int group, int vehicleId) => Stored(group, vehicleId) >= 0;

    /// <summary>The stored part number of a group for a vehicle, -1 for none.</summary>
    public static int Stored(int group, int vehicleId) => group switch
    {
        GroupBeacon => Level.GetVehicleBeacon(vehicleId),
        GroupAntenna => Level.GetVehicleAntenna(vehicleId),
        GroupExhaust => Level.GetVehicleExhaust(vehicleId),
        GroupBullbar => Level.GetVehicleBullbar(vehicleId),
        _ => -1,
    };

    /// <summary>Shows on <paramref name="vehicle"/> exactly the parts fitted to <paramref name="vehicleId"/>.
    /// A vehicle without the holder (a template built elsewhere) is left as it is.</summary>
    public static void Show(Entity vehicle, int vehicleId)
    {
        var holder = vehicle.Child(Holder);
        if (holder == null) return;
        for (int g = 0; g < ModelNames.Length; g++)
            holder.Child(ModelNames[g])?.SetActive(IsFitted(g, vehicleId));
    }
}
