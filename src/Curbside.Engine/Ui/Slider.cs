using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// A value from 0 to 1 set by pressing and dragging along the bar (<see cref="MappedValue"/> maps it onto
/// <see cref="Min"/>..<see cref="Max"/>). Every change, also one made by code, raises <see cref="ValueChanged"/> and
/// runs <see cref="ChangeActions"/>; press, release and drags raise their own events and the by-name notifications.
/// </summary>
public class Slider : Widget
{
    float _value;
    public float Min = 0f, Max = 1f;
    public UiFill Direction = UiFill.LeftToRight;
    public Vector4 BackColor = new(0f, 0f, 0f, 0.5f);
    public Vector4 FillColor = new(0.3f, 0.6f, 0.9f, 1f);
    public Vector4 ThumbColor = Vector4.One;
    /// <summary>Thumb side in reference units; 0 draws no thumb.</summary>
    public float ThumbSize = 24f;
    public TextureData? BackTexture, FillTexture, ThumbTexture;
    public List<UiAction> ChangeActions = new();
    bool _pressed;

    public event Action<float>? ValueChanged;
    public event Action<bool>? PressChanged;
    public event Action? Dragged;

    public Slider() { Interactive = true; }

    /// <summary>0-1. Setting a different value raises the change event.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
            UiAction.InvokeAll(ChangeActions);
        }
    }

    public float MappedValue
    {
        get => Min + (Max - Min) * _value;
        set => Value = Max == Min ? 0f : (value - Min) / (Max - Min);
    }

    public bool IsPressed => _pressed;

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueQuietly(float value) => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    protected override void WidgetEnabled() => _pressed = false;
    protected override void WidgetDisabled() => _pressed = false;

    protected internal override void PointerDown(in UiPointer p)
    {
        _pressed = true;
        PressChanged?.Invoke(true);
        Value = ValueAt(p.Position);
    }

    protected internal override void PointerDrag(in UiPointer p)
    {
        Value = ValueAt(p.Position);
        Dragged?.Invoke();
    }

    protected internal override void PointerUp(in UiPointer p, bool over)
    {
        _pressed = false;
        PressChanged?.Invoke(false);
    }

    /// <summary>The value a screen point along the bar stands for.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var r = LayoutRect;
        float t = Direction switch
        {
            UiFill.RightToLeft => (r.Right - screenPoint.X) / r.Width,
            UiFill.BottomToTop => (r.Bottom - screenPoint.Y) / r.Height,
            UiFill.TopToBottom => (screenPoint.Y - r.Y) / r.Height,
            _ => (screenPoint.X - r.X) / r.Width,
        };
        return float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : _value;
    }

    protected internal override void Draw(UiDrawList list)
    {
        var r = LayoutRect;
        AddTexture(list, r, BackTexture, BackColor);
        var fill = ProgressBar.FillRect(r, Direction, _value);
        if (_value > 0f) AddTexture(list, fill, FillTexture, FillColor);
        if (ThumbSize <= 0f) return;
        float side = FontPixels(ThumbSize);
        var c = Direction switch
        {
            UiFill.RightToLeft => new Vector2(fill.X, r.Center.Y),
            UiFill.BottomToTop => new Vector2(r.Center.X, fill.Y),
            UiFill.TopToBottom => new Vector2(r.Center.X, fill.Bottom),
            _ => new Vector2(fill.Right, r.Center.Y),
        };
        AddTexture(list, new UiRect(c.X - side * 0.5f, c.Y - side * 0.5f, side, side), ThumbTexture, ThumbColor);
    }
}
