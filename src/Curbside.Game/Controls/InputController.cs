/*
 * Turns presses on one driving-screen button, or its W, S, A and D key equivalents, into commands.
 * OnPress asks FirstAction which action the button stands for, then Press or Release runs that
 * action's case; processKeyInput feeds the same two methods from the keyboard. Pedals and clutch
 * write to the input sink at once, while a steering press only sets goLeft or goRight and Tick
 * writes the side to the sink from then on. Begin has to find the gameplay controller first,
 * because sink and vehicle are reached through it. The held flags are static, so the buttons share
 * them.
 */
using System.Reflection;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using static Curbside.Game.Gameplay.HeldControls;

namespace Curbside.Game.Controls;

/// <summary>
/// One on-screen button of the driving screen. The scene sets one action flag; the toolkit's press and release
/// ("OnPress") become a command of the gameplay controller, its vehicle, the input sink, the camera rig, the minimap
/// or a scene change. The first set flag, in the order below, decides. Presses and releases set the
/// <see cref="HeldControls"/> flags.
/// </summary>
public sealed class InputController : Behaviour, ITick
{
    /// <summary>
    /// A reference set by the scene is kept; otherwise Begin looks it up. While it is null,
    /// commands to the sink, the vehicle and the controller are skipped, though most held flags are
    /// still set and cleared.
    /// </summary>
    public MainGameplay? main;
    /// <summary>Not used for commands: those go to the gameplay controller's vehicle.</summary>
    public Vehicle? vehicle;

    // Action flags, in the order they are tested.
    public bool accelerate, brake, handbrake, clutch, steer_left, steer_right, camera, gear_change_auto, gear_up,
        gear_down, pause, blink_left, blink_right, lights_switch, wipers, horn, hazards, sportmode, cruisecontrol, start_engine;
    /// <summary>Carried by some scene buttons; they do nothing.</summary>
    public bool multiplayer_cb, multiplayer_chat, multiplayer_stats;
    /// <summary>
    /// Most of these act when the button is released. From refill_sos on they act on the press
    /// instead, and of those only request_call also has something to undo on release.
    /// </summary>
    public bool close, options_tilt, options_buttons, options_wheels, options_realmode, no_turn_cam, resume,
        main_menu, restart, next_level, tut_next, share_fb, share_google, challenge_friend, hide_dashboard,
        restrict_cam, refill, refill_sos, take_tablet_ride, decline_tablet_ride, minimap_zoom, request_call, mp_stats,
        flip_car;

    /// <summary>This steering button is held.</summary>
    public bool goLeft, goRight;

    /// <summary>
    /// Main menu, restart and next level all load this one scene; what differs is what they leave
    /// in Level.loadGame and Level.map_level beforehand.
    /// </summary>
    public const string LoadingScene = "LoadGameplay";
    /// <summary>
    /// Added to the car's height when it is flipped, so a car at y = 0.5 is set upright at y = 2.
    /// </summary>
    public const float FlipLift = 1.5f;

    /// <summary>The actions, numbered in test order (0: no action flag set).</summary>
    public enum Action
    {
        /// <summary>
        /// The order that decides is that of the ActionFlags table; these numbers only mirror it. A
        /// new action needs a flag, a name here, a row in the table and a case in Press, Release or
        /// both.
        /// </summary>
        None, Accelerate, Brake, Handbrake, Clutch, SteerLeft, SteerRight, Camera, GearChangeAuto, GearUp, GearDown,
        Pause, BlinkLeft, BlinkRight, LightsSwitch, Wipers, Horn, Hazards, SportMode, CruiseControl, StartEngine,
        Close, OptionsTilt, OptionsButtons, OptionsWheels, OptionsRealMode, NoTurnCam, Resume, MainMenu, Restart,
        NextLevel, TutNext, ShareFb, ShareGoogle, ChallengeFriend, HideDashboard, RestrictCam, Refill, RefillSos,
        TakeTabletRide, DeclineTabletRide, MinimapZoom, RequestCall, MpStats, FlipCar,
    }

    /// <summary>
    /// Looked up in Begin. If that found nothing, a Camera press searches again, so a rig created
    /// later is still picked up.
    /// </summary>
    CameraController? _rig;

    // ----- lifecycle -----

    protected override void Begin()
    {
        main ??= Entity.Find("Main")?.Get<MainGameplay>();
        _rig = FindRig();
    }

