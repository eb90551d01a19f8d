using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// Base of every widget: a rectangle laid out in the reference resolution (see <see cref="UiSystem"/>).
///
/// Layout, in reference units with y up and the origin at the centre of the parent's rectangle:
/// the widget's <see cref="Pivot"/> point sits at the parent's <see cref="Anchor"/> point plus the entity's
/// LocalPosition (x, y; z is ignored). <see cref="Size"/> and the offsets are multiplied by the LocalScale (x, y)
/// of the entity and its ancestors. An entity without a widget passes its parent's rectangle on, moved by its own
/// LocalPosition. With the defaults (centre anchor and pivot, scale 1) a widget's world Position x/y is its place in
/// reference units from the screen centre, so code can move widgets through their transforms.
/// The parent of a top-level widget is the whole reference area.
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Width and height in reference units (before scale).</summary>
    public Vector2 Size = new(100, 40);
    /// <summary>The point of the parent's rectangle the position counts from: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle placed at the position: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Take the parent's rectangle (times LocalScale) instead of <see cref="Size"/>.</summary>
    public bool FillParent;
    /// <summary>Draw order among the widgets of the same panel; higher draws later, on top.</summary>
    public int Depth;
    /// <summary>
    /// Takes presses, clicks, hover and drags, and so hides the widgets beneath from them. Buttons, sliders, text
    /// fields and drag items are interactive; labels, sprites and panels are not unless marked.
    /// </summary>
    public bool Interactive;
    float _alpha = 1f;

    // Written by the layout pass.
    internal UiRect LayoutRect;
    internal UiRect LayoutClip;     // empty = no clip
    internal float LayoutAlpha;
    internal Vector2 LayoutScale;   // screen pixels per local unit of this widget's entity
    internal Vector2 ParentScale;   // screen pixels per local unit of the parent (to turn a drag into LocalPosition)
    internal int LayoutStamp;
    internal int RegisteredIndex = -1;
    string? _measuredText;
    float _measuredPx;
    Vector2 _measured;

    /// <summary>This widget's own opacity, 0-1; it multiplies down to every widget beneath it.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rectangle on screen in pixels as of the last layout pass.</summary>
    public UiRect ScreenRect => LayoutRect;
    /// <summary>Opacity after the ancestors' alpha, as of the last layout pass.</summary>
    public float EffectiveAlpha => LayoutAlpha;
    /// <summary>Live in a scene, laid out and drawn.</summary>
    public bool IsShown => RegisteredIndex >= 0;

    public bool IsHovered => Ui?.Hovered == this;
    public bool IsSelected => Ui?.Selected == this;

    /// <summary>The screen point is inside this widget and inside its panel's clip.</summary>
    public bool ContainsScreenPoint(Vector2 p)
        => LayoutRect.Contains(p) && (LayoutClip.IsEmpty || LayoutClip.Contains(p));

    // ----- lifecycle -----

    protected internal sealed override void Enabled()
    {
        Runtime.Current?.Ui.Register(this);
        WidgetEnabled();
    }

    protected internal sealed override void Disabled()
    {
        Runtime.Current?.Ui.Unregister(this);
        WidgetDisabled();
    }

    /// <summary>A copy starts unregistered and not laid out, whatever its original was.</summary>
    protected internal override void Cloned(Component original)
    {
        RegisteredIndex = -1;
        LayoutStamp = 0;
        _measuredText = null;
    }

    /// <summary>Called when the widget comes live (its entity active in a scene and the component enabled).</summary>
    protected virtual void WidgetEnabled() { }
    protected virtual void WidgetDisabled() { }

    // ----- pointer hooks (the UI system calls these; the entity's behaviours get by-name notifications too) -----

    /// <summary>A finger or the mouse went down on this widget.</summary>
    protected internal virtual void PointerDown(in UiPointer p) { }
    /// <summary>The finger that went down on this widget moved.</summary>
    protected internal virtual void PointerDrag(in UiPointer p) { }
    /// <summary>The finger that went down on this widget was lifted; <paramref name="over"/> when still over it.</summary>
    protected internal virtual void PointerUp(in UiPointer p, bool over) { }
    /// <summary>Pressed and released over this widget.</summary>
    protected internal virtual void PointerClick(in UiPointer p) { }
    protected internal virtual void HoverChanged(bool hovered) { }
    /// <summary>False while the widget stands aside from hit tests (a drag item being dragged).</summary>
    protected internal virtual bool TakesPointer => true;
    protected internal virtual void SelectionChanged(bool selected) { }

    /// <summary>Appends this widget's draw commands (screen pixels, alpha applied).</summary>
    protected internal virtual void Draw(UiDrawList list) { }

    // ----- helpers -----

    protected static UiSystem? Ui => Runtime.Current?.Ui;

    /// <summary>A colour with this widget's effective alpha multiplied in.</summary>
    protected Vector4 Faded(Vector4 color) => new(color.X, color.Y, color.Z, color.W * LayoutAlpha);

    /// <summary>Font size in reference units to screen pixels, following this widget's scale.</summary>
    protected float FontPixels(float referenceSize) => referenceSize * LayoutScale.Y;

    protected void AddRect(UiDrawList list, UiRect r, Vector4 color)
    {
        if (color.W * LayoutAlpha <= 0f || r.IsEmpty) return;
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = Faded(color), Clip = LayoutClip });
    }

    protected void AddTexture(UiDrawList list, UiRect r, TextureData? texture, Vector4 tint, Vector4 source = default)
    {
        if (texture == null) { AddRect(list, r, tint); return; }
        if (tint.W * LayoutAlpha <= 0f || r.IsEmpty) return;
        list.AddTexture(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = r, Color = Faded(tint), Texture = texture, Source = source, Clip = LayoutClip }, LayoutScale);
    }

    /// <summary>A text's size in pixels, remembered for the last text and size asked (measuring may cost the host).</summary>
    protected Vector2 MeasureCached(string text, float fontPx)
    {
        if (ReferenceEquals(text, _measuredText) && fontPx == _measuredPx) return _measured;
        _measuredText = text;
        _measuredPx = fontPx;
        return _measured = UiSystem.Measure(text, fontPx);
    }

    /// <summary>Text laid in a box: lines aligned within the box's width, the block placed by <paramref name="valign"/>.</summary>
    protected void AddText(UiDrawList list, UiRect box, string text, float fontPx, Vector4 color, UiAlign align, UiVAlign valign)
    {
        if (string.IsNullOrEmpty(text) || fontPx <= 0 || color.W * LayoutAlpha <= 0f) return;
        var size = MeasureCached(text, fontPx);
        float y = valign switch
        {
            UiVAlign.Top => box.Y,
            UiVAlign.Bottom => box.Bottom - size.Y,
            _ => box.Y + (box.Height - size.Y) * 0.5f,
        };
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = new Vector4(box.X, y, box.Width, size.Y), Color = Faded(color), Text = text,
            FontSize = fontPx, LineSpacing = fontPx * UiSystem.LineHeight, Align = (byte)align, Clip = LayoutClip,
        });
    }
}

/// <summary>A finger or the mouse as the UI sees it: position in screen pixels (y down) and this frame's movement.</summary>
public readonly struct UiPointer
{
    public readonly int FingerId;
    public readonly Vector2 Position;
    public readonly Vector2 Delta;
    public UiPointer(int fingerId, Vector2 position, Vector2 delta) { FingerId = fingerId; Position = position; Delta = delta; }
}
