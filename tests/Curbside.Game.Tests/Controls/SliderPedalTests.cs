/*
 * Exercises the on-screen pedal sliders and the sensitivity slider. Pedals are pressed through the
 * UI of a full driving screen and must drive both the car's pedal value and a static held flag;
 * the sensitivity slider is called directly and writes to the stored level settings. Because those
 * flags and settings are static, the tests set them to known values before relying on them.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.Tests.Hud;

namespace Curbside.Game.Tests.Controls;

[Collection(GameState.Name)]
public sealed class SliderPedalTests
{
    [Theory]
    [InlineData("gas", nameof(HeldControls.slider_gas_Pressed))]
    [InlineData("brake", nameof(HeldControls.slider_brake_Pressed))]
    [InlineData("clutch", nameof(HeldControls.slider_clutch_Pressed))]
    public void A_pedal_slider_marks_itself_held_and_springs_back_to_the_pedal_up(string pedal, string flag)
    {
        using var s = new DrivingScreenFixture();
        // Clears flags left by earlier tests, since CheckSomethingPressed looks at more than the
        // one under test.
        HeldControls.RestartPressed();
        var m = s.Main;
        var slider = pedal switch { "gas" => m.slider_gas!, "brake" => m.slider_brake!, _ => m.slider_clutch! };
        float Pedal() => pedal switch { "gas" => m.vController!.gas, "brake" => m.vController!.brakeValue, _ => m.vController!.clutch };
        bool Flag() => (bool)typeof(HeldControls).GetField(flag)!.GetValue(null)!;
        var ui = s.Host.Runtime.Ui;
        // Every pedal group is switched on and the UI refreshed, so whichever slider the case
        // names can take the press.
        foreach (var group in new[] { m.container_sliderpedals, m.container_sliderpedals2, m.btn_clutch }) group!.SetActive(true);
        ui.Refresh();

        ui.SimulatePress(slider, true);   // pressed at its middle
        Assert.True(Flag());
        Assert.True(HeldControls.CheckSomethingPressed());
        // A press at the middle of the slider gives half pedal.
        Assert.Equal(0.5f, Pedal(), 2);

        ui.SimulatePress(slider, false);
        // Release must restore three things: the slider's position, the car's pedal value and the
        // held flag.
        Assert.Equal(SliderPedal.Rest, slider.Value);
        Assert.Equal(0f, Pedal());
        Assert.False(Flag());
        HeldControls.RestartPressed();
    }

    [Fact]
    public void A_pedal_slider_with_no_pedal_chosen_does_nothing()
    {
        using var s = new DrivingScreenFixture();
        HeldControls.RestartPressed();
        var e = s.F.Scene.Create("odd");
        var slider = e.Add<Slider>();
        // 0.3 is neither end of the slider, so a spring-back on release would show.
        slider.SetValueQuietly(0.3f);
        var p = e.Add(new SliderPedal { slider = slider });
        p.OnPress(true);
        Assert.False(HeldControls.CheckSomethingPressed());
        p.OnPress(false);
        Assert.Equal(0.3f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1.5f)]
    [InlineData(0.25f, 0.75f)]
    public void The_sensitivity_slider_stores_its_value_plus_a_half_on_release_and_drags(float value, float stored)
    {
        using var s = new DrivingScreenFixture();
        var e = s.F.Scene.Create("sensitivity");
        var slider = e.Add<Slider>();
        var c = e.Add(new SliderSensitivity { slider = slider });
        // 0.9 differs from each expected result, so a write at the wrong moment, or a missing one,
        // is noticed.
        Level.SetSensitivity(0.9f);
        slider.Value = value;
        c.OnPress(true);
        Assert.Equal(0.9f, Level.GetSensitivity(), 3);   // not on the press itself
        c.OnPress(false);
        Assert.Equal(stored, Level.GetSensitivity(), 3);
        // Put back to 0.9 so that the drag has to store the value again by itself.
        Level.SetSensitivity(0.9f);
        c.OnDragForeground();
        Assert.Equal(stored, Level.GetSensitivity(), 3);
    }
}
