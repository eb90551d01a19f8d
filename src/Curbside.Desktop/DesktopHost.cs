using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;
using Camera = Curbside.Engine.Camera;

namespace Curbside.Desktop;

/// <summary>
/// The window and the frame loop: devices into the input model, a runtime step, every enabled camera drawn in
/// depth order (render targets first), the UI on top, end of frame, then captures and the buffer swap.
/// </summary>
internal sealed unsafe class DesktopHost : IDisposable
{
    readonly Options _options;
    readonly Runtime _runtime;
    readonly List<Camera> _cameras = new();
    readonly List<string> _captures = new();
    readonly InputBridge _input = new();
    GpuMeshCache? _meshes;
    TextureCache? _textures;
    Fonts? _fonts;
    TextRenderer3D? _texts;
    SceneRenderer? _scene;
    UiRenderer? _ui;
    AudioBridge? _audio;
    ImagePasses? _passes;
    int _cameraVersion = -1;
    int _frame;
    BenchMeter? _bench;
    // Phase sums over every run of this host, read by the city bench between its runs.
    readonly long[] _phaseTotals = new long[4];
    readonly long[] _allocTotals = new long[4];
    bool _frameComplete;
    bool _inDrawing;

    /// <summary>Phase sums (step, 3D, UI, present) over every run of this host, in stopwatch ticks; read by benchmarks.</summary>
    internal long[] PhaseTotals => _phaseTotals;
    /// <summary>Managed bytes the frame loop's thread allocated per phase (step, 3D, UI, present), summed over frames.</summary>
    internal long[] AllocTotals => _allocTotals;
    internal SceneRenderer? Scene => _scene;
    internal GpuMeshCache? Meshes => _meshes;
    internal TextureCache? Textures => _textures;

    /// <summary>What the host holds in GL and the sound device now: a finished drive should leave none of its own behind.</summary>
    internal readonly record struct HeldObjects(int Meshes, int Textures, int Targets, int Texts, int Programs, int Clips);

    internal HeldObjects Held() => new(_meshes?.Count ?? 0, _textures?.TextureCount ?? 0, _textures?.TargetCount ?? 0,
        _texts?.Count ?? 0, _scene?.VariantCount ?? 0, _audio?.ClipCount ?? 0);

    public DesktopHost(Options options, Runtime runtime)
    {
        _options = options;
        _runtime = runtime;
    }

    public bool Msaa { get; private set; } = true;

    bool OpenWindow(bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.FrameCapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Curbside");
        if (Raylib.IsWindowReady()) return true;
        Log.Error("no window could be opened (is there a display with OpenGL 3.3?)");
        return false;
    }

