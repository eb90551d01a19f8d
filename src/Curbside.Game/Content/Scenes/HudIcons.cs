using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The driving screen's small white icons, drawn once into textures from simple shapes (so they tint cleanly and
/// need no files): arrows, fuel pump, headlights, hazard triangle, pause, camera, horn, power, cruise, wiper.
/// </summary>
internal static class HudIcons
{
    const int Size = 64;
    const int Sub = 4;

    static readonly Dictionary<string, TextureData> Cache = new();

    public static TextureData ArrowLeft => Get("arrow_left", (x, y) => Arrow(-x, y));
    public static TextureData ArrowRight => Get("arrow_right", Arrow);
    public static TextureData FuelPump => Get("fuel_pump", (x, y) =>
        (Box(x, y, -0.18f, 0.02f, 0.26f, 0.62f) && !Box(x, y, -0.18f, 0.3f, 0.15f, 0.14f))
        || Box(x, y, -0.18f, -0.66f, 0.36f, 0.06f)
        || Ring(x, y, 0.2f, 0.15f, 0.22f, 0.06f) && x > 0.2f && y > 0.15f
        || Box(x, y, 0.42f, -0.2f, 0.05f, 0.35f));
    public static TextureData LowBeam => Get("low_beam", (x, y) => HeadlightBody(x, y) || Beams(x, y, -0.28f));
    public static TextureData HighBeam => Get("high_beam", (x, y) => HeadlightBody(x, y) || Beams(x, y, 0f));
    public static TextureData Hazard => Get("hazard", (x, y) => Triangle(x, y, 0.78f) && !Triangle(x, y + 0.06f, 0.46f));
    public static TextureData Pause => Get("pause", (x, y) => Box(x, y, -0.25f, 0f, 0.12f, 0.55f) || Box(x, y, 0.25f, 0f, 0.12f, 0.55f));
    public static TextureData CameraIcon => Get("camera", (x, y) =>
        (Box(x, y, 0f, -0.08f, 0.7f, 0.42f) && !Disc(x, y, 0f, -0.08f, 0.26f)) || Disc(x, y, 0f, -0.08f, 0.15f) || Box(x, y, -0.2f, 0.4f, 0.2f, 0.1f));
    public static TextureData Horn => Get("horn", (x, y) => Box(x, y, -0.5f, 0f, 0.12f, 0.2f) || Funnel(x, y)
        || (Ring(x, y, 0.1f, 0f, 0.62f, 0.06f) || Ring(x, y, 0.1f, 0f, 0.84f, 0.06f)) && x > 0.42f && MathF.Abs(y) < (x - 0.1f) * 0.9f);
    public static TextureData Power => Get("power", (x, y) => (Ring(x, y, 0f, -0.06f, 0.5f, 0.1f) && !(y > 0.1f && MathF.Abs(x) < 0.2f)) || Box(x, y, 0f, 0.26f, 0.07f, 0.36f));
    public static TextureData Cruise => Get("cruise", (x, y) => (Ring(x, y, 0f, -0.1f, 0.55f, 0.09f) && y > -0.35f) || Segment(x, y, 0f, -0.1f, 0.32f, 0.25f, 0.07f) || Disc(x, y, 0f, -0.1f, 0.1f));
    public static TextureData Wiper => Get("wiper", (x, y) =>
        (Windscreen(x, y, 0.0f) && !Windscreen(x, y, 0.11f)) || Segment(x, y, 0f, -0.5f, -0.42f, 0.36f, 0.06f) || Disc(x, y, 0f, -0.5f, 0.09f));
    public static TextureData Disc64 => Get("disc", (x, y) => Disc(x, y, 0f, 0f, 0.9f));

