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

    /// <summary>
    /// Where the arrow keys and the d-pad move the button highlight: inside the open panel on top (the key map over
    /// the pause card, the pause card, or an information panel with buttons); with none open they drive.
    /// </summary>
    public Entity? FocusScope()
    {
        if (Open(Panel_ControllerMapping)) return Panel_ControllerMapping!.main_obj;
        if (Open(Panel_Pause)) return Panel_Pause!.main_obj;
        FlyPanel?[] panels = _focusPanels ??= new[]
        {
            Panel_DrivingMode, Panel_LevelComplete, Panel_OutOfFuel, Panel_Fuel_1, Panel_Tablet, Panel_MpStats,
        };
        for (int i = 0; i < panels.Length; i++) if (Open(panels[i])) return panels[i]!.main_obj;
        for (int i = 0; i < Panels_Tutorial.Length; i++) if (Open(Panels_Tutorial[i])) return Panels_Tutorial[i].main_obj;
        return null;
    }

    FlyPanel?[]? _focusPanels;

    static bool Open(FlyPanel? p) => p?.main_obj != null && p.main_obj.ActiveInHierarchy;
}
