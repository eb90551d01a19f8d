/*
 * Takes pictures of a fake 64 by 36 window with the CaptureMethod values, the tiled
 * HiResScreenshot and the ScreenshotKeys component, and compares them with what FakeDisplay.Draw
 * gives for the same camera. The constructor sets up the cameras and the tool, hooks the display's
 * AfterFrame to the game's EachFrame and steps once. Asynchronous and tiled shots finish only as
 * frames go by, so tests either count their steps or wait with StepUntil. The display's
 * CameraRenders and ScreenReads counters show how often, and by which route, tiles were read.
 */
using System.Buffers.Binary;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;
using static Curbside.Game.Controls.Screenshots;

namespace Curbside.Game.Tests.Capture;

[Collection(GameState.Name)]
public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// The sides differ, so a picture with width and height swapped fails the size check.
    /// </summary>
    const int W = 64, H = 36;
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).WithScene("Test").WithKeys().Build();
    readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-shots-" + Guid.NewGuid().ToString("N"));
    readonly FakeDisplay _display;
    readonly Camera _main;
    readonly Camera _minimap;
    readonly RenderTarget _minimapTarget;
    readonly Screenshots _tool;

    public ScreenshotTests()
    {
        Directory.CreateDirectory(_folder);
        var cam = new Entity("MainCamera") { Tag = "MainCamera" };
        _main = cam.Add(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 500f });
        _game.Scene!.Add(cam);
        // A camera with a picture of its own, which is no part of the screen.
        var mm = new Entity("minimap_camera");
        _minimapTarget = new RenderTarget("minimap_for_test", 16, 16);
        _minimap = mm.Add(new Camera { Target = _minimapTarget, Depth = -10 });
        _game.Scene.Add(mm);
        _tool = _game.Scene.Create("tools").Add<Screenshots>();
        _display = new FakeDisplay(_game.Runtime, W, H);
        // Hooked up before the first step, so the display takes part in that frame too.
        _game.EachFrame = _display.AfterFrame;
        _game.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The underscore keeps the name apart from System.IO.File: a method called File would hide
    /// that type in calls such as File.Exists here.
    /// </summary>
    string File_(string name) => Path.Combine(_folder, name);

    /// <summary>Checks the file is a PNG of 8-bit RGB (no alpha) and returns its picture.</summary>
    static TextureData ReadRgbPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // A PNG starts with 8 signature bytes and a 25-byte IHDR chunk (length 4, type 4, data 13,
        // checksum 4), 33 in all. Anything longer also makes the fixed offsets read below valid.
        Assert.True(bytes.Length > 33, "no PNG in the file");
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(8, bytes[24]);    // bits a channel
        Assert.Equal(2, bytes[25]);    // RGB
        var pic = Png.Decode(bytes);
        // The width lies at byte 16, after the signature (8), the chunk length (4) and its type
        // (4), and PNG stores it with the high byte first.
        Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), pic.Width);
        return pic;
    }

    /// <summary>
    /// The tolerance is the largest difference allowed in a single colour channel, on the scale 0
    /// to 255; the default demands equal bytes.
    /// </summary>
    static void AssertSamePicture(TextureData expected, TextureData actual, int tolerance = 0)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        for (int i = 0; i < expected.Pixels.Length; i++)
        {
            // Each fourth byte is alpha. The drawn alpha is ignored and the saved one must be 255,
            // because an RGB file decodes as fully opaque.
            if (i % 4 == 3) { Assert.Equal(255, actual.Pixels[i]); continue; }
            int d = Math.Abs(expected.Pixels[i] - actual.Pixels[i]);
            if (d > tolerance)
            {
                // Turns the byte index into a position: at width 64, index 270 is pixel 67, which
                // is column 3 of row 1, channel 2.
                int px = i / 4;
                Assert.Fail($"pixel ({px % expected.Width}, {px / expected.Width}) channel {i % 4}: {expected.Pixels[i]} drawn, {actual.Pixels[i]} saved");
            }
        }
    }

    [Theory]
    [InlineData(CaptureMethod.AppCapture_Asynch)]
    [InlineData(CaptureMethod.AppCapture_Synch)]
    [InlineData(CaptureMethod.ReadPixels_Asynch)]
    [InlineData(CaptureMethod.ReadPixels_Synch)]
    [InlineData(CaptureMethod.RenderToTex_Asynch)]
    [InlineData(CaptureMethod.RenderToTex_Synch)]
    public void Every_method_writes_the_screen_as_an_rgb_png_of_its_size(CaptureMethod method)
    {
        var path = File_($"shot {method}.png");
        Assert.True(_tool.SaveScreenshot(method, path), _tool.lastError);
        // Four frames is an upper limit that leaves room for the asynchronous methods; the
        // read-back ones need two, as the next test counts.
        Assert.True(_game.StepUntil(() => File.Exists(path), 4), "no file after four frames");
        var pic = ReadRgbPng(path);
        // The expected picture is drawn afresh from the live camera, so the comparison holds only
        // while nothing moves that camera after the shot.
        AssertSamePicture(FakeDisplay.Draw(_main, W, H), pic);
        Assert.Null(_tool.lastError);
        // The off-screen drawing gives every camera its own target back.
        Assert.Same(_minimapTarget, _minimap.Target);
        Assert.Null(_main.Target);
    }

    [Theory]
    [InlineData(CaptureMethod.ReadPixels_Asynch)]
    [InlineData(CaptureMethod.RenderToTex_Asynch)]
    public void An_asynchronous_save_writes_one_frame_after_the_frame_it_was_asked_in(CaptureMethod method)
    {
        var path = File_("later.png");
        _tool.SaveScreenshot(method, path);
        Assert.False(File.Exists(path));
        _game.Step();      // the picture is taken at this frame's end
        Assert.False(File.Exists(path));
        // The call itself writes nothing, the first step takes the picture at its end, and this
        // second step puts it on disk.
        _game.Step();
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData(CaptureMethod.AppCapture_Synch)]
    [InlineData(CaptureMethod.ReadPixels_Synch)]
    [InlineData(CaptureMethod.RenderToTex_Synch)]
    public void The_synchronous_methods_hand_back_the_picture(CaptureMethod method)
        => AssertSamePicture(FakeDisplay.Draw(_main, W, H), _tool.GetScreenshot(method)!);

    /// <summary>
    /// Here null means only that the picture is not ready when the call returns; for a synchronous
    /// method null reports a failure.
    /// </summary>
    [Fact]
    public void The_asynchronous_methods_hand_back_no_picture()
    {
        foreach (var m in new[] { CaptureMethod.AppCapture_Asynch, CaptureMethod.ReadPixels_Asynch, CaptureMethod.RenderToTex_Asynch })
            Assert.Null(_tool.GetScreenshot(m));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_large_shot_stitches_its_tiles_into_one_seamless_view(int scale)
    {
        var large = _main.Entity.Add<HiResScreenshot>();
        var path = File_("large.png");
        large.scale = scale;
        large.outputPath = path;
        // Set last: the flag is the request, and the steps that follow run the pass with the scale
        // and path given above.
        large.takeScreenshot = true;
        // One tile is drawn in a frame, so a pass takes scale * scale frames and three are spare:
        // 7 for scale 2, 12 for scale 3.
        Assert.True(_game.StepUntil(() => File.Exists(path), scale * scale + 3), large.lastError ?? "no large picture");
        var pic = ReadRgbPng(path);
        // The same view drawn at once at the large size: any tile out of place or a seam between tiles shows.
        AssertSamePicture(FakeDisplay.Draw(_main, W * scale, H * scale), pic, tolerance: 1);
    }

    [Fact]
    public void Without_drawing_on_request_the_tiles_are_read_off_the_screen()
    {
        // Without this callback the component cannot have a camera drawn on request and must take
        // each tile from the screen.
        _game.Runtime.Host.RenderCamera = null;
        var large = _main.Entity.Add<HiResScreenshot>();
        var path = File_("from screen.png");
        large.outputPath = path;
        large.takeScreenshot = true;
        Assert.True(_game.StepUntil(() => File.Exists(path), 8), large.lastError ?? "no large picture");
        // The scale is left at its default of 2, so 2 x 2 tiles make four reads and a picture of
        // twice the window's size.
        Assert.Equal(4, _display.ScreenReads);
        AssertSamePicture(FakeDisplay.Draw(_main, W * 2, H * 2), ReadRgbPng(path), tolerance: 1);
        Assert.Equal(1f, _game.Runtime.Clock.Scale);
    }

    [Fact]
    public void A_pass_of_scale_2_shows_four_tiles_on_four_frames_with_the_clock_stopped_and_restores_on_the_fifth()
    {
        var large = _main.Entity.Add<HiResScreenshot>();
        large.outputPath = File_("pass.png");
        // The cast matters: 64 / 36 in whole numbers is 1, while the camera needs the aspect 1.78.
        var normal = _main.ProjectionMatrix(W / (float)H);
        _game.StepSeconds(0.5f);
        large.takeScreenshot = true;
        var reads = new List<int>();
        var clock = new List<float>();
        var tiles = new HashSet<Matrix4x4>();
        for (int frame = 1; frame <= 4; frame++)
        {
            _game.Step();
            reads.Add(_display.CameraRenders);
            clock.Add(_game.Runtime.Clock.Now);
            // The fourth step reads the last tile and restores the camera before it returns, so
            // there is no override left to look at; reading its Value would throw.
            if (frame < 4)
            {
                Assert.True(large.takingScreenshot);
                Assert.Equal(0f, _game.Runtime.Clock.Scale);
                tiles.Add(_main.ProjectionOverride!.Value);
            }
        }
        // One tile read back at the end of each of the four frames, each through a projection of its own.
        Assert.Equal(new[] { 1, 2, 3, 4 }, reads);
        // The set merges equal matrices, so a count of 3 proves that the first three tiles each
        // had a different projection.
        Assert.Equal(3, tiles.Count);
        Assert.All(clock, t => Assert.Equal(clock[0], t, 4));     // the game stood still
        float before = clock[0];
        // The fifth frame runs with the normal view and clock.
        Assert.False(large.takingScreenshot);
        Assert.Null(_main.ProjectionOverride);
        Assert.Equal(1f, _game.Runtime.Clock.Scale);
        Assert.Equal(normal, _main.ProjectionMatrix(W / (float)H));
        // A further step must draw no fifth tile, and the clock must move on from the value it was
        // held at.
        _game.Step();
        Assert.Equal(4, _display.CameraRenders);
        Assert.True(_game.Runtime.Clock.Now > before);
    }

    [Fact]
    public void A_pass_of_scale_1_shows_the_normal_view_once_with_the_clock_stopped()
    {
        var large = _main.Entity.Add<HiResScreenshot>();
        large.scale = 1;
        large.outputPath = File_("one.png");
        var normal = _main.ProjectionMatrix(W / (float)H);
        large.takeScreenshot = true;
        Matrix4x4? drawnWith = null;
        // A scale of -1 cannot come from the clock, so a callback that never ran is not mistaken
        // for a stopped clock.
        float scaleWhileDrawn = -1f;
        // A pass of one tile begins and ends within a single step, so its projection and clock can
        // only be caught while the camera is being drawn.
        _display.OnRender = c =>
        {
            drawnWith = c.ProjectionMatrix(W / (float)H);
            scaleWhileDrawn = _game.Runtime.Clock.Scale;
        };
        _game.Step();
        Assert.NotNull(drawnWith);
        // Goes through the 4 x 4 matrix cell by cell, index 6 being row 1, column 2, because four
        // equal decimals are enough here and whole-matrix equality would be exact.
        for (int i = 0; i < 16; i++) Assert.Equal(normal[i / 4, i % 4], drawnWith!.Value[i / 4, i % 4], 4);
        Assert.Equal(0f, scaleWhileDrawn);
        Assert.Equal(1f, _game.Runtime.Clock.Scale);
        Assert.False(large.takingScreenshot);
    }

    [Fact]
    public void A_request_during_a_pass_is_dropped()
    {
        var large = _main.Entity.Add<HiResScreenshot>();
        large.outputPath = File_("dropped.png");
        large.takeScreenshot = true;
        _game.Step();
        Assert.True(large.takingScreenshot);
        large.takeScreenshot = true;
        // Three tiles of the running pass are left. Eight frames would also fit a second pass of
        // four, so the count of 4 below shows that the request was dropped and not queued.
        _game.Step(8);
        Assert.False(large.takingScreenshot);
        Assert.False(large.takeScreenshot);
        Assert.Equal(4, _display.CameraRenders);
    }

    [Fact]
    public void The_tiles_run_left_to_right_along_each_row_from_the_bottom_up()
    {
        var large = _main.Entity.Add<HiResScreenshot>();
        large.outputPath = File_("edges.png");
        large.LimitsFromCameraProjectionMatrix();
        // Half the height of the near plane: near times the tangent of half the 60 degree view,
        // 0.3 * tan 30 = 0.173. So h is about 0.346 and w, at 64 to 36, about 0.616.
        float top = _main.Near * MathF.Tan(30f * Mathx.Deg2Rad);
        Assert.Equal(2f * top, large.h, 4);
        Assert.Equal(2f * top * W / H, large.w, 4);
        var edges = new List<(float, float, float, float)>();
        // The limits are recorded during the drawing because each tile overwrites them.
        _display.OnRender = _ => edges.Add((large.left, large.right, large.bottom, large.top));
        large.takeScreenshot = true;
        _game.Step(6);
        float hw = large.w / 2f, hh = large.h / 2f;
        // In the order left, right, bottom, top. At scale 2 each tile covers half the width and
        // half the height, so the tiles meet at 0: bottom left, bottom right, top left, top right.
        var want = new[] { (-hw, 0f, -hh, 0f), (0f, hw, -hh, 0f), (-hw, 0f, 0f, hh), (0f, hw, 0f, hh) };
        Assert.Equal(want.Length, edges.Count);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.Equal(want[i].Item1, edges[i].Item1, 5);
            Assert.Equal(want[i].Item2, edges[i].Item2, 5);
            Assert.Equal(want[i].Item3, edges[i].Item3, 5);
            Assert.Equal(want[i].Item4, edges[i].Item4, 5);
        }
    }

    [Fact]
    public void The_keys_save_shots_in_the_folder_under_new_names()
    {
        var keys = _game.Scene!.Create("keys").Add<ScreenshotKeys>();
        keys.folder = _folder;
        // These bytes are no picture, but the name is taken, so the first shot must move on to
        // 0002.
        File.WriteAllBytes(File_("curbside-0001.png"), new byte[] { 1, 2, 3 });   // an older shot stays as it is
        _game.Step();
        _game.Tap(Key.F12);
        _game.Step(3);
        _game.Tap(Key.F12);
        _game.Step(3);
        _game.Tap(Key.F9);
        // The large shot is spread over frames: four for its tiles, the rest to spare.
        _game.Step(8);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(File_("curbside-0001.png")));
        Assert.Equal((W, H), Size(ReadRgbPng(File_("curbside-0002.png"))));
        Assert.Equal((W, H), Size(ReadRgbPng(File_("curbside-0003.png"))));
        // Large shots are numbered apart from the plain ones, so this is still 0001 after two F12
        // shots.
        Assert.Equal((2 * W, 2 * H), Size(ReadRgbPng(File_("curbside-large-0001.png"))));
    }

    static (int, int) Size(TextureData t) => (t.Width, t.Height);
}
