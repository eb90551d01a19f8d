using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The late frame loop: keeps the driving HUD current, finishes the timed actions, changes the weather now and
// then, keeps the sky, weather effects, mirrors and minimap marker in place, and runs the taxi ride's steps.
public sealed partial class MainGameplay : ILateTick
{
    static readonly Vector4 FuelLowTint = new(1f, 0.549f, 0f, 1f);
    static readonly Vector4 White = Vector4.One;

    // Speed label cache: the label is only rewritten when the whole number changes.
    int _shownSpeed = int.MinValue;
    float _needleZ;

    public void LateTick()
    {
        if (!go) return;
        float now = Time.Now;
        float dt = Time.Delta;
        var train = HudTrain;

        FinishFuelVisit();
        RideHailStart();
        FinishStartUpTimers(now);

        float speed = vController?.vehicleSpeed ?? 0f;
        UpdateSpeedLabels(speed);
        UpdateRevNeedle(train, dt);
        UpdateGearLetters(train);
        MoveGearKnob(dt);
        HoldTransmission(train);
        StopWhenOutOfFuel();

        RideDestinationSearch();
        RideMeter();

        UpdateFuelGauge(dt);
        FinishRefill(now);

        RideRouteCheck();
        RidePointingArrow();
        RideOfferTimer();
        RideReHail();
        RidePickupSearch();
        RideSpeeding();
        RideHailSearch();

        StartFades();
        StartEngineOnce(now);
        ChangeWeatherNowAndThen(now);
        KeepSkyAndWeather(now);
        UpdateStartButton(speed);
        MoveMinimapMarker();

        RidePassengerVoice();
        RideDropOff();
    }

    // ----- the late frame's steps, in their order -----

    /// <summary>A fuel-station visit left over from a pass with the engine running.</summary>
    void FinishFuelVisit()
    {
        if (current_point_id != 0 && !engine_on)
        {
            if (current_point_id == 1) PointFuel();
            current_point_id = 0;
        }
    }

    /// <summary>The timed actions after the start: drive gear, starter, on-screen wheel reveal, played seconds.</summary>
    void FinishStartUpTimers(float now)
    {
        if (!fwgearset && now - last_update_fwgear > 0.1f && Level.GetSetDrivingPopup() == 1)
        {
            if (Level.GetGear() == 1 && Level.GetDrivingMode() != 3) AutoGearSwitch(1);
            fwgearset = true;
        }

        if (ignited_engine && now - engine_last_update > StarterSeconds)
        {
            ignited_engine = false;
            SetEngineSounds(true);
            if (vController != null) vController.start_engine = false;
        }

        if (!swheel_set && now - last_update_swheel > 2f)
        {
            if (Level.GetDrivingMode() == 2)
            {
                WheelVisible(true);
                WheelMode(1);
            }
            swheel_set = true;
        }

        if (now - last_update_playedsecs > 1f)
        {
            total_played_seconds++;
            last_update_playedsecs = now;
        }
    }

    void MoveGearKnob(float dt)
    {
        if (auto_gearbox_knob == null) return;
        var target = gear_reverse ? auto_gearbox_top_pos : auto_gearbox_down_pos;
        if (target != null)
            auto_gearbox_knob.Position = Vector3.Lerp(auto_gearbox_knob.Position, target.Position, Mathx.Clamp01(2f * dt));
    }

    /// <summary>The drivetrain follows the chosen transmission, and stays in reverse while reverse is selected.</summary>
    void HoldTransmission(Engine.Vehicles.Drivetrain? train)
    {
        if (train == null) return;
        if (transmission_mode == 2) { train.Automatic = false; train.AutoClutch = false; }
        else if (transmission_mode == 1) train.Automatic = false;
        if (gear_reverse && train.Gear != 0) vController?.GearReverse();
    }

    void StopWhenOutOfFuel()
    {
        if (vehicle != null && vehicle.current_fuel_left <= 0f && Panel_OutOfFuel != null && !PanelOpen(Panel_OutOfFuel))
        {
            Panel_OutOfFuel.Show(false);
            if (engine_on) StartStopEngine(false);
        }
    }

    void FinishRefill(float now)
    {
        if (refilling && now - last_update_refilling > 5f)
        {
            fuel_refill_audio?.Stop();
            refilling = false;
            Panel_Fuel_Wait?.Hide(true);
            HideMainPanels(true);
        }
    }

