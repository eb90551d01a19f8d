using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The late-frame pass of the drive. The steps here finish the engine, fuel and opening-fade actions; the HUD,
// ride-cycle and weather steps join this pass in their own order as they are built.
public sealed partial class MainGameplay
{
    public void LateTick()
    {
        if (!go) return;
        float now = Time.Now;

        // A fuel-station visit made with the engine running turns into the offer once the engine is off.
        if (current_point_id != 0 && !engine_on)
        {
            if (current_point_id == 1) PointFuel();
            current_point_id = 0;
        }

        if (ignited_engine && now - engine_last_update > StarterSeconds)
        {
            ignited_engine = false;
            SetEngineSounds(true);
            if (vController != null) vController.start_engine = false;
        }

        // Catches any way the tank reached empty, not only the vehicle's own burn.
        if (vehicle != null && vehicle.current_fuel_left <= 0f && engine_on) StartStopEngine(false);

        if (refilling && now - last_update_refilling > 5f)
        {
            fuel_refill_audio?.Stop();
            refilling = false;
        }

        if (fade_to_black)
        {
            StartRoutine(FadeIn(transition, 1f));
            fade_to_black = false;
        }
        if (fade_to_transparent)
        {
            StartRoutine(FadeOuter(transition, 3f));
            fade_to_transparent = false;
        }
        if (hide_transition_init && transition != null && transition.Entity.ActiveSelf && transition.Alpha <= 0.1f)
        {
            transition.Entity.SetActive(false);
            hide_transition_init = false;
        }

        if (!doneOnce && now - initial_last_update > 0.5f)
        {
            doneOnce = true;
            AudioListener.Paused = false;
            SetListenerVolume(Level.GetVolume());
            StartStopEngine(true);
        }
    }
}
