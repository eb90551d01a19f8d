using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The menu's backdrop, painted once in code: a dusk sky over a skyline of towers with lit windows and a road with
/// lamp glows. Seeded, so every start shows the same city.
/// </summary>
internal static class MenuBackdrop
{
    const int W = 480, H = 270;
    // Held only while a menu shows it: painting it again takes a few milliseconds, and a drive has no use for its
    // half a megabyte.
    static readonly WeakReference<TextureData?> s_city = new(null);

    public static TextureData City()
    {
        lock (s_city)
        {
            if (s_city.TryGetTarget(out var t) && t != null) return t;
            t = Paint();
            s_city.SetTarget(t);
            return t;
        }
    }

    static TextureData Paint()
    {
        var t = new TextureData(W, H) { Name = "menu_city" };
        uint seed = 0x2545F491;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / (float)0x1000000; }

        // Sky: deep blue at the top to a warm band at the horizon (rows count from the top).
        int horizon = (int)(H * 0.72f);
        for (int y = 0; y < H; y++)
        {
            float k = Math.Clamp(y / (float)horizon, 0f, 1f);
            byte r = (byte)(14 + 150 * k * k), g = (byte)(20 + 70 * k * k), b = (byte)(48 + 40 * k);
            for (int x = 0; x < W; x++) t.SetPixel(x, y, r, g, b, 255);
        }

        // Two rows of towers: far ones lighter, near ones darker with windows.
        for (int layer = 0; layer < 2; layer++)
        {
            int x = -(int)(Next() * 20);
            while (x < W)
            {
                int w = 14 + (int)(Next() * (layer == 0 ? 26 : 34));
                int h = (int)((layer == 0 ? 60 : 40) + Next() * (layer == 0 ? 90 : 120));
                byte shade = (byte)(layer == 0 ? 44 : 22);
                for (int yy = horizon - h; yy < horizon; yy++)
                    for (int xx = Math.Max(0, x); xx < Math.Min(W, x + w); xx++)
                    {
                        byte r = shade, g = (byte)(shade + 4), b = (byte)(shade + 14);
                        if (layer == 1 && (xx - x) % 5 >= 2 && (yy - (horizon - h)) % 6 >= 3 && xx - x > 1 && x + w - xx > 2
                            && ((xx * 31 + yy * 17) % 7) < 2)
                        { r = 255; g = 206; b = 120; }
                        t.SetPixel(xx, yy, r, g, b, 255);
                    }
                x += w + (int)(Next() * 6);
            }
        }

        // The road and its lamp glows.
        for (int y = horizon; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float d = (y - horizon) / (float)(H - horizon);
                byte v = (byte)(18 + 12 * d);
                bool dash = Math.Abs(y - (horizon + (H - horizon) / 2)) < 2 && (x / 24) % 2 == 0;
                if (dash) t.SetPixel(x, y, 200, 170, 90, 255);
                else t.SetPixel(x, y, v, v, (byte)(v + 6), 255);
            }
        for (int lamp = 0; lamp < W; lamp += 60)
            for (int y = horizon - 26; y < horizon + 24; y++)
                for (int x = lamp - 24; x < lamp + 24; x++)
                {
                    if (x < 0 || x >= W || y < 0 || y >= H) continue;
                    float dx = (x - lamp) / 24f, dy = (y - (horizon - 20)) / 26f;
                    float glow = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f) * 0.35f;
                    if (glow <= 0) continue;
                    int i = (y * W + x) * 4;
                    byte r = t.Pixels[i], g = t.Pixels[i + 1], b = t.Pixels[i + 2];
                    t.SetPixel(x, y, (byte)Math.Min(255, r + 255 * glow), (byte)Math.Min(255, g + 190 * glow), (byte)Math.Min(255, b + 90 * glow), 255);
                }
        t.Touch();
        return t;
    }
}
