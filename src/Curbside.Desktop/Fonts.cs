using Curbside.Engine;
using Curbside.Engine.Ui;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>The UI font: a system TTF with Latin accents when one is installed, else raylib's own font.</summary>
internal sealed class Fonts : IDisposable
{
    public const int BaseSize = 48;
    /// <summary>Text larger than this is drawn from the large font, so titles stay sharp.</summary>
    public const int LargeFrom = 56;
    const int LargeSize = 128;

    public Font Font { get; }
    public Font Large { get; }
    public bool IsSystemFont { get; }
    public string Source { get; }

    public Fonts()
    {
        var path = FontLocator.FindSystemFont();
        if (path != null)
        {
            var cps = FontLocator.LatinCodepoints();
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
        Log.Info(path == null ? "no system font with accents found; using raylib's built-in font" : $"font {path} could not be loaded; using raylib's built-in font");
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
