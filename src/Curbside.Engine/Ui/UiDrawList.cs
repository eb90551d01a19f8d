using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>What one UI draw command draws.</summary>
public enum UiDrawKind { Rect, RectOutline, Texture, Text, Line, RenderTexture }

/// <summary>
/// One 2D draw command in screen pixels (origin top left, y down). Widgets and the immediate-mode GUI fill a
/// <see cref="UiDrawList"/> each frame; the desktop host draws it in order over the 3D view. Nothing here needs a window.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Destination rectangle in screen pixels (x, y, width, height).</summary>
    public Vector4 Rect;
    /// <summary>Colour (RGBA 0-1), alpha already multiplied by panel alpha.</summary>
    public Vector4 Color;
    /// <summary>Texture for Texture commands (null draws a plain rect).</summary>
    public TextureData? Texture;
    /// <summary>Source rectangle in texture pixels; zero size means the whole texture.</summary>
    public Vector4 Source;
    /// <summary>Render-texture name for RenderTexture commands (a camera's target).</summary>
    public string? TargetName;
    /// <summary>Text of Text commands; lines split at '\n'. Rect is the text block: each line is placed from
    /// Rect.Y down, <see cref="LineSpacing"/> apart, and aligned within Rect.Z (the width) by <see cref="Align"/>.</summary>
    public string? Text;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    /// <summary>Distance from one text line's top to the next, in screen pixels.</summary>
    public float LineSpacing;
    /// <summary>0 left, 1 centre, 2 right.</summary>
    public byte Align;
    /// <summary>Rotation in degrees (clockwise on screen) about <see cref="Pivot"/> (screen pixels).</summary>
    public float Rotation;
    public Vector2 Pivot;
    /// <summary>Line end points for Line commands; thickness in Rect.Z.</summary>
    public Vector2 From, To;
    /// <summary>Clip rectangle in screen pixels; zero size means no clip.</summary>
    public Vector4 Clip;
}

/// <summary>The UI draw commands of one frame, in draw order.</summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> _commands = new(256);
    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    public int Count => _commands.Count;
    public void Clear() => _commands.Clear();
    public void Add(in UiDrawCommand c) => _commands.Add(c);

    /// <summary>
    /// Adds a texture command; a whole picture with a <see cref="TextureData.Slice"/> border goes in as nine pieces:
    /// corners at their own size (times <paramref name="pixelsPerTexel"/>), edges and middle stretched, so one small
    /// picture serves every size of rounded card.
    /// </summary>
    public void AddTexture(in UiDrawCommand c, Vector2 pixelsPerTexel)
    {
        var t = c.Texture;
        if (t == null || t.Slice <= 0 || c.Source.Z != 0f || c.Source.W != 0f) { _commands.Add(c); return; }
        int s = Math.Min(t.Slice, Math.Min(t.Width, t.Height) / 2);
        // Corners keep their size, or share a rectangle too small for two of them.
        float cw = MathF.Min(s * pixelsPerTexel.X, c.Rect.Z * 0.5f), ch = MathF.Min(s * pixelsPerTexel.Y, c.Rect.W * 0.5f);
        Span<float> dx = stackalloc float[] { c.Rect.X, c.Rect.X + cw, c.Rect.X + c.Rect.Z - cw, c.Rect.X + c.Rect.Z };
        Span<float> dy = stackalloc float[] { c.Rect.Y, c.Rect.Y + ch, c.Rect.Y + c.Rect.W - ch, c.Rect.Y + c.Rect.W };
        Span<float> sx = stackalloc float[] { 0f, s, t.Width - s, t.Width };
        Span<float> sy = stackalloc float[] { 0f, s, t.Height - s, t.Height };
        var piece = c;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f) continue;
                piece.Rect = new Vector4(dx[col], dy[row], w, h);
                piece.Source = new Vector4(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                _commands.Add(piece);
            }
    }
    public ref readonly UiDrawCommand this[int i] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[i];
}
