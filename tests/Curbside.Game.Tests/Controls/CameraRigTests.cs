/*
 * Steps the camera controller built by ControlsRig through its views and checks what each switch
 * changes: the enabled view component, its anchor, the body's layer, the meshes, the mirror
 * cameras and the engine sound. View 0 is exterior, 1 interior and 2 top, and NextCamera moves
 * through them in that order and back to 0. Rig() has already run UpdateTargets and one frame when
 * a test receives the controller, so tests start in view 0. Switches show at once in the fields,
 * but the camera's pose needs another frame.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests.Controls;

[Collection(GameState.Name)]
public sealed class CameraRigTests
{
    /// <summary>
    /// Checks the body and two levels below it, since handle is a child of door and door a child of
    /// the body. A layer change that stopped at direct children would fail on handle.
    /// </summary>
    static void AssertBodyLayer(ControlsRig r, int layer)
    {
        Assert.Equal(layer, r.Body.Layer);
        foreach (var e in new[] { "door", "handle" }) Assert.Equal(layer, r.Body.FindDeep(e)!.Layer);
    }

    /// <summary>
    /// Gives the enabled states in the order exterior, interior, fixed, so one tuple comparison
    /// also shows that the other two views are off.
    /// </summary>
    static (bool ext, bool inn, bool fix) Enabled(CameraController rig)
        => (rig.cam_exterior!.IsEnabled, rig.cam_interior!.IsEnabled, rig.cam_fixed!.IsEnabled);

    [Fact]
    public void Starts_in_the_exterior_view_aimed_at_the_vehicle_anchors()
    {
        using var r = new ControlsRig();
        var rig = r.Rig();
        Assert.Equal(0, rig.curr_cam);
        Assert.Equal((true, false, false), Enabled(rig));
        Assert.Same(r.Anchors.CameraLookAtPoint, rig.cam_exterior!.target);
        Assert.Equal(7f, rig.cam_exterior.distance);
        Assert.Equal(15f, rig.cam_exterior.height_adjustment);
        Assert.Same(r.Anchors.interiorCamera, rig.cam_interior!.target);
        Assert.Same(r.Main, rig.cam_exterior.main);
        // The mask has each bit set except 21, so the main camera leaves out whatever is on layer
        // 21, where the body goes in the interior view.
        Assert.Equal(~(1 << 21), rig.cam_mask);
        AssertBodyLayer(r, 8);
        Assert.False(r.Vehicle.RearCamL!.IsEnabled);
    }

    [Fact]
    public void The_camera_cycles_exterior_interior_top_and_back_with_layers_meshes_mirrors_and_sound()
    {
        using var r = new ControlsRig();
        var rig = r.Rig();

        rig.NextCamera();
        Assert.Equal(1, rig.curr_cam);
        Assert.Equal((false, true, false), Enabled(rig));
        AssertBodyLayer(r, 21);
        Assert.True(r.Interior.ActiveSelf);
        Assert.False(r.Body.ActiveSelf);
        Assert.False(r.Driver.ActiveSelf);
        Assert.True(r.Vehicle.RearCamL!.IsEnabled && r.Vehicle.RearCamR!.IsEnabled);
        Assert.True(r.Sound.Inside);

        rig.NextCamera();
        Assert.Equal(2, rig.curr_cam);
        Assert.Equal((false, false, true), Enabled(rig));
        Assert.Same(r.Anchors.topCamera, rig.cam_fixed!.target);
        AssertBodyLayer(r, 8);
        Assert.False(r.Interior.ActiveSelf);
        Assert.True(r.Body.ActiveSelf);
        Assert.True(r.Driver.ActiveSelf);
        Assert.False(r.Vehicle.RearCamL.IsEnabled);
        Assert.False(r.Sound.Inside);

        rig.NextCamera();
        Assert.Equal(0, rig.curr_cam);
        Assert.Equal((true, false, false), Enabled(rig));
        AssertBodyLayer(r, 8);
        Assert.False(r.Vehicle.RearCamL.IsEnabled);
        Assert.False(r.Sound.Inside);
        // The mask is the same after a full cycle: the body is hidden from the main camera by
        // moving its layer, not by editing the mask.
        Assert.Equal(~(1 << 21), rig.cam?.CullingMask);
    }

    [Fact]
    public void Without_the_mesh_flags_only_the_layer_mirrors_and_sound_change()
    {
        using var r = new ControlsRig(interiorChange: false, humanHide: false);
        var rig = r.Rig();
        for (int i = 0; i < 3; i++)
        {
            rig.NextCamera();
            Assert.True(r.Body.ActiveSelf);
            Assert.False(r.Interior.ActiveSelf);
            Assert.True(r.Driver.ActiveSelf);
        }
        // The three calls in the loop went through views 1, 2 and 0, so this fourth one enters the
        // interior view again.
        rig.NextCamera();
        AssertBodyLayer(r, 21);
        Assert.True(r.Sound.Inside);
    }

    [Fact]
    public void Update_targets_in_the_interior_view_applies_its_layer_and_mirrors_but_leaves_body_and_sound()
    {
        using var r = new ControlsRig();
        var rig = r.Rig();
        rig.NextCamera();
        // These four lines undo by hand what NextCamera did to the body, sound, layer and mirrors.
        // Whatever is back after UpdateTargets was therefore set by that call, and the body and
        // sound that stay as put here show what it leaves alone.
        r.Body.SetActive(true);
        r.Sound.Inside = false;
        CameraController.SetLayerRecursively(r.Body, 0);
        r.Vehicle.SwitchMirrors(false);

        rig.UpdateTargets();
        AssertBodyLayer(r, 21);
        Assert.True(r.Vehicle.RearCamL!.IsEnabled);
        Assert.True(r.Interior.ActiveSelf);
        Assert.True(r.Body.ActiveSelf);
        Assert.False(r.Sound.Inside);
    }

    [Fact]
    public void An_unknown_view_number_makes_next_camera_do_nothing()
    {
        using var r = new ControlsRig();
        var rig = r.Rig();
        // Only 0, 1 and 2 are views. With 5 the number is neither advanced nor wrapped, and the
        // exterior view enabled by Rig() stays on.
        rig.curr_cam = 5;
        rig.NextCamera();
        Assert.Equal(5, rig.curr_cam);
        Assert.Equal((true, false, false), Enabled(rig));
    }

    /// <summary>
    /// In view 0 zooming out sets the distance to 19 and marks a trailer as attached, while zooming
    /// in sets 10 and clears the mark. In views 1 and 2 the distance keeps the 7 taken from the
    /// anchors' viewDistance.
    /// </summary>
    [Theory]
    [InlineData(0, true, 19f, true)]
    [InlineData(0, false, 10f, false)]
    [InlineData(1, true, 7f, false)]
    [InlineData(2, true, 7f, false)]
    public void Trailer_zoom_applies_only_in_the_exterior_view(int view, bool zoomout, float distance, bool attached)
    {
        using var r = new ControlsRig();
        var rig = r.Rig();
        for (int i = 0; i < view; i++) rig.NextCamera();
        rig.ZoomTrailer(zoomout);
        Assert.Equal(distance, rig.cam_exterior!.distance);
        Assert.Equal(attached, rig.cam_exterior.trailer_attached);
    }

    [Fact]
    public void The_enabled_view_places_the_camera_each_in_its_pose()
    {
        using var r = new ControlsRig();
        r.Car.Transform.Position = new Vector3(10, 0, 20);
        r.Car.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var rig = r.Rig();
        var cam = rig.Transform;

        r.Host.Frame();
        var look = r.Anchors.CameraLookAtPoint!.Position;
        Assert.Equal(7f, Vector3.Distance(cam.Position, look), 3);
        Assert.True(cam.Position.Y > look.Y);          // above, looking down
        Assert.True(cam.Position.X < look.X);          // behind a car facing +X

        rig.NextCamera();
        // The switch only enables another view component; that component places the camera when
        // the next frame runs.
        r.Host.Frame();
        Assert.True(Vector3.Distance(cam.Position, r.Anchors.interiorCamera!.Position) < 1e-3f);

        rig.NextCamera();
        r.Host.Frame();
        Assert.True(Vector3.Distance(cam.Position, r.Anchors.topCamera!.Position) < 1e-3f);
        // There is no Abs here, so the quaternion must match in sign as well as in rotation.
        Assert.True(Quaternion.Dot(cam.Rotation, r.Anchors.topCamera.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_rig_takes_the_vehicle_itself_when_set_up_did_not_hand_it_over()
    {
        // Builds a second controller by hand instead of through Rig(), leaving veh_cameras unset.
        // It can still be led to the anchors by main, whose vehicle sits on the same car entity as
        // they do. The references are assigned before the entity joins the scene, so they are in
        // place when its first frame runs.
        using var r = new ControlsRig();
        var e = new Entity("cam2");
        e.Add<Camera>();
        var rig = e.Add<CameraController>();
        rig.main = r.Main;
        rig.cam_exterior = e.Add<CamTouchExt>();
        r.Scene.Add(e);
        r.Host.Frame();
        Assert.Same(r.Anchors, rig.veh_cameras);
        Assert.Same(r.Anchors.CameraLookAtPoint, rig.cam_exterior.target);
    }
}
