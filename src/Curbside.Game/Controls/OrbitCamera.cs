using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// What the exterior and the garage orbit cameras share: the orbit angles and distance, their limits, the easing
/// toward the wanted pose and the crash shake. A drag of one finger (the mouse is one) turns the orbit, the mouse
/// wheel zooms as a pinch does, the pad's camera stick turns it too.
/// </summary>
public abstract class OrbitCamera : Behaviour, ITick, ILateTick
{
    public Transform? target;
    /// <summary>Wanted orbit distance; the pinch, the wheel and the rig change it.</summary>
    public float distance = 10f;
    /// <summary>Yaw per pixel of drag and per unit of "CamX" each frame.</summary>
    public float xSpeed = 5f;
    /// <summary>Pitch per pixel of drag and per unit of "CamY" each frame.</summary>
    public float ySpeed = 2.5f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float distMinLimit = 5f, distMaxLimit = 50f;
    public float orbitDamping = 2f, distDamping = 4f;
    /// <summary>Yaw and pitch offsets from the target's, degrees.</summary>
    public float x, y;
    /// <summary>The eased distance the camera sits at.</summary>
    public float dist;
    public float initialAngle;
    /// <summary>Pitch added when the orbit is reset; the rig sets the vehicle's own.</summary>
    public float height_adjustment = 20f;
    /// <summary>Seconds of shake left.</summary>
    public float shake;
    public float shakeAmount = 0.2f;
    public float decreaseFactor = 1f;
    /// <summary>Distance one notch of the mouse wheel takes off (a pinch of ten pixels does as much).</summary>
    public float wheelZoomStep = 1f;
    public float last_update_damping;

    /// <summary>A pinch's change of finger spread, in pixels, times this is the change of distance.</summary>
    public const float PinchFactor = -0.1f;
    public const float SnapDamping = 100f, RunningOrbitDamping = 2f, RunningDistDamping = 1f;

    // ----- lifecycle -----

    protected override void Begin()
    {
        orbitDamping = SnapDamping;
        distDamping = SnapDamping;
        last_update_damping = Time.Now;
        var e = Transform.Euler;
        x = e.Y;
        y = e.X + height_adjustment;
    }

    public void Tick()
    {
        var input = Runtime.Current?.Input;
        if (input == null || !TakesInput()) return;
        int n = input.TouchCount;
        if (n == 1)
        {
            var t = input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved && DragCounts(t.Position, input.ScreenSize))
            {
                x += t.DeltaPosition.X * xSpeed;
                y -= t.DeltaPosition.Y * ySpeed;
            }
        }
        else if (n == 2 && Pinches)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            if (a.Phase == TouchPhase.Moved && b.Phase == TouchPhase.Moved && !ControlHeld())
            {
                float now = Vector2.Distance(a.Position, b.Position);
                float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
                distance += (now - before) * PinchFactor;
            }
        }
        // The wheel is the desktop's pinch: away from the player brings the camera closer.
        if (Pinches && input.MouseWheel != 0f && !ControlHeld()) distance -= input.MouseWheel * wheelZoomStep;
        if (PadConnected())
        {
            x += input.Axis("CamX") * xSpeed;
            y -= input.Axis("CamY") * ySpeed;
        }
    }

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists || Held()) return;
        float dt = Time.Delta;
        bool clockRuns = Time.Scale != 0f;

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var input = Runtime.Current?.Input;
        if (input != null)
            for (int i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).TapCount == 2)
                {
                    x = 0f;
                    y = target.Euler.X + height_adjustment;
                }
        x = ClampAngle(x, 0f, 360f);
        distance = Mathx.Clamp(distance, distMinLimit, distMaxLimit);

        float wanted = WantedDistance();
        dist = clockRuns ? Mathx.Lerp(dist, wanted, distDamping * dt) : Mathx.Lerp(dist, distance, distDamping * 0.5f);

        var te = target.Euler;
        var wantedRotation = Mathx.Euler(y + te.X, x + te.Y - initialAngle, 0f);
        float t = clockRuns ? orbitDamping * dt : orbitDamping;
        var rotation = Quaternion.Slerp(Transform.Rotation, wantedRotation, Mathx.Clamp01(t));
        Transform.Rotation = rotation;
        var position = Vector3.Transform(new Vector3(0f, 0f, -dist), rotation) + target.Position;
        if (shake > 0f)
        {
            position += InsideUnitSphere() * shakeAmount;
            shake -= dt * decreaseFactor;
        }
        Transform.Position = position;
        SettleDamping();
    }

    // ----- what the two cameras do differently -----

    /// <summary>This frame's drags, pinches and stick count at all.</summary>
    protected virtual bool TakesInput() => true;
    /// <summary>A one-finger drag at this touch point turns the orbit.</summary>
    protected abstract bool DragCounts(Vector2 touchPoint, Vector2 screen);
    /// <summary>Two fingers and the wheel zoom.</summary>
    protected abstract bool Pinches { get; }
    /// <summary>A finger is busy on an on-screen control.</summary>
    protected virtual bool ControlHeld() => false;
    protected abstract bool PadConnected();
    /// <summary>The camera holds still this late frame (the paused drive).</summary>
    protected virtual bool Held() => false;
    protected virtual float WantedDistance() => distance;
    /// <summary>After the first second the camera eases instead of snapping.</summary>
    protected abstract void SettleDamping();

    // ----- helpers -----

    /// <summary>An angle brought within min..max by whole turns; one that lies outside goes to the nearer limit.</summary>
    public static float ClampAngle(float a, float min, float max)
    {
        if (!float.IsFinite(a) || !float.IsFinite(min) || !float.IsFinite(max)) return min;
        // Whole turns first, so a wild value cannot keep the loops below going.
        a %= 360f;
        while (max < min) max += 360f;
        while (a > max) a -= 360f;
        while (a < min) a += 360f;
        if (a > max) return a - (max + min) * 0.5f < 180f ? max : min;
        return a;
    }

    /// <summary>The unit vector from <paramref name="f"/> toward <paramref name="t"/>.</summary>
    public static Vector3 GetDir(Vector3 f, Vector3 t)
    {
        var d = t - f;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    static Vector3 InsideUnitSphere()
    {
        // Rejection sampling: uniform inside the ball, usually in one or two draws.
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A pad is attached (the keyboard counts as one outside touch mode).</summary>
    protected static bool AnyPadAttached()
    {
        var names = Input.JoystickNames;
        for (int i = 0; i < names.Length; i++) if (!string.IsNullOrEmpty(names[i])) return true;
        return false;
    }
}