    static TextureData Get(string name, Func<float, float, bool> inside)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = Rasterise(name, inside);
            Cache[name] = t;
            return t;
        }
    }

    // White with coverage in alpha, 4x4 samples per pixel; shape space is -1..1 with y up.
    static TextureData Rasterise(string name, Func<float, float, bool> inside)
    {
        var tex = new TextureData(Size, Size) { Name = "hud_" + name };
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float x = ((px + (sx + 0.5f) / Sub) / Size) * 2f - 1f;
                        float y = 1f - ((py + (sy + 0.5f) / Sub) / Size) * 2f;
                        if (inside(x, y)) hits++;
                    }
                tex.SetPixel(px, py, 255, 255, 255, (byte)(hits * 255 / (Sub * Sub)));
            }
        tex.Touch();
        return tex;
    }

    static bool Box(float x, float y, float cx, float cy, float hx, float hy) => MathF.Abs(x - cx) <= hx && MathF.Abs(y - cy) <= hy;
    static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    static bool Ring(float x, float y, float cx, float cy, float r, float half)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return MathF.Abs(d - r) <= half;
    }

    static bool Segment(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Math.Clamp(Vector2.Dot(p, d) / d.LengthSquared(), 0f, 1f);
        return (p - d * t).Length() <= half;
    }

    // Pointing right: a head and a stem.
    static bool Arrow(float x, float y)
        => (x >= 0.05f && x <= 0.75f && MathF.Abs(y) <= (0.75f - x) * 0.95f) || Box(x, y, -0.3f, 0f, 0.36f, 0.2f);

    static bool Triangle(float x, float y, float s)
    {
        // Upward triangle with its centroid near the origin.
        float top = s * 0.9f, bottom = -s * 0.65f;
        if (y < bottom || y > top) return false;
        float half = (top - y) / (top - bottom) * s;
        return MathF.Abs(x) <= half;
    }

    static bool HeadlightBody(float x, float y) => (Disc(x, y, -0.12f, 0f, 0.42f) && x > -0.12f) || Box(x, y, -0.18f, 0f, 0.07f, 0.42f);

    static bool Beams(float x, float y, float slope)
    {
        if (x > -0.62f && x < -0.3f)
            for (int i = -1; i <= 1; i++)
            {
                float cy = i * 0.28f + (x + 0.3f) * -slope;
                if (MathF.Abs(y - cy) <= 0.055f) return true;
            }
        return false;
    }

    // A windscreen: wide at the bottom, narrower at the top, inset by a margin.
    static bool Windscreen(float x, float y, float m)
    {
        float top = 0.5f - m, bottom = -0.6f + m;
        if (y < bottom || y > top) return false;
        float half = 0.86f - m - (y - bottom) * 0.3f;
        return MathF.Abs(x) <= half;
    }

    /// <summary>
    /// A rounded rectangle of the given size in reference units: one small picture per corner radius whose corners
    /// keep their size while its edges and middle stretch (<see cref="TextureData.Slice"/>), so corners stay crisp
    /// however wide the card is and a hundred card sizes share a few pictures.
    /// </summary>
    public static TextureData Rounded(int width, int height, float radius = 12f)
    {
        width = Math.Clamp(width, 2, 1024);
        height = Math.Clamp(height, 2, 1024);
        float r = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        return RoundedCorners(r);
    }

    static TextureData RoundedCorners(float r)
    {
        string key = "rounded_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (Cache) if (Cache.TryGetValue(key, out var cached)) return cached;
        // The corners, then two pixels of full middle between them.
        int s = Math.Max(1, (int)MathF.Ceiling(r)), n = 2 * s + 2;
        var t = new TextureData(n, n) { Name = "hud_" + key, Slice = s };
        for (int py = 0; py < n; py++)
            for (int px = 0; px < n; px++)
            {
                // Distance outside the rounded edge, for a one-pixel soft rim.
                float cx = MathF.Max(MathF.Max(r - (px + 0.5f), (px + 0.5f) - (n - r)), 0f);
                float cy = MathF.Max(MathF.Max(r - (py + 0.5f), (py + 0.5f) - (n - r)), 0f);
                float d = MathF.Sqrt(cx * cx + cy * cy) - r;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                t.SetPixel(px, py, 255, 255, 255, (byte)(a * 255));
            }
        t.Touch();
        // Worlds on other threads may have drawn the same one meanwhile; the first stored wins.
        lock (Cache) return Cache.TryAdd(key, t) ? t : Cache[key];
    }

    static bool Funnel(float x, float y) => x >= -0.33f && x <= 0.5f && MathF.Abs(y) <= 0.16f + (x + 0.33f) * 0.55f && !(x > 0.36f);
}
