/*
 * Builds an outline picture off screen each frame and lays it over the view. Begin creates the
 * targets and sets up the second camera, LateTick renders that camera and runs the image passes in
 * sequence, and DrawGui shows the last target by name.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Desktop;

/// <summary>A soft outline around the demo's layer-5 objects: an outline camera, a recolour, blurs and a composite
/// drawn over the screen (the image passes a screen-space outline is made of).</summary>
internal sealed class DemoOutline : Behaviour, ILateTick, IGuiDraw
{
    public Camera? Main;
    public Camera? OutlineCamera;
    RenderTarget? _input, _recolor, _blurA, _blurB, _out;

    protected override void Begin()
    {
        _input = new RenderTarget("OutlineInput", 640, 360);
        _recolor = new RenderTarget("OutlineRecolor", 640, 360);
        _blurA = new RenderTarget("OutlineBlurA", 640, 360);
        _blurB = new RenderTarget("OutlineBlurB", 640, 360);
        _out = new RenderTarget("OutlineOut", 640, 360);
        if (OutlineCamera != null)
        {
            OutlineCamera.Target = _input;
            OutlineCamera.Clear = CameraClear.Color;
            OutlineCamera.Background = new Vector4(1, 0, 1, 1);
            // Bit 5 alone (value 32) limits this camera to layer 5, where DemoScene puts the box
            // named Ahead.
            OutlineCamera.CullingMask = 1 << 5;
            OutlineCamera.Fog = false;
            OutlineCamera.IsEnabled = false;   // drawn once per frame below
        }
    }

    public void LateTick()
    {
        // The other targets are created together with _input, so this one check covers them too.
        if (Main == null || OutlineCamera == null || _input == null) return;
        OutlineCamera.Transform.SetPositionAndRotation(Main.Transform.Position, Main.Transform.Rotation);
        OutlineCamera.FieldOfView = Main.FieldOfView;
        OutlineCamera.RenderOnce();
        // Equals the Background set in Begin, which fills _input wherever no layer-5 object is
        // drawn; change both together.
        var magenta = new Vector4(1, 0, 1, 1);
        var gold = new Vector4(1, 0.85f, 0.2f, 1);
        ImageEffects.Blit(_input, _recolor!, ImageEffect.Recolor, magenta, gold);
        ImageEffects.Blit(_recolor!, _blurA!, ImageEffect.BlurHorizontal, new Vector4(2, 0, 0, 0));
        ImageEffects.Blit(_blurA!, _blurB!, ImageEffect.BlurVertical, new Vector4(2, 0, 0, 0));
        // Needs both the sharp _recolor and the blurred _blurB, which is why the blurs write to
        // targets of their own.
        ImageEffects.Blit(_recolor!, _out!, ImageEffect.Composite, new Vector4(1, 0, 0, 0), gold, _blurB);
    }

    public void DrawGui()
    {
        var s = Runtime.Current!.Input.ScreenSize;
        Runtime.Current.Ui.DrawList.Add(new UiDrawCommand { Kind = UiDrawKind.RenderTexture, Rect = new Vector4(0, 0, s.X, s.Y), Color = Colors.White, TargetName = "OutlineOut" });
    }
}
