/*
 * Replays a UiDrawList in order through raylib, so later commands paint over earlier ones. Draw
 * applies each command's clip, then draws it according to its kind; rects and textures take their
 * rotation from Place, while text is turned through the matrix stack. MeasureText gives layout its
 * sizes through the same Decode and Measure that DrawText uses, so line widths agree. Both
 * overwrite one shared codepoint buffer, so an instance must not be used by two threads at once.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>Draws the frame's UI draw list over the 3D view: rects, textures, render targets, text and lines,
/// with rotation about a pivot and clip rectangles. Text goes through a reused codepoint buffer (no allocation).</summary>
internal sealed unsafe class UiRenderer
{
    readonly Fonts _fonts;
    readonly TextureCache _textures;
    /// <summary>
    /// Holds only the line decoded last; entries past the count Decode returned are stale.
    /// </summary>
    int[] _codepoints = new int[256];
    /// <summary>
    /// The scissor now open in raylib; default means none is open.
    /// </summary>
    Vector4 _clip;

    public UiRenderer(Fonts fonts, TextureCache textures) { _fonts = fonts; _textures = textures; }

    public void Draw(UiDrawList list, int frame)
    {
        _clip = default;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            SetClip(c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.RectOutline:
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), 1, ToColor(c.Color));
                    break;
                case UiDrawKind.Texture:
                    // Without a texture the command becomes a plain rect in its colour.
                    if (c.Texture == null) DrawRect(c);
                    else DrawTexture(_textures.Get(c.Texture, frame, mipmaps: false), c, c.Source, flipY: false);
                    break;
                case UiDrawKind.RenderTexture:
                {
                    var t = RenderTarget.Find(c.TargetName);
                    if (t != null && _textures.TryTarget(t, out var rt)) DrawTexture(rt.Texture, c, default, flipY: true);
                    break;
                }
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.Line:
                    // For a line, Rect.Z carries the thickness, held to at least one pixel.
                    Raylib.DrawLineEx(c.From, c.To, MathF.Max(1, c.Rect.Z), ToColor(c.Color));
                    break;
            }
        }
        // Closes a scissor left open by the last command, which would otherwise cut off whatever
        // is drawn next.
        SetClip(default);
    }

    void SetClip(Vector4 clip)
    {
        // A clip without positive width and height means no clipping, not that everything is
        // hidden.
        bool want = clip.Z > 0 && clip.W > 0;
        bool have = _clip.Z > 0 && _clip.W > 0;
        if (want == have && (!want || clip == _clip)) return;
        if (have) Raylib.EndScissorMode();
        // Sizes round up, so a clip 0.4 pixels wide still keeps one column.
        if (want) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
        _clip = want ? clip : default;
    }

    static void DrawRect(in UiDrawCommand c)
    {
        var (origin, dest) = Place(c);
        Raylib.DrawRectanglePro(dest, origin, c.Rotation, ToColor(c.Color));
    }

    static void DrawTexture(Texture2D tex, in UiDrawCommand c, Vector4 source, bool flipY)
    {
        // An empty source rectangle selects the whole texture.
        var src = source.Z > 0 && source.W > 0 ? new Rectangle(source.X, source.Y, source.Z, source.W) : new Rectangle(0, 0, tex.Width, tex.Height);
        if (flipY) src.Height = -src.Height;   // render textures are stored bottom row first
        var (origin, dest) = Place(c);
        Raylib.DrawTexturePro(tex, src, dest, origin, c.Rotation, ToColor(c.Color));
    }

    /// <summary>Rotation turns about the pivot: raylib rotates about dest.xy, with origin measured from the rect's corner.</summary>
    static (Vector2 origin, Rectangle dest) Place(in UiDrawCommand c)
    {
        if (c.Rotation == 0) return (Vector2.Zero, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W));
        // A rect at (100, 50) with pivot (120, 60) gets origin (20, 10) and dest.xy (120, 60);
        // raylib subtracts the origin, so at angle zero the corner is back at (100, 50).
        var origin = new Vector2(c.Pivot.X - c.Rect.X, c.Pivot.Y - c.Rect.Y);
        return (origin, new Rectangle(c.Pivot.X, c.Pivot.Y, c.Rect.Z, c.Rect.W));
    }

    void DrawText(in UiDrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0) return;
        float size = c.FontSize;
        var font = _fonts.For(size);
        float lineStep = LineStep(c);
        var color = ToColor(c.Color);
        bool rotated = c.Rotation != 0;
        if (rotated)
        {
            Rlgl.PushMatrix();
            // The transform issued last reaches the vertices first: the pivot moves to zero, the
            // turn happens there, then it moves back.
            Rlgl.Translatef(c.Pivot.X, c.Pivot.Y, 0);
            Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            Rlgl.Translatef(-c.Pivot.X, -c.Pivot.Y, 0);
        }
        int start = 0, line = 0;
        // The <= lets text ending in a newline yield a last empty line, and IndexOf accepts a
        // start equal to the length.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int n = Decode(text, start, end);
            if (n > 0)
            {
                float w = Measure(font, _codepoints, n, size);
                // Text is not wrapped or shrunk: centring a 120 pixel line in a 100 pixel rect
                // starts it 10 pixels left of the rect.
                float x = c.Align switch { 1 => c.Rect.X + (c.Rect.Z - w) * 0.5f, 2 => c.Rect.X + c.Rect.Z - w, _ => c.Rect.X };
                fixed (int* p = _codepoints)
                    Raylib.DrawTextCodepoints(font, p, n, new Vector2(MathF.Round(x), MathF.Round(c.Rect.Y + line * lineStep)), size, Spacing(size), color);
            }
            line++;
            start = end + 1;
        }
        if (rotated) Rlgl.PopMatrix();
    }

    static float LineStep(in UiDrawCommand c) => c.LineSpacing > 0 ? c.LineSpacing : c.FontSize * UiSystem.LineHeight;

    float Spacing(float size) => _fonts.IsSystemFont ? 0 : size / 10f;

    int Decode(string s, int from, int to)
    {
        // UTF-16 length is an upper bound on codepoints, so the loop needs no bounds check. Old
        // contents are not copied, since each call refills from index 0.
        if (_codepoints.Length < to - from) _codepoints = new int[Math.Max(to - from, _codepoints.Length * 2)];
        int n = 0;
        for (int i = from; i < to; i++)
        {
            char ch = s[i];
            if (ch == '\r') continue;
            // A surrogate pair becomes one codepoint and skips its second half; a lone surrogate
            // passes through unchanged.
            if (char.IsHighSurrogate(ch) && i + 1 < to && char.IsLowSurrogate(s[i + 1])) { _codepoints[n++] = char.ConvertToUtf32(ch, s[i + 1]); i++; }
            else _codepoints[n++] = ch;
        }
        return n;
    }

    /// <summary>Width of one line as raylib lays it out.</summary>
    float Measure(Font font, int[] cps, int n, float size)
    {
        float scale = size / font.BaseSize, w = 0;
        for (int i = 0; i < n; i++)
        {
            int gi = Raylib.GetGlyphIndex(font, cps[i]);
            var g = font.Glyphs[gi];
            w += (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width + g.OffsetX) * scale;
        }
        // Spacing goes only between glyphs, and Max keeps an empty line at zero width.
        return w + Spacing(size) * Math.Max(0, n - 1);
    }

    /// <summary>Size of a text block in pixels (for layout), as it will be drawn.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        float max = 0;
        int lines = 0, start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int n = Decode(text, start, end);
            max = MathF.Max(max, Measure(_fonts.For(size), _codepoints, n, size));
            lines++;
            start = end + 1;
        }
        // The last line adds only its font size, so one line is exactly size tall and three lines
        // add two steps.
        return new Vector2(max, size + (lines - 1) * size * UiSystem.LineHeight);
    }

    public static Color ToColor(Vector4 c)
    {
        var (r, g, b, a) = Colors.ToBytes(c);
        return new Color(r, g, b, a);
    }
}
