/*
 * Builds and converts colours held as Vector4. Hex text goes through TryHex, which packs the
 * digits into one 32-bit value and hands its four bytes to Rgb; Hex is the throwing form, and
 * ToBytes goes back to bytes through B.
 */
using System.Globalization;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>Colours are plain <see cref="Vector4"/> (r, g, b, a in 0..1) everywhere; these build them.</summary>
public static class Colors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
    public static readonly Vector4 Red = new(1, 0, 0, 1);
    public static readonly Vector4 Green = new(0, 1, 0, 1);
    public static readonly Vector4 Blue = new(0, 0, 1, 1);
    public static readonly Vector4 Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1);

    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static Vector4 Hex(string hex)
    {
        if (!TryHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour (#rrggbb or #rrggbbaa)");
        return c;
    }

    public static bool TryHex(string? hex, out Vector4 color)
    {
        // Each failing return leaves White in the out value, null and empty text included.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex[0] == '#' ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and get 255: ff8000 becomes ff8000ff,
        // which the casts split into 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = Rgb((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    /// <summary>
    /// Holding t to 0..1 keeps the blend between a and b; alpha is blended too.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Colour as 8-bit channels, clamped.</summary>
    public static (byte r, byte g, byte b, byte a) ToBytes(Vector4 c)
        => (B(c.X), B(c.Y), B(c.Z), B(c.W));

    /// <summary>
    /// Clamps before the cast so the result fits a byte, and rounds so a channel made by Rgb comes
    /// back as the same byte.
    /// </summary>
    static byte B(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
