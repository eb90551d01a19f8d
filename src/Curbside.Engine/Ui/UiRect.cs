using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>A rectangle in screen pixels: origin top left, y down.</summary>
public struct UiRect : IEquatable<UiRect>
{
    public float X, Y, Width, Height;

    public UiRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly float Right => X + Width;
    public readonly float Bottom => Y + Height;
    public readonly bool IsEmpty => Width <= 0 || Height <= 0;

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public readonly UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public readonly Vector4 ToVector4() => new(X, Y, Width, Height);
    public static implicit operator Vector4(UiRect r) => r.ToVector4();

    public readonly bool Equals(UiRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override readonly string ToString() => $"({X}, {Y}, {Width}x{Height})";
}

/// <summary>Horizontal text alignment; the values are those of <see cref="UiDrawCommand.Align"/>.</summary>
public enum UiAlign : byte { Left = 0, Center = 1, Right = 2 }

public enum UiVAlign : byte { Top, Middle, Bottom }

/// <summary>Which way a slider or a progress bar fills.</summary>
public enum UiFill : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>How the reference resolution maps to the window.</summary>
public enum UiScaleMode : byte
{
    /// <summary>Scale by the window's height; the reference width grows or shrinks with the aspect.</summary>
    MatchHeight,
    /// <summary>The whole reference area fits in the window, centred, with bars on the longer side.</summary>
    Fit,
}
