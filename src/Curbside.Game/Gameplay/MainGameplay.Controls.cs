using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

// How the gameplay controller reaches the camera rig, the on-screen wheel and the held-control flags; the rig and
// the wheel are the controls' own, seen through the interfaces in DriveControlPorts.cs.
public sealed partial class MainGameplay
{
    ICameraRig? _controlsRig;
    IOnScreenWheel? _controlsWheel;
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

    partial void ClearMenuPressed() => HeldControls.menuPressed = false;

    partial void InteriorView(ref bool interior) => interior = ControlsRig()?.IsInterior == true;

    partial void RigPosition(ref Vector3 position, ref bool found)
    {
        var rig = ControlsRig();
        if (rig == null) return;
        position = rig.Transform.Position;
        found = true;
    }

    ICameraRig? ControlsRig()
    {
        LookUpControls();
        return _controlsRig;
    }

    IOnScreenWheel? ControlsWheel()
    {
        LookUpControls();
        return _controlsWheel;
    }

    // The scene builds the controls with the controller; one search finds them for the whole drive.
    void LookUpControls()
    {
        if (_controlsLooked) return;
        _controlsLooked = true;
        _controlsRig = Camera.Main?.Entity.Get<ICameraRig>() ?? Entity.FindFirst<ICameraRig>();
        _controlsWheel = Entity.FindFirst<IOnScreenWheel>();
    }
}
