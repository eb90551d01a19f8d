/*
 * Tests two screen overlays: an outline drawn by a second camera and a chain of image passes, and
 * a frame rate readout. The constructor builds a game with a main camera and replaces the host's
 * Blit with a recorder, so each pass lands in _passes by texture name instead of being drawn.
 * Outline adds the effect to the scene, a step runs it, and the tests read the recorded passes or
 * the draw list. The class joins the game state collection because it touches shared state such as
 * Gui.Matrix.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests.Capture;

[Collection(GameState.Name)]
public sealed class OverlayTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).WithScene("Test").Build();
    readonly List<(string from, string to, ImageEffect fx, Vector4 p, Vector4 c, string? second)> _passes = new();
    readonly Camera _main;

    public OverlayTests()
    {
        // Odd sizes on purpose of the half-size check: 166.5 by 100.5 must come out as 166 by 100.
        _game.Runtime.Input.SetScreenSize(new Vector2(333, 201));
        var cam = new Entity("MainCamera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(3, 4, 5);
        cam.Transform.Rotation = Mathx.Euler(10, 20, 0);
        // Unusual lens values, so that a match on the outline camera shows they were copied from
        // here.
        _main = cam.Add(new Camera { FieldOfView = 47f, Near = 0.4f, Far = 321f });
        _game.Scene!.Add(cam);
        _game.Runtime.Host.Blit = (s, d, fx, p, c, second) => _passes.Add((s.Name, d.Name, fx, p, c, second?.Name));
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Puts the effect on a parent entity with its camera on a child. The configure callback runs
    /// before the effect joins the entity and scene, so its settings are there from the first
    /// frame.
    /// </summary>
    ScreenSpaceOutline Outline(Action<ScreenSpaceOutline>? configure = null)
    {
        var e = new Entity("outline");
        var cam = new Entity("outline_camera", e).Add(new Camera());
        var o = new ScreenSpaceOutline { m_camera = cam, outlineLayer = 1 << 5 };
        configure?.Invoke(o);
        e.Add(o);
        _game.Scene!.Add(e);
        return o;
    }

    [Fact]
    public void The_outline_camera_draws_the_chosen_layers_over_magenta_through_the_main_cameras_eyes()
    {
        var o = Outline(x => x.outlineUpscale = 0.5f);
        _game.Step();
        var cam = o.m_camera!;
        Assert.Same(_main, o.mainCamera);
        Assert.Equal(1 << 5, cam.CullingMask);
        Assert.Equal((CameraClear.Color, new Vector4(1, 0, 1, 1)), (cam.Clear, cam.Background));
        Assert.Same(o.renTexInput, cam.Target);
        Assert.Equal(_main.Transform.Position, cam.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // allows only for rounding.
        Assert.True(Quaternion.Dot(_main.Transform.Rotation, cam.Transform.Rotation) > 0.9999f);
        Assert.Equal((47f, 0.4f, 321f), (cam.FieldOfView, cam.Near, cam.Far));
        foreach (var t in new[] { o.renTexInput, o.renTexRecolor, o.renTexDownsample, o.renTexBlur1, o.renTexOut })
            Assert.Equal((166, 100), (t!.Width, t.Height));
    }

    [Theory]
    [InlineData(0, 2, 1.5f)]
    [InlineData(2, 2, 1.5f)]
    [InlineData(3, 0, 1.5f)]
    [InlineData(1, 4, 2f)]
    public void Each_frame_runs_recolour_copy_the_blur_pairs_and_the_composite(int iterations, int downsample, float size)
    {
        var o = Outline(x => { x.outlineIterations = iterations; x.downsampleAmount = downsample; x.outlineSize = size; x.solidOutline = true; x.outlineStrength = 0.7f; });
        _game.Step();
        // The first step brings the outline up. Clearing after it leaves the passes of one single
        // frame, which the count and the indexes below depend on.
        _passes.Clear();
        _game.Step();
        // Recolour, copy and composite make three, and each iteration adds a horizontal and a
        // vertical blur. With 0 iterations the composite follows the copy directly.
        Assert.Equal(3 + 2 * iterations, _passes.Count);
        string In = o.renTexInput!.Name, Re = o.renTexRecolor!.Name, Down = o.renTexDownsample!.Name, Blur = o.renTexBlur1!.Name, Out = o.renTexOut!.Name;
        // Each downsample level halves the offsets: level 2 gives 0.25, so a size of 1.5 becomes
        // 0.375. The blur adds the iteration number, giving 0.375 and then 1.375.
        float s = 1f / MathF.Pow(2, downsample);
        Assert.Equal((In, Re, ImageEffect.Recolor), (_passes[0].from, _passes[0].to, _passes[0].fx));
        Assert.Equal(new Vector4(1, 0, 1, 1), _passes[0].p);
        Assert.Equal(o.m_outlineColor, _passes[0].c);
        Assert.Equal((Re, Down, ImageEffect.Copy), (_passes[1].from, _passes[1].to, _passes[1].fx));
        Assert.Equal(size * s, _passes[1].p.X, 5);
        Assert.Equal(-size * s, _passes[1].p.Y, 5);
        for (int i = 0; i < iterations; i++)
        {
            var h = _passes[2 + 2 * i];
            var v = _passes[3 + 2 * i];
            // The pair goes from the downsample texture to the blur texture and back, so the
            // result is again where the next pair and the composite read it.
            Assert.Equal((Down, Blur, ImageEffect.BlurHorizontal), (h.from, h.to, h.fx));
            Assert.Equal(i + s * size, h.p.X, 5);
            Assert.Equal((Blur, Down, ImageEffect.BlurVertical), (v.from, v.to, v.fx));
            Assert.Equal(s * size + i, v.p.X, 5);
        }
        var last = _passes[^1];
        Assert.Equal((Re, Out, ImageEffect.Composite, Down), (last.from, last.to, last.fx, last.second));
        Assert.Equal(new Vector4(0.7f, 1f, 0, 0), last.p);
        Assert.Equal(o.m_outlineColor, last.c);
    }

    [Fact]
    public void The_default_blur_offset_is_a_quarter_of_the_outline_size()
    {
        Outline();
        _game.Step(2);
        // The list is not cleared here, so index 1 is the copy pass of the first recorded frame.
        // 0.375 is a quarter of 1.5.
        Assert.Equal(0.375f, _passes[1].p.X, 5);
    }

    [Fact]
    public void The_composite_covers_the_whole_screen_in_pixels_whatever_the_gui_matrix()
    {
        var o = Outline();
        _game.Step();
        var skew = Matrix3x2.CreateScale(2f) * Matrix3x2.CreateTranslation(10, 10);
        Gui.Matrix = skew;
        var list = _game.Runtime.Ui.DrawList;
        // Emptied so that the count below covers only what this DrawGui call adds.
        list.Clear();
        o.DrawGui();
        Assert.Equal(skew, Gui.Matrix);
        Assert.Equal(1, list.Count);
        Assert.Equal(UiDrawKind.RenderTexture, list[0].Kind);
        Assert.Equal(o.renTexOut!.Name, list[0].TargetName);
        // Under the skewed matrix the rectangle would have been (10, 10, 666, 402). The composite
        // must ignore the matrix and also put it back for whoever draws next.
        Assert.Equal(new Vector4(0, 0, 333, 201), list[0].Rect);
    }

    /// <summary>
    /// 59.9 is cut to 59, not rounded to 60, and a frame time of zero gives an empty text instead
    /// of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f / 59.9f, "59")]
    [InlineData(0.016666f, "60")]
    [InlineData(0.5f, "2")]
    [InlineData(0f, "")]
    public void The_frame_rate_is_cut_to_whole_frames(float smoothed, string text) => Assert.Equal(text, FramesPerSecond.Rate(smoothed));

    [Fact]
    public void The_frame_rate_smooths_the_frame_time_and_draws_in_the_top_left_at_a_fiftieth_of_the_height()
    {
        var fps = _game.Scene!.Create("fps").Add<FramesPerSecond>();
        _game.Step();
        // Each frame closes a tenth of the gap to the real frame time, so the first one goes from
        // 0 to 0.005. After ten seconds, about 200 frames, the gap is too small to see.
        Assert.Equal(0.05f * 0.1f, fps.deltaTime, 5);
        _game.StepSeconds(10f);
        Assert.Equal(0.05f, fps.deltaTime, 4);
        var list = _game.Runtime.Ui.DrawList;
        list.Clear();
        fps.DrawGui();
        Assert.Equal(1, list.Count);
        var cmd = list[0];
        Assert.Equal("20", cmd.Text);
        // Whole-number arithmetic: 402 / 100 gives a font size of 4.
        Assert.Equal(201 * 2 / 100, cmd.FontSize);
        Assert.Equal((0f, 0f), (cmd.Rect.X, cmd.Rect.Y));
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), cmd.Color);
    }
}
