using System.Diagnostics;
using System.Globalization;
using Curbside.Desktop;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Controls;
using MainMenu = Curbside.Game.Frontend.MainMenu;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Bench;

/// <summary>
/// The real driving view (free ride on the first map, the car at its start with the traffic going by) drawn by the
/// desktop program: at the graphics level this machine is given and at each other level, clear, fog, rain and snow,
/// at noon and at night, with where each frame's time goes. Targets: at least 60 fps at the machine's own level in
/// every weather, and a peak resident memory of at most 250 MB at 1280x720 and at 1920x1080, with where it goes.
/// Each window size runs in a process of its own (under xvfb-run when there is no display), so its peak is its own.
/// </summary>
public sealed class DriveBench : IBench
{
    const double TargetFps = 60, TargetPeakMb = 250;
    const string DrawEnv = "CURBSIDE_DRIVE_DRAW";
    const int Warmup = 60, Timed = 300;

    public string Name => "Drive: the driving view by graphics level, weather and hour";

    public void Run()
    {
        var size = Environment.GetEnvironmentVariable(DrawEnv);
        if (!string.IsNullOrEmpty(size)) { Draw(size); return; }
        foreach (var (w, h, all) in new[] { (1280, 720, true), (1920, 1080, false) })
            Child(w, h, all);
    }

