/*
 * Drives the settings panel with simulated clicks and scripted mouse input, then compares the
 * stored preference, the value game code reads back and what the panel displays. Tests that preset
 * a value write it through the fixture's store before OpenSettings, so that the menu opens on it.
 * Restart replaces the store and the runtime, so widgets found earlier belong to the old run, and
 * OpenSettings must run again before the panel is read.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The settings panel: each pair of buttons writes its key, and the next start shows what was chosen.</summary>
[Collection(GameState.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every row gets its own folder and
    /// preference file and starts with nothing stored.
    /// </summary>
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    void OpenSettings()
    {
        _f.OpenMenu();
        _f.Click("btn_settings");
        _f.Host.Frame();   // the panel's values are drawn as it starts
    }

    /// <summary>
    /// The search skips inactive entities and its result is not checked, so a hidden or missing
    /// label ends in a null reference, not an assertion message.
    /// </summary>
    string Shown(string label) => _f.Widget<Label>(label).Text;

    /// <summary>
    /// The rows step from 0. With four choices, right gives 1 and left wraps to 3; with two
    /// choices, both directions give 1.
    /// </summary>
    [Theory]
    [InlineData("btn_settings_steeringmode_right", "drivingmode", 1, "steering_buttons")]
    [InlineData("btn_settings_steeringmode_left", "drivingmode", 3, "steering_real")]
    [InlineData("btn_settings_metrics_left", "speed", 1, "MPH")]
    [InlineData("btn_settings_metrics_right", "speed", 1, "MPH")]
    [InlineData("btn_settings_transmission_right", "gear", 1, "MANUAL")]
    [InlineData("btn_settings_transmission_left", "gear", 1, "MANUAL")]
    [InlineData("btn_settings_graphics_right", "devicerange", 1, "MEDIUM")]
    [InlineData("btn_settings_graphics_left", "devicerange", 3, "ULTRA")]
    [InlineData("btn_settings_pedals_right", "sliderpedals", 1, "ON")]
    [InlineData("btn_settings_pedals_left", "sliderpedals", 1, "ON")]
    public void A_settings_button_stores_its_key_and_the_next_start_shows_it(string button, string key, int stored, string shown)
    {
        OpenSettings();
        _f.Click(button);
        // The fallback of -1 matches no row, so a key that was never written fails here.
        Assert.Equal(stored, Prefs.GetInt(key, -1));

        _f.Restart();
        OpenSettings();
        // This read comes from the reopened file, and also shows that opening the menu did not
        // overwrite the choice.
        Assert.Equal(stored, Prefs.GetInt(key, -1));
        if (key == "drivingmode")
        {
            // Exactly the picture of the saved mode shows.
            foreach (var pic in new[] { "steering_tilt", "steering_buttons", "steering_wheel", "steering_real" })
                Assert.Equal(pic == shown, _f.Menu.Entity.Transform.FindDeep(pic)!.Entity.ActiveSelf);
        }
        else
        {
            // The label names differ from the preference keys; the last arm serves sliderpedals.
            string label = key switch { "speed" => "metrics", "gear" => "transmission", "devicerange" => "graphics", _ => "pedals" };
            Assert.Equal(shown, Shown(label));
        }
    }

    [Fact]
    public void Unit_and_graphics_choices_are_marked_as_the_player_s_and_the_others_are_not()
    {
        OpenSettings();
        _f.Clicks("btn_settings_transmission_right", "btn_settings_pedals_right", "btn_settings_steeringmode_right");
        // Must come before the metrics and graphics clicks, while both marks should still be 0.
        Assert.Equal((0, 0), (Level.GetMetricsManual(), Level.GetDeviceRangeManual()));
        _f.Click("btn_settings_metrics_right");
        Assert.Equal(1, Level.GetMetricsManual());
        _f.Click("btn_settings_graphics_right");
        Assert.Equal(1, Level.GetDeviceRangeManual());
    }

    [Fact]
    public void Graphics_steps_round_with_the_top_level_always_ULTRA()
    {
        // Starting at 2 puts the top level one step away: right gives 3, right again wraps to 0,
        // and left wraps back to 3.
        _f.Store(s => s.SetInt("devicerange", 2));
        OpenSettings();
        Assert.Equal("HIGH", Shown("graphics"));
        _f.Click("btn_settings_graphics_right");
        Assert.Equal(("ULTRA", 3), (Shown("graphics"), Level.GetDeviceRange()));
        _f.Click("btn_settings_graphics_right");
        Assert.Equal(("LOW", 0), (Shown("graphics"), Level.GetDeviceRange()));
        _f.Click("btn_settings_graphics_left");
        Assert.Equal(("ULTRA", 3), (Shown("graphics"), Level.GetDeviceRange()));
    }

    /// <summary>Holds the left button at each share of the slider's width in turn, a frame each, then lets go.</summary>
    void DragSlider(Slider slider, params float[] along)
    {
        var input = _f.Host.Runtime.Input;
        // Read once for the whole drag, so the slider must have stopped moving before the call.
        var r = slider.ScreenRect;
        Vector2 at = default;
        bool down = true;
        // The lambda captures the variables themselves, so each frame sends the latest position
        // and button state.
        _f.Host.ScriptInput = _ => input.SetMouse(at, left: down);
        foreach (var t in along)
        {
            at = new Vector2(r.X + t * r.Width, r.Center.Y);
            _f.Host.Frame();
        }
        down = false;
        // The release needs a frame of its own while the script is still set, or the button would
        // stay down for the next drag.
        _f.Host.Frame();
        _f.Host.ScriptInput = null;
    }

    [Fact]
    public void The_sensitivity_slider_moved_by_the_mouse_stores_its_value_plus_a_half_and_shows_it_again_after_a_restart()
    {
        OpenSettings();
        _f.Host.RunSeconds(0.5f);   // the panel's slide
        var slider = _f.Widget<Slider>("sensitivity_slider");
        Assert.Equal(0.25f, slider.Value, 4);   // the first start's 0.75

        DragSlider(slider, 0.6f);   // a click on the bar
        // The share 0.6 plus the half gives 1.1; two decimals leave room for rounding.
        Assert.Equal(1.1f, Level.GetSensitivity(), 2);

        DragSlider(slider, 0.2f, 0.5f, 1f);   // a drag to the end
        Assert.Equal(1.5f, Level.GetSensitivity(), 2);

        DragSlider(slider, 0f);
        Assert.Equal(0.5f, Level.GetSensitivity(), 2);

        DragSlider(slider, 0.9f);
        _f.Restart();
        OpenSettings();
        Assert.Equal(0.9f, _f.Widget<Slider>("sensitivity_slider").Value, 2);
    }

    [Theory]
    [InlineData("btn_lang_ita", "Italian")]
    [InlineData("btn_lang_ger", "German")]
    [InlineData("btn_lang_french", "French")]
    [InlineData("btn_lang_spa", "Spanish")]
    [InlineData("btn_lang_eng", "English")]
    public void A_language_button_stores_the_language_s_english_name(string button, string language)
    {
        OpenSettings();
        _f.Click(button);
        Assert.Equal(language, Prefs.GetString("lang"));
        Assert.Equal(language, Localization.CurrentLanguage);
        _f.Restart();
        // Only the stored string is checked here, as the menu is not opened again.
        Assert.Equal(language, Prefs.GetString("lang"));
    }

    /// <summary>
    /// The last column tells a reset to 0 from plain wrapping: 9 read as 0 steps right to 1,
    /// whereas 9 + 1 modulo 4 would give 2.
    /// </summary>
    [Theory]
    [InlineData("drivingmode", 9, "btn_settings_steeringmode_right", 1)]
    [InlineData("drivingmode", -3, "btn_settings_steeringmode_left", 3)]
    [InlineData("devicerange", 7, "btn_settings_graphics_right", 1)]
    [InlineData("devicerange", -1, "btn_settings_graphics_left", 3)]
    public void A_stored_value_out_of_range_reads_as_the_default(string key, int bad, string button, int after)
    {
        _f.Store(s => s.SetInt(key, bad));
        OpenSettings();
        switch (key)
        {
            case "drivingmode": Assert.True(_f.Menu.Entity.Transform.FindDeep("steering_tilt")!.Entity.ActiveSelf); break;
            default: Assert.Equal("LOW", Shown("graphics")); break;
        }
        _f.Click(button);
        Assert.Equal(after, Prefs.GetInt(key));
    }

    [Fact]
    public void Malformed_stored_values_read_as_defaults()
    {
        // Two keys hold text where numbers are expected, and the sensitivity is not a number. With
        // the half taken off, 0.25 would be -0.25, below the slider's range, hence the 0 expected
        // at the end.
        _f.Store(s => { s.SetInt("firsttime", 1); s.SetString("drivingmode", "wheel"); s.SetString("devicerange", "x"); s.SetFloat("sensitivity", float.NaN); });
        OpenSettings();
        Assert.Equal("LOW", Shown("graphics"));
        Assert.True(_f.Menu.Entity.Transform.FindDeep("steering_tilt")!.Entity.ActiveSelf);
        // Read as the stored default 0.25, which sits at the slider's low end.
        Assert.Equal(0f, _f.Widget<Slider>("sensitivity_slider").Value, 4);
    }
}
