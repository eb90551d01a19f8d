using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Controls;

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

        string prefsPath = PreferenceStore.DefaultPath(o.Profile);
        string dataDir = Path.GetDirectoryName(Path.GetFullPath(prefsPath))!;
        Log.OpenFile(Path.Combine(dataDir, "curbside.log"));
        var prefs = PreferenceStore.Open(prefsPath);
        try
        {
            var runtime = new Runtime(prefs: prefs);
            GameContent.Register(runtime);
            GameInputConfig.Install(runtime.Input, touch: o.Touch);
            using var host = new DesktopHost(o, runtime);
            if (!host.Open()) return 3;
            LoadFirstScene(runtime, o);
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
