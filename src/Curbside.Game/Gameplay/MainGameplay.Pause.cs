using System.Collections;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// Pause, the gamepad's commands, turn signals, the headlight cycle, the automatic gearbox's drive and reverse, the
// slider pedals, closing panels, the first-run steering choice, the red HUD popup, and the fade routines.
public sealed partial class MainGameplay : ITick
{
    /// <summary>Every frame, before the late frame loop: signal icons, Escape, and the gamepad's commands.</summary>
    public void Tick()
    {
        if (vehicle != null)
        {
            if (vehicle.leftBlinkers)
            {
                ShowObject(leftBlinker1, true);
                ShowObject(rightBlinker1, false);
            }
            else
            {
                ShowObject(leftBlinker1, false);
                ShowObject(rightBlinker1, vehicle.rightBlinkers);
            }
        }

        var input = Runtime.Current?.Input;
        if (input != null && input.KeyDown(Key.Escape)) PauseKey();

        if (!controller_connected) return;
        GamepadCommands();
    }

    void GamepadCommands()
    {
        if (vController != null)
        {
            vController.gas = Input.Axis("Throttle");
            vController.brakeValue = Input.Axis("Brake");
        }

        if (Input.ButtonUp("Camera")) NextCameraView();

        float blink = Input.Axis("Blinker");
        if (blink > 0.5f) { if (!pressed_blink) { TurnSignals(1); pressed_blink = true; } }
        else if (blink < -0.5f) { if (!pressed_blink) { TurnSignals(-1); pressed_blink = true; } }
        else if (blink > -0.1f && blink < 0.1f) pressed_blink = false;

        if (Input.ButtonUp("GearForward"))
        {
            if (transmission_mode != 0) vController?.ManualUp();
            else AutoGearSwitch(1);
        }
        if (Input.ButtonUp("GearReverse") && !PanelOpen(Panel_ControllerMapping))
        {
            if (transmission_mode != 0) vController?.ManualDown();
            else AutoGearSwitch(-1);
        }
        if (Input.ButtonUp("Pause")) PauseKey();
        if (Input.ButtonUp("LightsSwitch")) HeadlightsPhase();
        if (Input.ButtonUp("CruiseControl") && vehicle != null) vehicle.CruiseControl(!vehicle.cruiseControl);
        if (Input.ButtonDown("Horn")) vehicle?.Horn(true);
        if (Input.ButtonUp("Horn")) vehicle?.Horn(false);

        float ehz = Input.Axis("EngineHazards");
        if (ehz > 0.5f) { if (!pressed_ehz) { vehicle?.Hazards(); pressed_ehz = true; } }
        else if (ehz < -0.5f) { if (!pressed_ehz) { StartStopEngine(!engine_on); pressed_ehz = true; } }
        else if (ehz > -0.1f && ehz < 0.1f) pressed_ehz = false;
    }

    /// <summary>
    /// Escape and the pad's pause button. A panel open over the pause card (an ad, the key map) closes first and the drive
    /// stays paused, so the car never moves under a panel and PAUSED never shows over a moving car. Otherwise the
    /// toggle asks for the opposite state; Pause decides whether paused changes (a ride result refuses).
    /// </summary>
    public void PauseKey()
    {
        // An ad screen is the top panel: it closes once it may (its countdown over) and the drive stays as it
        // was, so the car never resumes under an ad and the pause card is there when the ad goes.
        var ads = Runtime.Current?.Publisher.Ads;
        if (ads?.Current != null)
        {
            ads.Close();
            return;
        }
        if (paused && PanelOpen(Panel_ControllerMapping))
        {
            Panel_ControllerMapping!.Hide(false);
            Panel_Pause?.Show(false);
            return;
        }
        Pause(!paused);
    }

    /// <summary>The first-run steering choice was on screen when the drive paused; resuming brings it back.</summary>
    bool _choiceAtPause;

