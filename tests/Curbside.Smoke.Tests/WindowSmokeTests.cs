using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>
/// The desktop program for real: a window under a virtual display when there is none, a few frames, a screenshot.
/// When no window can be had at all these say so and are skipped.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    TextureData RunAndCapture(params string[] extra) => RunAndCapture(30, extra);

    TextureData RunAndCapture(int frames, params string[] extra)
    {
        var reason = DesktopProgram.NoDisplayReason();
        Skip.If(reason != null, reason);
        var shot = Path.Combine(_dir, "shot.png");
        var args = new List<string> { "--profile", Path.Combine(_dir, "profile"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        args.AddRange(extra);
        var r = DesktopProgram.Run(needsWindow: true, Limit, args.ToArray());
        // Exit code 3 means no window could be opened; a virtual display can lose a race with another, so try again.
        for (int attempt = 1; attempt < 3 && r.ExitCode == 3; attempt++)
        {
            Thread.Sleep(500 * attempt);
            r = DesktopProgram.Run(needsWindow: true, Limit, args.ToArray());
        }
        Skip.If(r.ExitCode == 3, "no window could be opened: " + r.Errors.Trim());
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot was written\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(Path.Combine(_dir, "profile", "curbside.log")), "the log file is not in the profile folder");
        return Png.Load(shot);
    }

    [SkippableFact]
    public void DrawsALitSceneUnmirrored()
    {
        var pic = RunAndCapture("--bench-scene", "demo");
        Assert.Equal(1280, pic.Width);
        Assert.Equal(720, pic.Height);

        // A drawn scene, not one flat colour: lighting and fog give many shades.
        var colours = new HashSet<int>();
        var px = pic.Pixels;
        for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");

        // The red box stands at +X and the blue one at -X of a camera looking along +Z: red must be on the right.
        double redX = 0, blueX = 0; int red = 0, blue = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                int i = (y * pic.Width + x) * 4;
                int r = px[i], g = px[i + 1], b = px[i + 2];
                if (r > 140 && g < 70 && b < 70) { redX += x; red++; }
                if (b > 140 && r < 80 && g < 120) { blueX += x; blue++; }
            }
        Assert.True(red > 500 && blue > 500, $"the marker boxes are not visible (red {red} px, blue {blue} px)");
        Assert.True(redX / red > pic.Width / 2.0, "the +X box is drawn on the left: the world is mirrored");
        Assert.True(blueX / blue < pic.Width / 2.0, "the -X box is drawn on the right: the world is mirrored");
    }

    [SkippableFact]
    public void StartsAtTheFirstSceneOfTheBuildList()
    {
        var pic = RunAndCapture(50);   // inside the card's hold at 30-60 fps
        Assert.Equal(1280, pic.Width);
        Assert.Equal(720, pic.Height);
        // The title card: a dark screen with the game's name in warm, bright letters across the middle.
        int dark = 0, bright = 0, brightMiddle = 0;
        var px = pic.Pixels;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                int i = (y * pic.Width + x) * 4;
                int r = px[i], g = px[i + 1], b = px[i + 2];
                if (r + g + b < 120) dark++;
                if (r > 150 && g > 110 && b < 120)
                {
                    bright++;
                    if (y > pic.Height / 4 && y < pic.Height * 3 / 4 && x > pic.Width / 4 && x < pic.Width * 3 / 4) brightMiddle++;
                }
            }
        Assert.True(dark > pic.Width * pic.Height / 2, $"the title card is not dark ({dark} dark px)");
        Assert.True(bright > 400 && brightMiddle > bright * 9 / 10, $"no title text in the middle ({bright} bright px, {brightMiddle} in the middle)");
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        var reason = DesktopProgram.NoDisplayReason();
        Skip.If(reason != null, reason);
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // Each attempt gets a profile of its own, so a retry never meets the lock of the attempt before it.
        string[] Args(int attempt) => new[] { "--profile", Path.Combine(_dir, "profile" + attempt), "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png") };
        var r = DesktopProgram.Run(needsWindow: true, Limit, Args(0));
        for (int attempt = 1; attempt < 3 && r.ExitCode == 3; attempt++) { Thread.Sleep(500 * attempt); r = DesktopProgram.Run(needsWindow: true, Limit, Args(attempt)); }
        Skip.If(r.ExitCode == 3, "no window could be opened: " + r.Errors.Trim());
        Assert.True(r.ExitCode == 4, $"exit code {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("could not save screenshot", r.Errors + r.Output);
    }

    [SkippableFact]
    public void AScreenshotWithoutAFrameCountIsTakenAtTheMenuAndTheGameKeepsRunning()
    {
        var reason = DesktopProgram.NoDisplayReason();
        Skip.If(reason != null, reason);
        var shot = Path.Combine(_dir, "menu.png");
        var log = Path.Combine(_dir, "profile", "curbside.log");
        bool ranOn = false;
        var r = DesktopProgram.RunUntil(running =>
        {
            if (!File.Exists(log) || !File.ReadAllText(log).Contains("screenshot saved", StringComparison.Ordinal)) return false;
            ranOn = running;
            return true;
        }, Limit, "--profile", Path.Combine(_dir, "profile"), "--screenshot", shot);
        Assert.True(r != null, "no screenshot was taken");
        var text = File.ReadAllText(log);
        Assert.True(ranOn, $"the game stopped with the screenshot\n{text}");
        Assert.True(text.IndexOf("scene 'MainMenu'", StringComparison.Ordinal) is >= 0 and var menu
                    && menu < text.IndexOf("screenshot saved", StringComparison.Ordinal), $"the shot was not of the menu\n{text}");
        var pic = Png.Load(shot);
        var colours = new HashSet<int>();
        for (int i = 0; i < pic.Pixels.Length; i += 4) colours.Add(pic.Pixels[i] << 16 | pic.Pixels[i + 1] << 8 | pic.Pixels[i + 2]);
        Assert.True(colours.Count > 10, $"the shot is nearly one flat colour ({colours.Count} colours)");
    }

    [SkippableFact]
    public void SettingsWrittenByOneRunAreThereForTheNext()
    {
        // The first run settles the first-start defaults; a value the player chose must survive the next run.
        RunAndCapture(10);
        var db = Path.Combine(_dir, "profile", "prefs.db");
        using (var store = PreferenceStore.Open(db))
        {
            Assert.True(store.HasKey("devicerange"), "the first start did not store its graphics level");
            store.SetInt("devicerangemanual", 1);
            store.SetInt("devicerange", 0);
            store.SetInt("money", 4321);
        }
        RunAndCapture(10);
        using var after = PreferenceStore.Open(db);
        Assert.Equal(0, after.GetInt("devicerange", -1));   // a manual choice is not overwritten at start
        Assert.Equal(4321, after.GetInt("money"));
    }
}