    /// <summary>Starts the fades the set-up and the panels asked for, and hides the start cover once it is clear.</summary>
    void StartFades()
    {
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
    }

    /// <summary>Half a second into the drive: sound on at the stored volume, engine started.</summary>
    void StartEngineOnce(float now)
    {
        if (!doneOnce && now - initial_last_update > 0.5f)
        {
            doneOnce = true;
            AudioListener.Paused = false;
            SetListenerVolume(Level.GetVolume());
            StartStopEngine(true);
        }
    }

    void ChangeWeatherNowAndThen(float now)
    {
        // Free ride keeps the weather the player picked; multiplayer never changes it.
        if (Level.multiplayer != 1 && Level.freeride != 1 && now - last_update_random_weather > 420f)
        {
            last_update_random_weather = now;
            weather = Rand.Range(0, 2);
            Level.SetWeather(weather == 1 ? 2 : 0);
            Weather();
        }
    }

    /// <summary>The sky dome follows the camera rig, the weather effects follow the weather, the mirrors the sky's colour.</summary>
    void KeepSkyAndWeather(float now)
    {
        if (vehicle != null && sky_transform != null)
        {
            var rig = Vector3.Zero;
            bool hasRig = false;
            RigPosition(ref rig, ref hasRig);
            if (hasRig) sky_transform.Position = rig;
        }

        UpdateWeatherEffects();

        if (now - last_update_rearcams_color > 5f)
        {
            last_update_rearcams_color = now;
            if (vehicle != null)
            {
                // The sky's colour of the hour, as the world is drawn with it.
                var sky = Runtime.Current!.Render.Settings.SkyColor;
                if (vehicle.RearCamL != null) vehicle.RearCamL.Background = sky;
                if (vehicle.RearCamR != null) vehicle.RearCamR.Background = sky;
            }
        }
    }

    /// <summary>The start/stop button shows only near a standstill.</summary>
    void UpdateStartButton(float speed)
    {
        if (btn_start_stop == null) return;
        if (speed > 5f && btn_start_stop.ActiveSelf) btn_start_stop.SetActive(false);
        else if (speed <= 5f && !btn_start_stop.ActiveSelf) btn_start_stop.SetActive(true);
    }

    void MoveMinimapMarker()
    {
        Transform? marker = null;
        MinimapMarker(ref marker);
        if (marker != null && vehicle != null)
        {
            var p = vehicle.Transform.Position;
            marker.Position = new Vector3(p.X, marker.Position.Y, p.Z);
            marker.Euler = new Vector3(0f, vehicle.Transform.Euler.Y, 0f);
        }
    }

    /// <summary>Rain and snow effects; the weather sets them.</summary>
    public ParticleEmitter? rain_system, snow_system;

    // Hook into a neighbour of the loop: the minimap's player marker.
    partial void MinimapMarker(ref Transform? marker);

    // The ride cycle's steps, placed in the frame loop at their turns: filled in MainGameplay.Ride.cs (speeding in
    // MainGameplay.Contacts.cs); the ride result is MainGameplay.Result.cs.
    partial void RideHailStart();
    partial void RideDestinationSearch();
    partial void RideMeter();
    partial void RideRouteCheck();
    partial void RidePointingArrow();
    partial void RideOfferTimer();
    partial void RideReHail();
    partial void RidePickupSearch();
    partial void RideSpeeding();
    partial void RideHailSearch();
    partial void RidePassengerVoice();
    partial void RideDropOff();

    void UpdateSpeedLabels(float speed)
    {
        // Truncated toward zero, like the speed a driver reads off a needle.
        int whole = (int)speed;
        if (whole != _shownSpeed && val_speed != null)
        {
            _shownSpeed = whole;
            val_speed.Text = SpeedText(whole);
        }
        if (val_speed_metric != null) val_speed_metric.Text = Level.GetSpeed() == 1 ? "MPH" : "KM/H";
    }