    /// <summary>Opens the window and GL resources. False (with a message) when no window can be had.</summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_options.SoleHost) NativeHeap.Tune();
        var (problem, software) = DisplayCheck.Probe();
        if (problem != null)
        {
            Log.Error(problem);
            return false;
        }
        // Software GL shades every sample on the CPU: 4x MSAA would cost more than the whole scene.
        Msaa = !software;
        if (!OpenWindow(Msaa)) return false;
        Gl.Load();
        var renderer = Gl.Renderer;
        if (Msaa && Gl.IsSoftware(renderer)) Log.Warn("software GL on a display with direct rendering: MSAA is on and will be slow");
        // A virtual display has no vertical blank to wait for: hold the frame rate to what vsync would give.
        if (software && _options.FrameCapped) Raylib.SetTargetFPS(60);
        Log.Info($"GL renderer {renderer}; MSAA {(Msaa ? "4x" : "off (software GL)")}; {(Gl.HasBaseInstance ? "base-instance" : "re-pointed")} instancing");
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        Raylib.SetWindowMinSize(320, 240);
        _meshes = new GpuMeshCache(releaseDrawOnly: _options.SoleHost);
        _textures = new TextureCache();
        _fonts = new Fonts();
        _texts = new TextRenderer3D(_fonts);
        _scene = new SceneRenderer(_runtime.Render, _meshes, _textures, _texts);
        _ui = new UiRenderer(_fonts, _textures);
        _audio = new AudioBridge(_runtime.Audio);
        _passes = new ImagePasses(_textures);
        _runtime.Host.HasDisplay = true;
        _runtime.Host.RenderCamera = RenderNow;
        _runtime.Host.ReadScreen = ReadScreen;
        _runtime.Host.ReadTarget = ReadTarget;
        _runtime.Host.Blit = (src, dst, fx, p, c, second) => _passes!.Run(src, dst, fx, p, c, second, _frame);
        _runtime.Host.MeasureText = _ui.MeasureText;
        _runtime.Host.OpenUrl = UrlOpener.Open;
        _runtime.Host.CalendarNow = () => DateTime.Now;
        if (_options.SoleHost) _runtime.Host.CollectLoadGarbage = CollectLoadGarbage;
        _runtime.Input.EmulateTilt = true;   // a desktop has no tilt sensor: steering keys and sticks stand in
        Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, font {_fonts.Source}, sound {(_audio.Enabled ? "on" : "off")}");
        return true;
    }

    readonly ScreenKeeper _screenKeeper = new();

    /// <summary>False when a screenshot asked for on the command line could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>
    /// Whether the game shows a whole screen now; a screenshot asked for without a frame count is taken at the
    /// first frame it holds. Unset, the first frame is taken.
    /// </summary>
    public Func<bool>? ScreenReady { get; set; }

    bool _firstScreenShot;

    /// <summary>Runs frames until the window closes or the frame count is reached.</summary>
    public void Run()
    {
        _runtime.Render.Capture.Failed += OnScreenshotFailed;
        // Being told to stop ends the game as closing its window does, at the next frame boundary.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        var clock = Stopwatch.StartNew();
        _bench = new BenchMeter(_options.Frames);
        double last = 0;
        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = _frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            bool lastFrame = _options.Frames > 0 && _frame + 1 >= _options.Frames;
            RequestScreenshot(lastFrame);
            _bench.BeforeFrame(_frame, clock.ElapsedTicks);
            Frame(dt);
            _screenKeeper.Tick(now);
            _frame++;
            if (lastFrame) break;
        }
        // Whatever ended the loop, the game keeps its progress before anything is torn down.
        _runtime.Quit();
        if (_options.Screenshot != null && _options.Frames == 0 && !_firstScreenShot)
        {
            Log.Warn($"the window closed before a whole screen was shown: no screenshot {_options.Screenshot} taken");
            ScreenshotFailed = true;
        }
        ReportBench();
    }

    void OnStopSignal(PosixSignalContext context)
    {
        // A second signal while the first is still waiting for a frame boundary ends the program the usual way.
        if (_runtime.QuitRequested) return;
        context.Cancel = true;
        _runtime.RequestQuit();
    }

    /// <summary>The command line's screenshot: of the last frame of a counted run, else of the first whole screen.</summary>
    void RequestScreenshot(bool lastFrame)
    {
        if (_options.Screenshot == null) return;
        if (_options.Frames > 0)
        {
            if (lastFrame) _runtime.Render.Capture.Request(_options.Screenshot);
            return;
        }
        if (_firstScreenShot || !(ScreenReady?.Invoke() ?? true)) return;
        _firstScreenShot = true;
        _runtime.Render.Capture.Request(_options.Screenshot);
    }

    void ReportBench()
    {
        var line = _bench!.Summary(_scene!.DrawCalls, _scene.Triangles);
        if (line != null) Log.Info(line);
        if (_options.BenchScene == "boxes")
            Console.WriteLine(_bench.BoxesLine(_options.BenchScene, BenchScene.Boxes, BenchScene.Widgets, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                _scene.DrawCalls, _scene.Instances, _scene.Triangles));
    }

    void Frame(float dt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var input = _runtime.Input;
        input.BeginFrame();
        _input.Push(input, w, h);
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        _runtime.Step(dt);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        // The steps after a scene came alive set the drive up (the car, the traffic: some on the first step, some on
        // the next) and leave their garbage in the young generation, where it would sit until the settle release
        // while the first lit shaders compile on top. A steady frame allocates nothing, so this never runs then.
        if (_options.SoleHost && _frame > _activatedAt && _frame <= _activatedAt + SetUpFrames
            && (_frame == _activatedAt + 1 || a1 - a0 >= SetUpGarbage))
        {
            CollectLoadGarbage();
            a1 = GC.GetAllocatedBytesForCurrentThread();
        }
        long t1 = Stopwatch.GetTimestamp();

        _scene!.Frame = _frame;
        Raylib.BeginDrawing();
        _inDrawing = true;
        _frameComplete = false;
        DrawCameras(w, h);
        long t2 = Stopwatch.GetTimestamp();
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        _runtime.DrawGui();
        _ui!.Draw(_runtime.Ui.DrawList, _frame);
        Rlgl.DrawRenderBatchActive();
        long t3 = Stopwatch.GetTimestamp();
        long a3 = GC.GetAllocatedBytesForCurrentThread();
        _frameComplete = true;
        _runtime.EndFrame();
        if (_runtime.Render.Capture.TakePending(_captures))
        {
            WriteCaptures(w, h);
            _captures.Clear();
        }
        _audio!.Pump();
        Raylib.EndDrawing();
        long t5 = Stopwatch.GetTimestamp();
        _inDrawing = false;
        _bench!.Add(BenchMeter.Step, t1 - t0);
        _bench.Add(BenchMeter.Draw3D, t2 - t1);
        _bench.Add(BenchMeter.Ui, t3 - t2);
        _bench.Add(BenchMeter.Present, t5 - t3);
        _phaseTotals[BenchMeter.Step] += t1 - t0;
        _phaseTotals[BenchMeter.Draw3D] += t2 - t1;
        _phaseTotals[BenchMeter.Ui] += t3 - t2;
        _phaseTotals[BenchMeter.Present] += t5 - t3;
        long a5 = GC.GetAllocatedBytesForCurrentThread();
        _allocTotals[BenchMeter.Step] += a1 - a0;
        _allocTotals[BenchMeter.Draw3D] += a2 - a1;
        _allocTotals[BenchMeter.Ui] += a3 - a2;
        _allocTotals[BenchMeter.Present] += a5 - a3;
        _meshes!.UploadDrawOnly(_runtime.Render.Renderers, _frame);
        _meshes.Sweep(_frame);
        _textures!.Sweep(_frame);
        _texts!.Sweep(_frame);
        WatchLoads();
    }

    /// <summary>Frames a new scene draws before what the last one left is let go: long enough to show what it needs.</summary>
    internal const int SettleFrames = 90;
    Scene? _lastActive;
    /// <summary>Frames after a scene came alive by which its first lit shaders are compiled.</summary>
    internal const int SetUpFrames = 4;
    /// <summary>What a set-up step must leave behind to be collected before its frame draws.</summary>
    const long SetUpGarbage = 2 << 20;
    int _activationsSeen, _activatedAt = int.MinValue / 2;
    int _loadFrame = -1;

    /// <summary>
    /// A new active scene means a load; once it has drawn for a while, whatever the host holds that no frame has
    /// used since (the last drive's cars, texts, targets, shader variants and sounds) goes at once, instead of
    /// staying beside the new drive's until the sweeps find it unused.
    /// </summary>
    void WatchLoads()
    {
        var active = _runtime.Scenes.Active;
        if (!ReferenceEquals(active, _lastActive))
        {
            // The first frame of the new scene is drawn: what it did not draw was the last scene's (the menu's
            // showroom, the last drive's cars) and goes now, before the next build grows the process on top of it.
            // Whatever the new scene shows later is uploaded again then; the release below catches the rest.
            if (_lastActive != null && _options.SoleHost) ReleaseUnusedSince(_frame);
            _lastActive = active;
            _loadFrame = _frame;
        }
        // a scene that just came alive (the city under a drive too, loaded beside the active scene) is set up by
        // its behaviours from the next step on; see Frame
        int activations = _runtime.Scenes.Activations;
        if (activations != _activationsSeen)
        {
            _activationsSeen = activations;
            _activatedAt = _frame;
        }
        // the first lit shaders of the new scene are compiled by now: their compiler's scratch goes back
        if (_options.SoleHost && _frame == _activatedAt + SetUpFrames) NativeHeap.Trim();
        if (_loadFrame >= 0 && _frame - _loadFrame == SettleFrames)
        {
            ReleaseUnusedSince(_loadFrame);
            _loadFrame = -1;
        }
    }

    // PERF: only at a scene load's steps, never in a steady frame; decommits too, so the room the build's garbage took
    // is not still held while the next step (the next build, the GL uploads) grows the process again
    static void CollectLoadGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>How long the last release after a load took (the drive bench prints it).</summary>
    internal double LastReleaseMs { get; private set; }

    /// <summary>Frees every GL object and decoded sound not used since <paramref name="frame"/>, then hands the freed memory back.</summary>
    internal void ReleaseUnusedSince(int frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        int meshes = _meshes!.ReleaseUnusedSince(frame);
        int textures = _textures!.ReleaseUnusedSince(frame);
        int texts = _texts!.ReleaseUnusedSince(frame);
        int programs = _scene!.ReleaseVariantsUnusedSince(frame);
        int sounds = _audio!.ReleaseUnused();
        // PERF: once per scene load, never in a steady frame: the last scene's managed garbage and the room the GC
        // kept for it are given back, then what the C heap (the GL driver's) holds free
        if (_options.SoleHost) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        LastReleaseMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Log.Info($"after a load: freed {meshes} meshes, {textures} textures and targets, {texts} text pictures, {programs} shader programs, {sounds} sounds " +
            $"in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
    }

    void DrawCameras(int w, int h)
    {
        var queue = _runtime.Render.RenderOnceQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            if (c.Exists && c.Target != null) DrawToTarget(c);
            c.RenderOnceDone();
        }
        queue.Clear();

        if (_cameraVersion != _runtime.Render.CameraVersion)
        {
            _runtime.Render.Cameras.CopyTo(_cameras);
            _cameraVersion = _runtime.Render.CameraVersion;
        }
        // Render targets first (the UI shows them this frame), then the screen, each in depth order.
        SortCameras();
        bool anyScreen = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.ActiveAndEnabled) continue;
            if (c.Target != null) { if (c.Target.IsAlive) DrawToTarget(c); }
            else { _scene!.DrawCamera(c, w, h); anyScreen = true; }
        }
        if (!anyScreen) Raylib.ClearBackground(UiRenderer.ToColor(_runtime.Render.Settings.SkyColor));
    }

    void SortCameras()
    {
        // Insertion sort: a handful of cameras, already in order most frames, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _cameras[j])) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    static bool Before(Camera a, Camera b)
    {
        bool at = a.Target != null, bt = b.Target != null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    void DrawToTarget(Camera c)
    {
        var t = c.Target!;
        var rt = _textures!.Target(t, _frame);
        Raylib.BeginTextureMode(rt);
        _scene!.DrawCamera(c, t.Width, t.Height);
        if (t.ReadBackRequested)
        {
            Rlgl.DrawRenderBatchActive();
            t.ReadBack = ReadBack(t.Width, t.Height, front: false);
            t.ReadBackRequested = false;
        }
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one camera now (one-off renders asked for during a frame's step).</summary>
    void RenderNow(Camera c)
    {
        if (c.Target != null && c.Target.IsAlive) { DrawToTarget(c); return; }
        if (!c.RenderOnceRequested) { _runtime.Render.RenderOnceQueue.Add(c); }
    }

    TextureData? ReadScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Inside a frame, once everything is drawn, the back buffer holds it; otherwise the last shown frame.
        return ReadBack(w, h, front: !(_inDrawing && _frameComplete));
    }

    TextureData? ReadTarget(RenderTarget t)
    {
        if (!_textures!.TryTarget(t, out var rt)) return null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(rt.Id);
        var pic = ReadBack(t.Width, t.Height, front: false);
        Rlgl.DisableFramebuffer();
        return pic;
    }

    const int StripRows = 32;

    /// <summary>
    /// Writes the waiting screenshots of the frame just drawn, reading the screen back a strip of rows at a time as
    /// each file is compressed: a full-screen shot is never held whole (8 MB at 1920x1080).
    /// </summary>
    void WriteCaptures(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        var strip = new byte[w * 4 * StripRows];
        int first = -1, count = 0;
        _runtime.Render.Capture.Fulfil(w, h, (y, row) =>
        {
            if (first < 0 || y < first || y >= first + count)
            {
                first = y;
                count = Math.Min(StripRows, h - y);
                // GL counts rows from the bottom: this strip is rows h - y - count .. h - y - 1, bottom one first
                fixed (byte* p = strip) Gl.ReadPixels(0, h - y - count, w, count, p);
            }
            int k = count - 1 - (y - first);
            strip.AsSpan(k * w * 4, w * 4).CopyTo(row);
            for (int i = 3; i < row.Length; i += 4) row[i] = 255;
        }, _captures);
    }

    /// <summary>Pixels of the bound surface, rows top to bottom.</summary>
    static TextureData? ReadBack(int w, int h, bool front)
    {
        if (w <= 0 || h <= 0) return null;
        // Read straight into the picture and turn it the right way up in place: a full-screen shot is several
        // megabytes, and a second copy of it would stay in the heap's room long after the shot.
        var pic = new TextureData(w, h);
        var px = pic.Pixels;
        fixed (byte* p = px)
        {
            if (front) Gl.ReadBuffer(Gl.Front);
            Gl.ReadPixels(0, 0, w, h, p);
            if (front) Gl.ReadBuffer(Gl.Back);
        }
        int row = w * 4;
        var swap = new byte[row];
        for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
        {
            Buffer.BlockCopy(px, top * row, swap, 0, row);
            Buffer.BlockCopy(px, bottom * row, px, top * row, row);
            Buffer.BlockCopy(swap, 0, px, bottom * row, row);
        }
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return pic;
    }

    void OnScreenshotFailed(string path)
    {
        if (path == _options.Screenshot) ScreenshotFailed = true;
    }

    public void Dispose()
    {
        _runtime.Render.Capture.Failed -= OnScreenshotFailed;
        _screenKeeper.Dispose();
        _runtime.Host.Clear();
        _audio?.Dispose();
        _passes?.Dispose();
        _scene?.Dispose();
        _texts?.Dispose();
        _ui = null;
        _fonts?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
