using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// Saves the screen as a 24-bit PNG by one of six methods: the engine's own capture, a read-back of the screen's
/// pixels, or every screen camera drawn again into an off-screen target; each at once or after the frame.
/// Failures are logged and reported (<see cref="lastError"/>, a false result), never thrown.
/// </summary>
public sealed class Screenshots : Behaviour
{
    public enum CaptureMethod
    {
        AppCapture_Asynch = 0,
        AppCapture_Synch = 1,
        ReadPixels_Asynch = 2,
        ReadPixels_Synch = 3,
        RenderToTex_Asynch = 4,
        RenderToTex_Synch = 5,
    }

    /// <summary>Number in the next temporary file's name; shared by every world, as they share the temp folder.</summary>
    static int tempFileCount;

    /// <summary>How many times the synchronous engine capture looks for its file, 10 ms apart, before it gives up.</summary>
    public int syncWaitAttempts = 100;
    /// <summary>Why the last capture failed, or null.</summary>
    public string? lastError;

    /// <summary>Writes the screen to <paramref name="filePath"/>. False when it failed now; an asynchronous method that
    /// started returns true and reports a later failure in <see cref="lastError"/>.</summary>
    public bool SaveScreenshot(CaptureMethod method, string filePath)
    {
        lastError = null;
        switch (method)
        {
            case CaptureMethod.AppCapture_Asynch:
                var capture = Runtime.Current!.Render.Capture;
                capture.Request(filePath);
                return true;
            case CaptureMethod.ReadPixels_Asynch:
                StartRoutine(SaveScreenshot_ReadPixelsAsynch(filePath));
                return true;
            case CaptureMethod.RenderToTex_Asynch:
                StartRoutine(SaveScreenshot_RenderToTexAsynch(filePath));
                return true;
            case CaptureMethod.AppCapture_Synch:
            case CaptureMethod.ReadPixels_Synch:
                return Write(GetScreenshot(method), filePath);
            default:
                return Write(GetScreenshot(CaptureMethod.RenderToTex_Synch), filePath);
        }
    }

    /// <summary>An RGB picture of the screen for the synchronous methods (1, 3, 5); null for the others and on failure.</summary>
    public TextureData? GetScreenshot(CaptureMethod method) => method switch
    {
        CaptureMethod.RenderToTex_Synch => RenderCameras(),
        CaptureMethod.ReadPixels_Synch => ReadScreen(),
        CaptureMethod.AppCapture_Synch => AppCaptureNow(),
        _ => null,
    };

    public System.Collections.IEnumerator SaveScreenshot_ReadPixelsAsynch(string filePath)
    {
        yield return Wait.EndOfFrame;
        var image = ReadScreen();
        yield return null;
        Write(image, filePath);
    }

    public System.Collections.IEnumerator SaveScreenshot_RenderToTexAsynch(string filePath)
    {
        yield return Wait.EndOfFrame;
        var image = RenderCameras();
        yield return null;
        Write(image, filePath);
    }

    /// <summary>The folder for temporary capture files: $TEMP when it names a folder, else the system's own.</summary>
    public static string TempFolder()
    {
        var temp = Environment.GetEnvironmentVariable("TEMP");
        return !string.IsNullOrWhiteSpace(temp) && Path.IsPathRooted(temp) ? temp : Path.GetTempPath();
    }

    /// <summary>The name of the next temporary capture file; the process id keeps two running games apart.</summary>
    public static string NextTempFile()
    {
        int n = Interlocked.Increment(ref tempFileCount) - 1;
        return Path.Combine(TempFolder(), $"screenshotBuffer{Environment.ProcessId}-{n}.png");
    }

    // ----- the three ways to a picture -----

    /// <summary>
    /// The engine's capture into a temporary file, read back through its file address. It takes the frame already
    /// drawn, waits a bounded time for the file, and fails cleanly when there is no frame or no file.
    /// </summary>
    TextureData? AppCaptureNow()
    {
        var temp = NextTempFile();
        var frame = Runtime.Current?.Host.ReadScreen?.Invoke();
        if (frame == null) return Fail("no frame has been drawn to capture");
        try
        {
            try { Png.Save(frame, temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"could not write the capture file {temp}: {e.Message}");
            }
            var path = FileUri.ToPath(FileUri.FromPath(temp), out var error);
            if (path == null) return Fail(error!);
            for (int attempt = 0; attempt < Math.Max(1, syncWaitAttempts); attempt++)
            {
                try
                {
                    if (File.Exists(path)) return ToRgb(Png.Load(path));
                }
                catch (IOException) { }                 // still being written
                catch (InvalidDataException) { }        // not complete yet
                Thread.Sleep(10);
            }
            return Fail($"the capture file {temp} did not appear");
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    TextureData? ReadScreen()
    {
        var frame = Runtime.Current?.Host.ReadScreen?.Invoke();
        return frame == null ? Fail("no window to read the screen from") : ToRgb(frame);
    }

    /// <summary>Every active screen camera, in depth order, drawn into one screen-sized target and read back.</summary>
    TextureData? RenderCameras()
    {
        var rt = Runtime.Current!;
        if (rt.Host.RenderCamera == null || rt.Host.ReadTarget == null) return Fail("no window to draw the cameras");
        var cams = new List<Camera>();
        for (int i = 0; i < rt.Render.Cameras.Count; i++)
        {
            var c = rt.Render.Cameras[i];
            // Cameras that draw into targets of their own (minimap, mirrors) are not part of the screen.
            if (c.ActiveAndEnabled && c.Target == null) cams.Add(c);
        }
        cams.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var target = new RenderTarget("screenshot_capture", Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        try
        {
            foreach (var c in cams)
            {
                var own = c.Target;
                c.Target = target;
                try { rt.Host.RenderCamera(c); }
                finally { c.Target = own; }   // give it back, not "none": a camera may have had a target of its own
            }
            var image = rt.Host.ReadTarget(target);
            return image == null ? Fail("the off-screen picture could not be read") : ToRgb(image);
        }
        finally { target.Release(); }
    }

    bool Write(TextureData? image, string filePath)
    {
        // A shot that failed leaves no empty file behind under the name it had claimed.
        if (image == null) { ScreenshotFiles.Unclaim(filePath); return false; }
        try
        {
            Png.Save(image, filePath, withAlpha: false);
            Log.Info($"screenshot saved to {filePath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"could not save screenshot {filePath}: {e.Message}");
            ScreenshotFiles.Unclaim(filePath);
            return false;
        }
    }

    /// <summary>The picture with every pixel opaque: a capture holds no transparency.</summary>
    static TextureData ToRgb(TextureData image)
    {
        var p = image.Pixels;
        for (int i = 3; i < p.Length; i += 4) p[i] = 255;
        return image;
    }

    TextureData? Fail(string why)
    {
        lastError = why;
        Log.Warn("screenshot: " + why);
        return null;
    }
}
