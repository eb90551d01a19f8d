/*
 * Checks how the desktop program treats its command line, its profile folder and its surroundings,
 * through exit codes, error text and the files left on disk. Most tests run the whole program with
 * needsWindow false; those on repeated and well-formed options call Options.Parse directly. The
 * codes expected are 0 for help, 2 for a bad option or unusable profile, 3 for no display, 5 for a
 * profile in use and 6 for a missing home. ProfileFolderTests works inside a fresh temporary
 * folder that is removed after each test.
 */
namespace Curbside.Smoke.Tests;

/// <summary>The command line answers before any window opens: help, and clear errors for bad options.</summary>
public sealed class OptionTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        var r = DesktopProgram.Run(needsWindow: false, Limit, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--profile", "--size", "--frames", "--screenshot", "--help" }) Assert.Contains(o, r.Output);
        // The program takes --bench-scene, as the window tests use it, but the help text must not
        // list it.
        Assert.DoesNotContain("--bench-scene", r.Output);
    }

    /// <summary>
    /// The first string is the text expected among the errors and the rest form the command line.
    /// An option name does not count as a value: in "--screenshot --frames 2" it is --screenshot
    /// that lacks one. "10x10" has the right form and fails only on its range.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "big")]
    [InlineData("out of range", "--size", "10x10")]
    [InlineData("--frames wants a whole number", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--profile needs a value", "--profile")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "2")]
    [InlineData("--store wants an http or https address", "--store", "file:///etc")]
    [InlineData("--promotion wants an https address", "--promotion", "http://example.org/promo")]
    [InlineData("--promotion wants an https address", "--promotion", "promo")]
    public void BadOptionsExitTwoWithAClearMessage(string message, params string[] args)
    {
        var r = DesktopProgram.Run(needsWindow: false, Limit, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
    }

    /// <summary>
    /// A repeat counts whatever its spelling: "--frames=2" clashes with "--frames 3", and -h with
    /// --help. Other options in between make no difference, and neither does giving the same flag
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("--frames", "2", "--frames", "3")]
    [InlineData("--frames=2", "--frames", "3")]
    [InlineData("--profile", "a", "--size", "800x600", "--profile", "b")]
    [InlineData("--screenshot", "a.png", "--screenshot=b.png")]
    [InlineData("--touch", "--touch")]
    [InlineData("-h", "--help")]
    public void ARepeatedOptionIsRefused(params string[] args)
    {
        var e = Assert.Throws<Curbside.Desktop.OptionsException>(() => Curbside.Desktop.Options.Parse(args));
        Assert.Contains("is given more than once", e.Message);
    }

    [Fact]
    public void OneOfEachOptionIsTakenAsGiven()
    {
        // Mixes the "--name value" and "--name=value" forms in one line, and the single size value
        // must come out as separate width and height.
        var o = Curbside.Desktop.Options.Parse(new[] { "--profile", "p", "--size=800x600", "--frames", "5", "--screenshot", "s.png", "--touch" });
        Assert.Equal(("p", 800, 600, 5, "s.png", true), (o.Profile, o.Width, o.Height, o.Frames, o.Screenshot, o.Touch));
        // Without a frame count the screenshot stands: it is taken at the first whole screen.
        Assert.Equal("s.png", Curbside.Desktop.Options.Parse(new[] { "--screenshot", "s.png" }).Screenshot);
    }

    [Fact]
    public void AProfileThatIsAFileOrUnderOneIsRefusedBeforeAnythingRuns()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "x");
        try
        {
            // Two shapes of the same mistake, each with its own message: the path is itself a
            // file, or its parent is one and no folder can be made beneath it.
            foreach (var (profile, message) in new[] { (file, "is a file, not a folder"), (Path.Combine(file, "sub"), "cannot be used as a folder") })
            {
                var r = DesktopProgram.Run(needsWindow: false, Limit, "--profile", profile, "--frames", "2");
                Assert.Equal(2, r.ExitCode);
                Assert.Contains(message, r.Errors);
                Assert.Equal("x", File.ReadAllText(file));   // the file named is left as it was
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void WithoutADisplayItSaysSoInsteadOfCrashing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "curbside-nodisplay-" + Guid.NewGuid().ToString("N"));
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so the cleanup below does not hide a failed assertion.
        try
        {
            // Both variables are named, so a desktop session running the tests lends the program
            // neither an X11 nor a Wayland display.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            var r = DesktopProgram.Run(needsWindow: false, Limit, env, "--profile", dir, "--frames", "2");
            Assert.Equal(3, r.ExitCode);
            Assert.Contains("no display", r.Errors);
            // The test never creates this folder, so finding the log in it shows that the program
            // sets up its profile and log before it gives up on the display.
            Assert.Contains("no display", File.ReadAllText(Path.Combine(dir, "curbside.log")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>Where the program keeps its files, and what it does when it cannot keep them to itself.</summary>
public sealed class ProfileFolderTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-profile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees files left in _dir by another.
    /// </summary>
    public ProfileFolderTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_second_game_on_a_profile_in_use_says_so_and_leaves_the_first_ones_files_alone()
    {
        var profile = Path.Combine(_dir, "p");
        // Taking the lock also creates the profile folder, which the writes below rely on. It is
        // held until the method ends, so the program started meanwhile finds it taken.
        using var running = Curbside.Engine.ProfileLock.TryTake(profile);   // stands in for the first game
        Assert.True(running is { Held: true });
        var log = Path.Combine(profile, "curbside.log");
        File.WriteAllText(log, "first game's log\n");
        // Left empty on purpose: if the second program set up a store in it, the length checked
        // below would no longer be 0.
        File.WriteAllText(Path.Combine(profile, "prefs.db"), "");

        var r = DesktopProgram.Run(needsWindow: false, Limit, "--profile", profile, "--frames", "2");

        Assert.Equal(5, r.ExitCode);
        Assert.Contains("in use by another running game", r.Errors);
        var logText = File.ReadAllText(log);
        Assert.StartsWith("first game's log\n", logText);                 // appended to, never cut short
        Assert.Contains("in use by another running game", logText);
        Assert.Equal(0, new FileInfo(Path.Combine(profile, "prefs.db")).Length);
        // GetFiles promises no order, hence the sort. Comparing the full list also catches any
        // extra file the refused program might leave.
        Assert.Equal(new[] { ".lock", "curbside.log", "prefs.db" }, Directory.GetFiles(profile).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void A_home_that_does_not_exist_is_refused_and_nothing_lands_in_the_working_directory()
    {
        // DISPLAY is unset as well, yet the code expected is 6 and not 3: the missing home has to
        // be reported ahead of the missing display.
        var env = new Dictionary<string, string?> { ["HOME"] = Path.Combine(_dir, "gone"), ["XDG_DATA_HOME"] = null, ["DISPLAY"] = null };
        var r = DesktopProgram.RunIn(_dir, needsWindow: false, Limit, env, "--frames", "2");
        Assert.Equal(6, r.ExitCode);
        Assert.Contains("does not exist", r.Errors);
        Assert.Contains("--profile", r.Errors);
        // _dir is the working directory of the run and starts out empty, so a profile put there as
        // a fallback would show up, and so would a newly made "gone" folder.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
