using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// Saving the drive's progress: the vehicle's pose, its fuel and the player's driving totals.
public sealed partial class MainGameplay : IQuitHandler
{
    /// <summary>Odometer (km) and played seconds of this drive already added to the stored totals.</summary>
    float saved_distance_km;
    int saved_played_seconds;

    /// <summary>
    /// Closing the window is how most players leave a drive: it keeps the drive as the way back to the menu does
    /// (a multiplayer drive saves nothing there either).
    /// </summary>
    public void Quitting()
    {
        if (Level.multiplayer != 1) SaveGame();
    }

    /// <summary>
    /// Stores the vehicle's pose and fuel and adds the driving done since the last save to the player's totals.
    /// Called at every ride result, after refills and on the way back to the menu and when the program ends.
    /// </summary>
    public void SaveGame()
    {
        if (vehicle == null) return;
        // One commit: a kill during the save must not leave the pose of this save with the totals of the last.
        Prefs.Batch(WriteSave);
    }

    void WriteSave()
    {
        var t = vehicle!.Transform;
        Level.SetVehiclePos(t.Position);
        Level.SetVehicleRot(t.Euler);

        // The odometer and the played seconds count the whole drive and a drive saves many times: only what was
        // driven since the last save is new.
        float km = vehicle.distance_in_game_km;
        if (km > saved_distance_km)
        {
            Level.SetTotalDistance(Level.GetTotalDistance() + (km - saved_distance_km));
            saved_distance_km = km;
        }
        if (total_played_seconds > saved_played_seconds)
        {
            Level.SetTotalTime(Level.GetTotalTime() + (total_played_seconds - saved_played_seconds));
            saved_played_seconds = total_played_seconds;
        }

        // Under the id of the vehicle driven, which the set-up reads back; it is the selected one unless that
        // vehicle's template was missing. Never below 0: a negative value reads back as "never saved", a full tank.
        Level.SetFuel(vehicle.id, MathF.Max(0f, vehicle.current_fuel_left));
        Level.SetSavedOnce(1);
    }
}
