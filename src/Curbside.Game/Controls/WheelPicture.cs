using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>A drawn steering wheel (rim, three spokes, hub, top mark) for when no wheel picture is supplied.</summary>
internal static class WheelPicture
{
    public const string ResourcePath = "SteeringWheels/wheel";
    const int Size = 256;
    static TextureData? s_picture;

    public static TextureData Get()
    {
        // Built once and shared read-only by every world; a race only builds it twice.
        var p = Volatile.Read(ref s_picture);
        if (p != null) return p;
        Interlocked.CompareExchange(ref s_picture, Build(), null);
        return s_picture!;
    }

    static TextureData Build()
    {
        var t = new TextureData(Size, Size) { Name = ResourcePath };
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;   // y down
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float ang = MathF.Atan2(dx, -dy) * 180f / MathF.PI;   // 0 at the top, clockwise
            bool rim = r > 0.80f && r < 0.98f;
            bool mark = rim && MathF.Abs(ang) < 6f;
            bool hub = r < 0.26f;
            // Spokes to the left, right and bottom.
            bool spoke = r < 0.82f && (SpokeAt(ang, 90f) || SpokeAt(ang, -90f) || SpokeAt(ang, 180f)) && Width(r, ang);
            if (mark) t.SetPixel(x, y, 235, 120, 30);
            else if (rim) t.SetPixel(x, y, 40, 42, 48);
            else if (hub) t.SetPixel(x, y, 62, 66, 74);
            else if (spoke) t.SetPixel(x, y, 52, 55, 62);
            else t.SetPixel(x, y, 0, 0, 0, 0);
        }
        return t;
    }

    static bool SpokeAt(float ang, float at) => MathF.Abs(Mathx.DeltaAngle(ang, at)) < 40f;

    static bool Width(float r, float ang)
    {
        // A bar of constant width: the angular half-width shrinks with the radius.
        float half = MathF.Asin(Math.Clamp(0.09f / MathF.Max(r, 0.09f), 0f, 1f)) * 180f / MathF.PI;
        return MathF.Abs(Mathx.DeltaAngle(ang, MathF.Round(ang / 90f) * 90f)) < half;
    }
}
