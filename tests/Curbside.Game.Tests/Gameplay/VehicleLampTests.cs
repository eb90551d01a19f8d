/*
 * Tests the vehicle's lamps: headlight phases, brake and reversing lamps, cabin lamps, flares,
 * turn signals and hazards. The constructor builds one lamp for each group and hands them to the
 * vehicle before it enters the scene. Tests then call the vehicle's switches or change the pedal,
 * gear or heading, run frames where the change is picked up there, and look at the lamp's material
 * through Lit. Blink tests move the cycle start, last_update_blinkers, to the current time so that
 * they can step to a known point of the cycle.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class VehicleLampTests : IDisposable
{
    static readonly Material On = new("on", new Vector4(1, 1, 1, 1));
    static readonly Material Off = new("off", new Vector4(0.2f, 0.2f, 0.2f, 1));

    readonly VehicleRig _rig;
    VehicleLight _low = null!, _high = null!, _left = null!, _right = null!, _brake = null!, _reverse = null!;

    public VehicleLampTests()
    {
        _rig = new VehicleRig(v =>
        {
            _low = Lamp(v, "low");
            _high = Lamp(v, "high");
            _left = Lamp(v, "left");
            _right = Lamp(v, "right");
            _brake = Lamp(v, "brake");
            _reverse = Lamp(v, "reverse");
            v.low_beam = new[] { _low };
            v.high_beam = new[] { _high };
            v.blinkers_left = new[] { _left };
            v.blinkers_right = new[] { _right };
            v.stops = new[] { _brake };
            v.rear_lights = new[] { _reverse };
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A lamp is a child of the vehicle with a renderer that starts on the Off material, so a lamp
    /// nobody has switched reads as dark.
    /// </summary>
    static VehicleLight Lamp(Vehicle v, string name)
    {
        var e = new Entity(name, v.Entity);
        e.Add<MeshRenderer>().Material = Off;
        var l = e.Add<VehicleLight>();
        l.matOn = On;
        l.matOff = Off;
        return l;
    }

    /// <summary>
    /// The material on the renderer is the test for light, so this says nothing about flares, halo
    /// lamps or interior lamps, which don't show their state by switching to On.
    /// </summary>
    static bool Lit(VehicleLight l) => l.Get<MeshRenderer>()!.Material == On;

    Vehicle V => _rig.Vehicle;

    /// <summary>
    /// Phases are applied in order and build on each other: 1 adds the low beam, 2 adds the high
    /// beam and 0 clears both.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, true, false)]
    [InlineData(new[] { 2 }, false, true)]
    [InlineData(new[] { 1, 2 }, true, true)]      // high beam adds to the low beam
    [InlineData(new[] { 1, 2, 0 }, false, false)]
    [InlineData(new[] { 2, 7 }, false, true)]     // an unknown phase switches nothing
    public void Headlight_phases_switch_the_beam_groups(int[] phases, bool low, bool high)
    {
        foreach (var p in phases) V.Headlights(p);
        Assert.Equal(low, Lit(_low));
        Assert.Equal(high, Lit(_high));
        Assert.Equal(low || high, V.lights_state);
    }

    [Fact]
    public void Brake_and_reversing_lamps_follow_the_pedal_and_the_gear()
    {
        // The brake lamp has a threshold somewhere between the two values used: 0.3 lights it and
        // 0.05 leaves it dark. Gear 0 is reverse, and gear 2 is a forward gear.
        _rig.Controller.brakeValue = 0.3f;
        _rig.Drivetrain.SetGearNow(0);
        _rig.Host.Frame();
        Assert.True(Lit(_brake));
        Assert.True(Lit(_reverse));

        _rig.Controller.brakeValue = 0.05f;
        _rig.Drivetrain.SetGearNow(2);
        _rig.Host.Frame();
        Assert.False(Lit(_brake));
        Assert.False(Lit(_reverse));
    }

    [Fact]
    public void An_interior_lamp_only_changes_its_own_colour()
    {
        // Both lamps start on the same Material object, so writing the colour straight into it
        // would light b along with a.
        var shared = new Material("cabin", new(0.1f, 0.1f, 0.1f, 1));
        VehicleLight a = null!, b = null!;
        using var rig = new VehicleRig(v =>
        {
            foreach (var name in new[] { "a", "b" })
            {
                var e = new Entity(name, v.Entity);
                e.Add<MeshRenderer>().Material = shared;
                var l = e.Add<VehicleLight>();
                l.interior_light = true;
                l.interior_color_on = new Vector4(1, 1, 0.8f, 1);
                if (name == "a") a = l; else b = l;
            }
        });
        a.TurnLight(true);
        Assert.Equal(new Vector4(1, 1, 0.8f, 1), a.Get<MeshRenderer>()!.Material!.Color);
        Assert.Equal(new Vector4(0.1f, 0.1f, 0.1f, 1), b.Get<MeshRenderer>()!.Material!.Color);
        a.TurnLight(false);
        Assert.Equal(new Vector4(0.1f, 0.1f, 0.1f, 1), a.Get<MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void Flares_show_only_while_lit_and_a_halo_keeps_its_material()
    {
        var flare = new Entity("flare", _low.Entity);
        _low.has_flares = true;
        // A halo lamp shows only its flares, so Lit must stay false even while the lamp is on.
        _low.halo = true;
        _low.flares = new[] { flare };
        _low.TurnLight(true);
        Assert.True(flare.ActiveSelf);
        Assert.False(Lit(_low));
        _low.TurnLight(false);
        Assert.False(flare.ActiveSelf);
    }

    /// <summary>Steps frames until the blink clock reads at least t seconds since the cycle start.</summary>
    void RunToCycleTime(float t)
    {
        // With frames of 0.05 s the clock overshoots the target by less than one frame. A target
        // of 0.6 therefore still lands in the dark part and 0.7 in the lit part, on either side of
        // 0.65.
        Assert.True(_rig.Host.RunUntil(() => Time.Now - V.last_update_blinkers >= t, 100));
    }

    [Fact]
    public void A_turn_signal_is_dark_for_the_first_065_s_of_each_second_then_lit()
    {
        V.TurnSignals(-1);
        V.last_update_blinkers = Time.Now;
        RunToCycleTime(0.6f);
        Assert.False(Lit(_left));
        RunToCycleTime(0.7f);
        Assert.True(Lit(_left));
        Assert.False(Lit(_right));
        // A changed cycle start marks the restart. One more frame lets the lamp be switched before
        // it is expected dark.
        float start = V.last_update_blinkers;
        Assert.True(_rig.Host.RunUntil(() => V.last_update_blinkers != start, 100));   // the cycle restarts
        _rig.Host.Frame();
        Assert.False(Lit(_left));
    }

    [Fact]
    public void Switching_sides_darkens_the_old_side_at_once()
    {
        V.TurnSignals(1);
        V.last_update_blinkers = Time.Now;
        RunToCycleTime(0.7f);
        Assert.True(Lit(_right));
        V.TurnSignals(-1);
        // No frame runs between the switch and this check, so TurnSignals itself has to darken the
        // old side.
        Assert.False(Lit(_right));
        Assert.True(V.leftBlinkers);
        Assert.False(V.rightBlinkers);
    }

    [Fact]
    public void Hazards_replace_a_turn_signal_and_blink_both_sides()
    {
        V.TurnSignals(-1);
        V.Hazards();
        Assert.True(V.hazards);
        Assert.False(V.leftBlinkers || V.rightBlinkers);
        V.last_update_blinkers = Time.Now;
        RunToCycleTime(0.7f);
        Assert.True(Lit(_left) && Lit(_right));

        // A turn signal switches the hazards off again.
        V.TurnSignals(1);
        Assert.False(V.hazards);
        Assert.True(V.rightBlinkers);
    }

    [Fact]
    public void A_turn_past_75_degrees_cancels_the_signal_08_s_later()
    {
        V.TurnSignals(-1);
        _rig.Car.Transform.Rotation = Mathx.Euler(0, 80f, 0);
        _rig.Host.Frame();
        // The turn only marks the signal for cancelling, which is why it is still on here. The 0.9
        // s that follow outlast the 0.8 s delay.
        Assert.True(V.reset_blinker);
        Assert.True(V.leftBlinkers);
        _rig.Seconds(0.9f);
        Assert.False(V.leftBlinkers);
        Assert.False(V.reset_blinker);
    }

    [Fact]
    public void A_turn_of_70_degrees_keeps_the_signal()
    {
        V.TurnSignals(1);
        // A heading of -70 is the same as 290, so the turn must count as 70 degrees and stay under
        // the limit of 75. Two seconds are long enough for a wrong cancel to show.
        _rig.Car.Transform.Rotation = Mathx.Euler(0, -70f, 0);
        _rig.Seconds(2f);
        Assert.True(V.rightBlinkers);
    }

    [Fact]
    public void A_two_slot_lamp_switches_both_slots()
    {
        var r = _brake.Get<MeshRenderer>()!;
        r.Materials = new[] { Off, Off };
        _brake.doubleMat = true;
        _brake.TurnLight(true);
        Assert.Equal(new[] { On, On }, r.Materials);
        // Switching on twice must not make the lit materials the ones that switching off returns
        // to.
        _brake.TurnLight(true);
        _brake.TurnLight(false);
        Assert.Equal(new[] { Off, Off }, r.Materials);
    }
}