    /// <summary>Pauses or resumes the drive. Refused while a ride result is on screen; only then does paused stay.</summary>
    public void Pause(bool on)
    {
        if (win_or_fail) return;
        paused = on;
        if (!on)
        {
            if (Runtime.Current != null) Runtime.Current.Ui.Selected = null;
            Panel_Pause?.Hide(false);
            // However the drive resumes, no panel of the pause screen stays over it.
            Panel_ControllerMapping?.Hide(false);
            if (_choiceAtPause)
            {
                // Still to choose: back to the screen the drive started with, the choice alone and no controls.
                _choiceAtPause = false;
                HideMainPanels(false);
                Panel_DrivingMode?.Show(false);
            }
            else
            {
                HideMainPanels(true);
                SetGUISteering();
            }
            Time.Scale = 1f;
            AudioListener.Paused = false;
            return;
        }

        if (Level.multiplayer != 1)
        {
            Time.Scale = 0f;
            AudioListener.Paused = true;
        }
        SetLabel(val_tot_money, MoneyText(Level.GetMoney()));
        SetLabel(val_curr_earnings, MoneyText(curr_money));
        if (curr_xp != 0)
        {
            tempp = curr_xp;
            SetLabel(val_curr_xp, Grouped(curr_xp) + " XP");
        }
        else SetLabel(val_curr_xp, "0000 XP");
        SetLabel(val_carried_people, carried_people != 0 ? Grouped(carried_people) : "0");

        popup?.HideWhenPaused();
        transition?.Entity.SetActive(false);
        Panel_ControllerMapping?.Hide(false);
        // The steering choice would sit under the pause card and take its clicks; it waits for the resume.
        if (PanelOpen(Panel_DrivingMode))
        {
            _choiceAtPause = true;
            Panel_DrivingMode!.Hide(false);
        }
        HideMainPanels(false);
        HidePoints();
        ShowInterstitial();
        Panel_Pause?.Show(false);
        WheelVisible(false);
    }

    /// <summary>
    /// Asks the publisher service for a full-screen ad. With no service in the drive it does nothing, and a failing
    /// service never breaks the pause or the ride result that asked.
    /// </summary>
    public void ShowInterstitial()
    {
        try { InterstitialRequested?.Invoke(); }
        catch (Exception e) { Log.Warn($"interstitial ad failed: {e.Message}"); }
    }

    /// <summary>The publisher service hooks its interstitial here while it exists.</summary>
    public static Action? InterstitialRequested;

    // The camera rig, the on-screen wheel and the button dispatcher are the controls' own; these reach them.
    partial void NextCameraView();
    partial void WheelVisible(bool visible);
    partial void WheelMode(int mode);
    partial void ClearMenuPressed();
    /// <summary>True in the interior view.</summary>
    partial void InteriorView(ref bool interior);
    /// <summary>The camera rig's position, when there is a rig.</summary>
    partial void RigPosition(ref Vector3 position, ref bool found);

    /// <summary>Turn-signal command: the same side again cancels, the other side switches over.</summary>
    public void TurnSignals(int dir)
    {
        if (vehicle == null) return;
        int? request = TurnSignalRequest(dir, vehicle.leftBlinkers, vehicle.rightBlinkers);
        if (request.HasValue) vehicle.TurnSignals(request.Value);
    }

    /// <summary>What a signal command asks of the vehicle given the signal now on; null asks nothing.</summary>
    public static int? TurnSignalRequest(int dir, bool leftOn, bool rightOn)
    {
        if ((dir == -1 && leftOn) || (dir == 1 && rightOn)) return 0;
        if (dir == 1 && leftOn) return 1;
        if (dir == -1 && rightOn) return -1;
        if (leftOn || rightOn) return null;
        return dir;
    }

    /// <summary>Automatic gearbox: 1 drive, -1 reverse; other values do nothing.</summary>
    public void AutoGearSwitch(int g)
    {
        if (g == -1)
        {
            gear_reverse = true;
            vController?.GearReverse();
        }
        else if (g == 1)
        {
            gear_reverse = false;
            vController?.GearForward();
        }
    }

    /// <summary>Next headlight phase: off, then 1, then 2, then off again.</summary>
    public void HeadlightsPhase()
    {
        headlights_phase = (headlights_phase + 1) % 3;
        vehicle?.Headlights(headlights_phase);
        ShowObject(offLight, headlights_phase == 0);
        ShowObject(highLight, headlights_phase == 1);
        ShowObject(lowLight, headlights_phase == 2);
    }

    /// <summary>Closes the open information panels; closing the ride result releases the car.</summary>
    public void HidePoints()
    {
        if (Panels_Tutorial != null)
            for (int i = 0; i < 4 && i < Panels_Tutorial.Length; i++)
                if (PanelOpen(Panels_Tutorial[i])) Panels_Tutorial[i].Hide(true);
        if (PanelOpen(Panel_Exam)) Panel_Exam!.Hide(true);
        if (PanelOpen(Panel_Fuel_0)) Panel_Fuel_0!.Hide(true);
        if (PanelOpen(Panel_Fuel_1)) Panel_Fuel_1!.Hide(true);
        if (PanelOpen(Panel_LevelComplete))
        {
            Panel_LevelComplete!.Hide(true);
            var body = vehicle?.rigidbody;
            if (body != null) body.IsKinematic = false;
            if (vController != null)
            {
                vController.brakeValue = 0;
                vController.handbrakeValue = 0;
                vController.gas = 0;
            }
            win_or_fail = false;
        }
        Panel_ControllerMapping?.Hide(true);
        ClearMenuPressed();
    }

