using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Capture;

/// <summary>
/// A stand-in window for the screenshot tools: it "draws" a camera as a smooth picture of its view directions (so a
/// tile drawn through an off-centre projection shows exactly its part of the whole view), answers the host's read-back
/// calls and fulfils engine captures after each frame, as the desktop host does.
/// </summary>
public sealed class FakeDisplay
{
    readonly Runtime _rt;
    readonly Dictionary<RenderTarget, TextureData> _drawn = new();
    readonly List<string> _captures = new();
    public int Width { get; }
    public int Height { get; }
    /// <summary>When false the window has drawn nothing yet: reading the screen gives nothing.</summary>
    public bool FrameDrawn = true;
    public int ScreenReads;
    /// <summary>Cameras drawn into targets on request; <see cref="OnRender"/> hears of each.</summary>
    public int CameraRenders;
    public Action<Camera>? OnRender;

    public FakeDisplay(Runtime rt, int width, int height)
    {
        _rt = rt;
        Width = width; Height = height;
        rt.Input.SetScreenSize(new Vector2(width, height));
        rt.Host.HasDisplay = true;
        rt.Host.ReadScreen = () =>
        {
            ScreenReads++;
            var cam = rt.Render.MainCamera;
            return FrameDrawn && cam != null ? Draw(cam, Width, Height) : null;
        };
        rt.Host.RenderCamera = c =>
        {
            CameraRenders++;
            OnRender?.Invoke(c);
            if (c.Target != null) _drawn[c.Target] = Draw(c, c.Target.Width, c.Target.Height);
        };
        rt.Host.ReadTarget = t => _drawn.TryGetValue(t, out var pic) ? pic : null;
    }

    /// <summary>Call after each frame: writes the engine captures asked for.</summary>
    public void AfterFrame()
    {
        if (!_rt.Render.Capture.TakePending(_captures)) return;
        var pic = _rt.Host.ReadScreen!();
        if (pic != null) _rt.Render.Capture.Fulfil(pic, _captures);
        _captures.Clear();
    }

    /// <summary>The camera's view at a size: each pixel's colour follows its direction in eye space.</summary>
    public static TextureData Draw(Camera cam, int w, int h)
    {
        var p = cam.ProjectionMatrix(w / (float)h);
        var pic = new TextureData(w, h);
        for (int y = 0; y < h; y++)
        {
            float ndcY = 1f - 2f * (y + 0.5f) / h;
            float ey = (ndcY + p.M32) / p.M22;
            for (int x = 0; x < w; x++)
            {
                float ndcX = 2f * (x + 0.5f) / w - 1f;
                float ex = (ndcX + p.M31) / p.M11;
                pic.SetPixel(x, y, Shade(ex * 7f), Shade(ey * 9f), Shade((ex + ey) * 5f), 255);
            }
        }
        return pic;
    }

    static byte Shade(float t) => (byte)(127.5f + 120f * MathF.Sin(t));
}