    void UpdateRevNeedle(Engine.Vehicles.Drivetrain? train, float dt)
    {
        if (rpm_needle == null) return;
        // Kept here rather than read back: Euler angles read back from a rotation need not keep this split.
        float z = _needleZ;
        if (engine_on && ignited_engine) z = Mathx.LerpAngle(z, 0f, 2f * dt);
        else if (engine_on)
        {
            float rpm = train?.Rpm ?? 0f;
            if (rpm > 0f) z = NeedleAngle(rpm);
        }
        else z = Mathx.LerpAngle(z, 0f, dt);
        _needleZ = z;
        rpm_needle.LocalEuler = new Vector3(0f, 180f, z);
    }

    void UpdateGearLetters(Engine.Vehicles.Drivetrain? train)
    {
        if (train == null) return;
        int gear = train.Gear;
        // The shifter's gears read as the manual gearbox's do.
        bool manual = transmission_mode == 1 || transmission_mode == 2;
        if (manual && val_gear_man != null) val_gear_man.Text = ManualGearLetter(gear);
        else if (transmission_mode == 0 && val_gear != null) val_gear.Text = AutomaticGearLetter(gear);
        // Both letters share the dashboard's gear box: only the gearbox in use shows its own.
        ShowObject(val_gear?.Entity, transmission_mode == 0);
        ShowObject(val_gear_man?.Entity, manual);
    }

    void UpdateFuelGauge(float dt)
    {
        if (fuel_progress == null || vehicle == null) return;
        if (engine_on)
        {
            fuel_progress.Value = Mathx.LerpAngle(fuel_progress.Value, vehicle.fuel_percent, 1.5f * dt);
            if (fuel_pump != null) fuel_pump.Color = vehicle.fuel_percent < 0.15f ? FuelLowTint : White;
        }
        else fuel_progress.Value = Mathx.LerpAngle(fuel_progress.Value, 0f, 1.5f * dt);
    }

    void UpdateWeatherEffects()
    {
        var vpos = vehicle?.Transform.Position ?? Vector3.Zero;
        if (isRaining)
        {
            if (fx_rain != null)
            {
                if (!fx_rain.ActiveSelf) fx_rain.SetActive(true);
                if (rain_system != null && rain_system.Rate < 100f)
                {
                    rain_system.Rate = 100f;
                    if (rain_sound != null) rain_sound.Volume = 0.75f;
                }
                if (vehicle != null) fx_rain.Transform.Position = vpos + new Vector3(0, 10, 0);
            }
        }
        else if (rain_system != null && rain_system.Rate > 0f)
        {
            rain_system.Rate = 0f;
            if (rain_sound != null) rain_sound.Volume = 0f;
        }
        else if (fx_rain != null && fx_rain.ActiveSelf) fx_rain.SetActive(false);

        if (isSnowing)
        {
            if (fx_snow != null)
            {
                if (!fx_snow.ActiveSelf) fx_snow.SetActive(true);
                if (snow_system != null && snow_system.Rate < 100f) snow_system.Rate = 100f;
                if (vehicle != null) fx_snow.Transform.Position = vpos + new Vector3(0, 10, 0);
            }
        }
        else
        {
            if (snow_system != null && snow_system.Rate > 0f) snow_system.Rate = 0f;
            if (fx_snow != null && fx_snow.ActiveSelf) fx_snow.SetActive(false);
        }
    }

    // ----- the HUD's texts and angles -----

    /// <summary>The rev needle's angle: 8000 rpm is a quarter turn clockwise.</summary>
    public static float NeedleAngle(float rpm) => rpm * -90f / 8000f;

    /// <summary>Manual gearbox: R, N, then the forward gear's number.</summary>
    public static string ManualGearLetter(int gear) => gear switch
    {
        0 => "R",
        1 => "N",
        _ => gear - 1 < SpeedTexts.Length && gear > 1 ? SpeedTexts[gear - 1] : (gear - 1).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Automatic gearbox: R, N, D.</summary>
    public static string AutomaticGearLetter(int gear) => gear switch { 0 => "R", 1 => "N", _ => "D" };

    // Whole numbers up to the speeds a car reaches, cached so the labels cost no allocation per frame.
    static readonly string[] SpeedTexts = BuildSpeedTexts(400);

    static string[] BuildSpeedTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string SpeedText(int whole)
        => whole >= 0 && whole < SpeedTexts.Length ? SpeedTexts[whole] : whole.ToString(CultureInfo.InvariantCulture);
}
