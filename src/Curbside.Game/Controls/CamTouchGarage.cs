using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// The garage's orbit round the showroom vehicle: the exterior view's orbit, easing and shake, turned by drags that
/// start away from the screen's edges (where the garage's buttons are), zoomed by the mouse wheel, with no speed
/// term and no pause.
/// </summary>
public sealed class CamTouchGarage : OrbitCamera
{
    /// <summary>Margins, in pixels, inside which a drag does not turn the camera; set from the screen at start.</summary>
    public float screen_nopress_range_x, screen_nopress_range_y;
    public bool can_move = true;

    public const float EdgeX = 0.15f, EdgeY = 0.25f;

    protected override void Begin()
    {
        base.Begin();
        screen_nopress_range_x = Screen.Width * EdgeX;
        screen_nopress_range_y = Screen.Height * EdgeY;
    }

    protected override bool TakesInput() => can_move;

    protected override bool DragCounts(Vector2 touchPoint, Vector2 screen)
        => touchPoint.X > screen_nopress_range_x && touchPoint.X < screen.X - screen_nopress_range_x
           && touchPoint.Y > screen_nopress_range_y && touchPoint.Y < screen.Y - screen_nopress_range_y;

    // The garage has no pinch, so no wheel zoom either: its distance is the showroom's.
    protected override bool Pinches => false;
    protected override bool PadConnected() => AnyPadAttached();

    protected override void SettleDamping()
    {
        if (Time.Now - last_update_damping <= 1f) return;
        orbitDamping = RunningOrbitDamping;
        distDamping = RunningDistDamping;
    }
}
