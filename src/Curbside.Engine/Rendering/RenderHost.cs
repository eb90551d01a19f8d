namespace Curbside.Engine;

/// <summary>
/// Calls the drawing host offers to the engine for things that must happen at once (draw one camera now, read
/// pixels back). Headless they are unset and the engine falls back to requests the next frame fulfils.
/// </summary>
public static class RenderHost
{
    /// <summary>Draws one camera into its target (or the screen) right now.</summary>
    public static Action<Camera>? RenderCamera { get; set; }
    /// <summary>Reads the screen's last drawn frame.</summary>
    public static Func<TextureData?>? ReadScreen { get; set; }
    /// <summary>Reads a render target's pixels.</summary>
    public static Func<RenderTarget, TextureData?>? ReadTarget { get; set; }
    /// <summary>Runs one image pass between render targets now.</summary>
    public static Action<RenderTarget, RenderTarget, ImageEffect, System.Numerics.Vector4, System.Numerics.Vector4, RenderTarget?>? Blit { get; set; }
    /// <summary>True while a window draws the scenes.</summary>
    public static bool HasDisplay { get; set; }
}
