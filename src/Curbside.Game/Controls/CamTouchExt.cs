using System.Numerics;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The exterior view: orbits the vehicle's look-at anchor, turned by drags and the camera stick, zoomed by a pinch
/// or the mouse wheel, pulled back a little with speed and shaken after a crash. Drags and the stick still turn it
/// while the drive is paused; the camera shows the change once play resumes.
/// </summary>
public sealed class CamTouchExt : OrbitCamera
{
    public MainGameplay? main;
    /// <summary>The first second is over and the easing rates are the running ones.</summary>
    public bool init_dist_set;
    /// <summary>Written by the rig with a trailer coupled; the orbit does not read it.</summary>
    public bool trailer_attached;

    protected override bool DragCounts(Vector2 touchPoint, Vector2 screen) => !HeldControls.CheckSomethingPressed();
    protected override bool Pinches => true;
    protected override bool ControlHeld() => HeldControls.CheckSomethingPressed();
    protected override bool PadConnected() => MainGameplay.controller_connected;
    protected override bool Held() => MainGameplay.paused;

    protected override float WantedDistance() => WantedDistance(distance, main?.vController?.vehicleSpeed_Km ?? 0f,
        main?.vController?.brakeValue ?? 0f);

    /// <summary>The resting distance pulled back with speed (km/h), or brought 0.1 closer under hard braking.</summary>
    public static float WantedDistance(float distance, float speedKmh, float brake)
    {
        if (brake > 0.5f && speedKmh > 1f) return distance - 0.1f;
        return speedKmh < 3f ? distance
            : speedKmh < 10f ? distance + 0.4f
            : speedKmh < 25f ? distance + 0.5f
            : speedKmh < 40f ? distance + 0.52f
            : distance + 0.53f;
    }

    protected override void SettleDamping()
    {
        if (init_dist_set || Engine.Time.Now - last_update_damping <= 1f) return;
        orbitDamping = RunningOrbitDamping;
        distDamping = RunningDistDamping;
        init_dist_set = true;
    }
}
