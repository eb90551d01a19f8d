using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// The driving scene's timed rules, each read just before and just after its boundary: the popup gate, the end of a
/// refill, a turn signal's auto-cancel, the cover fades and the on-screen wheel's reveal.
/// </summary>
[Collection(GameState.Name)]
public sealed class DriveTimingTests : IDisposable
{
    const float FrameTime = 0.02f;
    readonly GameTestHost _game = GameTestHost.Create(FrameTime)
        .WithDrivingScene()
        .WithMap("Flat", 4, s =>
        {
            var root = s.Create("Flat");
            var ground = new Entity("ground", root);
            ground.Add(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0, -0.5f, 0) });
            var spawn = new Entity("spawn", root);
            spawn.Transform.Position = new Vector3(0, 0.05f, 0);
            root.Add<Map>().spawn_point = spawn.Transform;
        })
        .WithVehicle(0)
        .WithKeys(touch: true)
        .Build();
    HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>The driving scene on a flat map with vehicle 0, in touch mode with the given steering mode.</summary>
    MainGameplay StartDrive(int drivingMode = 1)
    {
        Level.SetSetDrivingPopup(1);
        Level.SetDrivingMode(drivingMode);
        return _game.StartDrive(maxFrames: 100);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed since the mark.</summary>
    void RunTo(float mark, float seconds)
    {
        Assert.True(_host.RunUntil(() => Time.Now - mark >= seconds, (int)(seconds / FrameTime) + 10));
    }

    [Theory]
    [InlineData(0.5f, 2.9f, "first")]
    [InlineData(0.5f, 3.1f, "second")]
    [InlineData(2.8f, 2.9f, "first")]    // the gate counts from the last message shown, not from the queueing
    [InlineData(2.8f, 3.1f, "second")]
    public void A_queued_popup_waits_until_3_s_after_the_last_one_shown(float queuedAt, float readAt, string shown)
    {
        var main = StartDrive();
        var popup = main.popup!;
        _host.RunSeconds(0.5f);
        popup.ExecutePopup("first", 0);
        float mark = popup.last_update_execute;
        RunTo(mark, queuedAt);
        popup.PopupText("second", 1);
        RunTo(mark, readAt);
        Assert.Equal(shown, popup.txt_popup!.Text);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void A_bought_refill_ends_5_s_later_and_the_side_panels_come_back(float readAt, bool stillRefilling)
    {
        var main = StartDrive();
        _host.RunSeconds(0.5f);
        Level.SetMoney(10000);
        main.vehicle!.current_fuel_left = 10f;
        main.refill_cost = 100;
        main.HideMainPanels(false);   // the station's offer took them away
        main.Refill();
        Assert.True(main.refilling);
        RunTo(main.last_update_refilling, readAt);

        Assert.Equal(stillRefilling, main.refilling);
        Assert.Equal(!stillRefilling, main.Panel_Left!.active);
        var wait = main.Panel_Fuel_Wait!;
        Assert.Equal(!stillRefilling, wait.anim!.IsPlaying(FlyPanel.OutSlideAnim));
    }

    [Theory]
    [InlineData(-1, 0.7f, true)]
    [InlineData(-1, 0.9f, false)]
    [InlineData(1, 0.7f, true)]
    [InlineData(1, 0.9f, false)]
    public void A_signal_cancels_itself_08_s_after_the_car_turned_past_75_degrees(int side, float readAt, bool stillOn)
    {
        var main = StartDrive();
        Assert.True(_host.RunUntil(() => main.engine_on, 100));
        var v = main.vehicle!;
        v.TurnSignals(side);
        var car = v.Entity.Transform;
        car.Rotation = Mathx.Euler(0, car.Euler.Y + 80f * side, 0);
        Assert.True(_host.RunUntil(() => v.reset_blinker, 5), "the turn did not arm the cancel");
        RunTo(v.blinker_time_off, readAt);

        Assert.Equal(stillOn, side < 0 ? v.leftBlinkers : v.rightBlinkers);
        Assert.False(side < 0 ? v.rightBlinkers : v.leftBlinkers);
    }

    // Seconds after the set-up finished; the cover rises to 1 over 1 s, then falls to 0 over 3 s and is switched off
    // once nearly clear. The second cover goes when the first is full.
    [Theory]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0.9f, 0.9f, true, true)]
    [InlineData(1.1f, 0.967f, true, false)]
    [InlineData(3.6f, 0.133f, true, false)]
    [InlineData(3.9f, 0.033f, false, false)]
    [InlineData(4.1f, 0f, false, false)]
    public void The_covers_fade_in_over_1_s_and_out_over_3_s(float readAt, float alpha, bool coverOn, bool secondCoverOn)
    {
        var main = StartDrive();
        RunTo(main.initial_last_update, readAt);
        // Two frames of slack: the fade starts with the frame that finishes the set-up.
        Assert.InRange(main.transition!.Alpha, alpha - 0.04f, alpha + 0.04f);
        Assert.Equal(coverOn, main.transition.Entity.ActiveSelf);
        Assert.Equal(secondCoverOn, main.transition2!.Entity.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 1.9f, false)]
    [InlineData(2, 2.1f, true)]
    [InlineData(1, 2.1f, false)]   // button steering never shows it
    public void The_on_screen_wheel_shows_2_s_after_the_first_layout_in_wheel_mode(int drivingMode, float readAt, bool shown)
    {
        var main = StartDrive(drivingMode);
        var wheel = Entity.FindFirst<TouchSteeringWheel>()!;
        RunTo(main.initial_last_update, readAt);
        Assert.Equal(shown, wheel.visible);
        if (shown) Assert.True(wheel.swheel_mode);
    }
}
