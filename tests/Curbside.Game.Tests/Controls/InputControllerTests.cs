/*
 * Checks how an on-screen button turns its action flags into effects on the car, the game state
 * and the static held-control flags. ControlsRig makes a button with the named flags; the tests
 * call OnPress with true and false and read the results from R.Sink, R.Main, R.Vehicle, Level and
 * HeldControls. FirstAction picks one action by a fixed order, and that action decides whether the
 * work happens on press, on release or on both. Steering is also applied again frame by frame, so
 * those tests run the host between presses. The later tests cover the keyboard path and the route
 * from a toolkit button.
 */
using System.Numerics;
using System.Reflection;
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// These tests write static state such as HeldControls, Level and MainGameplay.paused. xUnit does
/// not run test classes of one collection in parallel, so sharing the collection keeps them from
/// disturbing each other.
/// </summary>
[Collection(GameState.Name)]
public sealed class InputControllerTests : IDisposable
{
    readonly ControlsRig R = new();

    public void Dispose() => R.Dispose();

    // The action flags in the order the dispatcher tests them.
    static readonly string[] TestOrder =
    {
        "accelerate", "brake", "handbrake", "clutch", "steer_left", "steer_right", "camera", "gear_change_auto",
        "gear_up", "gear_down", "pause", "blink_left", "blink_right", "lights_switch", "wipers", "horn", "hazards",
        "sportmode", "cruisecontrol", "start_engine", "close", "options_tilt", "options_buttons", "options_wheels",
        "options_realmode", "no_turn_cam", "resume", "main_menu", "restart", "next_level", "tut_next", "share_fb",
        "share_google", "challenge_friend", "hide_dashboard", "restrict_cam", "refill", "refill_sos",
        "take_tablet_ride", "decline_tablet_ride", "minimap_zoom", "request_call", "mp_stats", "flip_car",
    };

