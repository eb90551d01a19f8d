using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>A picture or a plain coloured rectangle, tinted by <see cref="Color"/>.</summary>
public class Sprite : Widget
{
    /// <summary>Tint (RGBA 0-1); with no texture, the rectangle's colour.</summary>
    public Vector4 Color = Vector4.One;
    public TextureData? Texture;
    /// <summary>Part of the texture in texture pixels (x, y, width, height); zero size draws the whole texture.</summary>
    public Vector4 Source;

    protected internal override void Draw(UiDrawList list) => AddTexture(list, LayoutRect, Texture, Color, Source);
}
