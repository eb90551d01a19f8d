using System.Globalization;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// Engine start and stop, refuelling, and the sport and normal engine modes.
public sealed partial class MainGameplay
{
    /// <summary>Price of the emergency refill offered on an empty tank.</summary>
    public const int EmergencyRefillPrice = 2500;
    /// <summary>How long the starter cranks before the engine sound takes over.</summary>
    public const float StarterSeconds = 1.25f;

    public void StartStopEngine(bool start)
    {
        if (!start)
        {
            engine_on = false;
            SetEngineSounds(false);
            vehicle?.stop_engine?.Play();
            vehicle?.CruiseControl(false);
            if (vController != null)
            {
                vController.gas = 0f;
                vController.handbrakeValue = 1f;
            }
            vehicle?.Headlights(0);
            headlights_phase = 0;
            led_engine_on?.SetActive(false);
            led_engine_off?.SetActive(true);
            return;
        }

        if (vehicle == null) return;
        if (!(vehicle.current_fuel_left > 0f))
        {
            vehicle.sound_start_no_fuel?.Play();
            return;
        }
        engine_on = true;
        ignited_engine = true;
        vehicle.start_engine?.Play();
        engine_last_update = Time.Now;
        if (vController != null) vController.handbrakeValue = 0f;
        if (vehicle.rigidbody != null) vehicle.rigidbody.IsKinematic = false;
        led_engine_on?.SetActive(true);
        led_engine_off?.SetActive(false);
        var dt = vController?.Drivetrain;
        if (dt != null && dt.Rpm < 100f && vController != null) vController.start_engine = true;
    }

    /// <summary>The vehicle drove through a fuel station: a hint while the engine runs, else the refill offer.</summary>
    public void PointFuel()
    {
        if (vehicle == null) return;
        if (engine_on)
        {
            current_point_id = 1;
            Panel_Fuel_0?.Show(true);
            CallLater(nameof(OffPanelFuel), 5f);
            return;
        }
        refill_cost = (int)((vehicle.fuel_tank_capacity - vehicle.current_fuel_left) * 0.7f);
        SetText(val_refill_cost, " $" + refill_cost.ToString(CultureInfo.InvariantCulture));
        HideMainPanels(false);
        CancelCalls(nameof(OffPanelFuel));
        Panel_Fuel_0?.Hide(true);
        Panel_Fuel_1?.Show(true);
    }

    /// <summary>Ends the stop-the-engine hint (called by name 5 s after it showed).</summary>
    public void OffPanelFuel() => Panel_Fuel_0?.Hide(true);

    /// <summary>Buys the offered refill when the money covers it; otherwise the offer stays open.</summary>
    public void Refill()
    {
        if (vehicle == null) return;
        int money = Level.GetMoney();
        if (money < refill_cost) return;
        fuel_refill_audio?.Play();
        last_update_refilling = Time.Now;
        refilling = true;
        Panel_Fuel_1?.Hide(true);
        Panel_Fuel_Wait?.Show(true);
        // The money paid and the fuel bought are one commit: a kill in between must not lose either.
        Prefs.Batch(() =>
        {
            Level.SetMoney(money - refill_cost);
            FillTank();
            SaveGame();
        });
    }

    /// <summary>Paid rescue on an empty tank: fills up and starts the engine.</summary>
    public void RefillEmergency()
    {
        if (vehicle == null) return;
        int money = Level.GetMoney();
        if (money < EmergencyRefillPrice) return;
        Prefs.Batch(() =>
        {
            Level.SetMoney(money - EmergencyRefillPrice);
            FillTank();
            SaveGame();
        });
        if (!engine_on) StartStopEngine(true);
        Panel_OutOfFuel?.Hide(false);
    }

    /// <summary>Toggles between sport mode (the drivetrain as built) and the gentler normal mode.</summary>
    public void SportMode()
    {
        var dt = vController?.Drivetrain;
        if (sport_mode)
        {
            float f = vehicle?.normalmode_decrease_factor ?? 0.75f;
            if (dt != null)
            {
                dt.MaxPower = init_hp * f;
                dt.MaxTorque = init_torque * f;
                dt.ShiftUpRpm = 3500f;
                dt.ShiftDownRpm = 1000f;
                dt.ShiftTime = 0.5f;
            }
            if (vController != null) vController.ThrottleRampTime = 1f;
            acceleration_factor = 0.85f;
            sport_mode = false;
            led_sport_on?.SetActive(false);
            led_sport_off?.SetActive(true);
        }
        else
        {
            if (dt != null)
            {
                dt.MaxPower = init_hp;
                dt.MaxTorque = init_torque;
                dt.ShiftUpRpm = init_gearup_rpm;
                dt.ShiftDownRpm = init_geardown_rpm;
                dt.ShiftTime = init_shift_time;
            }
            if (vController != null) vController.ThrottleRampTime = 0.1f;
            acceleration_factor = 1f;
            sport_mode = true;
            led_sport_on?.SetActive(true);
            led_sport_off?.SetActive(false);
        }
    }

    void FillTank()
    {
        vehicle!.current_fuel_left = vehicle.fuel_tank_capacity;
        vehicle.fuel_percent = 1f;
    }

    /// <summary>Starts or silences the vehicle's engine sound.</summary>
    void SetEngineSounds(bool on)
    {
        if (soundController != null) soundController.PlaySounds = on;
    }
}