    /// <summary>Confirms the first-run steering choice (the mode itself was stored by the button).</summary>
    public void DrivingModeSet()
    {
        Level.SetSetDrivingPopup(1);
        Panel_DrivingMode?.Hide(true);
        vController?.RefreshSteeringMode();
        HideMainPanels(false);
        if (Panels_Tutorial != null && Panels_Tutorial.Length > 0) Panels_Tutorial[0]?.Show(false);
    }

    // A slider at 1 is the pedal released.
    public void SliderGas() { if (vController != null && slider_gas != null) vController.gas = 1f - slider_gas.Value; }
    public void SliderBrake() { if (vController != null && slider_brake != null) vController.brakeValue = 1f - slider_brake.Value; }
    public void SliderClutch() { if (vController != null && slider_clutch != null) vController.clutch = 1f - slider_clutch.Value; }

    /// <summary>Queues a red HUD popup; the XP figure is not shown.</summary>
    public void PopupXP(string s, int xp) => popup?.PopupText(s, 0);

    /// <summary>Brings the listener volume up to the stored volume, or down to silence, over the given seconds.</summary>
    public IEnumerator VolumeFader(bool on, float durationInSeconds)
    {
        float elapsed = 0f;
        if (on)
        {
            float target = Level.GetVolume();
            while (elapsed < durationInSeconds)
            {
                SetListenerVolume(target * elapsed / durationInSeconds);
                elapsed += Time.Delta;
                yield return null;
            }
            SetListenerVolume(target);
        }
        else
        {
            float start = AudioListener.MasterVolume;
            while (elapsed < durationInSeconds)
            {
                SetListenerVolume(start * (1f - elapsed / durationInSeconds));
                elapsed += Time.Delta;
                yield return null;
            }
            SetListenerVolume(0f);
        }
    }

    public IEnumerator WaitForAnimation(Animation animation, int tot_stars, int c_star)
    {
        yield return null;
        while (animation.AnyPlaying) yield return null;
    }

    public string GetMapName(string m) => "";

    public float GetDistanceToPoint(Transform t)
        => vehicle == null ? 0f : Vector3.Distance(vehicle.Transform.Position, t.Position) * 0.0614f;

    /// <summary>"RRGGBB" (further characters ignored) to an opaque colour.</summary>
    public static Vector4 HexToColor(string hex)
    {
        byte r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        byte b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>A new texture of the target size, each pixel a bilinear sample of the source.</summary>
    public static TextureData ScaleTexture(TextureData source, int targetWidth, int targetHeight)
    {
        var result = new TextureData(targetWidth, targetHeight) { Name = source.Name };
        var dst = result.Pixels;
        for (int i = 0; i < targetWidth * targetHeight; i++)
        {
            float u = (i % targetWidth) / (float)targetWidth;
            float v = (i / targetWidth) / (float)targetHeight;
            SampleBilinear(source, u, v, dst, i * 4);
        }
        result.Touch();
        return result;
    }

    // Texel centres at (x + 0.5) / width, clamped at the edges.
    static void SampleBilinear(TextureData t, float u, float v, byte[] dst, int at)
    {
        float x = u * t.Width - 0.5f, y = v * t.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int xa = Math.Clamp(x0, 0, t.Width - 1), xb = Math.Clamp(x0 + 1, 0, t.Width - 1);
        int ya = Math.Clamp(y0, 0, t.Height - 1), yb = Math.Clamp(y0 + 1, 0, t.Height - 1);
        var p = t.Pixels;
        for (int c = 0; c < 4; c++)
        {
            float top = p[(ya * t.Width + xa) * 4 + c] * (1 - fx) + p[(ya * t.Width + xb) * 4 + c] * fx;
            float bottom = p[(yb * t.Width + xa) * 4 + c] * (1 - fx) + p[(yb * t.Width + xb) * 4 + c] * fx;
            dst[at + c] = (byte)MathF.Round(top * (1 - fy) + bottom * fy);
        }
    }

    public float UpdateCumulativeMovingAverageFPS(float newFPS)
    {
        ++qty;
        currentAverageFPS += (newFPS - currentAverageFPS) / qty;
        return currentAverageFPS;
    }

    // ----- helpers -----

    /// <summary>" $" and the amount grouped, or "$ 0000" for nothing.</summary>
    public static string MoneyText(int amount) => amount != 0 ? " $" + Grouped(amount) : "$ 0000";

    /// <summary>Thousands grouped with commas, as the pause panel and result panel print counts.</summary>
    public static string Grouped(int value) => value.ToString("#,###", CultureInfo.InvariantCulture);

    static bool PanelOpen(FlyPanel? p) => p != null && p.main_obj != null && p.main_obj.ActiveSelf;

    static void ShowObject(Entity? e, bool shown) { if (e != null && e.ActiveSelf != shown) e.SetActive(shown); }

    static void SetLabel(Label? l, string text) { if (l != null) l.Text = text; }
}
