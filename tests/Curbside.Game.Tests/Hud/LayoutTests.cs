/*
 * Checks which panels and touch controls the driving screen shows, and what its panel commands do
 * to the car and the stored settings. The tests share one pattern: build a DrivingScreenFixture,
 * store settings through Level and the static controller_connected, call one MainGameplay method,
 * then read visibility back with DrivingScreenFixture.Shown. The settings have to be stored before
 * the call, because the layout is worked out from them at that moment. Where a panel slides or a
 * button is clicked, the host runs on before the result is read.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Hud;

/// <summary>
/// Covers SetGUISteering, which lays out the controls from the stored settings, and HideMainPanels,
/// which switches the dashboard and side panels together.
/// </summary>
[Collection(GameState.Name)]
public sealed class LayoutTests
{
    // Which touch controls show for a steering mode, pedal style, gearbox and pad.
    [Theory]
    //          pad    mode sliders gear | steer  clutch pedals sliders | auto   manual hshift | trans stall
    [InlineData(false, 0, 0, 0, false, false, true, false, true, false, false, 0, true)]
    [InlineData(false, 1, 0, 0, true, false, true, false, true, false, false, 0, true)]
    [InlineData(false, 1, 1, 1, true, false, false, true, false, true, false, 1, true)]
    [InlineData(false, 2, 0, 1, false, false, true, false, false, true, false, 1, true)]
    [InlineData(false, 3, 0, 0, false, true, true, false, false, false, true, 2, false)]
    [InlineData(false, 3, 1, 1, false, true, false, true, false, false, true, 2, false)]
    // With a pad every touch control hides, but the gearbox still follows the settings.
    [InlineData(true, 1, 0, 0, false, false, false, false, true, false, false, 0, true)]
    [InlineData(true, 3, 1, 1, false, false, false, false, false, false, true, 2, false)]
    [InlineData(true, 0, 1, 1, false, false, false, false, false, true, false, 1, true)]
    public void Control_layout_follows_mode_pedals_gearbox_and_pad(bool pad, int mode, int sliders, int gear,
        bool steer, bool clutch, bool pedals, bool sliderPedals, bool auto, bool manual, bool hshifter, int transmission, bool canStall)
    {
        // Mode 3 outranks the stored gearbox: its rows expect the H-shifter and transmission 2
        // with gear 0 and gear 1 alike, and they are the only rows where stalling is off. In the
        // other modes gear 0 gives the automatic and gear 1 the manual.
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        Level.SetDrivingMode(mode);
        Level.SetSliderPedals(sliders);
        Level.SetGear(gear);
        // Static, so each row sets it rather than relying on what an earlier test stored.
        MainGameplay.controller_connected = pad;
        // Start from the opposite of what is expected, so the layout must set every one.
        s.Train.CanStall = !canStall;
        // No row expects -1, so a layout that forgot to write the mode would fail.
        m.transmission_mode = -1;

        m.SetGUISteering();

        Assert.Equal(steer, DrivingScreenFixture.Shown(m.btn_steer_left));
        Assert.Equal(steer, DrivingScreenFixture.Shown(m.btn_steer_right));
        Assert.Equal(clutch, DrivingScreenFixture.Shown(m.btn_clutch));
        Assert.Equal(pedals, DrivingScreenFixture.Shown(m.container_normalpedals));
        Assert.Equal(pedals, DrivingScreenFixture.Shown(m.container_normalpedals2));
        Assert.Equal(sliderPedals, DrivingScreenFixture.Shown(m.container_sliderpedals));
        Assert.Equal(sliderPedals, DrivingScreenFixture.Shown(m.container_sliderpedals2));
        Assert.Equal(auto, DrivingScreenFixture.Shown(m.automatic_gearbox));
        Assert.Equal(manual, DrivingScreenFixture.Shown(m.manual_gearbox));
        Assert.Equal(hshifter, DrivingScreenFixture.Shown(m.hshifter_gearbox));
        Assert.Equal(transmission, m.transmission_mode);
        Assert.Equal(canStall, s.Train.CanStall);
    }

    [Fact]
    public void An_unknown_gearbox_value_leaves_the_gearbox_controls_as_they_were()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        Level.SetDrivingMode(1);
        Level.SetGear(0);
        m.SetGUISteering();
        // 7 is neither 0 (automatic) nor 1 (manual). The first layout put the automatic on screen,
        // so the second has a known state to leave alone.
        Level.SetGear(7);

        m.SetGUISteering();

        Assert.True(DrivingScreenFixture.Shown(m.automatic_gearbox));
        Assert.False(DrivingScreenFixture.Shown(m.manual_gearbox));
        Assert.Equal(0, m.transmission_mode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Main_panels_show_and_hide_as_a_group(bool pad)
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        MainGameplay.controller_connected = pad;

        // The argument is the visibility wanted, not a request to hide: false hides the group and
        // true shows it.
        m.HideMainPanels(false);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Dashboard));
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Left));
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Right));

        m.HideMainPanels(true);
        Assert.True(DrivingScreenFixture.Shown(m.Panel_Dashboard));
        // With a pad the side panels of touch controls stay away.
        Assert.Equal(!pad, DrivingScreenFixture.Shown(m.Panel_Left));
        Assert.Equal(!pad, DrivingScreenFixture.Shown(m.Panel_Right));
    }
}

/// <summary>
/// Covers the commands that finish a panel's business: closing the ride result, confirming the
/// steering choice, and moving the pedal sliders.
/// </summary>
[Collection(GameState.Name)]
public sealed class PanelCommandTests
{
    [Fact]
    public void Closing_the_ride_result_releases_the_car_and_ends_the_result()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        // A kinematic body is not moved by forces, so the car stays held until HidePoints clears
        // the flag.
        var body = m.vController!.Entity.Add(new RigidBody { IsKinematic = true });
        var vehicle = m.vController.Entity.Add<Vehicle>();
        m.vehicle = vehicle;
        vehicle.rigidbody = body;
        // Both brakes start fully on, so the zeros expected at the end show that HidePoints let
        // them go.
        m.vController.brakeValue = m.vController.handbrakeValue = 1f;
        m.win_or_fail = true;
        m.Panel_LevelComplete!.Show(true);
        m.Panel_ControllerMapping!.Show(false);
        // Gives the panels time to settle, so that the state read later comes from HidePoints
        // alone.
        s.Host.RunSeconds(1f);

        m.HidePoints();
        s.Host.RunSeconds(1f);

        Assert.False(DrivingScreenFixture.Shown(m.Panel_LevelComplete));
        Assert.False(DrivingScreenFixture.Shown(m.Panel_ControllerMapping));
        Assert.False(m.win_or_fail);
        Assert.False(body.IsKinematic);
        Assert.Equal((0f, 0f, 0f), (m.vController.brakeValue, m.vController.handbrakeValue, m.vController.gas));
    }

    [Fact]
    public void Confirming_the_steering_choice_stores_it_and_opens_the_first_tip()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        // Starts as not yet chosen, so the 1 read back below must have been written by
        // DrivingModeSet.
        Level.SetSetDrivingPopup(0);
        Level.SetDrivingMode(2);
        m.Panel_DrivingMode!.Show(false);

        m.DrivingModeSet();
        s.Host.RunSeconds(1f);

        Assert.Equal(1, Level.GetSetDrivingPopup());
        // The stored mode also has to reach the vehicle controller, which keeps its own copy.
        Assert.Equal(2, m.vController!.drivingMode);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_DrivingMode));
        Assert.True(DrivingScreenFixture.Shown(m.Panels_Tutorial[0]));
        // The touch controls stay away while the first tip is up.
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Left));
    }

    [Fact]
    public void Slider_pedals_press_as_they_are_pulled_down()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        // A slider at the top is 1 and means no pressure, so each pedal gets 1 minus the value:
        // 0.25 gives gas 0.75, and 0 gives a fully pressed clutch. No frame is run before the
        // asserts, so setting Value has to pass the pedal on at once.
        m.slider_gas!.Value = 0.25f;
        m.slider_brake!.Value = 0.6f;
        m.slider_clutch!.Value = 0f;
        Assert.Equal(0.75f, m.vController!.gas, 3);
        Assert.Equal(0.4f, m.vController.brakeValue, 3);
        Assert.Equal(1f, m.vController.clutch, 3);
    }
}

/// <summary>
/// Covers the layout at the start of a drive and the key map that opens from the pause card.
/// </summary>
[Collection(GameState.Name)]
public sealed class StartLayoutTests
{
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]   // a game controller never gets the first-run choice
    [InlineData(1, false, false)]
    public void The_first_drive_offers_the_steering_choice_instead_of_the_controls(int chosenBefore, bool pad, bool offered)
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        Level.SetSetDrivingPopup(chosenBefore);
        Level.SetDrivingMode(1);
        MainGameplay.controller_connected = pad;

        m.LayOutControlsAtStart();

        Assert.Equal(offered, DrivingScreenFixture.Shown(m.Panel_DrivingMode));
        // Mode 1 has steering buttons, so only the offered choice or a pad can hide them. Of the
        // three rows, just the last one (chosen before, no pad) shows them.
        Assert.Equal(!offered && !pad, DrivingScreenFixture.Shown(m.btn_steer_left));
        // A pad hides the touch controls but not the dashboard; only the steering choice does
        // that.
        Assert.Equal(!offered, DrivingScreenFixture.Shown(m.Panel_Dashboard));
        if (pad)
        {
            // The same screen as after a pause and resume: no side panels of touch controls.
            Assert.False(DrivingScreenFixture.Shown(m.Panel_Left));
            Assert.False(DrivingScreenFixture.Shown(m.Panel_Right));
        }
    }

    [Fact]
    public void The_pause_panel_opens_the_key_map_above_it_and_its_close_button_shuts_it()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        m.Pause(true);
        // Counted in frames, since the pause has stopped the scaled clock.
        s.Host.Run(2);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_ControllerMapping));

        var open = m.Panel_Pause!.main_obj!.FindDeep("btn_controls")!.Get<Button>()!;
        Runtime.Current!.Ui.SimulateClick(open);
        s.Host.Run(30);
        Assert.True(DrivingScreenFixture.Shown(m.Panel_ControllerMapping));
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Pause));   // the key map takes the pause card's place
        // On screen, not left at the start of a slide that the stopped clock would never finish.
        Runtime.Current!.Ui.Refresh();
        // The card's centre may lie up to 40 units from (640, 360) on either axis, which a card
        // still waiting off screen would miss.
        var card = m.Panel_ControllerMapping!.main_obj!.Child("card")!.Get<Panel>()!.ScreenRect.Center;
        Assert.InRange(card.X, 600f, 680f);
        Assert.InRange(card.Y, 320f, 400f);
        Assert.True(m.Panel_ControllerMapping!.main_obj!.Get<Panel>()!.Depth > m.Panel_Pause.main_obj.Get<Panel>()!.Depth);

        var close = m.Panel_ControllerMapping.main_obj.FindDeep("btn_close")!.Get<Button>()!;
        Runtime.Current!.Ui.SimulateClick(close);
        s.Host.Run(60);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_ControllerMapping));
        Assert.True(DrivingScreenFixture.Shown(m.Panel_Pause));
        // Closing the key map goes back to the pause card; it does not resume the drive.
        Assert.True(MainGameplay.paused);
    }
}