    static void Child(int w, int h, bool all)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        if (!hasDisplay && xvfb == null) { Console.WriteLine("  skipped: no display and no xvfb-run"); return; }
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (hasDisplay) psi.FileName = dotnet;
        else
        {
            psi.FileName = xvfb!;
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {w}x{h}x24", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(typeof(DriveBench).Assembly.Location);
        psi.ArgumentList.Add("Drive:");
        psi.Environment[DrawEnv] = $"{w}x{h}{(all ? "" : ":memory")}";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15))) { p.Kill(true); Console.WriteLine($"  FAILED: {w}x{h} did not finish in 15 minutes"); return; }
        p.WaitForExit();
        foreach (var line in output.Result.Split('\n'))
            if (line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line);
        if (p.ExitCode != 0) Console.WriteLine($"  FAILED: exit code {p.ExitCode}\n{errors.Result}");
    }

    static readonly (MapLevel.WeatherType weather, string name)[] Weathers =
    {
        (MapLevel.WeatherType.Sunny, "clear"), (MapLevel.WeatherType.Foggy, "fog"), (MapLevel.WeatherType.Rainy, "rain"), (MapLevel.WeatherType.Snowy, "snow"),
    };

    static void Draw(string arg)
    {
        bool memoryOnly = arg.EndsWith(":memory", StringComparison.Ordinal);
        var parts = arg.Split(':')[0].Split('x');
        int w = int.Parse(parts[0], CultureInfo.InvariantCulture), h = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var outDir = Path.Combine(Path.GetTempPath(), "curbside-drive");
        Directory.CreateDirectory(outDir);

        var runtime = new Runtime();
        GameContent.Register(runtime);
        GameInputConfig.Install(runtime.Input, touch: false);
        var o = new Options { Width = w, Height = h, Frames = 1, Uncapped = true, SoleHost = true };
        using var host = new DesktopHost(o, runtime);
        if (!host.Open()) { Console.WriteLine("  FAILED: no window"); return; }
        int frames = 0;
        long openResident = Status("VmRSS");
        // The level a machine with this much memory is given at its first start.
        int picked = DeviceInfo.DeviceRangeFor(DeviceInfo.TotalMemoryMb());
        Console.WriteLine($"  {w}x{h}: this machine's graphics level is {picked} ({DeviceInfo.TotalMemoryMb()} MB of memory)");

        var levels = memoryOnly ? new[] { picked } : new[] { picked }.Concat(Enumerable.Range(0, 4).Where(l => l != picked)).ToArray();
        // CURBSIDE_DRIVE_LEVELS=2,3 measures those levels only (a quicker look after a change).
        var only = Environment.GetEnvironmentVariable("CURBSIDE_DRIVE_LEVELS");
        if (!string.IsNullOrEmpty(only)) levels = levels.Where(l => only.Split(',').Contains(l.ToString(CultureInfo.InvariantCulture))).ToArray();
        // CURBSIDE_DRIVE_WEATHERS=clear,rain likewise measures those weathers only.
        var weathers = Environment.GetEnvironmentVariable("CURBSIDE_DRIVE_WEATHERS");
        var worstAtPicked = double.MaxValue;
        int drives = 0;
        Held(host, $"  {w}x{h} window open");
        // A player always comes to a drive from the menu and its garage: their leftovers are part of the drive's peak.
        Probe.Start();
        Probe.Phase = "menu";
        if (!Menu(runtime, host, o, ref frames)) { Console.WriteLine("  FAILED: the main menu did not open"); return; }
        Held(host, $"  {w}x{h} after the menu and the garage");
        // CURBSIDE_DRIVE_MAPS=1 prints what native memory changed from drive to drive, mapping by mapping.
        bool maps = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CURBSIDE_DRIVE_MAPS"));
        var lastMaps = maps ? NativeMaps.Snapshot() : null;
        if (maps) NativeMaps.PrintArenas($"  {w}x{h} window open");
        foreach (int level in levels)
            foreach (var (weather, wname) in Weathers)
                foreach (int hour in new[] { 12, 22 })
                {
                    // Fog is measured at the machine's own level only; the others are the weathers asked for.
                    if (weather == MapLevel.WeatherType.Foggy && level != picked) continue;
                    if (!string.IsNullOrEmpty(weathers) && !weathers.Split(',').Contains(wname)) continue;
                    if (memoryOnly && (weather != MapLevel.WeatherType.Rainy || hour != 22)) continue;
                    Probe.Phase = $"drive {drives + 1} start";
                    // only whether it started: a reference to the drive kept here would hold the whole last drive
                    // (its scene, pools and cars) alive while the next one is built, which no player's process does
                    bool started = StartDrive(runtime, host, o, ref frames, level, weather, hour);
                    Probe.Phase = $"drive {drives + 1} warm-up";
                    if (!started) { Console.WriteLine($"  level {level} {wname} {hour}h: FAILED, the drive did not start"); continue; }
                    frames += Warmup; o.Frames = frames; host.Run();
                    var before = (long[])host.PhaseTotals.Clone();
                    var allocBefore = (long[])host.AllocTotals.Clone();
                    long allBefore = GC.GetTotalAllocatedBytes(true);
                    long shadowBefore = host.Scene!.ShadowTicks;
                    var (mainBefore, rastBefore) = ThreadCpu();
                    var sw = Stopwatch.StartNew();
                    Probe.Phase = $"drive {drives + 1} timed";
                    frames += Timed; o.Frames = frames; host.Run();
                    double fps = Timed / sw.Elapsed.TotalSeconds;
                    var (mainAfter, rastAfter) = ThreadCpu();
                    var after = host.PhaseTotals;
                    var sc = host.Scene;
                    // the frame-rate target is the 1280x720 view's; the larger window is measured for its memory
                    bool targeted = level == picked && w == 1280 && h == 720;
                    string verdict = targeted ? (fps >= TargetFps ? " (target >= 60: met)" : " (target >= 60: NOT met)") : level == picked ? " (no frame-rate target at this size)" : "";
                    if (targeted) worstAtPicked = Math.Min(worstAtPicked, fps);
                    var allocAfter = host.AllocTotals;
                    long all = GC.GetTotalAllocatedBytes(true) - allBefore, loop = allocAfter.Sum() - allocBefore.Sum();
                    Console.WriteLine($"  {w}x{h} level {level} {wname,-5} {(hour == 12 ? "day  " : "night")}: {fps,5:F1} fps{verdict}; per frame step {Ms(after[0] - before[0])}, " +
                        $"3D {Ms(after[1] - before[1])} (shadow pass {Ms(sc.ShadowTicks - shadowBefore)}: {sc.ShadowInstances} instances, {sc.ShadowTriangles} triangles), UI {Ms(after[2] - before[2])}, present {Ms(after[3] - before[3])} ms; " +
                        $"{sc.DrawCalls} draw calls, {sc.Instances} instances, {sc.Triangles} triangles; " +
                        $"busy: main thread {CpuMs(mainAfter - mainBefore)} ms, rasteriser threads {CpuMs(rastAfter - rastBefore)} ms together; " +
                        $"allocated per frame: step {Bytes(allocAfter[0] - allocBefore[0])}, 3D {Bytes(allocAfter[1] - allocBefore[1])}, UI {Bytes(allocAfter[2] - allocBefore[2])}, present {Bytes(allocAfter[3] - allocBefore[3])} B, other threads {Bytes(all - loop)} B");
                    if (hour == 22 && weather == MapLevel.WeatherType.Rainy || hour == 12 && weather == MapLevel.WeatherType.Sunny || level == picked)
                    {
                        Probe.Phase = $"drive {drives + 1} screenshot";
                        Shot(host, o, ref frames, Path.Combine(outDir, $"{w}x{h}_level{level}_{wname}_{hour}h.png"));
                    }
                    Held(host, $"  {w}x{h} after drive {++drives}");
                    if (lastMaps != null)
                    {
                        var now = NativeMaps.Snapshot();
                        NativeMaps.PrintDiff($"  {w}x{h} drive {drives}", lastMaps, now);
                        NativeMaps.PrintArenas($"  {w}x{h} drive {drives}");
                        lastMaps = now;
                    }
                }
        if (!memoryOnly && worstAtPicked < double.MaxValue) Console.WriteLine($"  {w}x{h}: slowest weather at level {picked}: {worstAtPicked:F1} fps (target >= {TargetFps}): {(worstAtPicked >= TargetFps ? "met" : "NOT met")}");
        Memory(host, runtime, w, h, openResident);
        Console.WriteLine($"  pictures in {outDir}");
        runtime.Shutdown();
    }

    const int MenuFrames = 200, GarageFramesPerVehicle = 20;

    /// <summary>
    /// The main menu as a player meets it: a couple of hundred frames, then the garage with every vehicle shown in
    /// turn (back to the chosen one) and back out. False when there is no menu.
    /// </summary>
    static bool Menu(Runtime runtime, DesktopHost host, Options o, ref int frames)
    {
        runtime.Scenes.LoadNow("MainMenu");
        frames += MenuFrames; o.Frames = frames; host.Run();
        var menu = Entity.FindFirst<MainMenu>();
        if (menu == null) return false;
        var garage = menu.vehChooser;
        if (garage != null)
        {
            Level.garage = 1;
            menu.SetPanel(3);
            frames += GarageFramesPerVehicle; o.Frames = frames; host.Run();
            int chosen = garage.currVehicle;
            for (int i = 0; i < 40; i++)
            {
                garage.ChangeVehicle(true);
                frames += GarageFramesPerVehicle; o.Frames = frames; host.Run();
                if (garage.currVehicle == chosen) break;
            }
            menu.Back();
            Level.garage = 0;
            frames += GarageFramesPerVehicle; o.Frames = frames; host.Run();
        }
        return true;
    }

    /// <summary>
    /// Starts a free ride the way a player does: the first from the menu's start (its fade, then the loading
    /// scene), the later ones through the loading scene as a restart does.
    /// </summary>
    static bool StartDrive(Runtime runtime, DesktopHost host, Options o, ref int frames, int level, MapLevel.WeatherType weather, int hour)
    {
        Level.freeride = 1;
        Level.multiplayer = 0;
        Level.map = 0;
        Level.freeride_weather = weather;
        Level.freeride_day_night_time = hour;
        Level.SetDeviceRange(level);
        var menu = Entity.FindFirst<MainMenu>();
        if (menu != null) menu.StartGame();
        else
        {
            Level.loadGame = 1;
            runtime.Scenes.Load(MainMenu.LoadingScene);
        }
        // a few frames a run: each run starts its clock afresh, so its first frame's step is almost no time at all
        for (int i = 0; i < 300; i++)
        {
            frames += 5; o.Frames = frames; host.Run();
            var main = Entity.FindFirst<MainGameplay>();
            if (main == null || !main.go) continue;
            // At night the player drives with the headlights on: their lamp is part of what a night frame costs.
            if (hour >= 20 || hour < 6) main.HeadlightsPhase();
            return true;
        }
        return false;
    }

    static void Memory(DesktopHost host, Runtime runtime, int w, int h, long openResident)
    {
        GC.Collect();
        HeapCensus.Print(runtime, $"  {w}x{h}");
        var info = GC.GetGCMemoryInfo();
        var (meshCpu, meshGpu) = host.Meshes!.Footprint();
        var (texCpu, texGpu, targets) = host.Textures!.Footprint();
        long peak = Status("VmHWM"), now = Status("VmRSS");
        Console.WriteLine($"  {w}x{h} memory: resident now {Mb(now)} MB; managed heap {Mb(info.HeapSizeBytes)} MB (committed {Mb(info.TotalCommittedBytes)} MB); " +
            $"meshes {Mb(meshCpu)} MB kept on the CPU, {Mb(meshGpu)} MB in GL buffers ({host.Meshes.Count} meshes, {host.Meshes.Counts().vertices} vertices of 24 to {GpuMeshCache.WidestStride} bytes, {host.Meshes.Counts().indices} indices); " +
            $"textures {Mb(texCpu)} MB on the CPU, {Mb(texGpu)} MB in GL, render targets {Mb(targets)} MB");
        var (gl, dotnet, libs, anon) = ResidentByKind();
        Console.WriteLine($"  {w}x{h} resident by kind: {Mb(openResident)} MB with the window open before the first drive; " +
            $"software GL code {Mb(gl)} MB, .NET runtime, assemblies and JIT code {Mb(dotnet)} MB, other libraries {Mb(libs)} MB, " +
            $"anonymous {Mb(anon)} MB (the managed heap's {Mb(info.TotalCommittedBytes)} MB committed, the rest native: GL driver buffers and shaders, malloc)");
        Native(host, w, h, meshGpu, texGpu, targets);
        Console.WriteLine($"  {w}x{h} peak resident memory {Mb(peak)} MB (target <= {TargetPeakMb:F0}): {(peak / 1048576.0 <= TargetPeakMb ? "met" : "NOT met")}{Probe.Report()}");
    }

    /// <summary>
    /// Where the C heap goes: the GL objects the host holds (their sizes as the driver stores them) and the lit
    /// programs, measured by freeing every one but the current and seeing what the heap gives back (the next frames
    /// compile again what they need); the rest is the GL driver and its compiler, raylib's batch and default shader,
    /// the fonts and the window.
    /// </summary>
    static void Native(DesktopHost host, int w, int h, long meshGpu, long texGpu, long targets)
    {
        var (inUse, free) = NativeHeap();
        // What the shader compiler keeps between compiles (the host lets it go after each load's settle; a compile
        // since then sets it up again).
        Gl.ReleaseShaderCompiler();
        var (compilerFreed, _) = NativeHeap();
        long compiler = inUse - compilerFreed;
        inUse = compilerFreed;
        long shadow = host.Scene!.ShadowMapBytes;
        int programs = host.Scene.VariantCount;
        host.Scene.ReleaseVariantsUnusedSince(int.MaxValue);
        var (after, _) = NativeHeap();
        int freed = programs - host.Scene.VariantCount;
        long perProgram = freed > 0 ? (inUse - after) / freed : 0;
        long rest = inUse - meshGpu - texGpu - targets - shadow - (inUse - after);
        Console.WriteLine($"  {w}x{h} C heap: {Mb(inUse)} MB in use, {Mb(free)} MB held free; GL mesh buffers {Mb(meshGpu)} MB, textures {Mb(texGpu)} MB, " +
            $"render targets {Mb(targets)} MB, shadow map {Mb(shadow)} MB, {programs} lit programs {Mb(inUse - after)} MB ({perProgram / 1024} KB each, freeing {freed}); " +
            $"shader compiler {Mb(compiler)} MB (given back, then measured without it); the rest {Mb(rest)} MB (GL driver and shader compiler, raylib's batch and default shader, fonts, window)");
    }

    /// <summary>
    /// What stays from drive to drive: resident memory, the managed heap, the C heap (in use and held free) and the
    /// GL objects and sounds the host holds.
    /// </summary>
    static void Held(DesktopHost host, string prefix)
    {
        var info = GC.GetGCMemoryInfo();
        var (inUse, free) = NativeHeap();
        var held = host.Held();
        var (_, meshGpu) = host.Meshes!.Footprint();
        long live = GC.GetTotalMemory(true);
        Console.WriteLine($"{prefix}: resident {Mb(Status("VmRSS"))} MB (peak so far {Mb(Status("VmHWM"))} MB); managed heap {Mb(live)} MB (committed {Mb(info.TotalCommittedBytes)} MB); " +
            $"C heap {Mb(inUse)} MB in use, {Mb(free)} MB free; GL: {held.Meshes} meshes ({Mb(meshGpu)} MB), {held.Textures} textures, {held.Targets} render targets, " +
            $"{held.Texts} text pictures, {held.Programs} lit programs; {held.Clips} sounds; letting go of the last drive's took {host.LastReleaseMs:F0} ms");
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct MallInfo2 { public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    // Bytes the C heap hands out (mapped blocks included) and holds free in its arenas; zeros where there is no glibc.
    static (long inUse, long free) NativeHeap()
    {
        try { var m = MallInfo(); return ((long)m.Uordblks + (long)m.Hblkhd, (long)m.Fordblks); }
        catch (DllNotFoundException) { return (0, 0); }
        catch (EntryPointNotFoundException) { return (0, 0); }
    }

    // Resident bytes of this process by what maps them, from /proc/self/smaps; zeros where there is no such file.
    static (long gl, long dotnet, long libs, long anon) ResidentByKind()
    {
        long gl = 0, dotnet = 0, libs = 0, anon = 0;
        string what = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode   path": the path is the sixth field, when there is one
                    var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    what = f.Length == 6 ? f[5].Trim() : "";
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                long b = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                var name = Path.GetFileName(what);
                if (what.Length == 0 || what.StartsWith('[')) anon += b;
                else if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("_dri", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal)) gl += b;
                else if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal)
                         || name.StartsWith("libSystem.", StringComparison.Ordinal) || what.Contains("doublemapper", StringComparison.Ordinal)) dotnet += b;
                else libs += b;
            }
        }
        catch (IOException) { }
        return (gl, dotnet, libs, anon);
    }

    // Kilobytes from /proc/self/status, as bytes; -1 where there is no such file.
    /// <summary>
    /// With CURBSIDE_DRIVE_PROBE set, a thread reads the resident memory every 10 ms and remembers the phase of the
    /// run in which it was highest, so a peak can be put down to the load, the warm-up, the timed frames or a shot.
    /// </summary>
    static class Probe
    {
        public static volatile string Phase = "";
        static long _max;
        static string _at = "";

        public static void Start()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CURBSIDE_DRIVE_PROBE"))) return;
            var t = new System.Threading.Thread(() =>
            {
                while (true)
                {
                    long r = Status("VmRSS");
                    if (r > _max) { _max = r; _at = Phase; }
                    System.Threading.Thread.Sleep(10);
                }
            }) { IsBackground = true, Name = "memory probe" };
            t.Start();
        }

        public static string Report() => _max > 0 ? $"; highest sampled resident {Mb(_max)} MB during {_at}" : "";
    }

    static long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return -1;
    }

    /// <summary>
    /// Nanoseconds on a CPU so far of this (the drawing) thread and of every software GL rasteriser thread together,
    /// from the kernel's per-thread scheduler figures; zeros where there are none. They tell waiting from working.
    /// </summary>
    static (long main, long rasteriser) ThreadCpu()
    {
        long main = 0, rast = 0;
        try
        {
            // The bench draws on the process's first thread, whose id is the process id.
            var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                long ns = long.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                if (Path.GetFileName(dir) == self) main = ns;
                else if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) rast += ns;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (main, rast);
    }

    static string CpuMs(long ns) => (ns / 1e6 / Timed).ToString("F2", CultureInfo.InvariantCulture);

    static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);

    static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency / Timed).ToString("F2", CultureInfo.InvariantCulture);

    static void Shot(DesktopHost host, Options o, ref int frames, string path)
    {
        o.Screenshot = path;
        frames += 1; o.Frames = frames; host.Run();
        o.Screenshot = null;
    }

    static string Bytes(long total) => (total / (double)Timed).ToString("F0", CultureInfo.InvariantCulture);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
