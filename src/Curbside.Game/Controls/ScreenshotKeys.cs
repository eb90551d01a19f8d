using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// The screenshot keys: "Screenshot" saves the screen, "LargeScreenshot" a picture twice the screen each way, both as
/// PNG files in the user's pictures folder under names of their own.
/// </summary>
public sealed class ScreenshotKeys : Behaviour, ITick
{
    public const string ShotButton = "Screenshot", LargeShotButton = "LargeScreenshot";

    public Screenshots? tool;
    /// <summary>Where the pictures go; none means the user's pictures folder, looked up at each shot.</summary>
    public string? folder;
    /// <summary>Tiles per side of a large shot.</summary>
    public int largeScale = 2;
    /// <summary>The file of the last shot asked for.</summary>
    public string? lastPath;

    protected override void Created()
    {
        tool ??= Get<Screenshots>() ?? Entity.Add<Screenshots>();
    }

    public void Tick()
    {
        if (Input.ButtonDown(ShotButton)) TakeShot();
        if (Input.ButtonDown(LargeShotButton)) TakeLargeShot();
    }

    public bool TakeShot()
    {
        var path = Claim(null);
        if (path == null || tool == null) return false;
        lastPath = path;
        return tool.SaveScreenshot(Screenshots.CaptureMethod.ReadPixels_Asynch, path);
    }

    public bool TakeLargeShot()
    {
        var cam = Camera.Main;
        if (cam == null) { Log.Warn("screenshot: no main camera for a large shot"); return false; }
        var large = cam.Get<HiResScreenshot>() ?? cam.Entity.Add<HiResScreenshot>();
        if (large.takingScreenshot) return false;
        var path = Claim("large");
        if (path == null) return false;
        lastPath = path;
        large.scale = largeScale;
        large.outputPath = path;
        large.takeScreenshot = true;
        return true;
    }

    string? Claim(string? kind)
    {
        var where = folder ?? ScreenshotFiles.Folder();
        if (where == null) { Log.Warn("screenshot: neither a pictures folder nor a home folder is known"); return null; }
        var path = ScreenshotFiles.Claim(where, kind, out var error);
        if (path == null) Log.Warn("screenshot: " + error);
        return path;
    }
}
