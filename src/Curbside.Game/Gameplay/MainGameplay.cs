using System.Collections;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The gameplay controller of the driving scene, on the scene object "Main". It adds the chosen map scene, spawns
/// the player vehicle at the map's spawn point and then runs the drive. This file holds the state and the set-up;
/// the other concerns live in the other MainGameplay.*.cs files.
/// </summary>
public sealed partial class MainGameplay : Behaviour, ILateTick
{
    // ----- class-wide flags (they outlive the scene) -----

    /// <summary>The drive is paused; every moving part tests it (the world's parts as <see cref="DrivePause"/>).</summary>
    public static bool paused { get => DrivePause.On; set => DrivePause.On = value; }
    /// <summary>A game controller is attached: touch controls are hidden and pad commands are read.</summary>
    public static bool controller_connected;

    // ----- instance state, as the scene and the set-up fill it -----

    public int tempp;
    public Entity? highLight, lowLight, offLight;
    public Entity? rightBlinker1, leftBlinker1;
    public bool testmode;
    public int testmode_veh, testmode_cat;
    /// <summary>The camera rig; the set-up gives it its back-reference.</summary>
    public ICameraRig? main_camera;
    public VehicleController? vController;
    public Vehicle? vehicle;
    public EngineSound? soundController;
    public Light? sun_light;
    public Transform? sky_transform;
    public Light? sky_light;
    /// <summary>Skid-mark template, optional.</summary>
    public Entity? skidmarks;
    public Map? map;
    /// <summary>Set-up finished; the frame loop does nothing before.</summary>
    public bool go;
    public Entity? tempVehicle, tempMap;
    public Transform? spawnPos;
    public Widget? transition, transition2;
    public bool fade_to_transparent, fade_to_black;
    public Entity? btn_steer_left, btn_steer_right, automatic_gearbox, manual_gearbox, hshifter_gearbox, btn_clutch;
    /// <summary>The on-screen wheel of the wheel steering mode.</summary>
    public IOnScreenWheel? steering_wheel;
    /// <summary>0 automatic, 1 manual, 2 H-pattern shifter with clutch.</summary>
    public int transmission_mode;
    public bool gear_reverse;
    public Transform? auto_gearbox_knob, auto_gearbox_top_pos, auto_gearbox_down_pos;
    public Entity? dashboard, dashboard_hidden;
    public Transform? rpm_needle;
    public Label? val_speed_metric, val_gear, val_gear_man;
    public Sprite? blink_left, blink_right, hazards;
    public Label? val_reward, val_speed, val_finish_xp, val_finish_time;
    public Entity? btn_start_stop;
    public Entity? btn_sharefb, btn_sharegoogle;
    public Label? winfail_title;
    public ProgressBar? fuel_progress;
    public Sprite? fuel_pump;
    public ProgressBar? pass_mood;
    public Label? val_refill_cost, val_timer, val_curr_fare, val_ontime_bonus, val_mood_bonus;
    public Entity? btn_mpstats;
    public Entity? container_normalpedals, container_sliderpedals, container_normalpedals2, container_sliderpedals2;
    public Slider? slider_gas, slider_brake, slider_clutch;
    public Label? val_curr_earnings, val_carried_people, val_tot_money, val_curr_xp;
    /// <summary>Weather code 0..3.</summary>
    public int weather;
    public bool isRaining, isSnowing;
    public float last_update_random_weather;
    public Entity? fx_rain, fx_snow;
    public AudioSource? rain_sound;
    public float last_update_rearcams_color;
    public float initial_last_update;
    public bool hide_transition_init;
    public bool doneOnce;
    /// <summary>Engine running; starter still cranking.</summary>
    public bool engine_on, ignited_engine;
    public float engine_last_update;
    public Vector4 color_green = new(0, 1, 0, 1);
    public Vector4 color_white = new(1, 1, 1, 1);
    public Vector4 color_red = new(1, 0, 0, 1);
    public float last_update_playedsecs;
    public int total_played_seconds;
    public bool pressed_blink, pressed_ehz;
    /// <summary>0 off, 1, 2.</summary>
    public int headlights_phase;
    public Entity? led_engine_on, led_engine_off, led_cruisecontrol_on, led_cruisecontrol_off;
    public float last_update_fwgear;
    public bool fwgearset;
    public float last_update_finish, last_update_swheel;
    public bool enteredfinish, show_winfail;
    public int curr_tut;
    public bool swheel_set;
    public float last_update_wf;
    /// <summary>1 = a fuel station was passed with the engine running.</summary>
    public int current_point_id;
    public bool refilling;
    public int refill_cost;
    /// <summary>Index into the map's finish points, -1 none.</summary>
    public int active_finish_point = -1;
    public float last_update_check_out_path;
    public bool out_of_path, fail_if_stop;
    public float last_update_started_waving;
    public bool tablet_shown, find_pickup_pos, can_show_tablet;
    public float last_update_showtablet;
    /// <summary>Passenger mood 0..1.</summary>
    public float mood_pass_value = 1f;
    public Transform? pointing_arrow;
    public float last_update_speeding;
    public bool search_finish_point, show_arrow_to_finish, play_random_human_sound;
    public float last_update_rndsoundhuman;
    public bool search_random_human;
    public int qty;
    public float currentAverageFPS;
    public float last_update_search_waving_pass;
    public bool passenger_onboard, passenger_waving;
    /// <summary>The pedestrian spawner of the scene.</summary>
    public AI_Pedestrians? pedestrians;
    public float init_hp, init_torque, init_gearup_rpm, init_geardown_rpm, init_shift_time;
    public bool sport_mode;
    /// <summary>Pedal value the gas and brake buttons apply: 1 in sport mode, 0.85 in normal mode.</summary>
    public float acceleration_factor = 1f;
    public Entity? led_sport_on, led_sport_off;
    public int curr_xp, curr_money, carried_people;
    public bool win_or_fail;
    public int curr_reward;
    public float last_fare_add;
    public float last_update_timer, last_update_refilling;
    public int timer_seconds, tot_seconds;
    public AudioSource? fuel_refill_audio, level_complete, level_failed, sound_private_ride_eng;
    public AudioSource[] male_sounds = Array.Empty<AudioSource>();
    public AudioSource[] female_sounds = Array.Empty<AudioSource>();

