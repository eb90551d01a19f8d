using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Controls;

/// <summary>
/// The on-screen steering wheel of steering mode 2, bottom left: one finger turns it up to 500 degrees either way,
/// it springs back when let go, and it writes the input sink's steer, scaled down at speed. Drawn immediate-mode.
/// </summary>
public sealed class TouchSteeringWheel : Behaviour, ITick, IGuiDraw, IOnScreenWheel
{
    public MainGameplay? main;
    /// <summary>Draw the wheel (touch handling follows <see cref="swheel_mode"/>).</summary>
    public bool visible = true;
    /// <summary>Lock in degrees each way.</summary>
    public float maximumAngle = 500f;
    /// <summary>Side of the wheel's square in pixels; set from the screen width before the first frame.</summary>
    public float wheelSize = 256f;
    /// <summary>Offset of the drawing pivot from the square's centre.</summary>
    public Vector2 deltaPivot;
    /// <summary>Spring-back speed, degrees per second.</summary>
    public float wheelFreeSpeed = 200f;
    public TextureData? wheelTexture;
    /// <summary>The screen's square for the wheel; while set, the wheel follows its laid-out rectangle.</summary>
    public Widget? area;
    /// <summary>Degrees; negative is turned clockwise (right).</summary>
    public float wheelAngle;
    public bool wheelBeingHeld;
    /// <summary>The wheel's square in GUI coordinates (origin top left, y down).</summary>
    public UiRect wheelPosition;
    /// <summary>The square's centre in touch coordinates (origin bottom left, y up).</summary>
    public Vector2 wheelCenter;
    /// <summary>The finger's angle from straight up at the previous frame.</summary>
    public float wheelTempAngle;
    public int touchId = -1;
    /// <summary>The wheel takes touches and steers.</summary>
    public bool swheel_mode;

    public const int WheelMode = 2;
    /// <summary>A finger this close to the centre does not turn the wheel (pixels).</summary>
    public const float DeadRadius = 20f;
    public const float ReferenceWidth = 1280f, ReferenceSize = 228f, Margin = 20f;

    MainGameplay? IOnScreenWheel.main => main;
    bool IOnScreenWheel.visible { get => visible; set => visible = value; }
    bool IOnScreenWheel.swheel_mode { get => swheel_mode; set => swheel_mode = value; }
    TextureData? IOnScreenWheel.wheelTexture { get => wheelTexture; set => wheelTexture = value; }

    // ----- lifecycle -----

    protected override void Begin()
    {
        main ??= Entity.Find("Main")?.Get<MainGameplay>();
        if (Level.GetDrivingMode() == WheelMode) swheel_mode = true;
        wheelTexture ??= WheelPicture.Get();
        Place(Screen.Width, Screen.Height);
        wheelBeingHeld = false;
        wheelAngle = 0f;
    }

    public void Tick()
    {
        FollowArea();
        if (!swheel_mode) return;
        if (wheelBeingHeld) Follow();
        else if (!Free()) return;
        Output();
    }

    public void DrawGui()
    {
        if (!visible) return;
        FollowArea();
        using (Gui.RotateAround(wheelPosition.Center + deltaPivot, -wheelAngle))
            Gui.DrawTexture(wheelPosition, wheelTexture ?? WheelPicture.Get());
    }

    // ----- queries -----

    public float GetAngle() => wheelAngle;

    /// <summary>Sizes and places the square for a screen: touching the bottom edge, 20 px from the left.</summary>
    public void Place(float screenWidth, float screenHeight)
    {
        wheelSize = screenWidth * ReferenceSize / ReferenceWidth;
        wheelPosition = new UiRect(Margin, screenHeight - wheelSize, wheelSize, wheelSize);
        wheelCenter = new Vector2(wheelPosition.X + wheelPosition.Width / 2f,
            screenHeight - wheelPosition.Y - wheelPosition.Height / 2f);
    }

    /// <summary>Takes the area's rectangle, as laid out for this window, for the square.</summary>
    void FollowArea()
    {
        if (area == null || !area.Exists) return;
        var r = area.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float side = MathF.Min(r.Width, r.Height);
        wheelSize = side;
        wheelPosition = new UiRect(r.X, r.Bottom - side, side, side);
        wheelCenter = new Vector2(wheelPosition.X + side / 2f, Screen.Height - wheelPosition.Y - side / 2f);
    }

    /// <summary>Steer for a wheel angle at a display speed; null below 0 (nothing written).</summary>
    public static float? SteerFor(float wheelAngle, float maximumAngle, float speed)
    {
        if (speed < 0f) return null;
        float k = speed < 25f ? 1f : speed < 50f ? 0.9f : speed < 80f ? 0.8f : 0.7f;
        return -wheelAngle / maximumAngle * k;
    }

    // ----- helpers -----

    void Follow()
    {
        HeldControls.sWheelPressed = true;
        var input = Runtime.Current?.Input;
        int n = input?.TouchCount ?? 0;
        bool found = false;
        Vector2 p = default;
        for (int i = 0; i < n; i++)
        {
            var t = input!.GetTouch(i);
            if (t.FingerId != touchId) continue;
            found = true;
            p = t.Position;
            if (t.Phase == TouchPhase.Ended) wheelBeingHeld = false;
            break;
        }
        // A finger the device lost without an end still lets go of the wheel.
        if (!found) { wheelBeingHeld = false; return; }

        float a = AngleFromUp(p);
        if (Vector2.Distance(p, wheelCenter) > DeadRadius)
        {
            float d = a - wheelTempAngle;
            if (p.X > wheelCenter.X) wheelAngle -= d;
            else wheelAngle += d;
        }
        wheelAngle = Mathx.Clamp(wheelAngle, -maximumAngle, maximumAngle);
        wheelTempAngle = a;
    }

    /// <summary>Takes a new touch on the square and springs back; false when this frame writes no output.</summary>
    bool Free()
    {
        HeldControls.sWheelPressed = false;
        var input = Runtime.Current?.Input;
        int n = input?.TouchCount ?? 0;
        float h = Screen.Height;
        for (int i = 0; i < n; i++)
        {
            var t = input!.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            if (!wheelPosition.Contains(new Vector2(t.Position.X, h - t.Position.Y))) continue;
            wheelBeingHeld = true;
            wheelTempAngle = AngleFromUp(t.Position);
            touchId = t.FingerId;
        }

        if (MathF.Abs(wheelAngle) > 1e-5f)
        {
            float s = wheelFreeSpeed * Time.Delta;
            if (MathF.Abs(s) > MathF.Abs(wheelAngle))
            {
                wheelAngle = 0f;
                return false;
            }
            wheelAngle = Mathx.MoveTowards(wheelAngle, 0f, s);
        }
        return true;
    }

    void Output()
    {
        var sink = main?.vController;
        if (sink == null) return;
        if (SteerFor(wheelAngle, maximumAngle, sink.vehicleSpeed) is float steer) sink.steer = steer;
    }

    /// <summary>Unsigned angle in degrees between straight up and the direction from the centre to a touch point.</summary>
    float AngleFromUp(Vector2 p)
    {
        var v = p - wheelCenter;
        float len = v.Length();
        if (len < 1e-6f) return 0f;
        return MathF.Acos(Mathx.Clamp(v.Y / len, -1f, 1f)) * 180f / MathF.PI;
    }
}
