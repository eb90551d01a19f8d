using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The boarding hand-over: a hailing pedestrian's trigger names the candidate (see the trigger handling), and once
// the car has stopped the pedestrian is handed the boarding zone it stands in and walks to the door by the passenger points.
public sealed partial class Vehicle
{
    /// <summary>Index of the first boarding zone holding the point, else -1.</summary>
    public int BoardingZoneOf(System.Numerics.Vector3 point)
    {
        for (int i = 0; i < human_pos_colliders.Length; i++)
        {
            var z = human_pos_colliders[i];
            if (z != null && z.BoundsContain(point)) return i;
        }
        return -1;
    }

    void BoardingHandOver()
    {
        var h = current_human;
        if (!entered_taxi_point || h == null || h.been_taken) return;
        if (main != null && main.passenger_onboard) return;
        if (MathF.Abs(vehicleController?.vehicleSpeed_Km ?? 0f) >= 1f) return;
        int zone = BoardingZoneOf(h.human_pos != null ? h.human_pos.Position : h.Transform.Position);
        main?.Panel_Tablet?.Hide(false);
        if (rigidbody != null) rigidbody.IsKinematic = true;
        if (vehicleController != null)
        {
            vehicleController.brakeValue = 1f;
            vehicleController.handbrakeValue = 1f;
            vehicleController.gas = 0f;
        }
        if (main != null)
        {
            main.passenger_waving = false;
            main.pointing_arrow?.Entity.SetActive(false);
            main.can_show_tablet = false;
        }
        played_door_open = false;
        played_door_close = false;
        pass_is_entering = true;
        h.EnterCar(this, zone);
    }
}
