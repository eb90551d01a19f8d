/*
 * Checks how the inside camera turns under a drag or the pad stick, stops at its limits, springs
 * back to the anchor and reacts to pause, double tap and speed. Tests build their own ControlsRig,
 * take the camera from Inside and move a mouse with Drag, one step a frame. A sideways drag turns
 * the view half a degree per pixel, which the expected angles depend on.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

/// <summary>The inside view looking round the cabin and springing back onto the driver's eye line.</summary>
[Collection(GameState.Name)]
public sealed class InteriorCameraTests
{
    /// <summary>
    /// One NextCamera step leads from the starting view to the inside one, and three frames pass
    /// before it is used. The camera belongs to the rig, so it must not outlive it.
    /// </summary>
    static CamTouchInt Inside(ControlsRig r)
    {
        var rig = r.Rig();
        rig.NextCamera();
        r.Host.Run(3);
        return rig.cam_interior!;
    }

    static void Drag(ControlsRig r, Vector2 step, int frames)
    {
        var from = new Vector2(640, 360);
        // Runs frames + 1 times: the first pass presses at the start point without moving, so the
        // total travel is step times frames.
        for (int i = 0; i <= frames; i++)
        {
            var at = from + step * i;
            r.Host.ScriptInput = _ => r.Host.Runtime.Input.SetMouse(at, true);
            r.Host.Frame();
        }
        // Lets go at the last point reached, so the release adds no movement.
        r.Host.ScriptInput = _ => r.Host.Runtime.Input.SetMouse(from + step * frames, false);
        r.Host.Frame();
        r.Host.ScriptInput = null;
    }

    [Theory]
    [InlineData(20f, 0f, 40f, 0f)]
    [InlineData(-20f, 0f, -35f, 0f)]
    [InlineData(0f, 20f, 0f, 20f)]     // down the screen: the touch moves down, the view looks up
    [InlineData(0f, -20f, 0f, -8f)]
    public void Looking_round_stops_at_the_cabin_limits(float dx, float dy, float x, float y)
    {
        using var r = new ControlsRig();
        var cam = Inside(r);
        // 400 pixels would be 200 degrees sideways, far past either stop. The stops are uneven: 40
        // right, 35 left, 20 up and 8 down.
        Drag(r, new Vector2(dx, dy), 20);
        Assert.Equal(x, cam.x, 3);
        Assert.Equal(y, cam.y, 3);
    }

    [Fact]
    public void A_second_after_the_drag_the_view_springs_back_onto_the_anchor_and_turns_with_the_car()
    {
        using var r = new ControlsRig();
        var cam = Inside(r);
        var anchor = r.Anchors.interiorCamera!;
        // 3 pixels over 6 frames is 18 pixels, hence 9 degrees.
        Drag(r, new Vector2(3, 0), 6);   // 9 degrees right
        Assert.Equal(9f, cam.x, 3);
        // Still easing: not yet on the wanted yaw.
        float wanted = Mathx.WrapAngle(anchor.Euler.Y + 9f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(cam.Transform.Euler.Y, wanted)) > 0.5f);

        r.Host.RunSeconds(1.1f);
        Assert.Equal(0f, Mathx.DeltaAngle(cam.Transform.Euler.Y, wanted), 2);

        // Locked: the car turns, the view turns with it at once, and sits on the eye point.
        r.Car.Transform.Rotation = Mathx.Euler(0, 70, 0);
        r.Host.Frame();
        // The anchor's yaw is read again because it has turned with the car; the 9 degrees looked
        // aside are kept on top of it.
        Assert.Equal(0f, Mathx.DeltaAngle(cam.Transform.Euler.Y, anchor.Euler.Y + 9f), 2);
        Assert.True(Vector3.Distance(anchor.Position, cam.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_held_control_stops_the_drag_but_not_the_stick_and_a_pause_holds_the_view()
    {
        using var r = new ControlsRig();
        GameInputConfig.Install(r.Host.Runtime.Input, touch: false);
        var cam = Inside(r);
        HeldControls.gasPressed = true;
        // 12 pixels would turn the view 6 degrees if the held gas pedal did not block the drag.
        Drag(r, new Vector2(3, 0), 4);
        Assert.Equal(0f, cam.x);

        MainGameplay.controller_connected = true;
        r.Host.Runtime.Input.SetPadAxis(0, Engine.PadLayout.RightX, 1f);
        r.Host.Run(5);
        // A full stick turns the view one degree a frame here, so five frames give 5.
        Assert.Equal(5f, cam.x, 3);

        MainGameplay.paused = true;
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        // The stick is still pushed over, so only the pause can be holding the view.
        r.Host.Run(5);
        Assert.Equal(5f, cam.x, 3);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
    }

    [Fact]
    public void A_double_tap_recentres_the_view()
    {
        using var r = new ControlsRig();
        var cam = Inside(r);
        Drag(r, new Vector2(2, -2), 5);
        Assert.NotEqual(0f, cam.x);
        // Two presses at one point in four successive frames make the double tap.
        for (int i = 0; i < 2; i++)
        {
            r.Host.ScriptInput = _ => r.Host.Runtime.Input.SetMouse(new Vector2(100, 100), true);
            r.Host.Frame();
            r.Host.ScriptInput = _ => r.Host.Runtime.Input.SetMouse(new Vector2(100, 100), false);
            r.Host.Frame();
        }
        Assert.Equal((0f, 0f), (cam.x, cam.y));
    }

    /// <summary>
    /// At rest the distance is 0.2; it grows to 0.23 at 5 km/h and 0.26 at 45, and a brake of 0.9
    /// brings it back to 0.2 even at 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(5f, 0f, 0.23f)]
    [InlineData(45f, 0f, 0.26f)]
    [InlineData(45f, 0.9f, 0.2f)]
    public void Speed_moves_the_inside_view_a_little_back_and_hard_braking_keeps_it_at_rest(float kmh, float brake, float wanted)
        => Assert.Equal(wanted, CamTouchInt.WantedDistance(0.2f, kmh, brake), 4);
}