    /// <summary>A held steering arrow keeps writing its side; right wins on a button that holds both.</summary>
    public void Tick()
    {
        // Only a button with a steering flag writes steer. When neither side is held nothing is
        // written, which leaves the zero from Release, or a value from another source, in place.
        if (!steer_left && !steer_right) return;
        var sink = main?.vController;
        if (sink == null) return;
        if (goLeft) sink.steer = -1f;
        if (goRight) sink.steer = 1f;
    }

    // ----- toolkit events -----

    /// <summary>The toolkit's press notification: true when a touch goes down on the button, false on its release.</summary>
    public void OnPress(bool isDown)
    {
        // The action is worked out afresh on press and on release. The flags must therefore stay
        // the same while the button is held, or the release runs another action's case and the
        // first one's held flag stays set.
        if (isDown) Press(FirstAction());
        else Release(FirstAction());
    }

    // The action flags in test order: the first one set decides what a button does.
    static readonly (Action Action, Func<InputController, bool> IsSet)[] ActionFlags =
    {
        (Action.Accelerate, b => b.accelerate), (Action.Brake, b => b.brake), (Action.Handbrake, b => b.handbrake),
        (Action.Clutch, b => b.clutch), (Action.SteerLeft, b => b.steer_left), (Action.SteerRight, b => b.steer_right),
        (Action.Camera, b => b.camera), (Action.GearChangeAuto, b => b.gear_change_auto), (Action.GearUp, b => b.gear_up),
        (Action.GearDown, b => b.gear_down), (Action.Pause, b => b.pause), (Action.BlinkLeft, b => b.blink_left),
        (Action.BlinkRight, b => b.blink_right), (Action.LightsSwitch, b => b.lights_switch), (Action.Wipers, b => b.wipers),
        (Action.Horn, b => b.horn), (Action.Hazards, b => b.hazards), (Action.SportMode, b => b.sportmode),
        (Action.CruiseControl, b => b.cruisecontrol), (Action.StartEngine, b => b.start_engine), (Action.Close, b => b.close),
        (Action.OptionsTilt, b => b.options_tilt), (Action.OptionsButtons, b => b.options_buttons),
        (Action.OptionsWheels, b => b.options_wheels), (Action.OptionsRealMode, b => b.options_realmode),
        (Action.NoTurnCam, b => b.no_turn_cam), (Action.Resume, b => b.resume), (Action.MainMenu, b => b.main_menu),
        (Action.Restart, b => b.restart), (Action.NextLevel, b => b.next_level), (Action.TutNext, b => b.tut_next),
        (Action.ShareFb, b => b.share_fb), (Action.ShareGoogle, b => b.share_google),
        (Action.ChallengeFriend, b => b.challenge_friend), (Action.HideDashboard, b => b.hide_dashboard),
        (Action.RestrictCam, b => b.restrict_cam), (Action.Refill, b => b.refill), (Action.RefillSos, b => b.refill_sos),
        (Action.TakeTabletRide, b => b.take_tablet_ride), (Action.DeclineTabletRide, b => b.decline_tablet_ride),
        (Action.MinimapZoom, b => b.minimap_zoom), (Action.RequestCall, b => b.request_call), (Action.MpStats, b => b.mp_stats),
        (Action.FlipCar, b => b.flip_car),
    };

    /// <summary>The first set action flag in test order.</summary>
    public Action FirstAction()
    {
        // A button with both brake and horn set is a brake: the Brake row comes earlier, so the
        // loop returns there and horn is not looked at.
        for (int i = 0; i < ActionFlags.Length; i++)
            if (ActionFlags[i].IsSet(this)) return ActionFlags[i].Action;
        // Reached too by a button that carries only multiplayer flags, as those have no row in the
        // table. Press and Release have no case for None and do nothing.
        return Action.None;
    }

    // The old keyboard path's key events in the order they are looked for. Gas and brake keys are the pedal buttons;
    // a steering key also takes the other side's arrow back.
    static readonly (Key Key, bool Down, System.Action<InputController> Handle)[] KeyEvents =
    {
        (Key.W, true, b => b.Press(Action.Accelerate)),
        (Key.W, false, b => b.Release(Action.Accelerate)),
        (Key.S, true, b => b.Press(Action.Brake)),
        (Key.S, false, b => b.Release(Action.Brake)),
        (Key.A, true, b => b.SteerKeyDown(left: true)),
        (Key.A, false, b => b.Release(Action.SteerLeft)),
        (Key.D, true, b => b.SteerKeyDown(left: false)),
        (Key.D, false, b => b.Release(Action.SteerRight)),
    };

