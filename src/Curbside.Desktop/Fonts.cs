using Curbside.Engine;
using Raylib_cs;
using Mesh = Curbside.Engine.Mesh;
using Material = Curbside.Engine.Material;
using Camera = Curbside.Engine.Camera;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>The UI font: a system TTF with Latin accents when one is installed, else raylib's own font.</summary>
internal sealed class Fonts : IDisposable
{
    public const int BaseSize = 48;
    /// <summary>Text larger than this is drawn from the large font, so titles stay sharp.</summary>
    public const int LargeFrom = 56;
    const int LargeSize = 128;

    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    public Font Font { get; }
    public Font Large { get; }
    public bool IsSystemFont { get; }
    public string Source { get; }

    public Fonts()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var cps = Codepoints();
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                var large = Raylib.LoadFontEx(path, LargeSize, cps, cps.Length);
                if (Raylib.IsFontValid(large) && large.GlyphCount > 0) Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
                else large = f;
                Font = f; Large = large; IsSystemFont = true; Source = path;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
        Large = Font;
        Source = "raylib built-in";
        Log.Info("no system font with accents found; using raylib's built-in font");
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A (the accents of the game's five languages), plus a few symbols.</summary>
    static int[] Codepoints()
    {
        var l = new List<int>();
        for (int c = 32; c < 127; c++) l.Add(c);
        for (int c = 160; c < 384; c++) l.Add(c);
        l.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return l.ToArray();
    }

    /// <summary>The font to draw text of a pixel size with.</summary>
    public Font For(float size) => size >= LargeFrom ? Large : Font;

    public void Dispose()
    {
        if (!IsSystemFont) return;
        if (Large.Texture.Id != Font.Texture.Id) Raylib.UnloadFont(Large);
        Raylib.UnloadFont(Font);
    }
}
