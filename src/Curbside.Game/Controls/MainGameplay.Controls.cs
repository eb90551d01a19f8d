using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;

namespace Curbside.Game.Gameplay;

// How the gameplay controller reaches the camera rig, the on-screen wheel and the button dispatcher's flags.
public sealed partial class MainGameplay
{
    CameraController? _controlsRig;
    TouchSteeringWheel? _controlsWheel;
    bool _controlsLooked;

    partial void NextCameraView() => ControlsRig()?.NextCamera();

    partial void WheelVisible(bool visible)
    {
        var w = ControlsWheel();
        if (w != null) w.visible = visible;
    }

    partial void WheelMode(int mode)
    {
        var w = ControlsWheel();
        if (w != null) w.swheel_mode = mode == 1;
    }

    partial void ClearMenuPressed() => InputController.menuPressed = false;

    partial void InteriorView(ref bool interior) => interior = ControlsRig()?.curr_cam == CameraController.InteriorView;

    partial void RigPosition(ref Vector3 position, ref bool found)
    {
        var rig = ControlsRig();
        if (rig == null) return;
        position = rig.Transform.Position;
        found = true;
    }

    CameraController? ControlsRig()
    {
        LookUpControls();
        return _controlsRig;
    }

    TouchSteeringWheel? ControlsWheel()
    {
        LookUpControls();
        return _controlsWheel;
    }

    // The scene builds the controls with the controller; one search finds them for the whole drive.
    void LookUpControls()
    {
        if (_controlsLooked) return;
        _controlsLooked = true;
        _controlsRig = Camera.Main?.Entity.Get<CameraController>() ?? Entity.FindFirst<CameraController>();
        _controlsWheel = Entity.FindFirst<TouchSteeringWheel>();
    }
}
