using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// A pressable rectangle: coloured by state (normal, hovered, pressed), optionally textured and captioned.
/// Raises <see cref="PressChanged"/> on press and release and <see cref="Clicked"/> on a release over it, then runs
/// its scene-bound <see cref="ClickActions"/>; the entity's behaviours hear "OnPress"(bool) and "OnClick"() by name.
/// </summary>
public class Button : Widget
{
    public Vector4 NormalColor = new(0.25f, 0.25f, 0.28f, 1f);
    public Vector4 HoverColor = new(0.35f, 0.35f, 0.40f, 1f);
    public Vector4 PressedColor = new(0.18f, 0.18f, 0.20f, 1f);
    public TextureData? Texture;
    public string Text = "";
    public Vector4 TextColor = Vector4.One;
    /// <summary>Caption size in reference units.</summary>
    public float FontSize = 24f;
    /// <summary>Scene-bound actions run on every click, in order.</summary>
    public List<UiAction> ClickActions = new();
    int _pressCount;

    public event Action? Clicked;
    public event Action<bool>? PressChanged;

    public Button() { Interactive = true; }

    public bool IsPressed => _pressCount > 0;

    /// <summary>The colour the button shows now.</summary>
    public Vector4 CurrentColor => IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    protected override void WidgetEnabled() => _pressCount = 0;
    protected override void WidgetDisabled() => _pressCount = 0;

    protected internal override void PointerDown(in UiPointer p)
    {
        _pressCount++;
        PressChanged?.Invoke(true);
    }

    protected internal override void PointerUp(in UiPointer p, bool over)
    {
        if (_pressCount > 0) _pressCount--;
        PressChanged?.Invoke(false);
    }

    protected internal override void PointerClick(in UiPointer p)
    {
        Clicked?.Invoke();
        UiAction.InvokeAll(ClickActions);
    }

    protected internal override void Draw(UiDrawList list)
    {
        AddTexture(list, LayoutRect, Texture, CurrentColor);
        if (Text.Length > 0) AddText(list, LayoutRect, Text, FontPixels(FontSize), TextColor, UiAlign.Center, UiVAlign.Middle);
    }
}