    /// <summary>
    /// The old keyboard path (W, S, A, D), kept for scenes that call it; the driving scene drives the keyboard
    /// through the named axes instead. Handles only the first key event found per call.
    /// </summary>
    public void processKeyInput()
    {
        // Table order is priority. If W and D both go down before one call, the W row matches, its
        // handler runs and the method returns without looking at D.
        for (int i = 0; i < KeyEvents.Length; i++)
        {
            var (key, down, handle) = KeyEvents[i];
            if (down ? Input.KeyDown(key) : Input.KeyUp(key))
            {
                handle(this);
                return;
            }
        }
    }

    /// <summary>
    /// Sets both sides, unlike the SteerLeft and SteerRight presses, which touch only their own.
    /// With A held, pressing D gives goLeft = false and goRight = true; letting go of A later
    /// zeroes steer, but goRight stays set, so Tick can write 1 again.
    /// </summary>
    void SteerKeyDown(bool left)
    {
        goLeft = left; goRight = !left;
        leftPressed = left; rightPressed = !left;
    }

    /// <summary>Callback of an asynchronous request.</summary>
    public void completionHandler(string? error, object? result)
    {
        _ = result;
        // A null or empty error counts as success, and the result is dropped either way.
        if (!string.IsNullOrEmpty(error)) Log.Error(error);
    }

    // ----- press and release -----

    void Press(Action a)
    {
        var m = main;
        var sink = m?.vController;
        var veh = m?.vehicle;
        switch (a)
        {
            case Action.Accelerate:
                // Before the controller says go, the press is ignored entirely: no gas, no engine
                // start, cruise control left alone and no held flag.
                if (m == null || !m.go) return;
                // With the engine off, the press goes into starting it and writes no gas here.
                if (m.engine_on) { if (sink != null) sink.gas = m.acceleration_factor; }
                else m.StartStopEngine(true);
                CruiseOff();
                gasPressed = true;
                break;
            case Action.Brake:
                // The brake pedal uses the same strength factor as the gas, while the handbrake
                // below writes a full 1.
                if (sink != null && m != null) sink.brakeValue = m.acceleration_factor;
                CruiseOff();
                brakePressed = true;
                break;
            case Action.Handbrake:
                veh?.sound_handbrake_on?.Play();
                // The handbrake also applies the normal brake. Both actions share brakeValue and
                // brakePressed, so the release of either one clears them for both.
                if (sink != null) { sink.brakeValue = 1f; sink.handbrakeValue = 1f; }
                CruiseOff();
                brakePressed = true;
                break;
            case Action.Clutch:
                if (sink != null) sink.clutch = 1f;
                CruiseOff();
                clutchPressed = true;
                break;
            case Action.SteerLeft: goLeft = true; leftPressed = true; break;
            case Action.SteerRight: goRight = true; rightPressed = true; break;
            case Action.Camera: (_rig ??= FindRig())?.NextCamera(); break;
            case Action.GearChangeAuto:
                // The direction comes from the current gear: 1 when in reverse, -1 otherwise.
                m?.AutoGearSwitch(m.gear_reverse ? 1 : -1);
                gearPressed = true;
                break;
            case Action.GearUp: sink?.ManualUp(); gearPressed = true; break;
            case Action.GearDown: sink?.ManualDown(); gearPressed = true; break;
            case Action.Pause: m?.Pause(true); break;
            case Action.BlinkLeft: m?.TurnSignals(-1); blinkerPressed = true; break;
            case Action.BlinkRight: m?.TurnSignals(1); blinkerPressed = true; break;
            case Action.LightsSwitch:
                if (m != null && m.engine_on) m.HeadlightsPhase();
                clutchPressed = true;
                break;
            case Action.Wipers: veh?.WiperSwitch(); break;
            case Action.Horn: veh?.Horn(true); clutchPressed = true; break;
            case Action.Hazards:
            case Action.SportMode:
            case Action.StartEngine:
            case Action.Close:
            case Action.OptionsTilt:
            case Action.OptionsButtons:
            case Action.OptionsWheels:
            case Action.OptionsRealMode:
                // These actions only mark the button as held here and do their work in Release.
                // They borrow the clutch's flag, so clutchPressed does not prove that the clutch
                // is down; sink.clutch tells that.
                clutchPressed = true;
                break;
            case Action.CruiseControl: cruisePressed = true; break;
            case Action.NoTurnCam: noturnPressed = true; break;
            case Action.Resume:
            case Action.ShareFb:
            case Action.ShareGoogle:
            case Action.ChallengeFriend:
                pause_center_view = true;
                break;
            case Action.RestrictCam: restrictPressed = true; break;
            case Action.RefillSos: m?.RefillEmergency(); break;
            // PERF: the ride offer and the minimap are reached by name; presses are events, not per frame.
            case Action.TakeTabletRide: Send(m, "TakeTabletRide"); break;
            case Action.DeclineTabletRide: Send(m, "DeclineTabletRide"); break;
            case Action.MinimapZoom: Send(MinimapOf(m), "ChangeZoom"); break;
            case Action.RequestCall:
                m?.Pause(false);
                Send(m, "ShowTabletRide");
                restrictPressed = true;
                break;
            case Action.MpStats:
                var stats = m?.Panel_MpStats;
                if (stats != null)
                {
                    // One button toggles the panel, going by the panel's own active state, so it
                    // stays right if something else opened or closed it.
                    if (stats.active) stats.Hide(true);
                    else stats.Show(true);
                }
                break;
            case Action.FlipCar: FlipCar(m); break;
        }
    }

