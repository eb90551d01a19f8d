using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The inside view: the camera sits at the driver's eye point, a little further back with speed, and the player
/// looks round within narrow limits by dragging or with the camera stick. For a second after a drag the view
/// eases toward the wanted angles; after that it springs back onto the anchor plus the offsets and turns rigidly
/// with the car. A helper in the anchor's parent frame carries the position so the offset follows the body.
/// </summary>
public sealed class CamTouchInt : Behaviour, ILateTick
{
    public Transform? target;
    public Transform? t_helper;
    public Entity? vehicle;
    public MainGameplay? main;
    /// <summary>Yaw offset from the anchor's, degrees.</summary>
    public float x;
    /// <summary>Pitch offset from the anchor's, degrees.</summary>
    public float y;
    /// <summary>Resting distance behind the anchor.</summary>
    public float distance;
    public float distDamping = 2f;
    /// <summary>The eased distance.</summary>
    public float dist;
    public float yMinLimit = -8f, yMaxLimit = 20f;
    /// <summary>Clock time of the last drag that turned the view.</summary>
    public float rotating_with_touch;

    public const float YawMin = -35f, YawMax = 40f;
    public const float DragFactor = 0.5f;
    /// <summary>How long after a drag the view eases instead of following the anchor rigidly, seconds.</summary>
    public const float EaseTime = 1f;
    public const float EaseRate = 2f;

    protected override void Begin()
    {
        y = 0f;
        ResetTHelper();
    }

    /// <summary>A fresh helper object in the anchor's parent frame.</summary>
    public void ResetTHelper()
    {
        var parent = target?.Parent;
        var e = new Entity("t_helper", parent?.Entity);
        if (parent == null) Entity.Scene?.Add(e);
        t_helper = e.Transform;
    }

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists || MainGameplay.paused) return;
        float dt = Time.Delta;
        var input = Runtime.Current?.Input;
        int n = input?.TouchCount ?? 0;
        for (int i = 0; i < n; i++)
            if (input!.GetTouch(i).TapCount == 2) { x = 0f; y = 0f; }
        if (n > 0 && !HeldControls.CheckSomethingPressed())
        {
            var t = input!.GetTouch(0);
            if (t.Phase == TouchPhase.Moved)
            {
                x += t.DeltaPosition.X * DragFactor;
                y -= t.DeltaPosition.Y * DragFactor;
                rotating_with_touch = Time.Now;
            }
        }
        if (MainGameplay.controller_connected && input != null)
        {
            x += input.Axis("CamX");
            y -= input.Axis("CamY");
        }
        x = ClampAngle(x, YawMin, YawMax);
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        float v = main?.vController?.vehicleSpeed_Km ?? 0f;
        float brake = main?.vController?.brakeValue ?? 0f;
        dist = Mathx.Lerp(dist, WantedDistance(distance, v, brake), distDamping * dt);

        var anchor = target.Euler;
        float pitch = y + anchor.X, yaw = x + anchor.Y;
        if (rotating_with_touch >= Time.Now - EaseTime)
        {
            var current = Transform.Euler;
            pitch = Mathx.LerpAngle(current.X, pitch, EaseRate * dt);
            yaw = Mathx.LerpAngle(current.Y, yaw, EaseRate * dt);
        }
        Transform.Euler = new Vector3(pitch, yaw, anchor.Z);

        if (t_helper != null && t_helper.Entity.Exists)
        {
            // A new vehicle (or a target set after the helper was made) moves the helper into its frame.
            if (t_helper.Parent != target.Parent) t_helper.SetParent(target.Parent, false);
            var p = target.LocalPosition;
            t_helper.LocalPosition = new Vector3(p.X, p.Y, p.Z - dist);
            Transform.Position = t_helper.Position;
        }
    }

    /// <summary>The resting distance, a few centimetres further back with speed (km/h); hard braking keeps it.</summary>
    public static float WantedDistance(float distance, float speedKmh, float brake)
    {
        if (brake > 0.5f && speedKmh > 1f) return distance;
        return speedKmh < 3f ? distance
            : speedKmh < 10f ? distance + 0.03f
            : speedKmh < 25f ? distance + 0.04f
            : speedKmh < 40f ? distance + 0.05f
            : distance + 0.06f;
    }

    /// <summary>Unwinds one turn at most, then clamps to min..max.</summary>
    public static float ClampAngle(float a, float min, float max)
    {
        if (!float.IsFinite(a)) return Mathx.Clamp(0f, min, max);
        if (a < -360f) a += 360f;
        else if (a > 360f) a -= 360f;
        return Mathx.Clamp(a, min, max);
    }
}
