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
        var cps = FontLocator.LatinCodepoints();
        // Only fonts whose tables were checked reach raylib, and from the very bytes checked: a broken file in a
        // user's font folder would otherwise crash the rasteriser.
        foreach (var (path, data) in FontLocator.UsableFonts())
        {
            var f = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, cps, cps.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                Log.Warn($"font {path} could not be loaded; trying the next one");
                continue;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            var large = Raylib.LoadFontFromMemory(".ttf", data, LargeSize, cps, cps.Length);
            if (Raylib.IsFontValid(large) && large.GlyphCount > 0) Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
            else large = f;
            Font = f; Large = large; IsSystemFont = true; Source = path;
            return;
        }
        Font = Raylib.GetFontDefault();
        Large = Font;
        Source = "raylib built-in";
        Log.Info("no usable system font with accents found; using raylib's built-in font");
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
