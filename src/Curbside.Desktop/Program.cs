using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Controls;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Desktop;

/// <summary>The desktop program: options, settings store, log, content, the runtime and the window loop.</summary>
internal static class Program
{
    static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"curbside: {e.Message}");
            Console.Error.WriteLine("Try 'Curbside --help' for the options.");
            return 2;
        }
        if (o.Help) { Console.Write(Options.Usage); return 0; }
        if (o.Profile != null && Options.PrepareProfile(o.Profile) is { } profileProblem)
        {
            Console.Error.WriteLine($"curbside: {profileProblem}");
            return 2;
        }

        string prefsPath;
        try { prefsPath = PreferenceStore.DefaultPath(o.Profile); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"curbside: no folder for settings and saves: {e.Message}");
            return NoDataFolder;
        }
        string dataDir = Path.GetDirectoryName(Path.GetFullPath(prefsPath))!;
        string logPath = Path.Combine(dataDir, "curbside.log");

        // Before the log or the store is touched: a second game on this profile must change nothing of the first's.
        using var profileLock = ProfileLock.TryTake(dataDir);
        if (profileLock == null)
        {
            string message = $"the profile {dataDir} is in use by another running game; close it, or start this one with --profile DIR";
            Console.Error.WriteLine($"curbside: {message}");
            AppendToLog(logPath, "[error] second start refused: " + message);
            return ProfileInUse;
        }

        Log.OpenFile(logPath);
        var prefs = PreferenceStore.Open(prefsPath);
        try
        {
            var runtime = new Runtime(prefs: prefs);
            if (o.Store != null) runtime.Publisher.Settings.StoreAddress = o.Store;
            if (o.Promotion != null) runtime.Publisher.Settings.PromotionAddress = o.Promotion;
            GameContent.Register(runtime);
            GameInputConfig.Install(runtime.Input, touch: o.Touch);
            o.SoleHost = true;
            using var host = new DesktopHost(o, runtime);
            if (!host.Open()) return 3;
            LoadFirstScene(runtime, o);
            // The built-in scenes are whole from their first frame; the game says when its screens are.
            if (o.BenchScene == null && Scenes.NameAt(0) != null) host.ScreenReady = () => FirstScreen.IsUp(runtime);
            host.Run();
            runtime.Shutdown();
            // A screenshot asked for on the command line that could not be written is a failed run.
            return host.ScreenshotFailed ? 4 : 0;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            prefs.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>Exit code when another game runs on the same profile.</summary>
    internal const int ProfileInUse = 5;
    /// <summary>Exit code when neither --profile, XDG_DATA_HOME nor HOME gives a folder for the settings.</summary>
    internal const int NoDataFolder = 6;

    // One line added at the end of the running game's log, so its player sees why a second start went away.
    static void AppendToLog(string logPath, string line)
    {
        try { File.AppendAllText(logPath, line + Environment.NewLine); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void LoadFirstScene(Runtime runtime, Options o)
    {
        if (o.BenchScene == "boxes") { BenchScene.Build(runtime); return; }
        if (o.BenchScene == "demo") { DemoScene.Build(runtime); return; }
        var first = Scenes.NameAt(0);
        if (first != null) runtime.Scenes.LoadNow(first);
        else
        {
            Log.Info("no scene at build index 0; showing the demo scene");
            DemoScene.Build(runtime);
        }
    }
}
