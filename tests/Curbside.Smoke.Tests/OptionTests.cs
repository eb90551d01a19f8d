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
