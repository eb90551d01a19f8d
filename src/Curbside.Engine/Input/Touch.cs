using System.Numerics;

namespace Curbside.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>
/// One finger on the screen this frame. Positions are in touch coordinates: screen pixels with the origin at the
/// bottom left and y up (a GUI point (x, y) is the touch point (x, screen height - y)).
/// </summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the last frame, in pixels (y up).</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    /// <summary>1 for a single tap, 2 for the second of a quick double tap, and so on; kept for the touch's life.</summary>
    public int TapCount;
}