    /// <summary>
    /// A flat ground with a spawn point, built by the scene and kept inactive; it stands in when the chosen map
    /// scene is missing from the build list.
    /// </summary>
    public Entity? fallback_map;

    /// <summary>Menu map index behind the last build index we set, so a reload finds the same map.</summary>
    static int s_menuMapIndex;
    static int s_mapBuildIndex = int.MinValue;

    /// <summary>Map scenes follow the menu scenes in the build list.</summary>
    public const int MapBuildOffset = 4;

    // ----- lifecycle -----

    protected override void Created()
    {
        SetListenerVolume(Level.GetVolume());
        last_update_random_weather = Time.Now;
        transition?.Entity.SetActive(true);
        transition2?.Entity.SetActive(true);
        search_finish_point = false;
        QualityBeforeTheMap();
        // Stored before the set-up starts: without a map scene to wait for, it spawns the vehicle at once.
        Prefs.Batch(() =>
        {
            if (testmode)
            {
                Level.SetVehicle(testmode_veh);
                Level.SetCategory(testmode_cat);
            }
            Level.SetCategory(0);
        });
        StartRoutine(SetUp());
    }

    IEnumerator SetUp()
    {
        paused = false;
        SetListenerVolume(0f);

        int buildIndex = ResolveMapBuildIndex();
        SceneLoad? load = null;
        // The index may come from a peer's handshake: only map scenes, never the menu or loading scenes.
        if (buildIndex >= MapBuildOffset && Runtime.Current!.SceneRegistry.ByIndex(buildIndex) != null)
            load = Scenes.LoadInBackground(buildIndex, additive: true);
        else Log.Warn($"driving scene: no map scene at build index {buildIndex}; driving on the test ground");
        if (load != null) yield return load;

        map = FindMap(load?.Scene);
        btn_mpstats?.SetActive(false);
        spawnPos = map?.spawn_point;
        if (map != null)
            foreach (var fp in map.finish_points)
                fp?.Entity.SetActive(false);

        MultiplayerSetUp();
        SpawnVehicle();
        MultiplayerSpawnRemotes();
        StartTraffic();
        StartBikes();
        MinimapSetUp();
        FinishSetUp();
    }

    partial void MinimapSetUp();

    /// <summary>
    /// The menu leaves its map index in <see cref="Level.map"/>; the drive keeps the build index there. A reload of
    /// the driving scene (restart, next level) finds the build index it set itself and must not add the offset again.
    /// </summary>
    static int ResolveMapBuildIndex()
    {
        if (Level.map != s_mapBuildIndex) s_menuMapIndex = Level.map;
        s_mapBuildIndex = s_menuMapIndex + MapBuildOffset;
        Level.map = s_mapBuildIndex;
        return s_mapBuildIndex;
    }

    /// <summary>Forgets the remembered map choice; the menu calls it when it starts a drive with a new choice.</summary>
    public static void ResetMapChoice()
    {
        s_menuMapIndex = 0;
        s_mapBuildIndex = int.MinValue;
    }

