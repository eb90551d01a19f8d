using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// A group of widgets. Its Depth orders it among panels (added to its parent panel's), its Alpha fades everything
/// beneath it, and it may clip its contents to its rectangle. It draws an optional background and, unless marked
/// <see cref="Widget.Interactive"/>, lets presses through to whatever lies beneath. A panel fills its parent unless
/// <see cref="Widget.FillParent"/> is cleared.
/// </summary>
public class Panel : Widget
{
    /// <summary>Background colour; fully transparent (the default) draws nothing.</summary>
    public Vector4 Color = Vector4.Zero;
    public TextureData? Texture;
    public bool ClipChildren;

    public Panel() { FillParent = true; }

    protected internal override void Draw(UiDrawList list)
    {
        if (Texture != null) AddTexture(list, LayoutRect, Texture, Color.W > 0 ? Color : Vector4.One);
        else AddRect(list, LayoutRect, Color);
    }
}
