namespace Curbside.Engine;

/// <summary>
/// Picture passes from one render target into another (screen-space outlines, blurs):
/// Copy; Recolor (pixels unlike the key colour in the parameter's rgb become the colour, the rest clear);
/// BlurHorizontal and BlurVertical (five taps, the parameter's x the spacing in pixels); Composite (the second
/// target's blurred shape minus the source's solid shape, in the colour; parameter x the strength, y 1 to keep the
/// inside filled).
/// </summary>
public enum ImageEffect { Copy, Recolor, BlurHorizontal, BlurVertical, Composite }
