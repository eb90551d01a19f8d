using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// Which on-screen controls the driving screen shows for the steering mode, gearbox and pedal style, and the
// dashboard and side panels shown or hidden as a group.
public sealed partial class MainGameplay
{
    /// <summary>Shows the controls of the chosen steering mode, pedal style and gearbox.</summary>
    public void SetGUISteering()
    {
        int mode = Level.GetDrivingMode();
        if (controller_connected)
        {
            SetShown(btn_steer_left, false);
            SetShown(btn_steer_right, false);
            SetShown(btn_clutch, false);
            SetShown(container_normalpedals, false);
            SetShown(container_normalpedals2, false);
            if (steering_wheel != null) steering_wheel.visible = false;
            SetShown(container_sliderpedals, false);
            SetShown(container_sliderpedals2, false);
        }
        else
        {
            switch (mode)
            {
                case 0:
                    SteeringControls(buttons: false, wheel: false, clutch: false);
                    if (steering_wheel != null) steering_wheel.swheel_mode = 0;
                    break;
                case 1:
                    SteeringControls(buttons: true, wheel: false, clutch: false);
                    if (steering_wheel != null) steering_wheel.swheel_mode = 0;
                    break;
                case 2:
                    SetShown(btn_steer_left, false);
                    SetShown(btn_steer_right, false);
                    SetShown(btn_clutch, false);
                    if (steering_wheel != null)
                    {
                        if (swheel_set)
                        {
                            steering_wheel.visible = true;
                            steering_wheel.swheel_mode = 1;
                        }
                        else
                        {
                            // The wheel appears 2 s after the first layout (the frame loop reveals it).
                            steering_wheel.visible = false;
                            last_update_swheel = Time.Now;
                        }
                    }
                    else if (!swheel_set) last_update_swheel = Time.Now;
                    break;
                case 3:
                    SteeringControls(buttons: false, wheel: false, clutch: true);
                    if (steering_wheel != null) steering_wheel.swheel_mode = 0;
                    break;
            }

            bool sliders = Level.GetSliderPedals() != 0;
            SetShown(container_normalpedals, !sliders);
            SetShown(container_normalpedals2, !sliders);
            SetShown(container_sliderpedals, sliders);
            SetShown(container_sliderpedals2, sliders);
        }

        var train = Drivetrain;
        if (mode == 3)
        {
            SetShown(automatic_gearbox, false);
            SetShown(manual_gearbox, false);
            SetShown(hshifter_gearbox, true);
            transmission_mode = 2;
            if (train != null) train.CanStall = false;
        }
        else
        {
            if (train != null) train.CanStall = true;
            int gear = Level.GetGear();
            if (gear == 0)
            {
                SetShown(automatic_gearbox, true);
                SetShown(manual_gearbox, false);
                SetShown(hshifter_gearbox, false);
                transmission_mode = 0;
            }
            else if (gear == 1)
            {
                SetShown(automatic_gearbox, false);
                SetShown(manual_gearbox, true);
                SetShown(hshifter_gearbox, false);
                transmission_mode = 1;
            }
        }
    }

    /// <summary>Shows or hides the dashboard and both side panels; the interior view keeps its dashboard as it is.</summary>
    public void HideMainPanels(bool on)
    {
        bool interior = main_camera != null && main_camera.curr_cam == 1;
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
        if (Level.GetDrivingMode() == 2 && steering_wheel != null) steering_wheel.visible = on;
        SetGUISteering();
    }

    void SteeringControls(bool buttons, bool wheel, bool clutch)
    {
        SetShown(btn_steer_left, buttons);
        SetShown(btn_steer_right, buttons);
        if (steering_wheel != null) steering_wheel.visible = wheel;
        SetShown(btn_clutch, clutch);
    }

    static void ShowPanel(FlyPanel? p, bool on)
    {
        if (p == null) return;
        if (on) p.Show(false); else p.Hide(false);
    }

    Engine.Vehicles.Drivetrain? Drivetrain => vController?.Drivetrain;
}
