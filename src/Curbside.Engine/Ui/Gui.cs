using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// Immediate-mode GUI for components that draw themselves from <see cref="IGuiDraw.DrawGui"/>: labels, textures
/// and rectangles in screen pixels (origin top left, y down), appended after the widgets to this frame's draw list.
/// <see cref="Matrix"/> transforms what follows (rotation about a pivot, scale, offset); it is reset every frame.
/// </summary>
public static class Gui
{
    /// <summary>Transform applied to everything drawn from now on (row-vector convention: p' = p * Matrix).</summary>
    public static Matrix3x2 Matrix
    {
        get => Runtime.Current?.Ui.GuiMatrix ?? Matrix3x2.Identity;
        set { if (Runtime.Current is { } rt) rt.Ui.GuiMatrix = value; }
    }
    /// <summary>Tint multiplied into every colour drawn.</summary>
    public static Vector4 Color
    {
        get => Runtime.Current?.Ui.GuiColor ?? Vector4.One;
        set { if (Runtime.Current is { } rt) rt.Ui.GuiColor = value; }
    }

    static UiDrawList? List => Runtime.Current?.Ui.DrawList;

    public static void Label(UiRect rect, string? text, GuiStyle? style = null)
    {
        var list = List;
        if (list == null || string.IsNullOrEmpty(text)) return;
        style ??= GuiStyle.Default;
        var c = Tint(style.Color);
        if (c.W <= 0f) return;
        var cmd = Place(rect);
        float k = ScaleY();
        float px = style.FontSize * k;
        // Top-aligned text needs no measuring; the estimate gives the block's height.
        var size = style.VAlign == UiVAlign.Top ? UiSystem.EstimateText(text, px) : UiSystem.Measure(text, px);
        var r = cmd.Rect;
        float y = style.VAlign switch
        {
            UiVAlign.Middle => (r.W - size.Y) * 0.5f,
            UiVAlign.Bottom => r.W - size.Y,
            _ => 0f,
        };
        // The block moves down along the rotated vertical, so a rotated label keeps its layout.
        float rad = cmd.Rotation * MathF.PI / 180f;
        var down = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * y;
        cmd.Kind = UiDrawKind.Text;
        cmd.Rect = new Vector4(r.X + down.X, r.Y + down.Y, r.Z, size.Y);
        if (cmd.Rotation != 0f) cmd.Pivot = new Vector2(cmd.Rect.X, cmd.Rect.Y);
        cmd.Color = c;
        cmd.Text = text;
        cmd.FontSize = px;
        cmd.LineSpacing = px * UiSystem.LineHeight;
        cmd.Align = (byte)style.Align;
        list.Add(cmd);
    }

    public static void Label(float x, float y, float width, float height, string? text, GuiStyle? style = null)
        => Label(new UiRect(x, y, width, height), text, style);

    /// <summary>Draws a texture stretched into a rectangle (a plain rectangle in the tint when there is none).</summary>
    public static void DrawTexture(UiRect rect, TextureData? texture, Vector4? tint = null)
    {
        var list = List;
        if (list == null) return;
        var c = Tint(tint ?? Vector4.One);
        if (c.W <= 0f) return;
        var cmd = Place(rect);
        cmd.Kind = texture != null ? UiDrawKind.Texture : UiDrawKind.Rect;
        cmd.Texture = texture;
        cmd.Color = c;
        list.AddTexture(cmd, Vector2.One);
    }

    /// <summary>Draws a render target's picture stretched into a rectangle.</summary>
    public static void DrawRenderTexture(UiRect rect, RenderTarget? target, Vector4? tint = null)
    {
        var list = List;
        if (list == null || target == null || !target.IsAlive) return;
        var c = Tint(tint ?? Vector4.One);
        if (c.W <= 0f) return;
        var cmd = Place(rect);
        cmd.Kind = UiDrawKind.RenderTexture;
        cmd.TargetName = target.Name;
        cmd.Color = c;
        list.Add(cmd);
    }

    public static void DrawRect(UiRect rect, Vector4 color)
    {
        var list = List;
        if (list == null) return;
        var c = Tint(color);
        if (c.W <= 0f) return;
        var cmd = Place(rect);
        cmd.Kind = UiDrawKind.Rect;
        cmd.Color = c;
        list.Add(cmd);
    }

    public static void DrawLine(Vector2 from, Vector2 to, float thickness, Vector4 color)
    {
        var list = List;
        if (list == null) return;
        var c = Tint(color);
        if (c.W <= 0f) return;
        var m = Matrix;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Line, From = Vector2.Transform(from, m), To = Vector2.Transform(to, m),
            Rect = new Vector4(0, 0, thickness * ScaleY(), 0), Color = c,
        });
    }

    /// <summary>Turns what is drawn next by degrees (clockwise on screen) about a screen point.</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot)
        => Matrix *= Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot);

    /// <summary>
    /// Rotates until the returned scope is disposed, then restores the previous matrix:
    /// <c>using (Gui.RotateAround(centre, -angle)) Gui.DrawTexture(rect, wheel);</c>
    /// </summary>
    public static MatrixScope RotateAround(Vector2 pivot, float degrees)
    {
        var scope = new MatrixScope(Matrix);
        RotateAroundPivot(degrees, pivot);
        return scope;
    }

    /// <summary>Restores <see cref="Matrix"/> as it was when the scope began.</summary>
    public readonly struct MatrixScope : IDisposable
    {
        readonly Matrix3x2 _saved;
        internal MatrixScope(Matrix3x2 saved) { _saved = saved; }
        public void Dispose() => Matrix = _saved;
    }

    // ----- helpers -----

    static Vector4 Tint(Vector4 c) => c * Color;

    static float ScaleY()
    {
        var m = Matrix;
        return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
    }

    /// <summary>A rectangle under the matrix: its top-left corner moved, sides scaled, rotation about that corner.</summary>
    static UiDrawCommand Place(UiRect rect)
    {
        var m = Matrix;
        if (m.IsIdentity) return new UiDrawCommand { Rect = rect };
        var tl = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float deg = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (MathF.Abs(deg) < 1e-4f) deg = 0f;
        return new UiDrawCommand { Rect = new Vector4(tl.X, tl.Y, rect.Width * sx, rect.Height * sy), Rotation = deg, Pivot = tl };
    }
}
