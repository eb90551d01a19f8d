/*
 * Checks Camera against a 1280 by 720 screen: projection to pixels and back to rays, viewport and
 * field of view, culling by layer, the choice of the main camera and queued single renders.
 * Cameras come from MakeCamera, which puts them into the scene of a Fixture. xUnit makes a new
 * instance of the class for each case and disposes it afterwards, so a case starts with its own
 * Fixture. The last two tests also read the render state behind the static Runtime.Current.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly Fixture _f = new();
    static readonly Vector2 Screen = new(1280, 720);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Tag and pose are set before the Camera is added, so the component finds its entity complete.
    /// Pass another tag for a camera that must not become Camera.Main.
    /// </summary>
    Camera MakeCamera(Vector3 pos, Quaternion rot, string tag = "MainCamera")
    {
        var e = _f.Scene.Create("cam");
        e.Tag = tag;
        e.Transform.Position = pos;
        e.Transform.Rotation = rot;
        return e.Add<Camera>();
    }

    [Fact]
    public void ProjectsTheLeftHandedWorldUnmirrored()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // A point on the view axis lands in the middle, 1280 / 2 = 640 and 720 / 2 = 360. Z comes
        // back as the distance ahead in world units, here 10, not as a depth from 0 to 1.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10), Screen);
        Assert.Equal(640, ahead.X, 2);
        Assert.Equal(360, ahead.Y, 2);
        Assert.Equal(10, ahead.Z, 3);
        Assert.True(cam.WorldToScreen(new Vector3(2, 0, 10), Screen).X > 640, "+X must be on the right");
        Assert.True(cam.WorldToScreen(new Vector3(0, 2, 10), Screen).Y < 360, "+Y must be up (smaller screen y)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), Screen).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void YawTurnsTheViewTowardPlusX()
    {
        var cam = MakeCamera(Vector3.Zero, Mathx.Euler(0, 90, 0));
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, 0), Screen);
        Assert.Equal(640, p.X, 2);
        Assert.True(p.Z > 0);
        // Looking along +X, +Z is on the left.
        Assert.True(cam.WorldToScreen(new Vector3(10, 0, 3), Screen).X < 640);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(100, 50)]
    [InlineData(1200, 700)]
    public void ScreenRaysHitWhatWorldToScreenShows(float x, float y)
    {
        var cam = MakeCamera(new Vector3(1, 5, -3), Mathx.Euler(20, 30, 0));
        var (o, d) = cam.ScreenRay(new Vector2(x, y), Screen);
        Assert.Equal(1, d.Length(), 3);
        // Points ahead on one ray share a pixel, so the 40 units do not affect the expected
        // result. One decimal leaves room for float error on the way there and back.
        var back = cam.WorldToScreen(o + d * 40, Screen);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void ViewportAndFieldOfViewShapeTheProjection()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The viewport is x, y, width and height as fractions of the screen, with y counted from
        // the top. The right half starts at 640 and is 640 wide, so its middle is 960; the upper
        // half is 360 high, so its middle is 180.
        cam.Viewport = new Vector4(0.5f, 0, 0.5f, 0.5f);
        var c = cam.WorldToScreen(new Vector3(0, 0, 10), Screen);
        Assert.Equal(960, c.X, 2);
        Assert.Equal(180, c.Y, 2);
        Assert.Equal(new Vector4(640, 0, 640, 360), cam.PixelRect(Screen));
        // At 90 degrees vertical, a point at 45 degrees up sits on the top edge of the view.
        cam.Viewport = new Vector4(0, 0, 1, 1);
        cam.FieldOfView = 90;
        Assert.Equal(0, cam.WorldToScreen(new Vector3(0, 10, 10), Screen).Y, 2);
    }

    [Fact]
    public void LayerCullDistancesFallBackToTheFarClip()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.Far = 300;
        // One entry per layer, and a table of another length is refused. An entry left at 0 means
        // the layer has no distance of its own, so layer 0 reports Far.
        var table = new float[32];
        table[11] = 120; table[16] = 900;
        cam.LayerCullDistances = table;
        table[11] = 5;   // the camera keeps its own copy
        Assert.Equal(120, cam.CullDistance(11));
        Assert.Equal(300, cam.CullDistance(0));
        Assert.Equal(300, cam.CullDistance(16));   // never past the far clip
        Assert.Throws<ArgumentException>(() => cam.LayerCullDistances = new float[8]);
        // Bit n of the mask stands for layer n; this clears bit 18 alone.
        cam.CullingMask = ~(1 << 18);
        Assert.False(cam.DrawsLayer(18));
        Assert.True(cam.DrawsLayer(17));
    }

    [Fact]
    public void MainIsTheEnabledTaggedCameraAndTheSetFollowsEnabling()
    {
        // Made first and left enabled, so Main has to go by the tag: it must be null, not this
        // camera, once the tagged one is switched off.
        var other = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        var main = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(main, Camera.Main);
        Assert.True(Runtime.Current!.Render.Cameras.Contains(other));
        main.Entity.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.False(Runtime.Current!.Render.Cameras.Contains(main));
        main.Entity.SetActive(true);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void RenderOnceWithoutAWindowWaitsForTheNextDrawnFrame()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.Target = new RenderTarget("mirror-test", 64, 32);
        // Asking twice before a frame is drawn must leave one queue entry, not two.
        cam.RenderOnce();
        cam.RenderOnce();
        Assert.True(cam.RenderOnceRequested);
        Assert.Single(Runtime.Current!.Render.RenderOnceQueue, cam);
        Assert.Same(cam.Target, RenderTarget.Find("mirror-test"));
        cam.Target.Release();
        Assert.Null(RenderTarget.Find("mirror-test"));
        // No frame is drawn here to use up the request, so the queue is emptied by hand.
        Runtime.Current!.Render.RenderOnceQueue.Clear();
    }
}
