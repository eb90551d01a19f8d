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
        Assert.DoesNotContain("--bench-scene", r.Output);
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "big")]
    [InlineData("out of range", "--size", "10x10")]
    [InlineData("--frames wants a whole number", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--profile needs a value", "--profile")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "2")]
    public void BadOptionsExitTwoWithAClearMessage(string message, params string[] args)
    {
        var r = DesktopProgram.Run(needsWindow: false, Limit, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
    }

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
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            var r = DesktopProgram.Run(needsWindow: false, Limit, env, "--profile", dir, "--frames", "2");
            Assert.Equal(3, r.ExitCode);
            Assert.Contains("no display", r.Errors);
            Assert.Contains("no display", File.ReadAllText(Path.Combine(dir, "curbside.log")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
