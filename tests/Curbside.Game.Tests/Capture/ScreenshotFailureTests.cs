/*
 * Drives the screenshot tool in a game host that starts without a display, so a test that needs a
 * window attaches a FakeDisplay itself. The constructor makes a private folder, a camera tagged
 * MainCamera and the tool, then steps one frame before the test body runs. Tests point TEMP at
 * that folder or at an unusable path, ask for a capture, and check the result, lastError and what
 * is left on disk. Dispose puts TEMP back, because the variable belongs to the whole process.
 */
using Curbside.Engine;
using Curbside.Game.Controls;
using static Curbside.Game.Controls.Screenshots;

namespace Curbside.Game.Tests.Capture;

/// <summary>Captures that cannot succeed: they report why, leave nothing behind and never hang. Sets TEMP, so it
/// runs with the game-state tests, one at a time.</summary>
[Collection(GameState.Name)]
public sealed class ScreenshotFailureTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).WithScene("Test").Build();
    readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-shotfail-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initialiser, so it holds the value from before the test changes it; null
    /// means TEMP was not set, and writing null back removes it again.
    /// </summary>
    readonly string? _temp = Environment.GetEnvironmentVariable("TEMP");
    readonly Screenshots _tool;

    public ScreenshotFailureTests()
    {
        Directory.CreateDirectory(_folder);
        var cam = new Entity("MainCamera") { Tag = "MainCamera" };
        cam.Add(new Camera());
        _game.Scene!.Add(cam);
        _tool = _game.Scene.Create("tools").Add<Screenshots>();
        _game.Step();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TEMP", _temp);
        _game.Dispose();
        // An IOException, as from a file still held open, is swallowed so that it does not turn a
        // passed test into a failed one; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Matches the prefix NextTempFile gives its names, so other files a test puts in the folder
    /// are not counted.
    /// </summary>
    string[] TempLeftovers() => Directory.GetFiles(_folder, "screenshotBuffer*");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_synchronous_engine_capture_fails_cleanly_without_a_drawn_frame(bool windowWithoutFrame)
    {
        Environment.SetEnvironmentVariable("TEMP", _folder);
        // Constructing the display is enough to attach it to the runtime. With false there is no
        // window at all; with true there is one that has not drawn yet, and both must give the
        // same error.
        if (windowWithoutFrame) new FakeDisplay(_game.Runtime, 32, 18).FrameDrawn = false;
        var path = Path.Combine(_folder, "never.png");
        _tool.syncWaitAttempts = 1_000_000;   // the wait must not even begin without a frame
        Assert.False(_tool.SaveScreenshot(CaptureMethod.AppCapture_Synch, path));
        Assert.Contains("no frame", _tool.lastError);
        Assert.False(File.Exists(path));
        Assert.Empty(TempLeftovers());
    }

    [Fact]
    public void A_capture_file_that_cannot_be_written_is_reported_not_waited_for()
    {
        // A path below a plain file can never become a folder, so the write fails whatever rights
        // the user running the test has.
        var notAFolder = Path.Combine(_folder, "plain file");
        File.WriteAllText(notAFolder, "x");
        Environment.SetEnvironmentVariable("TEMP", Path.Combine(notAFolder, "sub"));
        new FakeDisplay(_game.Runtime, 32, 18);
        Assert.Null(_tool.GetScreenshot(CaptureMethod.AppCapture_Synch));
        Assert.Contains("could not write the capture file", _tool.lastError);
    }

    [Fact]
    public void The_engine_capture_reads_its_file_back_from_the_temp_folder_and_removes_it()
    {
        Environment.SetEnvironmentVariable("TEMP", _folder);
        new FakeDisplay(_game.Runtime, 32, 18);
        var pic = _tool.GetScreenshot(CaptureMethod.AppCapture_Synch);
        Assert.Equal((32, 18), (pic!.Width, pic.Height));
        Assert.Empty(TempLeftovers());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/temp")]
    public void Without_a_usable_TEMP_the_systems_temp_folder_is_used(string? temp)
    {
        Environment.SetEnvironmentVariable("TEMP", temp);
        // GetTempPath is asked after TEMP has changed, so both sides of the comparison see the
        // same environment.
        Assert.Equal(Path.GetTempPath(), TempFolder());
        Assert.StartsWith(Path.GetTempPath(), NextTempFile());
    }

    [Fact]
    public void Temporary_names_count_up_one_at_a_time()
    {
        Environment.SetEnvironmentVariable("TEMP", _folder);
        // Takes the count after the last dash: for process 4120, "screenshotBuffer4120-7" without
        // its extension gives 7.
        static int Number(string p) => int.Parse(Path.GetFileNameWithoutExtension(p).Split('-')[^1]);
        var a = NextTempFile();
        var b = NextTempFile();
        Assert.Equal(_folder, Path.GetDirectoryName(a));
        Assert.StartsWith($"screenshotBuffer{Environment.ProcessId}-", Path.GetFileName(a));
        // Compared with each other and not with a fixed start, since the static counter may
        // already have been moved on by earlier tests.
        Assert.Equal(Number(a) + 1, Number(b));
    }

    [Theory]
    [InlineData(CaptureMethod.ReadPixels_Synch)]
    [InlineData(CaptureMethod.RenderToTex_Synch)]
    [InlineData(CaptureMethod.ReadPixels_Asynch)]
    [InlineData(CaptureMethod.RenderToTex_Asynch)]
    public void Without_a_window_every_read_back_method_reports_a_failure(CaptureMethod method)
    {
        var path = Path.Combine(_folder, "never.png");
        // The result is not checked, because an asynchronous method does its work in later frames;
        // the three steps below let it run before lastError is read.
        _tool.SaveScreenshot(method, path);
        _game.Step(3);
        Assert.False(File.Exists(path));
        Assert.False(string.IsNullOrEmpty(_tool.lastError));
    }

    [Fact]
    public void A_shot_into_a_folder_that_cannot_be_written_is_reported_and_leaves_no_file()
    {
        // With a display attached the picture can be read, so only the save is left to fail, and
        // the message checked below tells the two apart.
        new FakeDisplay(_game.Runtime, 32, 18);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "x");
        Assert.False(_tool.SaveScreenshot(CaptureMethod.ReadPixels_Synch, Path.Combine(blocker, "shot.png")));
        Assert.Contains("could not save", _tool.lastError);
    }

    [Fact]
    public void Claimed_names_never_repeat_nor_overwrite_and_an_unwritable_folder_gives_none()
    {
        var shots = Path.Combine(_folder, "Pictures");
        // Pictures does not exist yet: the write on the next line works only because Claim has
        // created the folder.
        Assert.Equal(Path.Combine(shots, "curbside-0001.png"), ScreenshotFiles.Claim(shots, null, out _));
        File.WriteAllText(Path.Combine(shots, "curbside-0002.png"), "older shot");
        // 0001 is claimed and 0002 exists on disk, so the next free number is 3. The "large" names
        // below have a count of their own, which starts at 1.
        Assert.Equal(Path.Combine(shots, "curbside-0003.png"), ScreenshotFiles.Claim(shots, null, out _));
        Assert.Equal(Path.Combine(shots, "curbside-large-0001.png"), ScreenshotFiles.Claim(shots, "large", out _));
        Assert.Equal("older shot", File.ReadAllText(Path.Combine(shots, "curbside-0002.png")));

        // A claimed name whose picture never came is given back; a written one is kept.
        ScreenshotFiles.Unclaim(Path.Combine(shots, "curbside-0001.png"));
        // This file has content, so Unclaim must leave it alone even though it was never claimed
        // here.
        ScreenshotFiles.Unclaim(Path.Combine(shots, "curbside-0002.png"));
        Assert.False(File.Exists(Path.Combine(shots, "curbside-0001.png")));
        Assert.True(File.Exists(Path.Combine(shots, "curbside-0002.png")));

        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "x");
        Assert.Null(ScreenshotFiles.Claim(Path.Combine(blocker, "Pictures"), null, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
