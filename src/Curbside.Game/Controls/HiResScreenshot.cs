using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// A picture <see cref="scale"/> times the screen each way. With the game clock stopped, the camera steps through a
/// grid of off-centre projections, one tile a frame (left to right, rows from the bottom up); each drawn tile is read
/// back and set into the big picture, which is written as a PNG once the last tile is in. Set
/// <see cref="takeScreenshot"/> (and <see cref="outputPath"/>) to ask for one; a request during a pass is dropped.
/// </summary>
public sealed class HiResScreenshot : Behaviour, ITick
{
    public int scale = 2;
    public bool takeScreenshot;
    public float left, right, top, bottom;
    public float w, h;
    public float timeScaleReset = 1f;
    public bool takingScreenshot;
    /// <summary>Where the big picture goes; none, and the tiles are only shown.</summary>
    public string? outputPath;
    /// <summary>Why the last pass wrote no picture, or null.</summary>
    public string? lastError;
    /// <summary>The stitched picture of the last pass.</summary>
    public TextureData? lastPicture;

    /// <summary>The largest picture a pass makes, per side, so a large scale cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    Camera? _camera;

    protected override void Created() => _camera = Get<Camera>();

    public void Tick()
    {
        if (!takeScreenshot) return;
        if (!takingScreenshot) StartRoutine(nameof(TakeLargeScreenshot));
        takeScreenshot = false;
    }

    public void LimitsFromCameraProjectionMatrix()
    {
        if (_camera == null) return;
        var p = _camera.ProjectionMatrix(Screen.Width / (float)Math.Max(1, Screen.Height));
        float n = _camera.Near;
        w = 2f * n / p.M11;
        h = 2f * n / p.M22;
    }

    public static Matrix4x4 PerspectiveOffCenter(float left, float right, float bottom, float top, float near, float far)
        => Camera.PerspectiveOffCenter(left, right, bottom, top, near, far);

    System.Collections.IEnumerator TakeLargeScreenshot()
    {
        if (_camera == null) yield break;
        takingScreenshot = true;
        lastError = null;
        LimitsFromCameraProjectionMatrix();
        timeScaleReset = Time.Scale;
        Time.Scale = 0f;
        int s = Math.Max(1, scale);
        int tileW = Math.Max(1, Screen.Width), tileH = Math.Max(1, Screen.Height);
        TextureData? picture = null;
        if (outputPath != null)
        {
            if ((long)tileW * s > MaxSide || (long)tileH * s > MaxSide) lastError = $"a {s}x picture of {tileW}x{tileH} is larger than {MaxSide} a side";
            else picture = new TextureData(tileW * s, tileH * s);
        }
        var saved = _camera.ProjectionOverride;
        // Tiles are read from the camera's own drawing, so the screen's widgets do not repeat in every tile.
        var host = Runtime.Current!.Host;
        RenderTarget? tile = picture != null && host.RenderCamera != null && host.ReadTarget != null
            ? new RenderTarget("large_screenshot_tile", tileW, tileH) : null;
        int x = 0, y = 0;
        for (int i = 0; i < s * s; i++)
        {
            left = x * w / s - w / 2f;
            right = left + w / s;
            bottom = y * h / s - h / 2f;
            top = bottom + h / s;
            _camera.ProjectionOverride = PerspectiveOffCenter(left, right, bottom, top, _camera.Near, _camera.Far);
            yield return Wait.EndOfFrame;   // this tile is on screen now
            if (picture != null) Paste(picture, ReadTile(tile), x, s - 1 - y, tileW, tileH);
            x++;
            if (x == s) { x = 0; y++; }
        }
        tile?.Release();
        _camera.ProjectionOverride = saved;
        Time.Scale = timeScaleReset;
        takingScreenshot = false;
        if (picture != null && lastError == null) Save(picture);
        yield return null;
    }

    /// <summary>The tile as the camera draws it: into the tile target when the window can, else read off the screen.</summary>
    TextureData? ReadTile(RenderTarget? tile)
    {
        var host = Runtime.Current!.Host;
        if (tile == null || _camera == null) return host.ReadScreen?.Invoke();
        var own = _camera.Target;
        _camera.Target = tile;
        try { host.RenderCamera!(_camera); }
        finally { _camera.Target = own; }
        return host.ReadTarget!(tile);
    }

    /// <summary>Sets a tile into the picture at tile column <paramref name="col"/>, row <paramref name="row"/> from the top.</summary>
    void Paste(TextureData picture, TextureData? screen, int col, int row, int tileW, int tileH)
    {
        if (screen == null) { lastError = "no window to read the tiles from"; return; }
        if (screen.Width != tileW || screen.Height != tileH) { lastError = "the window changed size during the pass"; return; }
        int rowBytes = tileW * 4;
        for (int py = 0; py < tileH; py++)
            Buffer.BlockCopy(screen.Pixels, py * rowBytes, picture.Pixels, ((row * tileH + py) * picture.Width + col * tileW) * 4, rowBytes);
    }

    void Save(TextureData picture)
    {
        var p = picture.Pixels;
        for (int i = 3; i < p.Length; i += 4) p[i] = 255;
        lastPicture = picture;
        try
        {
            Png.Save(picture, outputPath!, withAlpha: false);
            Log.Info($"large screenshot saved to {outputPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            lastError = $"could not save {outputPath}: {e.Message}";
            Log.Warn("screenshot: " + lastError);
        }
    }
}
