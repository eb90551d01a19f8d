using System.Numerics;

namespace Curbside.Engine;

// Touches: fingers the host reports each frame, plus the mouse's left button as finger 0.
public sealed partial class InputState
{
    public const int MaxTouches = 10;

    struct Finger
    {
        public int Id;
        public Vector2 Position;     // touch coordinates (y up)
        public Vector2 Reported;     // this frame's reported position
        public bool ReportedThisFrame;
        public bool Tracked;
        public bool Ended;
        public int TapCount;
    }

    readonly Finger[] _fingers = new Finger[MaxTouches];
    readonly List<Touch> _touches = new(MaxTouches);
    float _inputClock;
    float _lastTapTime = float.NegativeInfinity;
    Vector2 _lastTapPosition;
    int _lastTapCount;

    /// <summary>The mouse's left button acts as finger 0. Turn off when the host reports real touches with id 0.</summary>
    public bool MouseAsTouch { get; set; } = true;
    /// <summary>Longest gap between two taps that count as one multi-tap, in real seconds.</summary>
    public float TapInterval { get; set; } = 0.35f;
    /// <summary>Farthest two taps of one multi-tap may lie apart, in pixels.</summary>
    public float TapRadius { get; set; } = 30f;

    // ----- host side -----

    /// <summary>
    /// Reports a finger that is down this frame, at a position in screen pixels (origin top left, like the mouse).
    /// A finger reported in one frame and not in the next has ended.
    /// </summary>
    public void SetTouch(int fingerId, Vector2 screenPosition)
    {
        int free = -1;
        for (int i = 0; i < _fingers.Length; i++)
        {
            ref var f = ref _fingers[i];
            if (f.Tracked && f.Id == fingerId && !f.Ended) { f.Reported = ToTouch(screenPosition); f.ReportedThisFrame = true; return; }
            if (!f.Tracked && !f.ReportedThisFrame && free < 0) free = i;
        }
        if (free < 0) return;   // more fingers than we track: the extra one is ignored
        ref var n = ref _fingers[free];
        n = new Finger { Id = fingerId, Reported = ToTouch(screenPosition), ReportedThisFrame = true };
    }

    // ----- game side -----

    /// <summary>This frame's touches in the order the fingers came down. Index with <see cref="GetTouch"/> in hot code
    /// (a foreach over the interface allocates).</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    // ----- helpers -----

    Vector2 ToTouch(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    void EvaluateTouches(float dt)
    {
        _inputClock += dt;
        if (MouseAsTouch && _mouse[0]) SetTouch(0, MousePosition);

        _touches.Clear();
        // Fingers keep their slot order, which is the order they came down in.
        for (int i = 0; i < _fingers.Length; i++)
        {
            ref var f = ref _fingers[i];
            if (f.Tracked && f.Ended) { f = default; continue; }   // ended last frame: gone now
            if (!f.Tracked && !f.ReportedThisFrame) continue;
            Touch t;
            if (!f.Tracked)
            {
                f.Tracked = true;
                f.Position = f.Reported;
                f.TapCount = NextTapCount(f.Position);
                t = new Touch { FingerId = f.Id, Position = f.Position, Phase = TouchPhase.Began, TapCount = f.TapCount };
            }
            else if (f.ReportedThisFrame)
            {
                var delta = f.Reported - f.Position;
                f.Position = f.Reported;
                t = new Touch
                {
                    FingerId = f.Id, Position = f.Position, DeltaPosition = delta, TapCount = f.TapCount,
                    Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                };
            }
            else
            {
                f.Ended = true;
                t = new Touch { FingerId = f.Id, Position = f.Position, Phase = TouchPhase.Ended, TapCount = f.TapCount };
            }
            f.ReportedThisFrame = false;
            _touches.Add(t);
        }
    }

    int NextTapCount(Vector2 at)
    {
        bool chained = _inputClock - _lastTapTime <= TapInterval && Vector2.Distance(at, _lastTapPosition) <= TapRadius;
        _lastTapCount = chained ? _lastTapCount + 1 : 1;
        _lastTapTime = _inputClock;
        _lastTapPosition = at;
        return _lastTapCount;
    }
}