    /// <summary>
    /// Actions that are finished on the press, such as Camera, Pause, Wipers and FlipCar, have no
    /// case here, so their release does nothing.
    /// </summary>
    void Release(Action a)
    {
        var m = main;
        var sink = m?.vController;
        var veh = m?.vehicle;
        switch (a)
        {
            case Action.Accelerate:
                if (m == null || !m.go) return;
                if (sink != null) sink.gas = 0f;
                gasPressed = false;
                break;
            case Action.Brake:
                if (sink != null) sink.brakeValue = 0f;
                brakePressed = false;
                break;
            case Action.Handbrake:
                veh?.sound_handbrake_off?.Play();
                if (sink != null) { sink.brakeValue = 0f; sink.handbrakeValue = 0f; }
                brakePressed = false;
                break;
            case Action.Clutch:
                if (sink != null) sink.clutch = 0f;
                clutchPressed = false;
                break;
            case Action.SteerLeft:
                // Cleared before steer is zeroed, so the next Tick does not write -1 again. If the
                // other arrow is still held, its Tick puts 1 back.
                goLeft = false;
                if (sink != null) sink.steer = 0f;
                leftPressed = false;
                break;
            case Action.SteerRight:
                goRight = false;
                if (sink != null) sink.steer = 0f;
                rightPressed = false;
                break;
            case Action.GearChangeAuto:
            case Action.GearUp:
            case Action.GearDown:
                gearPressed = false;
                break;
            case Action.BlinkLeft:
            case Action.BlinkRight:
                blinkerPressed = false;
                break;
            case Action.LightsSwitch: clutchPressed = false; break;
            case Action.Horn: veh?.Horn(false); clutchPressed = false; break;
            case Action.Hazards: veh?.Hazards(); clutchPressed = false; break;
            case Action.SportMode: m?.SportMode(); clutchPressed = false; break;
            case Action.CruiseControl:
                // The CruiseControl press does not call CruiseOff, unlike the pedals, so the state
                // read here is still the one from before the press and can be inverted.
                if (veh != null) veh.CruiseControl(!veh.cruiseControl);
                cruisePressed = false;
                break;
            case Action.StartEngine:
                m?.StartStopEngine(!m.engine_on);
                clutchPressed = false;
                break;
            case Action.Close:
                m?.HidePoints();
                m?.HideMainPanels(true);
                clutchPressed = false;
                break;
            case Action.OptionsTilt: ChooseDrivingMode(0); break;
            case Action.OptionsButtons: ChooseDrivingMode(1); break;
            case Action.OptionsWheels: ChooseDrivingMode(2); break;
            case Action.OptionsRealMode: ChooseDrivingMode(3); break;
            case Action.NoTurnCam: noturnPressed = false; break;
            case Action.Resume:
                m?.Pause(false);
                pause_center_view = false;
                break;
            case Action.MainMenu:
                // Saving comes before the scene change and is skipped in multiplayer. Level's
                // values are static and outlive the scene, so they are set before the load.
                if (Level.multiplayer != 1) m?.SaveGame();
                Level.loadGame = 0;
                LoadScene(LoadingScene);
                break;
            case Action.Restart:
                Level.loadGame = 1;
                LoadScene(LoadingScene);
                break;
            case Action.NextLevel:
                Level.map_level += 1;
                Level.loadGame = 1;
                LoadScene(LoadingScene);
                break;
            case Action.TutNext: NextTutorialPage(m); break;
            case Action.ShareFb:
            case Action.ShareGoogle:
            case Action.ChallengeFriend:
                pause_center_view = false;
                break;
            case Action.HideDashboard:
                if (m?.dashboard != null)
                {
                    // Read once before the change, because ActiveSelf differs after SetActive. A
                    // shown dashboard goes off and dashboard_hidden comes on; the next release
                    // swaps them back.
                    bool shown = m.dashboard.ActiveSelf;
                    m.dashboard.SetActive(!shown);
                    m.dashboard_hidden?.SetActive(shown);
                }
                break;
            case Action.RestrictCam: restrictPressed = false; break;
            case Action.Refill:
                m?.HidePoints();
                m?.Refill();
                break;
            case Action.RequestCall: restrictPressed = false; break;
        }
    }

