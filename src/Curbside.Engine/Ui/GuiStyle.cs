using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>How an immediate-mode label draws its text. Font size in screen pixels.</summary>
public sealed class GuiStyle
{
    public float FontSize = 16f;
    public Vector4 Color = Vector4.One;
    public UiAlign Align = UiAlign.Left;
    public UiVAlign VAlign = UiVAlign.Top;

    public static GuiStyle Default { get; } = new();
}
