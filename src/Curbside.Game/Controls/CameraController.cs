using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The driving scene's camera rig on the main camera: cycles the exterior (0), interior (1) and top (2) views,
/// enabling exactly one of the three view controllers; aims them at the vehicle's camera anchors; swaps the body
/// and interior meshes and the body's layer for the inside view; switches the mirrors and the engine sound's
/// inside/outside balance.
/// </summary>
public sealed class CameraController : Behaviour, ITick, ICameraRig
{
    public Camera? cam;
    /// <summary>The camera's culling mask as the scene set it; the views never change it.</summary>
    public int cam_mask;
    public MainGameplay? main;
    /// <summary>0 exterior orbit, 1 interior, 2 fixed top.</summary>
    public int curr_cam;
    public int tot_cams = 6;
    public VehicleCameras? veh_cameras;
    public CamTouchExt? cam_exterior;
    public CamTouchInt? cam_interior;
    public CamFixed? cam_fixed;

    public const int ExteriorView = 0, InteriorView = 1, TopView = 2;
    /// <summary>Layer of the body in the exterior and top views.</summary>
    public const int BodyLayerOutside = Layers.Vehicle;
    /// <summary>Layer of the body in the interior view.</summary>
    public const int BodyLayerInside = Layers.VehicleInterior;
    public const float TrailerDistance = 19f;
    public const float NormalDistance = 10f;

    Vehicle? _looked;

    MainGameplay? ICameraRig.Drive { get => main; set => main = value; }
    bool ICameraRig.IsInterior => curr_cam == InteriorView;
    bool ICameraRig.IsExterior => curr_cam == ExteriorView;


    public void ShakeExterior(float seconds)
    {
        if (curr_cam == ExteriorView && cam_exterior != null) cam_exterior.shake = seconds;
    }

    // ----- lifecycle -----

    protected override void Created()
    {
        cam = Get<Camera>();
        cam_mask = cam?.CullingMask ?? -1;
        if (cam_exterior != null)
        {
            cam_exterior.IsEnabled = true;
            cam_exterior.main = main;
        }
        if (cam_interior != null)
        {
            cam_interior.IsEnabled = false;
            cam_interior.main = main;
        }
        if (cam_fixed != null) cam_fixed.IsEnabled = false;
    }

    protected override void Begin()
    {
        main ??= Entity.Find("Main")?.Get<MainGameplay>();
    }

    /// <summary>
    /// Set-up hands the rig its vehicle; until it does, the rig takes the gameplay controller's vehicle itself once
    /// it exists, so the views never sit without a target.
    /// </summary>
    public void Tick()
    {
        if (veh_cameras != null || main?.vehicle == null || main.vehicle == _looked) return;
        _looked = main.vehicle;
        var anchors = main.vehicle.Get<VehicleCameras>();
        if (anchors == null) return;
        veh_cameras = anchors;
        if (cam_exterior != null) cam_exterior.main = main;
        if (cam_interior != null) cam_interior.main = main;
        UpdateTargets();
    }

    // ----- commands -----

    /// <summary>Aims the views at the current vehicle and applies the current view's meshes, layer and mirrors.</summary>
    public void UpdateTargets()
    {
        var vc = veh_cameras;
        if (vc == null) return;
        if (cam_exterior != null)
        {
            cam_exterior.height_adjustment = vc.viewHeight;
            cam_exterior.target = vc.CameraLookAtPoint;
            cam_exterior.distance = vc.viewDistance;
        }
        if (cam_interior != null) cam_interior.target = vc.interiorCamera;

        if (curr_cam == InteriorView)
        {
            SetLayerRecursively(vc.exteriorMesh, BodyLayerInside);
            if (vc.needs_interior_change) vc.interiorMesh?.SetActive(true);
            if (vc.needs_human_hide) vc.human_mesh?.SetActive(false);
            Mirrors(true);
        }
        else
        {
            SetLayerRecursively(vc.exteriorMesh, BodyLayerOutside);
            if (vc.needs_interior_change) vc.interiorMesh?.SetActive(false);
            if (vc.needs_human_hide) vc.human_mesh?.SetActive(true);
            Mirrors(false);
        }
    }

    /// <summary>Next view in the cycle exterior, interior, top, exterior.</summary>
    public void NextCamera()
    {
        var vc = veh_cameras;
        switch (curr_cam)
        {
            case ExteriorView:
                Enable(exterior: false, interior: true, fixedView: false);
                if (vc != null)
                {
                    if (vc.needs_interior_change)
                    {
                        vc.interiorMesh?.SetActive(true);
                        vc.exteriorMesh?.SetActive(false);
                    }
                    if (vc.needs_human_hide) vc.human_mesh?.SetActive(false);
                    SetLayerRecursively(vc.exteriorMesh, BodyLayerInside);
                }
                Mirrors(true);
                EngineSoundOutside(false);
                curr_cam = InteriorView;
                break;
            case InteriorView:
                if (cam_fixed != null) cam_fixed.target = vc?.topCamera;
                Enable(exterior: false, interior: false, fixedView: true);
                if (vc != null)
                {
                    if (vc.needs_interior_change)
                    {
                        vc.interiorMesh?.SetActive(false);
                        vc.exteriorMesh?.SetActive(true);
                    }
                    if (vc.needs_human_hide) vc.human_mesh?.SetActive(true);
                }
                EngineSoundOutside(true);
                if (vc != null) SetLayerRecursively(vc.exteriorMesh, BodyLayerOutside);
                Mirrors(false);
                curr_cam = TopView;
                break;
            case TopView:
                Enable(exterior: true, interior: false, fixedView: false);
                curr_cam = ExteriorView;
                break;
        }
    }

    /// <summary>Pulls the exterior view back while a trailer is coupled; only in the exterior view.</summary>
    public void ZoomTrailer(bool zoomout)
    {
        if (curr_cam != ExteriorView || cam_exterior == null) return;
        cam_exterior.distance = zoomout ? TrailerDistance : NormalDistance;
        cam_exterior.trailer_attached = zoomout;
    }

    /// <summary>Puts an object and, depth first, every object below it on a layer.</summary>
    public static void SetLayerRecursively(Entity? obj, int newLayer)
    {
        if (obj == null) return;
        obj.Layer = newLayer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).Entity, newLayer);
    }

    // ----- helpers -----

    void Enable(bool exterior, bool interior, bool fixedView)
    {
        if (cam_exterior != null) cam_exterior.IsEnabled = exterior;
        if (cam_interior != null) cam_interior.IsEnabled = interior;
        if (cam_fixed != null) cam_fixed.IsEnabled = fixedView;
    }

    void Mirrors(bool on) => main?.vehicle?.SwitchMirrors(on);

    void EngineSoundOutside(bool outside)
    {
        var sound = main?.vehicle?.soundController;
        if (sound != null) sound.Inside = !outside;
    }
}
