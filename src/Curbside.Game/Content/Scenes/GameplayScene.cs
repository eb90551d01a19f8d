using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;
using Curbside.Game.World;
using Curbside.Game.Content.People;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the driving scene ("Gameplay", build index 3): the gameplay controller on "Main", the sun, the main
/// camera with its rig, the driving screen and a flat test ground that stands in when the map scene is missing.
/// </summary>
internal static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var mainEntity = scene.Create("Main");
        var main = mainEntity.Add<MainGameplay>();
        var remotes = mainEntity.Add<Gameplay_GPGS>();
        remotes.main_gameplay = main;
        main.multiplayer_gpgs = remotes;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        main.sun_light = sun.Add(new Light { Kind = LightKind.Sun, Color = new Vector4(1f, 0.97f, 0.9f, 1f), Intensity = 1.1f });
        var look = Runtime.Current!.Render.Settings;
        look.Sun = main.sun_light;
        // Haze in the sky's own colour, so the city fades out where the graphics level stops drawing it.
        look.FogEnabled = true;
        look.FogColor = look.SkyColor;
        BuildSky(scene, main);
        BuildWeatherEffects(scene, main);

        var cam = scene.Create("MainCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 4f, -8f);
        // The minimap model and its route lie high above the city for the minimap camera alone.
        cam.Add(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 1500f, CullingMask = ~((1 << Layers.Minimap) | (1 << Layers.MinimapLine)) });
        cam.Add<AudioListener>();
        DrivingControls.AddRig(cam, main);
        main.steering_wheel = DrivingControls.AddScreenControls(scene, main);

        main.fallback_map = BuildTestGround(scene);
        TrafficCars.AddPool(scene);

        MinimapRig.Build(scene, main);
        RideArrow.Build(scene, main);
        mainEntity.Add<ScreenshotKeys>();
        // The frame-rate number is a developer's switch of the settings.
        if (Level.GetFpsTest() == 1) mainEntity.Add<FramesPerSecond>();

        // Pedestrians come from the pool and are sent out by the spawner once the map is in.
        HumanTemplates.AddPool(scene.Create("Humans"));
        main.pedestrians = scene.Create("Pedestrians").Add<AI_Pedestrians>();

        // The driving screen: HUD, controls, panels and the cover layers the set-up fades away.
        DrivingScreenUi.Build(scene, main);
        scene.Create("GamepadFocus").Add(new GamepadFocus { scope = main.FocusScope });
    }

    /// <summary>The time-of-day sky with its weather settings; the dome follows the camera rig.</summary>
    static void BuildSky(Scene scene, MainGameplay main)
    {
        var sky = scene.Create("Sky");
        main.weather_script = sky.Add<SkyWeather>();
        main.sky_script = sky.Add(new SkyTime { SunLight = main.sun_light, Weather = main.weather_script });
        main.sky_transform = sky.Transform;
        // The sky's own fill light: our renderer lights with the sun and the hemisphere, so it stays switched off.
        var fill = new Entity("SkyLight", sky);
        main.sky_light = fill.Add(new Light { Kind = LightKind.Sun, Intensity = 0f, IsEnabled = false });
    }

    /// <summary>Rain (with its lightning) and snow, born above the vehicle; the frame loop switches them.</summary>
    static void BuildWeatherEffects(Scene scene, MainGameplay main)
    {
        var rain = scene.Create("fx_rain");
        main.rain_system = rain.Add(new ParticleEmitter
        {
            Kind = ParticleKind.Rain, Rate = 0f, RateScale = 20f, MaxParticles = 2400,
            Area = new Vector3(36f, 1f, 36f), StartVelocity = new Vector3(0, -16f, 0), Lifetime = 0.62f, Size = 0.025f,
            Color = new Vector4(0.72f, 0.78f, 0.88f, 0.45f),
        });
        // The hiss loops from the moment the rain comes on; the frame loop sets its volume.
        main.rain_sound = rain.Add(new AudioSource { Clip = WeatherSounds.RainLoop, Loop = true, Volume = 0f, PlayOnEnable = true });
        var storm = new Entity("lightning", rain);
        var bolt = new Entity("flash", storm);
        bolt.Add<SkyFlash>();
        bolt.SetActive(false);
        storm.Add<AudioSource>();
        storm.Add(new World.Lightning { lightning = bolt, offMin = 8f, offMax = 30f, Thunder = WeatherSounds.Thunder() });
        rain.SetActive(false);
        main.fx_rain = rain;

        var snow = scene.Create("fx_snow");
        main.snow_system = snow.Add(new ParticleEmitter
        {
            Kind = ParticleKind.Snow, Rate = 0f, RateScale = 6f, MaxParticles = 3600,
            Area = new Vector3(40f, 2f, 40f), StartVelocity = new Vector3(0.4f, -1.6f, 0), Spread = 0.7f, Lifetime = 5.5f, Size = 0.07f,
        });
        snow.SetActive(false);
        main.fx_snow = snow;
    }

    /// <summary>A flat lit ground with a spawn point and a few markers to judge speed by; kept inactive until needed.</summary>
    static Entity BuildTestGround(Scene scene)
    {
        var root = scene.Create("TestGround");
        var ground = new Entity("ground", root) { Layer = Layers.Road };
        ground.Add(new MeshRenderer(Mesh.Plane(600f, 600f), new Material("test_ground", new Vector4(0.32f, 0.36f, 0.33f, 1f))));
        ground.Add(new BoxCollider { Size = new Vector3(600f, 1f, 600f), Center = new Vector3(0, -0.5f, 0) });

        var marker = new Material("test_marker", new Vector4(0.85f, 0.8f, 0.3f, 1f));
        var markerMesh = Mesh.Box(new Vector3(0.6f, 1.2f, 0.6f));
        for (int i = -6; i <= 6; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var m = new Entity("marker", root);
                m.Transform.LocalPosition = new Vector3(side * 8f, 0.6f, i * 25f);
                m.Add(new MeshRenderer(markerMesh, marker));
                m.Add(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.6f) });
            }
        }

        var spawn = new Entity("spawn_point", root);
        spawn.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var map = root.Add<Map>();
        map.spawn_point = spawn.Transform;
        root.SetActive(false);
        return root;
    }
}
