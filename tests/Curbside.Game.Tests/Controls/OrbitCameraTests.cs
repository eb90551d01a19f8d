/*
 * Drives the orbit cameras through a headless host, one frame at a time, and compares yaw, pitch,
 * distance and pose with exact numbers. Input is injected through ScriptInput, which the host runs
 * during a frame, so helpers set it, run the frame and clear it again. The exterior tests start
 * from a ControlsRig and let it run 60 frames before measuring; the garage tests build a small
 * scene of their own. Pause, the controller flag and the held controls are static, which is why
 * both classes sit in the GameState collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

/// <summary>The exterior and garage orbits under mouse drags, the wheel, two fingers and the camera stick.</summary>
[Collection(GameState.Name)]
public sealed class OrbitCameraTests
{
    /// <summary>One frame with the mouse at a point (button held or not) and the wheel turned.</summary>
    static void Mouse(ControlsRig r, Vector2 at, bool down, float wheel = 0f)
    {
        // The script is removed after its single frame, so a wheel notch given here is not sent
        // again by later frames.
        r.Host.ScriptInput = _ => r.Host.Runtime.Input.SetMouse(at, down, wheel: wheel);
        r.Host.Frame();
        r.Host.ScriptInput = null;
    }

    /// <summary>Presses at a point, then moves by <paramref name="step"/> for a number of frames, then lets go.</summary>
    static void Drag(ControlsRig r, Vector2 from, Vector2 step, int frames)
    {
        // The press frame only sets the starting point. The release repeats the last position, so
        // the total movement is exactly step times frames.
        Mouse(r, from, true);
        for (int i = 1; i <= frames; i++) Mouse(r, from + step * i, true);
        Mouse(r, from + step * frames, false);
    }

    /// <summary>
    /// Hands back the exterior camera together with its controller, for tests that need to call the
    /// rig itself.
    /// </summary>
    static CamTouchExt Exterior(ControlsRig r, out CameraController rig)
    {
        rig = r.Rig();
        r.Host.Run(60);   // past the first second's snapping
        return rig.cam_exterior!;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(nameof(HeldControls.gasPressed), false)]
    [InlineData(nameof(HeldControls.slider_clutch_Pressed), false)]
    [InlineData(nameof(HeldControls.sWheelPressed), false)]
    [InlineData(nameof(HeldControls.pause_center_view), true)]   // the resume button does not hold the view
    public void A_mouse_drag_turns_the_exterior_orbit_unless_a_control_is_held(string? held, bool turns)
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        // HeldControls keeps its flags in static fields, so the field is found by name and set
        // with a null instance.
        if (held != null) typeof(HeldControls).GetField(held)!.SetValue(null, true);
        float x0 = cam.x;
        Drag(r, new Vector2(600, 360), new Vector2(4, 0), 5);
        // Five frames of 4 pixels make 20 pixels, each worth xSpeed degrees. The sum is wrapped
        // because the starting yaw may lie close to 360.
        float expected = turns ? OrbitCamera.ClampAngle(x0 + 20 * cam.xSpeed, 0, 360) : x0;
        Assert.Equal(expected, cam.x, 3);
    }

    [Theory]
    [InlineData(-6f, 80f)]    // the mouse going up the screen lowers the camera... the other way raises it
    [InlineData(6f, -20f)]
    public void Pitch_stops_at_its_limits_and_yaw_wraps_into_one_turn(float screenDy, float limit)
    {
        // Forty steps of 6 pixels give 240 pixels of vertical travel, enough to run into either
        // pitch limit, while 1200 pixels sideways push the yaw hard enough to test its wrapping.
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        // Down the screen is a negative touch movement, which raises the pitch.
        Drag(r, new Vector2(400, 300), new Vector2(30, -screenDy), 40);
        r.Host.Frame();
        Assert.Equal(limit, cam.y, 3);
        Assert.InRange(cam.x, 0f, 360f);
    }

    [Theory]
    [InlineData(1f, 5f)]     // the wheel toward the screen zooms in as spreading fingers do
    [InlineData(-1f, 50f)]
    public void The_mouse_wheel_zooms_within_the_distance_limits(float notch, float limit)
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        float d0 = cam.distance;
        // One notch, then a frame without any: the distance must have changed by a single
        // wheelZoomStep, so a notch is not counted twice.
        Mouse(r, new Vector2(600, 300), false, notch);
        r.Host.Frame();
        Assert.Equal(d0 - notch * cam.wheelZoomStep, cam.distance, 3);
        // Eighty more notches run far into the limit, so the distance has to stop there.
        for (int i = 0; i < 80; i++) Mouse(r, new Vector2(600, 300), false, notch);
        Assert.Equal(limit, cam.distance, 3);
        // The wheel now turns the other way, off the limit. Turning it further the same way would
        // prove nothing, since the limit alone would keep the distance unchanged.
        HeldControls.gasPressed = true;
        Mouse(r, new Vector2(600, 300), false, -notch);
        r.Host.Frame();
        Assert.Equal(limit, cam.distance, 3);
    }

    [Fact]
    public void Two_fingers_spreading_bring_the_camera_closer_but_not_while_a_control_is_held()
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        var input = r.Host.Runtime.Input;
        // Only the two scripted touches should act as fingers in this test.
        input.MouseAsTouch = false;
        // Spread is half the gap: each finger sits that far from x = 640, so a change of 10 widens
        // the gap by 20.
        void Fingers(float spread)
        {
            r.Host.ScriptInput = _ =>
            {
                input.SetTouch(1, new Vector2(640 - spread, 360));
                input.SetTouch(2, new Vector2(640 + spread, 360));
            };
            r.Host.Frame();
        }
        // The first frame puts the fingers down and fixes the gap that later frames are compared
        // with, so the starting distance is read after it.
        Fingers(50);
        float d0 = cam.distance;
        Fingers(60);   // 20 px wider: 2 closer
        Assert.Equal(d0 - 2f, cam.distance, 3);
        HeldControls.brakePressed = true;
        // This widens the gap by 60 pixels, which would bring the camera 6 closer at the rate seen
        // above, were the brake not held.
        Fingers(90);
        Assert.Equal(d0 - 2f, cam.distance, 3);
        r.Host.ScriptInput = null;
    }

    [Fact]
    public void The_camera_stick_turns_the_orbit_only_with_a_controller_connected()
    {
        using var r = new ControlsRig();
        GameInputConfig.Install(r.Host.Runtime.Input, touch: false);
        var cam = Exterior(r, out _);
        var input = r.Host.Runtime.Input;
        // A pad axis keeps its value until it is set again, so the stick stays fully over through
        // both halves of the test.
        input.SetPadAxis(0, Engine.PadLayout.RightX, 1f);
        float x0 = cam.x;
        r.Host.Run(3);
        Assert.Equal(x0, cam.x, 3);

        MainGameplay.controller_connected = true;
        r.Host.Run(3);
        // Full deflection adds xSpeed once per frame, hence three times in three frames.
        Assert.Equal(OrbitCamera.ClampAngle(x0 + 3 * cam.xSpeed, 0, 360), cam.x, 3);
        // Pushing the stick up raises the view: the pitch offset goes down.
        input.SetPadAxis(0, Engine.PadLayout.RightX, 0f);
        input.SetPadAxis(0, Engine.PadLayout.RightY, -1f);
        float y0 = cam.y;
        r.Host.Run(2);
        // The expected pitch is not clamped, so the starting pitch must lie at least two steps
        // above the lower limit.
        Assert.Equal(y0 - 2 * cam.ySpeed, cam.y, 3);
    }

    [Fact]
    public void A_paused_drive_holds_the_view_but_keeps_the_drag_for_when_play_resumes()
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        MainGameplay.paused = true;
        // Position and rotation are kept as a pair, so one comparison shows that neither moved.
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        float x0 = cam.x;
        Drag(r, new Vector2(600, 360), new Vector2(10, 0), 6);
        // The yaw takes in the 60 pixels during the pause while the pose stays. After the pause
        // the camera moves with no new input, from that stored yaw.
        Assert.NotEqual(x0, cam.x);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
        MainGameplay.paused = false;
        r.Host.Run(5);
        Assert.NotEqual(pose.Position, cam.Transform.Position);
    }

    [Fact]
    public void The_orbit_sits_behind_the_target_at_its_distance_and_pitch_once_settled()
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out _);
        // Yaw 0 puts the camera on the negative Z side of the look point, and a fixed pitch makes
        // its height predictable: sin 15° × 7 is about 1.81.
        cam.x = 0f;
        cam.y = 15f;
        r.Host.RunSeconds(6f);
        var look = r.Anchors.CameraLookAtPoint!.Position;
        var offset = cam.Transform.Position - look;
        Assert.Equal(7f, offset.Length(), 1);
        Assert.True(offset.Z < 0 && offset.Y > 0, $"camera should sit behind and above, offset {offset}");
        Assert.Equal(MathF.Sin(15f * MathF.PI / 180f) * 7f, offset.Y, 1);
    }

    [Fact]
    public void A_crash_shake_through_the_rig_jitters_the_view_for_half_a_second()
    {
        using var r = new ControlsRig();
        var cam = Exterior(r, out var rig);
        // The camera must have settled first, or its own easing would be mistaken for the shake.
        r.Host.RunSeconds(5f);
        var still = cam.Transform.Position;
        ((ICameraRig)rig).ShakeExterior(0.5f);
        r.Host.Frame();
        Assert.NotEqual(still, cam.Transform.Position);
        // The jitter is bounded by shakeAmount; the extra 0.05 leaves room for small remaining
        // motion.
        Assert.InRange(Vector3.Distance(still, cam.Transform.Position), 0f, cam.shakeAmount + 0.05f);
        // 0.6 s outlasts the 0.5 s shake, after which the camera must be back where it stood.
        r.Host.RunSeconds(0.6f);
        Assert.True(cam.shake <= 0f);
        Assert.Equal(still.X, cam.Transform.Position.X, 3);
    }

    /// <summary>
    /// With a base distance of 10 the pull-back flattens out: 0.4 at 5 km/h, 0.5 at 20 and only
    /// 0.53 at 90. Braking at 0.8 from 30 km/h gives 9.9, which is closer than the base itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(5f, 0f, 10.4f)]
    [InlineData(20f, 0f, 10.5f)]
    [InlineData(30f, 0f, 10.52f)]
    [InlineData(90f, 0f, 10.53f)]
    [InlineData(30f, 0.8f, 9.9f)]    // hard braking pulls in
    [InlineData(0.5f, 0.8f, 10f)]    // but not at a standstill
    public void Speed_pulls_the_exterior_camera_back_and_hard_braking_pulls_it_in(float kmh, float brake, float wanted)
        => Assert.Equal(wanted, CamTouchExt.WantedDistance(10f, kmh, brake), 4);

    /// <summary>
    /// Whole turns come off first: 400 becomes 40 and lies in range, and -5 becomes 355 when the
    /// range is 0 to 360. What still falls outside goes to the nearer limit, so 100 gives 80 and
    /// -30 gives -20.
    /// </summary>
    [Theory]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(400f, -20f, 80f, 40f)]
    [InlineData(365f, 0f, 360f, 5f)]
    [InlineData(-5f, 0f, 360f, 355f)]
    public void ClampAngle_unwinds_turns_then_takes_the_nearer_limit(float a, float min, float max, float expected)
    {
        // At a size such as 1e27 a float no longer changes when 360 is subtracted, so unwinding by
        // repeated subtraction would never finish.
        Assert.Equal(expected, OrbitCamera.ClampAngle(a, min, max), 3);
        // A wild value ends inside the range instead of looping for ever.
        Assert.InRange(OrbitCamera.ClampAngle(a * 1e25f, min, max), min, max);
    }
}

/// <summary>
/// Runs the garage camera alone around a pivot, without the driving rig; xUnit builds a new
/// instance, and so a new host, for each case.
/// </summary>
[Collection(GameState.Name)]
public sealed class GarageCameraTests : IDisposable
{
    readonly HeadlessHost H = new(0.02f);
    readonly CamTouchGarage Cam;

    public GarageCameraTests()
    {
        Log.ToConsole = false;
        MainGameplay.paused = false;
        var s = H.Runtime.Scenes.CreateEmpty("garage");
        var target = s.Create("pivot");
        var e = s.Create("GarageCamera");
        e.Transform.Position = new Vector3(0, 2, -10);
        // Speeds of 1 make one pixel of drag one degree of yaw, so expected angles can be read
        // straight off the drag.
        Cam = e.Add(new CamTouchGarage { target = target.Transform, xSpeed = 1f, ySpeed = 1f });
        H.Frame();
    }

    /// <summary>
    /// The pause flag is static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose() { MainGameplay.paused = false; H.Dispose(); }

    void Drag(Vector2 from, Vector2 step)
    {
        // Four frames, the first of which only presses, so a step of 5 pixels moves 15 in all.
        for (int i = 0; i <= 3; i++)
        {
            var at = from + step * i;
            H.ScriptInput = _ => H.Runtime.Input.SetMouse(at, true);
            H.Frame();
        }
        H.ScriptInput = _ => H.Runtime.Input.SetMouse(from + step * 3, false);
        H.Frame();
        H.ScriptInput = null;
    }

    /// <summary>
    /// On a 1280x720 screen the side margins are 192 pixels wide and the top and bottom ones 180
    /// high, so x = 150 and 1150 and y = 150 and 600 all start in a margin.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(150f, 360f, false)]    // the outer 15 % of the width
    [InlineData(1150f, 360f, false)]
    [InlineData(640f, 150f, false)]    // the outer 25 % of the height
    [InlineData(640f, 600f, false)]
    public void Only_drags_away_from_the_screen_edges_turn_the_garage_camera(float x, float y, bool turns)
    {
        float x0 = Cam.x;
        Drag(new Vector2(x, y), new Vector2(5, 0));
        Assert.Equal(turns ? x0 + 15f : x0, Cam.x, 3);
    }

    [Fact]
    public void The_garage_camera_keeps_moving_while_a_drive_is_paused_and_ignores_the_wheel()
    {
        MainGameplay.paused = true;
        H.RunSeconds(2f);
        // Changing the yaw directly gives the camera somewhere to go, so its movement during the
        // pause owes nothing to input.
        Cam.x += 90f;
        var before = Cam.Transform.Position;
        float d = Cam.distance;
        H.ScriptInput = _ => H.Runtime.Input.SetMouse(new Vector2(640, 360), false, wheel: 3f);
        H.Run(5);
        H.ScriptInput = null;
        Assert.NotEqual(before, Cam.Transform.Position);
        Assert.Equal(d, Cam.distance);
    }

    [Fact]
    public void The_garage_camera_stays_put_while_it_may_not_move()
    {
        Cam.can_move = false;
        float x0 = Cam.x;
        // The same drag from the middle turns the camera by 15 degrees when it may move.
        Drag(new Vector2(640, 360), new Vector2(5, 0));
        Assert.Equal(x0, Cam.x);
    }
}
