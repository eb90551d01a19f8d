/*
 * Turns the on-screen steering wheel with a scripted finger and checks its angle, the steer it
 * writes and how it is drawn. The helpers move _finger, the host's script turns it into a touch on
 * each frame, and the wheel reads that touch and writes to R.Sink.steer. Clockwise turns give
 * negative wheel angles and positive steer. The driving mode is stored before the wheel is created
 * and put back to 0 on disposal.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Controls;

[Collection(GameState.Name)]
public sealed class TouchSteeringWheelTests : IDisposable
{
    readonly ControlsRig R = new();
    readonly TouchSteeringWheel W;
    Vector2? _finger;   // screen pixels, origin top left

    public TouchSteeringWheelTests()
    {
        Level.SetDrivingMode(2);
        // The script stays installed and reads _finger anew each frame; null sends no touch, which
        // is how a finger is lifted.
        R.Host.ScriptInput = _ => { if (_finger is { } f) R.Host.Runtime.Input.SetTouch(3, f); };
        W = R.Scene.Create("wheel").Add<TouchSteeringWheel>();
        W.main = R.Main;
        R.Host.Frame();
    }

    public void Dispose()
    {
        Level.SetDrivingMode(0);
        R.Dispose();
    }

    // The wheel's centre on a 1280x720 screen, in screen pixels.
    static readonly Vector2 Centre = new(20 + 114, 720 - 114);

    /// <summary>
    /// Zero degrees is the top of the wheel. Screen y grows downward, so the cosine is negated; 90
    /// degrees then lies to the right of the centre.
    /// </summary>
    static Vector2 OnCircle(float degreesClockwise, float radius)
    {
        float a = degreesClockwise * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>
    /// Runs one frame per step and includes the end angle when the steps reach it. The two angles
    /// must differ, because the sign of their difference gives the direction of each step.
    /// </summary>
    void Circle(float fromDegrees, float toDegrees, float radius, float step = 10f)
    {
        float dir = MathF.Sign(toDegrees - fromDegrees);
        for (float d = fromDegrees; dir * (toDegrees - d) >= 0; d += dir * step)
        {
            _finger = OnCircle(d, radius);
            R.Host.Frame();
        }
    }

    void Lift()
    {
        _finger = null;
        R.Host.Frame();   // the touch's last frame (ended)
    }

    /// <summary>
    /// The size is 228 at a width of 1280, so 1920 gives 228 × 1.5 = 342. The position is measured
    /// from the top of the screen but the centre from the bottom, which is why its y is just half
    /// the size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 228)]
    [InlineData(1920, 1080, 342)]
    public void The_wheel_square_scales_with_the_screen_width_and_sits_bottom_left(int width, int height, float size)
    {
        R.Host.Runtime.Input.SetScreenSize(new Vector2(width, height));
        var w = R.Scene.Create("wheel2").Add<TouchSteeringWheel>();
        R.Host.Frame();
        Assert.Equal(size, w.wheelSize, 3);
        Assert.Equal(new UiRect(20, height - size, size, size), w.wheelPosition);
        Assert.Equal(new Vector2(20 + size / 2, size / 2), w.wheelCenter);
        Assert.True(w.swheel_mode);   // the stored mode is the wheel
    }

    /// <summary>
    /// Steer is the angle over the maximum with its sign turned, times a factor by speed: 1 below
    /// 25, 0.9 from 25, 0.8 at 50 and 0.7 at 80 and above. So -250 of 500 at speed 25 gives 0.5 ×
    /// 0.9 = 0.45.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f, 1f)]
    [InlineData(500f, 24.9f, -1f)]
    [InlineData(-250f, 25f, 0.45f)]
    [InlineData(-500f, 50f, 0.8f)]
    [InlineData(500f, 80f, -0.7f)]
    [InlineData(-500f, 200f, 0.7f)]
    public void Steer_follows_the_angle_scaled_down_by_speed_band(float angle, float speed, float steer)
        => Assert.Equal(steer, TouchSteeringWheel.SteerFor(angle, 500f, speed)!.Value, 4);

    [Fact]
    public void Below_zero_speed_nothing_is_written()
        => Assert.Null(TouchSteeringWheel.SteerFor(100f, 500f, -1f));

    [Fact]
    public void Circling_clockwise_turns_to_full_right_lock_and_the_released_wheel_springs_back_in_2_5_s()
    {
        // Two and a half turns go well past the lock, so the angle must stop at -500.
        Circle(0, 900, 80);
        Assert.True(W.wheelBeingHeld);
        Assert.True(HeldControls.sWheelPressed);
        Assert.Equal(-500f, W.wheelAngle);
        Assert.Equal(1f, R.Sink.steer);

        Lift();
        Assert.False(W.wheelBeingHeld);
        // The shared held flag is checked one frame later than the wheel's own.
        R.Host.Frame();
        Assert.False(HeldControls.sWheelPressed);
        // The spring runs at 200 degrees a second, so 500 degrees take 2.5 s.
        R.Host.RunSeconds(2.5f);
        Assert.Equal(0f, W.wheelAngle);
        Assert.Equal(0f, R.Sink.steer);
    }

    [Fact]
    public void Counter_clockwise_turns_left()
    {
        Circle(0, -90, 80);
        // The range leaves room for losing up to one 10-degree step while the finger takes hold.
        Assert.InRange(W.wheelAngle, 80f, 91f);
        Assert.True(R.Sink.steer < 0f);
    }

    [Fact]
    public void The_frame_that_centres_the_wheel_writes_no_steer_the_next_writes_zero()
    {
        W.wheelAngle = 3f;         // less than one frame of spring (200 deg/s x 0.02 s)
        // A value the wheel would not produce here, so it shows whether the frame wrote anything.
        R.Sink.steer = 0.42f;
        R.Host.Frame();
        Assert.Equal(0f, W.wheelAngle);
        Assert.Equal(0.42f, R.Sink.steer);
        R.Host.Frame();
        Assert.Equal(0f, R.Sink.steer);
    }

    [Fact]
    public void A_finger_near_the_centre_does_not_turn_the_wheel()
    {
        // A full circle 15 pixels from the centre: the wheel counts as held, yet its angle stays
        // zero.
        Circle(0, 360, 15f);
        Assert.True(W.wheelBeingHeld);
        Assert.Equal(0f, W.wheelAngle);
    }

    [Fact]
    public void A_touch_that_begins_outside_never_takes_the_wheel_one_that_began_inside_keeps_it_anywhere()
    {
        _finger = new Vector2(600, 300);
        R.Host.Frame();
        _finger = OnCircle(0, 80);
        R.Host.Frame();
        Circle(0, 180, 80);
        Assert.False(W.wheelBeingHeld);
        Assert.Equal(0f, W.wheelAngle);
        // Lifting ends the rejected touch, so the next circle begins a new one, this time inside
        // the wheel.
        Lift();

        Circle(0, 90, 80);
        // Starts again at 90 degrees, so the jump outward adds no angle and the total stays near
        // 150.
        Circle(90, 150, 400);   // far outside the square
        Assert.True(W.wheelBeingHeld);
        Assert.InRange(W.wheelAngle, -151f, -140f);
    }

    [Fact]
    public void With_wheel_mode_off_it_may_draw_but_neither_turns_nor_steers()
    {
        W.swheel_mode = false;
        R.Sink.steer = 0.3f;
        Circle(0, 180, 80);
        Assert.False(W.wheelBeingHeld);
        Assert.Equal(0f, W.wheelAngle);
        Assert.Equal(0.3f, R.Sink.steer);

        // Set by hand, since the wheel will not turn in this mode; the drawn rotation must have
        // the opposite sign.
        W.wheelAngle = -90f;
        var list = R.Host.Runtime.Ui.DrawList;
        list.Clear();
        R.Host.Runtime.DrawGui();
        bool found = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == UiDrawKind.Texture && list[i].Texture == W.wheelTexture)
            {
                found = true;
                Assert.Equal(90f, list[i].Rotation, 2);   // a right turn shows clockwise
            }
        Assert.True(found);

        // Once hidden, the wheel's texture must be absent from a fresh draw list.
        W.visible = false;
        list.Clear();
        R.Host.Runtime.DrawGui();
        for (int i = 0; i < list.Count; i++) Assert.NotSame(W.wheelTexture, list[i].Texture);
    }
}
