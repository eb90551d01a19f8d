using System.Globalization;

namespace Curbside.Desktop;

/// <summary>Command-line options of the program.</summary>
internal sealed class Options
{
    public string? Profile;
    public int Width = 1280, Height = 720;
    /// <summary>Run this many frames, then exit (0 runs until the window closes).</summary>
    public int Frames;
    public string? Screenshot;
    public bool Help;
    /// <summary>Show the phone's on-screen controls, worked by the mouse, instead of driving by keyboard.</summary>
    public bool Touch;
    /// <summary>The store's base address for store pages (http or https).</summary>
    public string? Store;
    /// <summary>Where the menu's cross-promotion comes from (https only); none given, none fetched.</summary>
    public string? Promotion;
    /// <summary>Hidden: a built-in scene instead of the build list ("boxes" to measure, "demo" for the smoke test).</summary>
    public string? BenchScene;
    /// <summary>No vsync and no frame cap, so benchmarks measure the drawing rather than the display.</summary>
    public bool Uncapped;
    /// <summary>The only window host in the process: static draw-only meshes drop their arrays once on the GPU.</summary>
    public bool SoleHost;
    public bool FrameCapped => !Uncapped && BenchScene != "boxes";

    public const string Usage =
        "Usage: Curbside [options]\n" +
        "  --profile DIR      keep settings, saves and the log in DIR (one running game per folder;\n" +
        "                     run two instances side by side with two folders)\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --frames N         run N frames, then exit\n" +
        "  --screenshot FILE  save a PNG file of the last frame (with --frames), else of the first\n" +
        "                     whole screen (the menu or a drive) and keep running\n" +
        "  --touch            drive with the on-screen touch controls, worked by the mouse\n" +
        "  --store URL        base address of the store pages the game links to\n" +
        "  --promotion URL    https address the menu's cross-promotion is fetched from (default: none)\n" +
        "  --help             show this help and exit\n";

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> with a message for the user.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            // Which of two values was meant cannot be guessed: say so rather than let the last one win.
            if (!seen.Add(a == "-h" ? "--help" : a) && IsKnown(a)) throw new OptionsException($"{a} is given more than once");
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--touch": o.Touch = true; break;
                case "--profile":
                    o.Profile = Value();
                    if (o.Profile.Trim().Length == 0) throw new OptionsException("--profile needs a folder");
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height))
                        throw new OptionsException($"--size wants WIDTHxHEIGHT, e.g. 1280x720, not '{v}'");
                    if (o.Width < 160 || o.Height < 120 || o.Width > 8192 || o.Height > 8192)
                        throw new OptionsException($"--size {v} is out of range (160x120 to 8192x8192)");
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        throw new OptionsException($"--frames wants a whole number of at least 1, not '{v}'");
                    break;
                }
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot.Trim().Length == 0) throw new OptionsException("--screenshot needs a file name");
                    break;
                case "--store":
                    o.Store = Value();
                    if (!IsWebAddress(o.Store, httpsOnly: false)) throw new OptionsException($"--store wants an http or https address, not '{o.Store}'");
                    break;
                case "--promotion":
                    o.Promotion = Value();
                    if (!IsWebAddress(o.Promotion, httpsOnly: true)) throw new OptionsException($"--promotion wants an https address, not '{o.Promotion}'");
                    break;
                case "--bench-scene":
                    o.BenchScene = Value();
                    if (o.BenchScene != "boxes" && o.BenchScene != "demo") throw new OptionsException($"unknown bench scene '{o.BenchScene}' (there are: boxes, demo)");
                    break;
                default:
                    throw new OptionsException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }

    static bool IsKnown(string a) => a is "--help" or "-h" or "--touch" or "--profile" or "--size" or "--frames" or "--screenshot" or "--bench-scene"
        or "--store" or "--promotion";

    static bool IsWebAddress(string v, bool httpsOnly)
        => Uri.TryCreate(v, UriKind.Absolute, out var u) && u.Host.Length > 0
           && (u.Scheme == Uri.UriSchemeHttps || (!httpsOnly && u.Scheme == Uri.UriSchemeHttp));

    /// <summary>
    /// Makes sure the profile can hold the settings, saves and log: null when it is (or now is) a folder, else what
    /// is wrong. A file named as the profile would otherwise leave the game running with nothing kept.
    /// </summary>
    public static string? PrepareProfile(string profile)
    {
        if (File.Exists(profile)) return $"--profile '{profile}' is a file, not a folder";
        try { Directory.CreateDirectory(profile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"--profile '{profile}' cannot be used as a folder: {e.Message}";
        }
        return null;
    }
}

internal sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
