using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>
/// The settings panel: steering mode, speed unit, gearbox, graphics level, slider pedals and steering sensitivity.
/// Shows the saved values when the panel first starts and steps or toggles them for the menu buttons; every change
/// is stored at once and the next drive reads it. A stored value out of its range reads as the setting's default.
/// </summary>
public sealed class Options : Behaviour
{
    public Entity? steering_tilt, steering_buttons, steering_wheel, steering_real;
    public Label? metrics;
    public Label? transmission;
    public Label? graphics;
    public Label? pedals;
    public Slider? sensitivity_slider;

    static readonly string[] GraphicsTexts = { "LOW", "MEDIUM", "HIGH", "ULTRA" };

    protected override void Begin()
    {
        ShowSteering(DrivingMode());
        if (metrics != null) metrics.Text = Level.GetSpeed() != 0 ? "MPH" : "KMH";
        if (transmission != null) transmission.Text = Level.GetGear() != 0 ? "MANUAL" : "AUTO";
        if (graphics != null) graphics.Text = GraphicsTexts[GraphicsLevel()];
        if (pedals != null) pedals.Text = Pedals() == 0 ? "OFF" : "ON";
        sensitivity_slider?.SetValueQuietly(Level.GetSensitivity() - 0.5f);
    }

    // ----- the settings pairs -----

    public void ChangeSteering(bool right)
    {
        int mode = DrivingMode();
        mode = right ? (mode + 1) % 4 : (mode + 3) % 4;
        ShowSteering(mode);
        Level.SetDrivingMode(mode);
    }

    /// <summary>Either button toggles; the choice is marked as the player's so start-up leaves it alone.</summary>
    public void ChangeMetrics(bool right)
    {
        if (Level.GetSpeed() != 0)
        {
            if (metrics != null) metrics.Text = "KMH";
            Level.SetSpeed(0);
        }
        else
        {
            if (metrics != null) metrics.Text = "MPH";
            Level.SetSpeed(1);
        }
        Level.SetMetricsManual(1);
    }

    public void ChangeGear(bool right)
    {
        if (Level.GetGear() != 0)
        {
            if (transmission != null) transmission.Text = "AUTO";
            Level.SetGear(0);
        }
        else
        {
            if (transmission != null) transmission.Text = "MANUAL";
            Level.SetGear(1);
        }
    }

    public void ChangeGraphics(bool right)
    {
        int level = GraphicsLevel();
        level = right ? (level + 1) % 4 : (level + 3) % 4;
        // Three levels carry their localised names; the top one is the same word in every language.
        if (graphics != null) graphics.Text = level switch
        {
            0 => Localization.Get("Low"),
            1 => Localization.Get("Medium"),
            2 => Localization.Get("High"),
            _ => "ULTRA",
        };
        Level.SetDeviceRange(level);
        Level.SetDeviceRangeManual(1);
    }

    public void ChangePedals(bool right)
    {
        if (Pedals() == 0)
        {
            if (pedals != null) pedals.Text = "ON";
            Level.SetSliderPedals(1);
        }
        else
        {
            if (pedals != null) pedals.Text = "OFF";
            Level.SetSliderPedals(0);
        }
    }

    // ----- stored values, out-of-range ones read as the default -----

    internal static int DrivingMode() => InRange(Level.GetDrivingMode(), 3, "drivingmode");
    internal static int GraphicsLevel() => InRange(Level.GetDeviceRange(), 3, "devicerange");
    internal static int Pedals() => InRange(Level.GetSliderPedals(), 1, "sliderpedals");

    static int InRange(int value, int max, string key)
    {
        if (value >= 0 && value <= max) return value;
        Log.Warn($"settings: stored {key} {value} is outside 0-{max}; the default 0 is used");
        return 0;
    }

    void ShowSteering(int mode)
    {
        steering_tilt?.SetActive(mode == 0);
        steering_buttons?.SetActive(mode == 1);
        steering_wheel?.SetActive(mode == 2);
        steering_real?.SetActive(mode == 3);
    }
}