    /// <summary>
    /// Looks a held flag up by name, so the theory data can name it as text. A misspelt name gives
    /// no field and fails with a null reference.
    /// </summary>
    static bool Pressed(string name) => (bool)typeof(HeldControls).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Fact]
    public void The_first_set_flag_in_test_order_decides_even_with_every_later_flag_set()
    {
        for (int i = 0; i < TestOrder.Length; i++)
        {
            var b = new InputController();
            // Round i leaves the flags before i clear and sets the rest. With i = 2, accelerate
            // and brake are clear, handbrake leads, and action 3 is expected; the last round
            // leaves flip_car, action 44. The enum values must therefore follow TestOrder,
            // starting at 1 after None.
            for (int j = i; j < TestOrder.Length; j++) typeof(InputController).GetField(TestOrder[j])!.SetValue(b, true);
            // Set in every round to show that these three flags never win over a listed one.
            b.multiplayer_cb = b.multiplayer_chat = b.multiplayer_stats = true;
            Assert.Equal((InputController.Action)(i + 1), b.FirstAction());
        }
    }

    [Fact]
    public void A_button_with_only_the_multiplayer_flags_does_nothing()
    {
        // None of the three names is in TestOrder, so FirstAction finds nothing and a press has no
        // action to run.
        var b = R.Button("multiplayer_cb", "multiplayer_chat", "multiplayer_stats");
        Assert.Equal(InputController.Action.None, b.FirstAction());
        b.OnPress(true);
        Assert.False(HeldControls.CheckSomethingPressed());
        b.OnPress(false);
    }

    [Fact]
    public void A_later_flag_on_the_same_button_is_ignored()
    {
        // Brake comes before pause and horn in the test order, so it alone acts. The order of the
        // names passed here is not what decides.
        var b = R.Button("brake", "pause", "horn");
        b.OnPress(true);
        Assert.Equal(0.85f, R.Sink.brakeValue);
        Assert.False(MainGameplay.paused);
        Assert.True(HeldControls.brakePressed);
        Assert.False(HeldControls.clutchPressed);   // the horn's flag
        b.OnPress(false);
        Assert.Equal(0f, R.Sink.brakeValue);
    }

    /// <summary>
    /// Several controls share a flag: horn, hazards, lamps and engine all mark clutchPressed, and
    /// the handbrake marks brakePressed. A set flag therefore says that some control of its group
    /// is held, not which one, and not that the clutch is down.
    /// </summary>
    [Theory]
    [InlineData("accelerate", "gasPressed")]
    [InlineData("brake", "brakePressed")]
    [InlineData("handbrake", "brakePressed")]
    [InlineData("clutch", "clutchPressed")]
    [InlineData("steer_left", "leftPressed")]
    [InlineData("steer_right", "rightPressed")]
    [InlineData("gear_change_auto", "gearPressed")]
    [InlineData("gear_up", "gearPressed")]
    [InlineData("gear_down", "gearPressed")]
    [InlineData("blink_left", "blinkerPressed")]
    [InlineData("blink_right", "blinkerPressed")]
    [InlineData("lights_switch", "clutchPressed")]
    [InlineData("horn", "clutchPressed")]
    [InlineData("hazards", "clutchPressed")]
    [InlineData("sportmode", "clutchPressed")]
    [InlineData("cruisecontrol", "cruisePressed")]
    [InlineData("start_engine", "clutchPressed")]
    [InlineData("close", "clutchPressed")]
    [InlineData("options_tilt", "clutchPressed")]
    [InlineData("options_realmode", "clutchPressed")]
    [InlineData("no_turn_cam", "noturnPressed")]
    [InlineData("restrict_cam", "restrictPressed")]
    [InlineData("request_call", "restrictPressed")]
    public void A_held_control_marks_its_flag_until_released_and_counts_as_something_pressed(string action, string flag)
    {
        var b = R.Button(action);
        b.OnPress(true);
        Assert.True(Pressed(flag));
        Assert.True(HeldControls.CheckSomethingPressed());
        b.OnPress(false);
        Assert.False(Pressed(flag));
        // Also shows that the press left no second flag behind, since any flag counted by
        // CheckSomethingPressed would still make it true.
        Assert.False(HeldControls.CheckSomethingPressed());
    }

    [Theory]
    [InlineData("resume")]
    [InlineData("share_fb")]
    [InlineData("share_google")]
    [InlineData("challenge_friend")]
    public void Resume_and_share_buttons_mark_the_centre_view_flag_only(string action)
    {
        var b = R.Button(action);
        b.OnPress(true);
        Assert.True(HeldControls.pause_center_view);
        // pause_center_view is kept out of CheckSomethingPressed, so code asking whether a control
        // is held does not see these buttons.
        Assert.False(HeldControls.CheckSomethingPressed());
        b.OnPress(false);
        Assert.False(HeldControls.pause_center_view);
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("pause")]
    [InlineData("wipers")]
    [InlineData("main_menu")]
    [InlineData("hide_dashboard")]
    [InlineData("flip_car")]
    public void Buttons_without_a_held_flag_leave_every_flag_clear(string action)
    {
        var b = R.Button(action);
        b.OnPress(true);
        Assert.False(HeldControls.CheckSomethingPressed());
        Assert.False(HeldControls.pause_center_view);
        b.OnPress(false);
    }

    [Fact]
    public void Accelerate_does_nothing_before_set_up_and_the_first_press_with_the_engine_off_only_starts_it()
    {
        var b = R.Button("accelerate");
        // While go is false the press is dropped whole: neither the gas nor the held flag changes.
        R.Main.go = false;
        b.OnPress(true);
        Assert.Equal(0f, R.Sink.gas);
        Assert.False(HeldControls.gasPressed);
        b.OnPress(false);

        R.Main.go = true;
        R.Main.engine_on = false;
        R.Vehicle.current_fuel_left = 100f;
        b.OnPress(true);
        Assert.True(R.Main.engine_on);
        // The press that starts the engine marks the pedal as held but gives no gas. It takes a
        // release and a second press to reach 0.85.
        Assert.Equal(0f, R.Sink.gas);
        Assert.True(HeldControls.gasPressed);
        b.OnPress(false);

        b.OnPress(true);
        Assert.Equal(0.85f, R.Sink.gas);
        b.OnPress(false);
        Assert.Equal(0f, R.Sink.gas);
    }

    [Fact]
    public void Pedals_switch_cruise_control_off_and_the_handbrake_applies_full_brake()
    {
        R.Vehicle.cruiseControl = true;
        var brake = R.Button("brake");
        // A brake press is as strong as acceleration_factor: 1 here gives full brake, where the
        // rig's starting value gives 0.85 in the other tests.
        R.Main.acceleration_factor = 1f;   // sport mode
        brake.OnPress(true);
        Assert.Equal(1f, R.Sink.brakeValue);
        Assert.False(R.Vehicle.cruiseControl);
        brake.OnPress(false);

        // Back to 0.85 so that the full brake expected below must come from the handbrake itself
        // and not from the factor.
        R.Main.acceleration_factor = 0.85f;
        var hand = R.Button("handbrake");
        hand.OnPress(true);
        Assert.Equal(1f, R.Sink.brakeValue);
        Assert.Equal(1f, R.Sink.handbrakeValue);
        hand.OnPress(false);
        Assert.Equal(0f, R.Sink.brakeValue);
        Assert.Equal(0f, R.Sink.handbrakeValue);
    }

    [Fact]
    public void Releasing_one_arrow_centres_the_steer_and_the_held_arrow_sets_it_again_next_frame()
    {
        var left = R.Button("steer_left");
        var right = R.Button("steer_right");
        left.OnPress(true);
        R.Host.Frame();
        Assert.Equal(-1f, R.Sink.steer);
        // Left is still held at this point; with both arrows down the right one decides the steer
        // here.
        right.OnPress(true);
        R.Host.Frame();
        Assert.Equal(1f, R.Sink.steer);
        right.OnPress(false);
        // The release writes 0 at once, although left is still held. Only the next frame lets the
        // held arrow write -1 again, so the steer is centred for a moment in between.
        Assert.Equal(0f, R.Sink.steer);
        R.Host.Frame();
        Assert.Equal(-1f, R.Sink.steer);
        left.OnPress(false);
        R.Host.Frame();
        Assert.Equal(0f, R.Sink.steer);
    }

    [Fact]
    public void Hazards_cruise_and_engine_buttons_act_on_release_the_horn_on_both()
    {
        var hz = R.Button("hazards");
        hz.OnPress(true);
        Assert.False(R.Vehicle.hazards);
        hz.OnPress(false);
        Assert.True(R.Vehicle.hazards);

        var eng = R.Button("start_engine");
        eng.OnPress(true);
        // The engine is running at the start and the press leaves it so; the release is what
        // switches it off.
        Assert.True(R.Main.engine_on);
        eng.OnPress(false);
        Assert.False(R.Main.engine_on);

        var sport = R.Button("sportmode");
        // The starting mode is remembered instead of assumed, since the button toggles and only
        // the change matters.
        bool before = R.Main.sport_mode;
        sport.OnPress(true);
        Assert.Equal(before, R.Main.sport_mode);
        sport.OnPress(false);
        Assert.NotEqual(before, R.Main.sport_mode);
    }

    [Fact]
    public void The_lamp_switch_does_nothing_with_the_engine_off_but_still_marks_the_control_held()
    {
        R.Main.engine_on = false;
        var b = R.Button("lights_switch");
        b.OnPress(true);
        Assert.Equal(0, R.Main.headlights_phase);
        // The held flag is set even when the switch itself is refused, so flag and effect are
        // separate steps.
        Assert.True(HeldControls.clutchPressed);
        b.OnPress(false);

        R.Main.engine_on = true;
        b.OnPress(true);
        // The earlier refused press must not have counted: the phase goes from 0 to 1, not to 2.
        Assert.Equal(1, R.Main.headlights_phase);
        b.OnPress(false);
    }

    [Theory]
    [InlineData("options_tilt", 0)]
    [InlineData("options_buttons", 1)]
    [InlineData("options_wheels", 2)]
    [InlineData("options_realmode", 3)]
    public void Steering_mode_buttons_store_their_mode_on_release(string action, int mode)
    {
        // Starts in a mode other than the wanted one, 1 when testing mode 0 and otherwise 0.
        // Without this the check after the press could not tell an early change from a mode that
        // was already stored.
        Level.SetDrivingMode(mode == 0 ? 1 : 0);
        var b = R.Button(action);
        b.OnPress(true);
        Assert.NotEqual(mode, Level.GetDrivingMode());
        b.OnPress(false);
        Assert.Equal(mode, Level.GetDrivingMode());
    }

    [Fact]
    public void Scene_change_buttons_set_the_hand_over_flags_on_release()
    {
        // 7 is a value none of these buttons writes, so the 0 below shows that the menu button
        // really stored it.
        Level.loadGame = 7;
        var menu = R.Button("main_menu");
        // A release without an earlier press is enough, because the work is done on release.
        menu.OnPress(false);
        Assert.Equal(0, Level.loadGame);

        var restart = R.Button("restart");
        restart.OnPress(true);
        Assert.Equal(0, Level.loadGame);
        restart.OnPress(false);
        Assert.Equal(1, Level.loadGame);
        Assert.Equal(0, Level.map_level);

        // Cleared because restart has just left it at 1, which would hide a next_level button that
        // failed to set it. The two differ in map_level: 0 for restart, 1 for next_level.
        Level.loadGame = 0;
        R.Button("next_level").OnPress(false);
        Assert.Equal(1, Level.loadGame);
        Assert.Equal(1, Level.map_level);
    }

    [Fact]
    public void Pause_on_press_and_resume_on_release()
    {
        var pause = R.Button("pause");
        pause.OnPress(true);
        Assert.True(MainGameplay.paused);
        pause.OnPress(false);
        // Releasing the button must not undo the pause that its press began.
        Assert.True(MainGameplay.paused);

        var resume = R.Button("resume");
        resume.OnPress(true);
        // Resume works the other way round from pause: the game stays paused while the button is
        // down and goes on at the release.
        Assert.True(MainGameplay.paused);
        resume.OnPress(false);
        Assert.False(MainGameplay.paused);
    }

    [Fact]
    public void Flip_puts_the_car_upright_1_5_m_higher_keeping_its_heading_and_releases_it()
    {
        var t = R.Vehicle.Transform;
        t.Position = new Vector3(3, 2, 4);
        // A roll of 170 degrees puts the car almost on its roof, so the upright check has
        // something to prove.
        t.Rotation = Mathx.Euler(10, 70, 170);
        R.Sink.brakeValue = 1f;
        R.Sink.handbrakeValue = 1f;
        MainGameplay.paused = true;
        // Read back from the transform instead of reusing 70, because one rotation can be written
        // as several sets of Euler angles.
        float heading = t.Euler.Y;

        // The flip happens on the press. It also has to undo the brakes and the pause set above,
        // which would otherwise hold the car.
        R.Button("flip_car").OnPress(true);

        Assert.Equal(3.5f, t.Position.Y, 3);
        Assert.Equal(3f, t.Position.X, 3);
        var e = t.Euler;
        Assert.Equal(heading, e.Y, 1);
        // DeltaAngle compares round the circle, so a pitch or roll of 359.95 counts as close to 0.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(e.X, 0)) < 0.1f && MathF.Abs(Mathx.DeltaAngle(e.Z, 0)) < 0.1f);
        Assert.False(R.Vehicle.rigidbody!.IsKinematic);
        Assert.Equal(0f, R.Sink.brakeValue);
        Assert.Equal(0f, R.Sink.handbrakeValue);
        Assert.False(MainGameplay.paused);
    }

    [Fact]
    public void Tutorial_next_steps_through_the_pages_and_only_hides_the_last_one()
    {
        var f = new FlyPanel[3];
        for (int i = 0; i < f.Length; i++)
        {
            var holder = R.Scene.Create("tut" + i);
            // Each panel gets a child entity as its main_obj, separate from the holder that
            // carries the FlyPanel.
            var obj = new Entity("tut" + i + "_obj", holder);
            f[i] = holder.Add<FlyPanel>();
            f[i].main_obj = obj;
        }
        R.Host.Frame();
        R.Main.Panels_Tutorial = f;
        R.Main.curr_tut = 0;
        f[0].Show(false);
        MainGameplay.paused = true;   // hides at once, without the slide
        var b = R.Button("tut_next");

        // The press alone must leave the page where it is.
        b.OnPress(true);
        Assert.Equal(0, R.Main.curr_tut);
        b.OnPress(false);
        Assert.Equal(1, R.Main.curr_tut);
        Assert.False(f[0].active);
        Assert.True(f[1].active);

        // Moves from page 1 to page 2, the last of three.
        b.OnPress(false);
        b.OnPress(false);   // on the last page: hides it, stays on it
        Assert.Equal(2, R.Main.curr_tut);
        Assert.False(f[2].active);
        // One release more, with the last page already hidden: the index must not run past the end
        // of the array.
        b.OnPress(false);
        Assert.Equal(2, R.Main.curr_tut);
    }

    [Fact]
    public void Dashboard_button_swaps_the_dashboard_and_its_hidden_tab()
    {
        R.Main.dashboard = R.Scene.Create("dash");
        R.Main.dashboard_hidden = R.Scene.Create("dash_hidden");
        // The two objects start in opposite states, and a release swaps both, so exactly one of
        // them is showing after every step.
        R.Main.dashboard_hidden.SetActive(false);
        var b = R.Button("hide_dashboard");
        b.OnPress(true);
        Assert.True(R.Main.dashboard.ActiveSelf);
        b.OnPress(false);
        Assert.False(R.Main.dashboard.ActiveSelf);
        Assert.True(R.Main.dashboard_hidden.ActiveSelf);
        b.OnPress(false);
        Assert.True(R.Main.dashboard.ActiveSelf);
        Assert.False(R.Main.dashboard_hidden.ActiveSelf);
    }

    [Fact]
    public void The_old_keyboard_path_handles_the_first_key_event_of_a_frame_only()
    {
        // A button without action flags, so whatever changes below comes from processKeyInput and
        // not from a press.
        var b = R.Button();
        var held = new HashSet<Key>();
        // All four keys are written in every frame, including those that are up; that is what
        // makes a key dropped from the set produce a release event.
        R.Host.ScriptInput = _ => { foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) R.Host.Runtime.Input.SetKey(k, held.Contains(k)); };
        // Runs the frame first so that the key events exist, then calls processKeyInput by hand
        // once. Keys left out of the arguments count as released.
        void Frame(params Key[] keys) { held.Clear(); held.UnionWith(keys); R.Host.Frame(); b.processKeyInput(); }

        Frame(Key.W, Key.S);                    // both go down: the gas key is looked at first
        Assert.Equal(0.85f, R.Sink.gas);
        Assert.Equal(0f, R.Sink.brakeValue);
        Assert.True(HeldControls.gasPressed);
        // The brake key went down in the previous frame, where the gas key took the turn, so its
        // press event is lost and the brake stays at 0.
        Frame(Key.S);                           // the gas key comes up; the held brake key is no new event
        Assert.Equal(0f, R.Sink.gas);
        Assert.False(HeldControls.gasPressed);
        // Lets the brake key up, so that pressing it again in the next frame is a new event.
        Frame();
        Frame(Key.S);
        Assert.Equal(0.85f, R.Sink.brakeValue);
        Assert.True(HeldControls.brakePressed);
        Frame();
        Assert.Equal(0f, R.Sink.brakeValue);

        Frame(Key.A);
        Assert.True(b.goLeft && HeldControls.leftPressed);
        Frame(Key.A, Key.D);                    // the other side takes the arrow back
        Assert.True(b.goRight && HeldControls.rightPressed);
        Assert.False(b.goLeft || HeldControls.leftPressed);
        // Set by hand so that the 0 expected after the right key comes up shows that the release
        // centres the steer.
        R.Sink.steer = 1f;
        Frame(Key.A);
        Assert.False(b.goRight || HeldControls.rightPressed);
        Assert.Equal(0f, R.Sink.steer);
    }

    [Fact]
    public void Restart_pressed_clears_every_held_flag()
    {
        // Goes over the fields by reflection, so a bool flag added to HeldControls later is
        // covered as well, and RestartPressed must clear it.
        foreach (var f in typeof(HeldControls).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.FieldType == typeof(bool)) f.SetValue(null, true);
        HeldControls.RestartPressed();
        foreach (var f in typeof(HeldControls).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.FieldType == typeof(bool)) Assert.False((bool)f.GetValue(null)!, f.Name);
    }

    [Fact]
    public void The_camera_button_steps_the_rig_on_press()
    {
        // The count starts at 0; the press takes it to 1 and the release must not step it again.
        var rig = R.Rig();
        var b = R.Button("camera");
        R.Host.Frame();
        b.OnPress(true);
        Assert.Equal(1, rig.curr_cam);
        b.OnPress(false);
        Assert.Equal(1, rig.curr_cam);
    }

    [Fact]
    public void The_toolkit_press_reaches_the_dispatcher_by_name()
    {
        var b = R.Button("brake");
        // The widget sits on the same entity as the controller, and the press is sent to the
        // widget. The brake changing shows that it reaches OnPress without a direct call, for the
        // press and for the release.
        var w = b.Entity.Add<Curbside.Engine.Ui.Button>();
        R.Host.Frame();
        R.Host.Runtime.Ui.SimulatePress(w, true);
        Assert.Equal(0.85f, R.Sink.brakeValue);
        R.Host.Runtime.Ui.SimulatePress(w, false);
        Assert.Equal(0f, R.Sink.brakeValue);
    }
}
