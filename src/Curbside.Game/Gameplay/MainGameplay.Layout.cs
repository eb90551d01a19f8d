using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// Which on-screen controls the driving screen shows for the steering mode, gearbox and pedal style, and the
// dashboard and side panels shown or hidden as a group.
public sealed partial class MainGameplay
{
    // Driving-screen panels and the popup queue, filled by the driving screen's builder.
    public FlyPanel? Panel_Dashboard, Panel_ControllerMapping, Panel_Left, Panel_Right, Panel_Pause;
    /// <summary>Tutorial pages, stepped through by the driving-screen buttons.</summary>
    public FlyPanel[] Panels_Tutorial = Array.Empty<FlyPanel>();
    public FlyPanel? Panel_DrivingMode, Panel_LevelComplete, Panel_Exam, Panel_OutOfFuel, Panel_Fuel_0, Panel_Fuel_1,
        Panel_Fuel_Wait, Panel_Tablet, Panel_MpStats;
    public Popup? popup;

    /// <summary>
    /// The set-up's layout: the wheel hidden, then the controls laid out, or the main panels hidden and the first-run
    /// steering choice offered (never with a game controller).
    /// </summary>
    internal void LayOutControlsAtStart()
    {
        WheelVisible(false);
        // With a game controller (or the desktop keyboard) there are no touch controls at all: start as a resume
        // would leave the screen, with the dashboard and without the side panels.
        if (controller_connected) { HideMainPanels(true); SetGUISteering(); }
        else if (Level.GetSetDrivingPopup() != 0) SetGUISteering();
        else
        {
            HideMainPanels(false);
            Panel_DrivingMode?.Show(false);
        }
    }

    /// <summary>Shows the controls of the chosen steering mode, pedal style and gearbox.</summary>
    public void SetGUISteering()
    {
        int mode = Level.GetDrivingMode();
        if (controller_connected)
        {
            ShowObject(btn_steer_left, false);
            ShowObject(btn_steer_right, false);
            ShowObject(btn_clutch, false);
            ShowObject(container_normalpedals, false);
            ShowObject(container_normalpedals2, false);
            WheelVisible(false);
            ShowObject(container_sliderpedals, false);
            ShowObject(container_sliderpedals2, false);
        }
        else
        {
            switch (mode)
            {
                case 0:
                    SteeringControls(buttons: false, wheel: false, clutch: false);
                    WheelMode(0);
                    break;
                case 1:
                    SteeringControls(buttons: true, wheel: false, clutch: false);
                    WheelMode(0);
                    break;
                case 2:
                    ShowObject(btn_steer_left, false);
                    ShowObject(btn_steer_right, false);
                    ShowObject(btn_clutch, false);
                    if (swheel_set)
                    {
                        WheelVisible(true);
                        WheelMode(1);
                    }
                    else
                    {
                        // The wheel appears 2 s after the first layout (the frame loop reveals it).
                        WheelVisible(false);
                        last_update_swheel = Time.Now;
                    }
                    break;
                case 3:
                    SteeringControls(buttons: false, wheel: false, clutch: true);
                    WheelMode(0);
                    break;
            }

            bool sliders = Level.GetSliderPedals() != 0;
            ShowObject(container_normalpedals, !sliders);
            ShowObject(container_normalpedals2, !sliders);
            ShowObject(container_sliderpedals, sliders);
            ShowObject(container_sliderpedals2, sliders);
        }

        var train = HudTrain;
        if (mode == 3)
        {
            ShowObject(automatic_gearbox, false);
            ShowObject(manual_gearbox, false);
            ShowObject(hshifter_gearbox, true);
            transmission_mode = 2;
            if (train != null) train.CanStall = false;
        }
        else
        {
            if (train != null) train.CanStall = true;
            int gear = Level.GetGear();
            if (gear == 0)
            {
                ShowObject(automatic_gearbox, true);
                ShowObject(manual_gearbox, false);
                ShowObject(hshifter_gearbox, false);
                transmission_mode = 0;
            }
            else if (gear == 1)
            {
                ShowObject(automatic_gearbox, false);
                ShowObject(manual_gearbox, true);
                ShowObject(hshifter_gearbox, false);
                transmission_mode = 1;
            }
        }
    }

    /// <summary>Shows or hides the dashboard and both side panels; the interior view keeps its dashboard as it is.</summary>
    public void HideMainPanels(bool on)
    {
        bool interior = false;
        InteriorView(ref interior);
        if (controller_connected)
        {
            if (!interior) ShowPanel(Panel_Dashboard, on);
            ShowPanel(Panel_Left, false);
            ShowPanel(Panel_Right, false);
            return;
        }

        if (!interior) ShowPanel(Panel_Dashboard, on);
        ShowPanel(Panel_Left, on);
        ShowPanel(Panel_Right, on);
        if (Level.GetDrivingMode() == 2) WheelVisible(on);
        SetGUISteering();
    }

    void SteeringControls(bool buttons, bool wheel, bool clutch)
    {
        ShowObject(btn_steer_left, buttons);
        ShowObject(btn_steer_right, buttons);
        WheelVisible(wheel);
        ShowObject(btn_clutch, clutch);
    }

    static void ShowPanel(FlyPanel? p, bool on)
    {
        if (p == null) return;
        if (on) p.Show(false); else p.Hide(false);
    }

    Engine.Vehicles.Drivetrain? HudTrain => vController?.Drivetrain;
}
