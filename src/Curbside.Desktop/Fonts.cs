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
            var f = Load(data, BaseSize, cps, glyphPictures: true);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                Log.Warn($"font {path} could not be loaded; trying the next one");
                continue;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            var large = Load(data, LargeSize, cps, glyphPictures: false);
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

    const int Padding = 4;

    /// <summary>
    /// Loads a font as raylib's own loader does, but with its atlas cut to the rows the glyphs fill (the packer
    /// sizes it a square of a power of two, mostly empty at the large size), and with each glyph's own picture kept
    /// only where text is made into pictures from it (the 3D texts use the base font): the rest is drawn from the atlas.
    /// </summary>
    static unsafe Font Load(byte[] data, int size, int[] cps, bool glyphPictures)
    {
        var font = new Font { BaseSize = size, GlyphCount = cps.Length };
        fixed (byte* d = data)
        fixed (int* c = cps)
            font.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.GlyphPadding = Padding;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, cps.Length, size, Padding, 0);
        font.Recs = recs;
        float used = 0;
        for (int i = 0; i < cps.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + Padding);
        int rows = Math.Clamp((int)MathF.Ceiling(used), 1, atlas.Height);
        if (rows < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, rows));
        font.Texture = CoverageTexture(atlas);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            // the pictures the 3D texts are made from: with alpha, as raylib's loader leaves them
            font.Glyphs[i].Image = glyphPictures ? Raylib.ImageFromImage(atlas, recs[i]) : default;
        }
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>
    /// The atlas as one byte a texel read back as white with the glyph's coverage for alpha: what raylib's
    /// grey-and-alpha atlas holds (its grey is white throughout) in half the memory.
    /// </summary>
    static unsafe Texture2D CoverageTexture(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return Raylib.LoadTextureFromImage(atlas);
        int n = atlas.Width * atlas.Height;
        var coverage = new byte[n];
        var src = (byte*)atlas.Data;
        for (int i = 0; i < n; i++) coverage[i] = src[2 * i + 1];
        uint id;
        fixed (byte* p = coverage) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0) return Raylib.LoadTextureFromImage(atlas);
        Gl.BindTextureUnit(0, id);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleR, (int)Gl.One);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleG, (int)Gl.One);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleB, (int)Gl.One);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleA, (int)Gl.Red);
        Gl.BindTextureUnit(0, 0);
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
