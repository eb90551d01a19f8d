/*
 * Loads the driving scene in a headless host and checks what its set-up leaves behind: the spawned
 * vehicle with its paint and parts, the map, the fuel, the drive mode and the input devices. A
 * test writes its choices into the static Level state, the registry or the input first and only
 * then calls StartDrive, because the set-up reads them while it runs. What happens later, such as
 * the engine starting by itself, needs further frames from _host. xUnit creates the class anew for
 * each test case, so every case gets its own host. The collection keeps tests that share the
 * static game state from running in parallel.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The driving scene from load to a running engine, with one small map scene and the real vehicle 0.</summary>
[Collection(GameState.Name)]
public sealed class DrivingSceneSetUpTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a vehicle that was never moved to the spawn point fails the
    /// position check.
    /// </summary>
    static readonly Vector3 SpawnAt = new(10f, 0.05f, 5f);
    /// <summary>
    /// A map's build index is its menu index plus 4: menu map 0 is MapA at 4 and menu map 1 is MapB
    /// at 5. Only vehicles 0 and 3 are added here, which lets a test ask for one that has no
    /// template.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f)
        .WithDrivingScene()
        .WithMap("MapA", 4, s => BuildMap(s, "MapA"))
        .WithMap("MapB", 5, s => BuildMap(s, "MapB"))
        .WithVehicle(0, choose: false)
        .WithVehicle(3, choose: false)
        .Build();
    HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    static void BuildMap(Scene s, string name)
    {
        var root = s.Create(name);
        var ground = new Entity("ground", root);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and the spawn point sits
        // 0.05 above it.
        ground.Add(new BoxCollider { Size = new Vector3(200f, 1f, 200f), Center = new Vector3(0, -0.5f, 0) });
        var spawn = new Entity("spawn", root);
        spawn.Transform.Position = SpawnAt;
        // The quarter turn shows that the spawn point's heading is taken over as well as its
        // position.
        spawn.Transform.Rotation = Mathx.Euler(0, 90f, 0);
        var finish = new Entity("finish", root);
        var map = root.Add<Map>();
        map.spawn_point = spawn.Transform;
        // The point starts out active, so finding it hidden later proves that the set-up switched
        // it off.
        map.finish_points = new[] { finish.Add<Curbside.Game.World.FinishPoint>() };
    }

    MainGameplay StartDrive() => _game.StartDrive();

    /// <summary>
    /// The caller's variable is replaced because the checks after a restart must read the
    /// controller that RestartDrive returns, not the one from the drive before.
    /// </summary>
    void Reload(ref MainGameplay main) => main = _game.RestartDrive();

    [Fact]
    public void The_chosen_vehicle_stands_at_the_spawn_point_with_its_engine_running_lamps_lit_and_sound_playing()
    {
        Level.SetVehicle(3);
        var main = StartDrive();
        var v = main.vehicle!;
        Assert.Equal(3, v.id);
        Assert.Equal(SpawnAt, main.tempVehicle!.Transform.Position);
        Assert.Equal(90f, main.tempVehicle.Transform.Euler.Y, 2);
        Assert.Same(main, v.main);
        Assert.Same(v.Get<VehicleController>(), main.vController);
        // Until the engine starts, the car is held twice, by the handbrake and by a kinematic
        // body. Physics therefore cannot move it, and the exact position check above holds.
        Assert.Equal(1f, main.vController!.handbrakeValue);
        Assert.True(v.rigidbody!.IsKinematic);
        Assert.Equal(v.fuel_tank_capacity, v.current_fuel_left);   // never saved: full tank
        Assert.False(main.engine_on);
        Assert.False(main.soundController!.PlaySounds);

        _host.RunSeconds(2.5f);
        Assert.True(main.engine_on);
        // The flag is raised by the start itself and is down again by now, so it marks only the
        // starting phase, while engine_on stays set.
        Assert.False(main.ignited_engine);
        Assert.False(v.rigidbody.IsKinematic);
        Assert.Equal(0f, main.vController.handbrakeValue);
        Assert.True(main.soundController.PlaySounds);
        var source = main.soundController.Source!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Volume > 0f);
        Assert.True(v.Led_Green!.ActiveSelf);   // the roof sign shows "free"
        Assert.False(v.Led_Red!.ActiveSelf);
        Assert.Equal(Level.GetVolume(), AudioListener.MasterVolume, 4);
        // The cover layers are gone once the fades ran.
        _host.RunSeconds(4f);
        Assert.False(main.transition!.Entity.ActiveSelf);
        Assert.False(main.transition2!.Entity.ActiveSelf);
    }

    /// <summary>
    /// The colours the panels show at the vertices that carry the factory paint in the model: in the plain mesh drawn
    /// while the car is whole and in the fine one drawn once it dents.
    /// </summary>
    static List<Vector4> PaintedColours(Vehicle v)
    {
        var shown = new List<Vector4>();
        // A freshly built template still has the factory colours, which tell which vertices are
        // paint and which are trim or glass that must be left out.
        var template = VehicleTemplates.BuildDrivable(v.id);
        var model = template.Get<Vehicle>()!;
        var modelDeformer = template.Get<ImpactDeformer>()!;
        var deformer = v.Entity.Get<ImpactDeformer>()!;
        for (int p = 0; p < v.paint_panels.Length; p++)
        {
            Assert.True(deformer.TryGetMeshes(v.paint_panels[p], out var dentable, out var whole));
            // The car has no dents yet, so the panel must be showing the whole mesh; the dentable
            // one is checked too, or a wrong colour would appear only after a crash.
            Assert.Same(whole, v.paint_panels[p].Mesh);
            Add(model.paint_panels[p].Mesh!.Colors!, dentable.Colors!);
            Add(modelDeformer.WholeMeshes[p]!.Colors!, whole!.Colors!);
        }
        return shown;

        // Pairs the two arrays by index, so both meshes must keep the template's vertex order. If
        // factory[7] is paint, now[7] is the colour collected.
        void Add(Vector4[] factory, Vector4[] now)
        {
            for (int i = 0; i < factory.Length; i++)
                if (VehiclePaints.IsPaint(factory[i], v.factory_paint)) shown.Add(now[i]);
        }
    }

    /// <summary>
    /// In stored, -1 means that nothing is saved; in shown, it means that the factory colour is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 12)]
    [InlineData(3, 1, 1)]
    [InlineData(0, -1, -1)]   // never painted
    [InlineData(0, 15, -1)]   // outside the paint table: the factory colour
    public void The_car_is_driven_in_the_paint_bought_for_it_on_the_shell_and_every_door(int id, int stored, int shown)
    {
        Level.SetVehicle(id);
        if (stored != -1) Level.SetVehiclePaint(id, stored);
        var v = StartDrive().vehicle!;
        // With the shell alone, the loop over the doors below would have nothing to check and
        // would pass.
        Assert.True(v.paint_panels.Length > 1, "the shell and the doors");
        var want = shown >= 0 ? VehiclePaints.GetColorByID(shown) : VehicleBodies.FactoryPaint(id);
        var colours = PaintedColours(v);
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(colours);
        // Only red, green and blue are compared; the fourth component is left out of the check.
        Assert.All(colours, c => Assert.Equal(new Vector3(want.X, want.Y, want.Z), new Vector3(c.X, c.Y, c.Z)));
        // Every door carries some of the paint, so none is left in the factory colour.
        foreach (var door in v.paint_panels.Skip(1))
            Assert.Contains(door.Mesh!.Colors!, c => new Vector3(c.X, c.Y, c.Z) == new Vector3(want.X, want.Y, want.Z));
    }

    /// <summary>
    /// The numbers in fitted are part groups, which also index FittedParts.ModelNames. The empty
    /// array covers a car with nothing fitted.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 3 })]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(0, new int[0])]
    public void The_car_is_driven_with_the_parts_fitted_to_it_and_no_others(int id, int[] fitted)
    {
        Level.SetVehicle(id);
        foreach (int g in fitted)
            switch (g)
            {
                case FittedParts.GroupBeacon: Level.SetVehicleBeacon(id, 0); break;
                case FittedParts.GroupAntenna: Level.SetVehicleAntenna(id, 0); break;
                case FittedParts.GroupExhaust: Level.SetVehicleExhaust(id, 0); break;
                case FittedParts.GroupBullbar: Level.SetVehicleBullbar(id, 0); break;
            }
        Level.SetVehicleBeacon(id + 1, 0);   // another vehicle's part stays off this one
        var v = StartDrive().vehicle!;
        var holder = v.Entity.Child(FittedParts.Holder)!;
        for (int g = 0; g < FittedParts.ModelNames.Length; g++)
        {
            // Every group's model hangs under the holder whether fitted or not; fitting a part
            // only decides whether its model is active.
            var model = holder.Child(FittedParts.ModelNames[g])!;
            // ActiveInHierarchy also takes in the parents, so a fitted part under a switched-off
            // holder counts as not shown.
            Assert.True(fitted.Contains(g) == model.ActiveInHierarchy, $"{model.Name} on vehicle {v.id} shown {model.ActiveInHierarchy} self {model.ActiveSelf} holder {holder.ActiveInHierarchy}");
            Assert.NotEmpty(model.Get<MeshRenderer>()!.Mesh!.Vertices);
        }
    }

    [Fact]
    public void The_drive_steers_with_the_sensitivity_the_settings_stored()
    {
        Level.SetSensitivity(1.3f);
        Assert.Equal(1.3f, StartDrive().vController!.steerSensitivity, 4);
    }

    /// <summary>
    /// Paint is stored per vehicle id: 12 is saved for vehicle 3, and vehicle 0 must still come out
    /// in its own factory colour.
    /// </summary>
    [Fact]
    public void A_paint_bought_for_one_vehicle_does_not_colour_another()
    {
        Level.SetVehiclePaint(3, 12);
        Level.SetVehicle(0);
        var v = StartDrive().vehicle!;
        var factory = VehicleBodies.FactoryPaint(0);
        Assert.All(PaintedColours(v), c => Assert.Equal(new Vector3(factory.X, factory.Y, factory.Z), new Vector3(c.X, c.Y, c.Z)));
    }

    /// <summary>
    /// Level.map holds the menu's index before the set-up and the build index after it. A restart
    /// finds 4 there and must load build index 4 again, not read it as menu map 4, which would be
    /// build index 8.
    /// </summary>
    [Fact]
    public void Restarts_reload_the_map_the_menu_chose_and_a_new_choice_takes_over()
    {
        Level.map = 0;
        var main = StartDrive();
        Assert.Equal(4, Level.map);
        Assert.Equal("MapA", main.tempMap!.Name);

        Reload(ref main);
        Reload(ref main);
        Assert.Equal(4, Level.map);
        Assert.Equal("MapA", main.tempMap!.Name);

        Level.map = 1;   // the menu chose again
        Reload(ref main);
        Assert.Equal(5, Level.map);
        Assert.Equal("MapB", main.tempMap!.Name);
    }

    [Fact]
    public void Test_mode_on_the_test_ground_spawns_the_test_vehicle_and_stores_category_0()
    {
        // Registering the scene again under the same name and index lets the test switch on test
        // mode while the scene is being built, before the set-up reads the flags.
        Runtime.Current!.SceneRegistry.Register("Gameplay", 3, s =>
        {
            GameplayScene.Build(s);
            foreach (var root in s.Roots)
            {
                var m = root.Get<MainGameplay>();
                if (m == null) continue;
                m.testmode = true;
                m.testmode_veh = 3;
                m.testmode_cat = 2;
            }
        });
        Level.SetVehicle(0);
        Level.SetCategory(1);
        Level.map = 6;   // no map scene: the set-up does not wait before the spawn
        var main = StartDrive();
        Assert.Equal("TestGround", main.tempMap!.Name);
        Assert.Equal(3, main.vehicle!.id);
        // The test vehicle replaces the stored choice of 0, and the stored category ends at 0,
        // neither the 1 saved above nor the controller's 2.
        Assert.Equal(3, Level.GetVehicle());
        Assert.Equal(0, Level.GetCategory());
        Assert.True(main.init_hp > 0f);   // category 0 when the set-up read it: the drivetrain figures were taken
    }

    [Fact]
    public void The_scene_wheel_is_the_controllers_and_gets_the_registered_wheel_picture()
    {
        var picture = new TextureData(8, 8) { Name = "SteeringWheels/wheel" };
        // Registered before the drive starts, because the set-up looks the picture up by this
        // name.
        Resources.RegisterTexture("SteeringWheels/wheel", () => picture);
        var main = StartDrive();
        Assert.NotNull(main.steering_wheel);
        Assert.Same(Entity.Find("SteeringWheel")!.Get<Curbside.Game.Controls.TouchSteeringWheel>(), main.steering_wheel);
        Assert.Same(main, main.steering_wheel!.main);
        Assert.Same(picture, main.steering_wheel.wheelTexture);
    }

    /// <summary>
    /// The fallback changes only what is spawned: the stored 7 stays, and an error naming the
    /// missing template is logged.
    /// </summary>
    [Fact]
    public void A_missing_vehicle_template_spawns_vehicle_0_and_keeps_the_stored_choice()
    {
        Level.SetVehicle(7);
        var main = StartDrive();
        Assert.NotNull(main.vehicle);
        Assert.Equal(0, main.vehicle!.id);
        Assert.Equal(7, Level.GetVehicle());
        Assert.Contains(_host.Runtime.Logged.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("Vehicles/car7"));
    }

    [Theory]
    [InlineData(6)]    // build index 10: not in the build list
    [InlineData(-3)]   // build index 1 is the menu, not a map
    public void A_missing_map_scene_drives_on_the_test_ground(int menuIndex)
    {
        // With a scene really present at build index 1, loading by index alone would succeed. The
        // missing marker at the end proves that the menu was not loaded as a map.
        Runtime.Current!.SceneRegistry.Register("MainMenu", 1, s => s.Create("MenuMarker"));
        Level.map = menuIndex;
        var main = StartDrive();
        Assert.Equal("TestGround", main.tempMap!.Name);
        Assert.True(main.tempMap.ActiveSelf);
        Assert.NotNull(main.vehicle);
        Assert.Equal(main.map!.spawn_point!.Position, main.tempVehicle!.Transform.Position);
        Assert.Contains(_host.Runtime.Logged.Lines, l => l.Level == Log.Level.Warning && l.Text.Contains("test ground"));
        Assert.Null(Entity.Find("MenuMarker"));
    }

    /// <summary>
    /// 1400 is the full tank of vehicle 0. A saved 0 is a real level and is kept, while a value
    /// that is not finite or is far above the capacity counts as never saved.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 1400f)]     // never saved: full
    [InlineData(0f, 0, 0f)]
    [InlineData(321.5f, 0, 321.5f)]
    [InlineData(0f, 1, 1400f)]      // multiplayer keeps the template's fuel
    [InlineData(float.NaN, 0, 1400f)]               // a damaged value: as never saved, not an engine that never starts
    [InlineData(float.PositiveInfinity, 0, 1400f)]  // nor a tank that never runs dry
    [InlineData(1e30f, 0, 1400f)]
    public void The_tank_starts_with_the_saved_fuel_in_single_player(float saved, int multiplayer, float expected)
    {
        Level.multiplayer = multiplayer;
        // -1 stands for a value that is never written, so the set-up meets a preference that does
        // not exist.
        if (saved != -1f) Level.SetFuel(0, saved);
        var main = StartDrive();
        Assert.Equal(expected, main.vehicle!.current_fuel_left, 3);
    }

    [Fact]
    public void An_empty_tank_keeps_the_engine_off_at_the_start()
    {
        Level.SetFuel(0, 0f);
        var main = StartDrive();
        _host.RunSeconds(2f);
        Assert.False(main.engine_on);
        Assert.True(main.vehicle!.rigidbody!.IsKinematic);
    }

    /// <summary>
    /// Weather 2 is stored first, so reading 0 afterwards shows that the set-up resets it.
    /// </summary>
    [Fact]
    public void Every_drive_starts_clear_in_normal_mode_with_the_finish_points_hidden()
    {
        Level.SetWeather(2);
        var main = StartDrive();
        Assert.Equal(0, Level.GetWeather());
        Assert.False(main.sport_mode);
        Assert.Equal(0.85f, main.acceleration_factor);
        var dt = main.vController!.Drivetrain;
        Assert.Equal(main.init_hp * main.vehicle!.normalmode_decrease_factor, dt.MaxPower, 3);
        Assert.Equal(3500f, dt.ShiftUpRpm);
        // The init_ figures must be read before normal mode lowers the drivetrain's; taken
        // afterwards, this one would be 3500 and sport mode could not restore the real value.
        Assert.True(main.init_gearup_rpm > 3500f);
        Assert.All(main.map!.finish_points, f => Assert.False(f.Entity.ActiveSelf));
        Assert.False(MainGameplay.paused);
    }

    [Fact]
    public void An_attached_game_controller_is_noticed_at_set_up()
    {
        // The empty name comes first, so a check of only the first entry would miss the pad.
        _host.Runtime.Input.SetJoystickNames(new[] { "", "Pad" });
        var main = StartDrive();
        Assert.True(MainGameplay.controller_connected);
        Assert.True(main.vController!.controller_connected);
    }
}
