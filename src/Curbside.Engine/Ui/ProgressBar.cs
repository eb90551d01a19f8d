/*
 * Draws a background rectangle and then a second one over it, cut to the stored fraction by a
 * static helper that Slider also uses for its own fill.
 */
using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>A bar filled to <see cref="Value"/> (0-1).</summary>
public class ProgressBar : Widget
{
    float _value;
    public Vector4 BackColor = new(0f, 0f, 0f, 0.5f);
    public Vector4 FillColor = new(0.2f, 0.7f, 0.3f, 1f);
    public TextureData? FillTexture;
    public UiFill Direction = UiFill.LeftToRight;

    public float Value
    {
        get => _value;
        // Math.Clamp passes NaN through, so NaN becomes 0 first; 1.7 is stored as 1.
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Draw(UiDrawList list)
    {
        AddRect(list, LayoutRect, BackColor);
        // At zero no fill is added. RightToLeft at 0.25 on a bar from X 100 to 300 fills from 250,
        // 50 wide.
        if (_value > 0f) AddTexture(list, FillRect(LayoutRect, Direction, _value), FillTexture, FillColor);
    }

    /// <summary>The part of a rectangle filled to a fraction in a direction.</summary>
    public static UiRect FillRect(UiRect r, UiFill direction, float fraction) => direction switch
    {
        UiFill.RightToLeft => new UiRect(r.Right - r.Width * fraction, r.Y, r.Width * fraction, r.Height),
        UiFill.BottomToTop => new UiRect(r.X, r.Bottom - r.Height * fraction, r.Width, r.Height * fraction),
        UiFill.TopToBottom => new UiRect(r.X, r.Y, r.Width, r.Height * fraction),
        _ => new UiRect(r.X, r.Y, r.Width * fraction, r.Height),
    };
}