    // ----- helpers -----

    void CruiseOff() => main?.vehicle?.CruiseControl(false);

    /// <summary>
    /// The mode is stored before the controller is told to apply it, and it is stored even without
    /// a controller. The option buttons pass 0 to 3.
    /// </summary>
    void ChooseDrivingMode(int mode)
    {
        Level.SetDrivingMode(mode);
        main?.DrivingModeSet();
        clutchPressed = false;
    }

    /// <summary>Hides the current tutorial page and shows the next; after the last page only hides.</summary>
    static void NextTutorialPage(MainGameplay? m)
    {
        if (m == null) return;
        var pages = m.Panels_Tutorial;
        // The cast makes one comparison cover both ends: -1 becomes 4294967295, which is beyond
        // any array length, so no page is hidden.
        if ((uint)m.curr_tut < (uint)pages.Length) pages[m.curr_tut]?.Hide(true);
        // With three pages, index 1 hides page 1 and shows page 2. At index 2, 3 >= 3 returns
        // after the hide and curr_tut stays 2.
        if (m.curr_tut + 1 >= pages.Length || m.curr_tut < 0) return;
        m.curr_tut++;
        pages[m.curr_tut]?.Show(true);
    }

    static void FlipCar(MainGameplay? m)
    {
        if (m == null) return;
        var veh = m.vehicle;
        if (veh != null)
        {
            var t = veh.Transform;
            t.Position += new Vector3(0, FlipLift, 0);
            // Only the heading is kept; pitch and roll become zero, which puts the car back on its
            // wheels. The lift above gives it room to turn.
            t.Rotation = Mathx.Euler(0, t.Euler.Y, 0);
            // A kinematic body is not moved by forces or gravity, so the lifted car would hang in
            // the air without this.
            if (veh.rigidbody != null) veh.rigidbody.IsKinematic = false;
        }
        if (m.vController != null)
        {
            m.vController.handbrakeValue = 0f;
            m.vController.brakeValue = 0f;
        }
        m.Pause(false);
    }

    static void LoadScene(string name)
    {
        var scenes = Runtime.Current?.Scenes;
        if (scenes == null) return;
        // An unknown name is caught before the load, so the current scene keeps running and the
        // log says why. Changes the caller made to Level remain.
        if (Runtime.Current!.SceneRegistry.ByName(name) == null) { Log.Error($"driving screen: no scene named \"{name}\" to load"); return; }
        scenes.Load(name);
    }

    // The rig sits on the main camera; the gameplay controller may not hold a reference to it.
    static CameraController? FindRig()
        => Camera.Main?.Entity.Get<CameraController>() ?? Entity.FindFirst<CameraController>();

    static Behaviour? MinimapOf(MainGameplay? m)
    {
        if (m == null) return null;
        // The field is found by its name at run time, so renaming it still compiles but stops the
        // zoom button. A missing field or a value that is not a Behaviour gives null, which Send
        // ignores without a warning.
        var f = m.GetType().GetField("minimap", BindingFlags.Instance | BindingFlags.Public);
        return f?.GetValue(m) as Behaviour;
    }

    static void Send(Behaviour? target, string method)
    {
        if (target == null) return;
        // Commands are matched by method name, so the strings in Press must follow a rename in the
        // target. A name the target does not answer to only logs a warning.
        if (!target.SendCall(method)) Log.Warn($"driving screen: {target.GetType().Name} has no command '{method}'");
    }
}
