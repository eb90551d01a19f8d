/*
 * Starts real drives in a headless host and checks how the chosen weather and hour reach the sky,
 * fog, particles, lamps, headlight beam and sounds. xunit makes a new instance for each test, so
 * the host field is built afresh and Dispose ends it. The free ride choices are static members of
 * Level, so they are set before StartDrive, and the class sits in the GameState collection, whose
 * classes do not run in parallel with each other. To change the weather in mid drive, a test
 * stores a code with Level.SetWeather and then calls Weather on the controller to apply it.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The drive's weather and hour over the real driving scene, with a small map that has one street light group.</summary>
[Collection(GameState.Name)]
public sealed class WeatherAndSkyTests : IDisposable
{
    /// <summary>
    /// Frames are 0.05 s long, so one second of running is about 20 frames; the run lengths and
    /// frame limits in the tests depend on this.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f)
        .WithDrivingScene()
        .WithMap("MapA", 4, BuildMap)
        .WithVehicle(0, choose: false)
        .Build();
    HeadlessHost _host => _game.Host;
    RenderSettings Look => _game.Runtime.Render.Settings;

    public void Dispose() => _game.Dispose();

    static void BuildMap(Scene s)
    {
        var root = s.Create("MapA");
        var ground = new Entity("ground", root);
        // The box is 1 thick and centred at y = -0.5, so its top face lies at y = 0, level with
        // the spawn point, which keeps its default position.
        ground.Add(new BoxCollider { Size = new Vector3(200f, 1f, 200f), Center = new Vector3(0, -0.5f, 0) });
        var spawn = new Entity("spawn", root);
        var map = root.Add<Map>();
        map.spawn_point = spawn.Transform;
        var lights = new Entity("lights", root);
        var halos = new[] { new Entity("halo_0", lights), new Entity("halo_1", lights) };
        // The tests find this entity by the name "lights" and read the halos back from it, so the
        // name and the array must stay in step with them.
        lights.Add<StreetLight>().halos = halos;
    }

    /// <summary>
    /// Writes all three choices before the start, because a drive under way would not be restarted
    /// by them. The single frame afterwards gives the per-frame code one pass before the caller
    /// looks at the results.
    /// </summary>
    MainGameplay FreeRide(MapLevel.WeatherType weather, int hour)
    {
        Level.freeride = 1;
        Level.freeride_weather = weather;
        Level.freeride_day_night_time = hour;
        var main = _game.StartDrive();
        _host.Frame();
        return main;
    }

    /// <summary>
    /// The second value is the numeric code that Level.GetWeather returns for the named weather.
    /// Rain and snow share clouds and air, so only the particle flags and the fog checks tell those
    /// two rows apart.
    /// </summary>
    [Theory]
    [InlineData(MapLevel.WeatherType.Sunny, 0, false, false, SkyClouds.Few, SkyAir.Clear)]
    [InlineData(MapLevel.WeatherType.Foggy, 1, false, false, SkyClouds.Scattered, SkyAir.Fog)]
    [InlineData(MapLevel.WeatherType.Rainy, 2, true, false, SkyClouds.Overcast, SkyAir.Dust)]
    [InlineData(MapLevel.WeatherType.Snowy, 3, false, true, SkyClouds.Overcast, SkyAir.Dust)]
    public void The_free_ride_weather_is_applied_at_drive_start_with_its_sky_fog_and_particles(MapLevel.WeatherType chosen, int code,
        bool rain, bool snow, SkyClouds clouds, SkyAir air)
    {
        var main = FreeRide(chosen, 12);
        Assert.Equal(code, Level.GetWeather());
        Assert.Equal((code, rain, snow), (main.weather, main.isRaining, main.isSnowing));
        Assert.Equal((clouds, air), (main.weather_script!.Clouds, main.weather_script.Air));
        Assert.True(Look.Sky.Enabled);

        // The effects follow the weather: on and emitting, or off.
        Assert.Equal(rain, main.fx_rain!.ActiveSelf);
        Assert.Equal(rain ? 100f : 0f, main.rain_system!.Rate);
        Assert.Equal(snow, main.fx_snow!.ActiveSelf);
        Assert.Equal(snow ? 100f : 0f, main.snow_system!.Rate);
        if (rain || snow)
        {
            _host.RunSeconds(1f);
            // Only one of the two systems emits in a row, so the particle checks follow whichever
            // is on; the clear and foggy rows skip them.
            var emitter = rain ? main.rain_system : main.snow_system;
            Assert.True(emitter.LiveCount > 300, $"only {emitter.LiveCount} particles");
            // Around the car, and gone by the time they reach the road (no drops drawn under the ground).
            foreach (var q in emitter.Live)
            {
                // Measured from the car, not from the world origin, so the bounds hold wherever
                // the car stands.
                var p = q.Position - main.vehicle!.Transform.Position;
                Assert.True(MathF.Abs(p.X) < 25f && MathF.Abs(p.Z) < 25f && p.Y > -3f && p.Y < 12f, $"particle at {p} from the car");
            }
        }

        Assert.Equal(rain ? 1f : 0f, Look.Wetness);
        // Fog and snow both use the squared exponential curve with their own densities, while
        // clear and rainy weather keep a linear fog starting at 80.
        if (code == 1) Assert.Equal((FogMode.ExponentialSquared, 50f, MainGameplay.FogWeatherDensity), (Look.FogMode, Look.FogStart, Look.FogDensity));
        else if (code == 3) Assert.Equal((FogMode.ExponentialSquared, MainGameplay.SnowDensity), (Look.FogMode, Look.FogDensity));
        else Assert.Equal((FogMode.Linear, 80f), (Look.FogMode, Look.FogStart));
        if (rain) Assert.Equal(new Vector4(1, 0, 0, 1), main.sky_light!.Color);
    }

    // How much of the view the fog hides at 60 m and at 120 m, after a drive starts, at each graphics level.
    [Theory]
    [InlineData(0, MapLevel.WeatherType.Foggy, 0.25f, 0.85f)]
    [InlineData(1, MapLevel.WeatherType.Foggy, 0.25f, 0.85f)]
    [InlineData(2, MapLevel.WeatherType.Foggy, 0.25f, 0.85f)]
    [InlineData(3, MapLevel.WeatherType.Foggy, 0.25f, 0.85f)]
    [InlineData(0, MapLevel.WeatherType.Snowy, 0.1f, 0.55f)]
    [InlineData(3, MapLevel.WeatherType.Snowy, 0.1f, 0.55f)]
    public void Fog_and_snow_close_the_view_in_at_every_graphics_level(int level, MapLevel.WeatherType chosen, float at60, float at120)
    {
        // The level has to be chosen before the drive starts, because the test is about the fog
        // that the start sets up for it.
        Level.SetDeviceRange(level);
        FreeRide(chosen, 12);
        Assert.True(Look.FogEnabled);
        // On a squared exponential curve, doubling the distance makes the exponent four times as
        // large, so the 120 m bound is the tighter one: 0.85 hidden at 120 m means about 0.38 at
        // 60 m, and 0.55 means about 0.18.
        Assert.True(Look.FogFactor(60f) >= at60, $"only {Look.FogFactor(60f)} fog at 60 m");
        Assert.True(Look.FogFactor(120f) >= at120, $"only {Look.FogFactor(120f)} fog at 120 m");
        // The fog takes the horizon's colour: grey, not the blue of a clear sky.
        var c = Look.FogColor;
        // Blue may exceed red by less than 0.08, which leaves only a faint tint.
        Assert.True(c.Z - c.X < 0.08f, $"a blue fog {c}");
        // The sky painter fogs the dome by the same density.
        Assert.NotEqual(FogMode.Linear, Look.FogMode);
    }

    /// <summary>
    /// Level 0 ends with fog off and level 2 with fog on, but both must return to the linear mode,
    /// so a leftover squared curve fails either row.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void After_a_fog_clear_air_goes_back_to_the_levels_own_haze(int level, bool haze)
    {
        Level.SetDeviceRange(level);
        var main = FreeRide(MapLevel.WeatherType.Foggy, 12);
        Level.SetWeather(0);
        main.Weather();
        Assert.Equal((haze, FogMode.Linear), (Look.FogEnabled, Look.FogMode));
        Assert.Equal(SkyAir.Clear, main.weather_script!.Air);
    }

    [Theory]
    [InlineData(1, 15f)]
    [InlineData(2, 50f)]
    public void At_night_the_headlight_beam_reaches_the_road_ahead_and_is_always_picked(int phase, float reach)
    {
        // FreeRide is not used here because it steps a frame, and the lamps must be switched
        // before the car has had one.
        Level.freeride = 1;
        Level.freeride_weather = MapLevel.WeatherType.Rainy;
        Level.freeride_day_night_time = 22;
        // Switched the moment the drive is ready, before the car's own first frame: they stay as switched.
        var main = _game.StartDrive();
        // Each call moves one phase on from 0, so the number of calls equals the phase wanted.
        for (int i = 0; i < phase; i++) main.HeadlightsPhase();
        _host.RunSeconds(0.5f);
        var car = main.vehicle!;
        Assert.Equal(phase, car.headlight_phase);
        var beam = car.projection_light!.Get<Light>()!;
        var lights = _game.Runtime.Render.Lights;
        Assert.True(lights.Contains(beam));
        Assert.Equal((LightKind.Projector, reach), (beam.Kind, beam.Range));

        // Down at the road ahead of the car, meeting it inside the beam's reach.
        var p = beam.Transform.Position;
        var d = beam.Direction;
        // The car's own height stands for the road's height in the sum below.
        float ground = car.Transform.Position.Y;
        Assert.True(d.Y < -0.05f, $"the beam points {d}");
        // Distance along the beam to road height: the lamp's height divided by the drop per metre.
        // A lamp 0.8 m up with d.Y = -0.1 meets the road 8 m out. The check above keeps d.Y clear
        // of zero, so the division holds.
        float along = (p.Y - ground) / -d.Y;
        var hit = p + d * along;
        Assert.True(along < reach, $"the beam meets the road {along} m out, beyond its {reach} m");
        // The dot product is how far the lit spot lies in front of the car's origin, so a beam
        // pointing backwards gives a negative number and fails.
        Assert.True(Vector3.Dot(hit - car.Transform.Position, car.Transform.Forward) > 1f, "the lit road is not ahead of the car");

        // A street full of nearer lamps still leaves the beam first among the lamps the frame is lit with.
        var cam = car.Transform.Position - car.Transform.Forward * 7f + Vector3.UnitY * 3f;
        // Twelve lamps stand in a row 3 m above the camera, from 6 m on one side to 5 m on the
        // other, so between 3 and about 6.7 m away. They compete for eight places, and the beam
        // has to win one of them.
        for (int i = 0; i < 12; i++)
        {
            var e = _game.Runtime.Scenes.Find("lights")!;
            var lamp = new Entity("near_lamp_" + i, e);
            lamp.Transform.Position = cam + new Vector3(i - 6f, 3f, 0);
            lamp.Add(new Light { Kind = LightKind.Spot, Range = 16f, Intensity = 1.6f });
        }
        var picked = new Light?[8];
        Assert.Equal(8, LampPicker.Pick(lights, cam, 8, picked, new float[8]));
        Assert.Same(beam, picked[0]);

        // Switched off, it lights nothing.
        while (main.headlights_phase != 0) main.HeadlightsPhase();
        Assert.False(lights.Contains(beam));
    }

    [Fact]
    public void Clouds_grey_the_sky_and_dim_the_sun()
    {
        var clear = FreeRide(MapLevel.WeatherType.Sunny, 12);
        // Look reads the live settings, so the clear values are copied out before the weather
        // changes; the same controller then carries the rain.
        var clearSky = Look.SkyColor;
        float clearSun = clear.sun_light!.Intensity;
        Level.SetWeather(2);
        clear.Weather();
        var rainySky = Look.SkyColor;
        // Overcast: less blue than the clear sky, and a weaker sun.
        Assert.True(clearSky.Z - clearSky.X > rainySky.Z - rainySky.X + 0.1f, $"{clearSky} vs {rainySky}");
        Assert.True(clear.sun_light.Intensity < clearSun * 0.6f);
        Assert.True(Look.Sky.Clouds > 0.8f);
    }

    [Fact]
    public void A_night_drive_has_a_dark_starry_sky_moonlight_and_lit_street_lamps()
    {
        var main = FreeRide(MapLevel.WeatherType.Sunny, 1);
        Assert.Equal(1f, main.hour);
        Assert.Equal(1f, main.sky_script!.Hour);
        Assert.True(main.sky_script.Daylight < 0.01f);
        Assert.True(Look.Sky.Stars > 0.5f);
        // The three channels together stay under 0.3, an average below 0.1 each.
        Assert.True(Look.SkyColor.X + Look.SkyColor.Y + Look.SkyColor.Z < 0.3f);
        Assert.True(main.sun_light!.Intensity < 0.2f);   // the moon, not the sun

        var lamps = _game.Runtime.Scenes.Find("lights")!.Get<StreetLight>()!;
        // Allows about 220 frames for the lamps to look at the hour; the halos are not required to
        // light at once.
        _host.RunSeconds(11f);
        Assert.All(lamps.halos, h => Assert.True(h.ActiveSelf));
    }

    [Fact]
    public void A_day_drive_keeps_the_street_lamps_dark_and_the_sun_up()
    {
        var main = FreeRide(MapLevel.WeatherType.Sunny, 12);
        Assert.True(main.sky_script!.Daylight > 0.99f);
        // Forward is a unit vector, so a Y below -0.5 means the light falls more than 30 degrees
        // below the horizontal.
        Assert.True(main.sun_light!.Transform.Forward.Y < -0.5f);   // shining down from high up
        var lamps = _game.Runtime.Scenes.Find("lights")!.Get<StreetLight>()!;
        _host.RunSeconds(11f);
        Assert.All(lamps.halos, h => Assert.False(h.ActiveSelf));
        // The hour turns to night: the next look lights them.
        main.hour = 21f;
        _host.RunSeconds(11f);
        Assert.All(lamps.halos, h => Assert.True(h.ActiveSelf));
    }

    [Fact]
    public void The_career_drive_ignores_the_free_ride_choice_and_starts_clear_at_noon()
    {
        // Snow and one in the morning are set on purpose, so a career drive that read them would
        // fail both the weather and the hour check.
        Level.freeride = 0;
        Level.freeride_weather = MapLevel.WeatherType.Snowy;
        Level.freeride_day_night_time = 1;
        var main = _game.StartDrive();
        Assert.Equal(0, Level.GetWeather());
        Assert.False(main.isSnowing);
        Assert.Equal(12f, main.hour);
    }

    [Fact]
    public void Free_ride_keeps_the_picked_weather_past_the_random_change()
    {
        var main = FreeRide(MapLevel.WeatherType.Snowy, 12);
        // About 8,600 frames. A much shorter run could end before a random change was due and pass
        // without proving anything.
        _host.RunSeconds(430f);
        Assert.Equal(3, Level.GetWeather());
        Assert.True(main.isSnowing);
    }

    [Fact]
    public void The_rain_hiss_loops_while_it_rains_and_stops_with_the_rain()
    {
        var main = FreeRide(MapLevel.WeatherType.Rainy, 12);
        var hiss = main.rain_sound!;
        Assert.True(hiss.IsPlaying);
        Assert.True(hiss.Loop);
        Assert.Equal(0.75f, hiss.Volume);
        Assert.True(Loudness(hiss.Clip!) > 0.05f, "the rain loop is silent");

        Level.SetWeather(0);
        main.Weather();
        _host.Frame();
        // The sound goes in two steps: one frame after the change the volume is already 0, and the
        // source itself has stopped by two frames later.
        Assert.Equal(0f, hiss.Volume);
        _host.Frame(); _host.Frame();
        Assert.False(hiss.IsPlaying);

        // It comes back with the next shower.
        Level.SetWeather(2);
        main.Weather();
        _host.Frame(); _host.Frame();
        Assert.True(hiss.IsPlaying);
        Assert.Equal(0.75f, hiss.Volume);
    }

    [Fact]
    public void A_flash_in_the_drives_rain_plays_one_of_its_thunder_clips()
    {
        var main = FreeRide(MapLevel.WeatherType.Rainy, 12);
        var storm = main.fx_rain!.GetInChildren<Lightning>()!;
        Assert.NotEmpty(storm.Thunder);
        Assert.All(storm.Thunder, c => Assert.True(c.Length > 1f && Loudness(c) > 0.02f, $"{c} is too short or silent"));
        // Equal limits leave no room for chance, so the wait is 0.5 s and a flash falls well
        // inside the 80 frames, 4 s, of the loop.
        storm.offMin = storm.offMax = 0.5f;
        storm.IsEnabled = false; storm.IsEnabled = true;   // restart its wait with the short gap

        var shots = new List<AudioWorld.OneShot>();
        bool flashed = false;
        for (int i = 0; i < 80 && shots.Count == 0; i++)
        {
            _host.Frame();
            // The flash and the sound need not share a frame, so a flash seen in any frame is
            // remembered.
            flashed |= Look.Flash > 0f;
            _game.Runtime.Audio.TakeOneShots(shots);
            // Drops one-shots from other sources, so only the storm's own sound ends the loop.
            shots.RemoveAll(s => s.Source.Entity != storm.Entity);
        }
        Assert.True(flashed);
        Assert.Single(shots);
        Assert.Contains(shots[0].Clip, storm.Thunder);
    }

    /// <summary>
    /// Root mean square of the samples scaled to about -1 to 1: a steady 16384 gives 0.5 and
    /// silence gives 0. A clip with no samples gives NaN, which fails the "greater than" checks of
    /// the callers.
    /// </summary>
    static float Loudness(AudioClip clip)
    {
        double sum = 0;
        foreach (var v in clip.Samples!) sum += (v / 32767.0) * (v / 32767.0);
        return (float)Math.Sqrt(sum / clip.Samples.Length);
    }
}