    Map? FindMap(Scene? scene)
    {
        if (scene != null)
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != scene.Name) continue;
                tempMap = root;
                var m = root.Get<Map>();
                if (m != null) return m;
            }
            Log.Warn($"driving scene: map scene '{scene.Name}' has no root '{scene.Name}' with map data; driving on the test ground");
        }
        if (fallback_map == null)
        {
            Log.Error("driving scene: no map and no test ground; the vehicle starts at the origin");
            return null;
        }
        fallback_map.SetActive(true);
        tempMap = fallback_map;
        return fallback_map.Get<Map>();
    }

    void SpawnVehicle()
    {
        int chosen = Level.GetVehicle();
        var template = Resources.Template("Vehicles/car" + chosen);
        if (template == null)
        {
            // The stored choice stays as it is: the garage may offer that vehicle again once it exists.
            Log.Error($"driving scene: no vehicle template \"Vehicles/car{chosen}\"; spawning vehicle 0");
            template = Resources.Template("Vehicles/car0");
        }
        if (template == null)
        {
            Log.Error("driving scene: no vehicle template \"Vehicles/car0\" either; the drive has no vehicle");
            return;
        }

        var pos = spawnPos?.Position ?? Vector3.Zero;
        var rot = spawnPos?.Rotation ?? Quaternion.Identity;
        MultiplayerSpawnSlot(ref pos, rot);
        tempVehicle = Entity.Instantiate(template, pos, rot);
        vehicle = tempVehicle.Get<Vehicle>();
        if (vehicle == null)
        {
            Log.Error($"driving scene: vehicle template '{template.Name}' has no vehicle behaviour");
            return;
        }

        if (Level.multiplayer == 0)
        {
            float fuel = Level.GetFuel(vehicle.id, vehicle.fuel_tank_capacity);
            vehicle.current_fuel_left = fuel == -1f ? vehicle.fuel_tank_capacity : fuel;
            vehicle.fuel_percent = vehicle.fuel_tank_capacity > 0 ? vehicle.current_fuel_left / vehicle.fuel_tank_capacity : 0f;
        }

        // The garage's paint for this vehicle (none bought, or a damaged value, keeps the factory colour).
        vehicle.ApplyPaint(Level.GetVehiclePaintChoice(vehicle.id, VehiclePaints.Count));
        FittedParts.Show(vehicle.Entity, vehicle.id);

        vController = tempVehicle.Get<VehicleController>();
        soundController = tempVehicle.Get<EngineSound>();
        // Every vehicle has the same on-screen wheel; the wheel keeps its drawn picture when none is registered.
        if (steering_wheel != null) steering_wheel.wheelTexture = Resources.Texture("SteeringWheels/wheel") ?? steering_wheel.wheelTexture;

        var body = tempVehicle.Get<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (vController != null)
        {
            vController.handbrakeValue = 1f;
            vController.gas = 0f;
        }
        vehicle.main = this;
        // The rig aims itself at the vehicle once it has its controller.
        main_camera ??= Camera.Main?.Entity.Get<ICameraRig>();
        if (main_camera != null) main_camera.Drive = this;
    }

    void FinishSetUp()
    {
        DeviceRange();
        // Every drive starts clear, unless the player picked the weather and hour (free ride, multiplayer).
        Level.SetWeather(0);
        ApplyChosenWeatherAndHour();
        Weather();
        last_update_search_waving_pass = Time.Now;

        Time.Scale = 1f;
        SetText(val_speed_metric, Level.GetSpeed() == 1 ? "MPH" : "KM/H");
        SetEngineSounds(false);

        var dt = vController?.Drivetrain;
        if (Level.GetCategory() == 0 && dt != null)
        {
            init_hp = dt.MaxPower;
            init_torque = dt.MaxTorque;
            init_gearup_rpm = dt.ShiftUpRpm;
            init_geardown_rpm = dt.ShiftDownRpm;
            init_shift_time = dt.ShiftTime;
            // Toggling from sport leaves every drive in normal mode.
            sport_mode = true;
            SportMode();
        }

        controller_connected = AnyJoystick();
        LayOutControlsAtStart();
        can_show_tablet = false;
        pass_mood?.Entity.SetActive(false);
        last_update_fwgear = Time.Now;
        // A button held while the last scene was left must not count as held in this one.
        HeldControls.RestartPressed();
        StartPedestrians();

        go = true;
        initial_last_update = Time.Now;
        fade_to_black = true;
    }

    /// <summary>Pedestrians run in every drive, multiplayer too: the map's walkways, 40 m to 140 m out, ten at most.</summary>
    void StartPedestrians()
    {
        if (pedestrians == null) return;
        var paths = new List<WaypointPath>();
        var containers = new List<Entity>();
        var closed = new List<bool>();
        if (map != null)
        {
            foreach (var w in map.humans_waypoints)
            {
                if (w == null) continue;
                var path = w.Get<WaypointPath>() ?? w.Entity.Add<WaypointPath>();
                paths.Add(path);
                containers.Add(w.Entity);
                closed.Add(w.closed);
            }
        }
        pedestrians.Go(this, paths, containers, tempVehicle, 40f, 140f, closed, 10);
    }

    // ----- helpers shared by the partial files -----

    static bool AnyJoystick()
    {
        var names = Runtime.Current?.Input.JoystickNames;
        if (names == null) return false;
        for (int i = 0; i < names.Length; i++)
            if (!string.IsNullOrEmpty(names[i])) return true;
        return false;
    }

    /// <summary>Tints a HUD icon (the vehicle's signal lamps use it).</summary>
    internal static void TintIcon(Sprite? icon, Vector4 color)
    {
        if (icon != null) icon.Color = color;
    }

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    static void SetListenerVolume(float v) => AudioListener.MasterVolume = v;
}
