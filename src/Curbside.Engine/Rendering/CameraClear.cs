namespace Curbside.Engine;

/// <summary>What a camera fills its viewport with before drawing: the sky colour, its background colour, only a
/// fresh depth buffer (an overlay on cameras drawn before it), or nothing.</summary>
public enum CameraClear { Sky, Color, DepthOnly, Nothing }
