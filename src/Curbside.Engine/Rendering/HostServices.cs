using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// What a host offers the engine for things that must happen at once (draw one camera now, read pixels back, measure
/// text with the real font). Each runtime owns one (<see cref="Runtime.Host"/>); headless its calls are unset and
/// the engine falls back to requests the next frame fulfils.
/// </summary>
public sealed class HostServices
{
    /// <summary>Draws one camera into its target (or the screen) right now.</summary>
    public Action<Camera>? RenderCamera { get; set; }
    /// <summary>Reads the screen's last drawn frame.</summary>
    public Func<TextureData?>? ReadScreen { get; set; }
    /// <summary>Reads a render target's pixels.</summary>
    public Func<RenderTarget, TextureData?>? ReadTarget { get; set; }
    /// <summary>Runs one image pass between render targets now.</summary>
    public Action<RenderTarget, RenderTarget, ImageEffect, Vector4, Vector4, RenderTarget?>? Blit { get; set; }
    /// <summary>Measures a text at a pixel size with the font the host draws; unset, the UI estimates.</summary>
    public Func<string, float, Vector2>? MeasureText { get; set; }
    /// <summary>Opens a web or store page with the desktop's opener; unset headless.</summary>
    public Action<string>? OpenUrl { get; set; }
    /// <summary>Local calendar time (the reward cool-down's clock); unset headless, where the world's clock stands in.</summary>
    public Func<DateTime>? CalendarNow { get; set; }
    /// <summary>True while a window draws the scenes.</summary>
    public bool HasDisplay { get; set; }
    /// <summary>
    /// Called in a scene load once a scene is built and once the scenes it replaces are gone: a host alone in its
    /// process gives the load's garbage back there, before the next step piles more on it. Unset, nothing is done.
    /// </summary>
    public Action? CollectLoadGarbage { get; set; }

    /// <summary>Unplugs every call (the host is going away).</summary>
    public void Clear()
    {
        RenderCamera = null; ReadScreen = null; ReadTarget = null; Blit = null; MeasureText = null; HasDisplay = false;
        OpenUrl = null; CalendarNow = null; CollectLoadGarbage = null;
    }
}
