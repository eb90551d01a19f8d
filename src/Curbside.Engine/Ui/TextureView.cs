using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>A texture shown in a rectangle: a picture, or a camera's render target by name (minimap, mirrors).</summary>
public class TextureView : Sprite
{
    /// <summary>When set, shows the render texture of that name instead of <see cref="Sprite.Texture"/>.</summary>
    public string? RenderTarget;

    protected internal override void Draw(UiDrawList list)
    {
        if (string.IsNullOrEmpty(RenderTarget)) { base.Draw(list); return; }
        if (Color.W * LayoutAlpha <= 0f || LayoutRect.IsEmpty) return;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.RenderTexture, Rect = LayoutRect, Color = Faded(Color), TargetName = RenderTarget,
            Source = Source, Clip = LayoutClip,
        });
    }
}
