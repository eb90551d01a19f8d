/*
 * Checks the rules for the engine, fuel, refills, sport mode, cruise control and odometer on a
 * VehicleRig, which supplies a vehicle, its controller and the MainGameplay they work with. The
 * tests set the fields a rule reads by hand, then either call the method directly or run frames so
 * that the per-frame code applies the rule. Fuel links most of them: an empty tank stops the
 * engine and refuses a start, and the refill price follows from what is missing.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class EngineAndFuelTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    Vehicle V => _rig.Vehicle;
    MainGameplay M => _rig.Main;

    void BurnOnce()
    {
        // Puts the last burn two seconds back, so the one-second wait is over and the next frame
        // burns. It burns once, not once for each second missed: 1400 becomes 1399.
        V.last_update_fuel = Time.Now - 2f;
        _rig.Host.Frame();
    }

    /// <summary>
    /// The cases at 1 and 5 reach exactly 0, which already stops the engine. With 4 left in sport
    /// mode, 4 - 5 would be -1 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1400f, 1399f, true)]
    [InlineData(true, 1400f, 1395f, true)]
    [InlineData(false, 1f, 0f, false)]
    [InlineData(true, 5f, 0f, false)]
    [InlineData(true, 4f, 0f, false)]    // never below 0: a negative tank would be saved as "never saved"
    [InlineData(true, 0.5f, 0f, false)]
    public void Each_burn_takes_1_unit_or_5_in_sport_mode_and_an_empty_tank_stops_the_engine(
        bool sport, float left, float expectedLeft, bool stillRunning)
    {
        M.engine_on = true;
        M.sport_mode = sport;
        V.current_fuel_left = left;
        BurnOnce();
        Assert.Equal(expectedLeft, V.current_fuel_left, 4);
        Assert.Equal(stillRunning, M.engine_on);
        Assert.True(V.current_fuel_left >= 0f);
    }

    [Fact]
    public void Fuel_burns_at_most_once_a_second_and_only_with_the_engine_on()
    {
        V.current_fuel_left = 100f;
        V.last_update_fuel = Time.Now;
        _rig.Seconds(3f);
        Assert.Equal(100f, V.current_fuel_left);   // engine off

        M.engine_on = true;
        // Restarts the interval, so that the time spent with the engine off cannot bring the first
        // burn forward.
        V.last_update_fuel = Time.Now;
        _rig.Seconds(3f);
        // Each burn falls on the first frame after its second is up, so the third may land just
        // past the 3 s: two burns leave 98, three leave 97.
        Assert.InRange(V.current_fuel_left, 97f, 98f);
        // Despite its name, fuel_percent is a fraction of the capacity: 97 of 1400 gives about
        // 0.069.
        Assert.Equal(V.current_fuel_left / V.fuel_tank_capacity, V.fuel_percent, 5);
    }

    [Fact]
    public void Starting_with_an_empty_tank_keeps_the_engine_off_and_the_car_held()
    {
        // Held by hand first, since a start that went through would release the body.
        _rig.Body.IsKinematic = true;
        V.current_fuel_left = 0f;
        M.StartStopEngine(true);
        Assert.False(M.engine_on);
        Assert.True(_rig.Body.IsKinematic);
    }

    [Fact]
    public void Starting_releases_the_car_and_stopping_holds_it_and_puts_the_lights_out()
    {
        _rig.Body.IsKinematic = true;
        _rig.Controller.handbrakeValue = 1f;
        M.StartStopEngine(true);
        Assert.True(M.engine_on && M.ignited_engine);
        Assert.Equal(0f, _rig.Controller.handbrakeValue);
        Assert.False(_rig.Body.IsKinematic);

        V.Headlights(2);
        // The light phase is kept both on the vehicle and on the main controller. Both are set
        // here, so that a stop which reset only one of them would be noticed.
        M.headlights_phase = 2;
        _rig.Controller.gas = 0.8f;
        M.StartStopEngine(false);
        Assert.False(M.engine_on);
        Assert.Equal(1f, _rig.Controller.handbrakeValue);
        Assert.Equal(0f, _rig.Controller.gas);
        Assert.Equal(0, V.headlight_phase);
        Assert.Equal(0, M.headlights_phase);
    }

    [Fact]
    public void The_starter_is_requested_only_below_100_rpm()
    {
        _rig.Drivetrain.SetRpm(0f);
        M.StartStopEngine(true);
        Assert.True(_rig.Controller.start_engine);

        M.StartStopEngine(false);
        // No frame runs in this test, so the first request is cleared by hand; otherwise the last
        // check would see that one.
        _rig.Controller.start_engine = false;
        _rig.Drivetrain.SetRpm(900f);
        M.StartStopEngine(true);
        Assert.False(_rig.Controller.start_engine);
    }

    /// <summary>
    /// The price is (1400 - left) * 0.7 with the fraction dropped: for 398 left, 1002 * 0.7 = 701.4
    /// becomes 701.
    /// </summary>
    [Theory]
    [InlineData(1400f, 0)]
    [InlineData(1398.6f, 0)]      // 1.4 missing units cost 0.98, truncated
    [InlineData(398f, 701)]
    [InlineData(0f, 980)]
    public void The_refill_price_is_07_per_missing_unit_truncated(float left, int cost)
    {
        V.current_fuel_left = left;
        M.PointFuel();
        Assert.Equal(cost, M.refill_cost);
    }

    /// <summary>
    /// With the engine running, PointFuel only notes the visit in current_point_id and sets no
    /// price. Once the engine is off, LateTick makes the offer, (1400 - 400) * 0.7 = 700, and
    /// clears the id.
    /// </summary>
    [Fact]
    public void A_visit_with_the_engine_running_becomes_the_offer_once_the_engine_is_off()
    {
        M.go = true;
        M.doneOnce = true;
        M.engine_on = true;
        V.current_fuel_left = 400f;
        M.PointFuel();
        Assert.Equal(1, M.current_point_id);
        Assert.Equal(0, M.refill_cost);

        M.StartStopEngine(false);
        M.LateTick();
        Assert.Equal(0, M.current_point_id);
        Assert.Equal(700, M.refill_cost);
    }

    /// <summary>
    /// Money equal to the price is enough. The tank, the refilling flag and the balance change
    /// together or not at all.
    /// </summary>
    [Theory]
    [InlineData(10000, 700, true, 9300)]
    [InlineData(700, 700, true, 0)]
    [InlineData(699, 700, false, 699)]   // not enough: nothing happens
    public void Refill_fills_the_tank_when_the_money_covers_it(int money, int cost, bool filled, int moneyAfter)
    {
        Level.SetMoney(money);
        V.current_fuel_left = 400f;
        M.refill_cost = cost;
        M.Refill();
        Assert.Equal(filled ? V.fuel_tank_capacity : 400f, V.current_fuel_left);
        Assert.Equal(filled, M.refilling);
        Assert.Equal(moneyAfter, Level.GetMoney());
    }

    /// <summary>
    /// The tank has to be filled before the engine is started, because a start with an empty tank
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    public void The_emergency_refill_costs_2500_and_starts_the_engine(int money, bool rescued, int moneyAfter)
    {
        Level.SetMoney(money);
        V.current_fuel_left = 0f;
        M.RefillEmergency();
        Assert.Equal(rescued, M.engine_on);
        Assert.Equal(rescued ? V.fuel_tank_capacity : 0f, V.current_fuel_left);
        Assert.Equal(moneyAfter, Level.GetMoney());
    }

    [Fact]
    public void Sport_mode_toggled_twice_restores_the_drivetrain_as_built()
    {
        var dt = _rig.Drivetrain;
        dt.MaxPower = 120f; dt.MaxTorque = 250f; dt.ShiftUpRpm = 6000f; dt.ShiftDownRpm = 2500f; dt.ShiftTime = 0.2f;
        // The init_ fields are the reference that sport mode returns to, so they must match the
        // drivetrain figures set just above.
        M.init_hp = 120f; M.init_torque = 250f; M.init_gearup_rpm = 6000f; M.init_geardown_rpm = 2500f; M.init_shift_time = 0.2f;
        M.sport_mode = true;

        M.SportMode();
        Assert.False(M.sport_mode);
        // Normal mode takes three quarters of the built figures: 120 * 0.75 = 90 and 250 * 0.75 =
        // 187.5. The shift points and shift time are fixed values instead.
        Assert.Equal(90f, dt.MaxPower, 4);
        Assert.Equal(187.5f, dt.MaxTorque, 4);
        Assert.Equal((3500f, 1000f, 0.5f), (dt.ShiftUpRpm, dt.ShiftDownRpm, dt.ShiftTime));
        Assert.Equal(0.85f, M.acceleration_factor);
        Assert.Equal(1f, _rig.Controller.ThrottleRampTime);

        M.SportMode();
        Assert.True(M.sport_mode);
        // Compared without tolerance, so the built figures have to come back exactly, with no
        // rounding left over from the reduction.
        Assert.Equal((120f, 250f, 6000f, 2500f, 0.2f), (dt.MaxPower, dt.MaxTorque, dt.ShiftUpRpm, dt.ShiftDownRpm, dt.ShiftTime));
        Assert.Equal(1f, M.acceleration_factor);
        Assert.Equal(0.1f, _rig.Controller.ThrottleRampTime);
    }

    /// <summary>
    /// Two speeds are involved: the controller's vehicleSpeed decides whether cruise control
    /// engages, but the speed to hold is the body's own, 12 here.
    /// </summary>
    [Theory]
    [InlineData(true, 10.5f, true)]
    [InlineData(true, 10f, false)]     // not above 10
    [InlineData(false, 50f, false)]    // engine off
    public void Cruise_control_engages_only_with_the_engine_on_above_10(bool engineOn, float displaySpeed, bool engaged)
    {
        M.engine_on = engineOn;
        _rig.Controller.vehicleSpeed = displaySpeed;
        _rig.Body.Velocity = new Vector3(0, 0, 12f);
        V.CruiseControl(true);
        Assert.Equal(engaged, V.cruiseControl);
        Assert.Equal(engaged ? 12f : 0f, V.cruise_speed, 4);
    }

    [Fact]
    public void Cruise_control_holds_the_speed_and_the_brake_drops_it()
    {
        M.engine_on = true;
        _rig.Controller.vehicleSpeed = 40f;
        _rig.Body.Velocity = new Vector3(0, 0, 11f);
        V.CruiseControl(true);

        // Slower and in another direction than when cruise control was set. The frame must bring
        // the speed back to 11 along the present motion, not along the old Z direction.
        _rig.Body.Velocity = new Vector3(6f, 0, 0);
        _rig.Host.Frame();
        Assert.Equal(11f, _rig.Body.Velocity.Length(), 3);
        Assert.True(_rig.Body.Velocity.X > 10.9f);

        _rig.Controller.brakeValue = 0.5f;
        _rig.Host.Frame();
        Assert.False(V.cruiseControl);
        Assert.Equal(0f, V.cruise_speed);
    }

    [Fact]
    public void The_odometer_counts_the_metres_moved()
    {
        // 10 m over four frames (50 m/s); a jump of that much in one frame would be a teleport, not driving.
        for (int i = 0; i < 4; i++)
        {
            // Each step is 2.5 m long, the root of 1.5² + 2², so four steps make 10 m.
            _rig.Car.Transform.Position += new Vector3(1.5f, 0, 2f);
            _rig.Host.Frame();
        }
        Assert.Equal(10f, V.distance, 3);
        Assert.Equal(10f, V.distance_for_fare, 3);
        // The game's kilometres run faster than real ones: 10 m count as 0.594 km, or 0.0594 per
        // metre.
        Assert.Equal(0.594f, V.distance_in_game_km, 4);
        // Boarding starts the fare distance again from 0 and sets the search for a finish point
        // going.
        V.PassengerFinishedEntering();
        Assert.Equal(0f, V.distance_for_fare);
        Assert.True(M.passenger_onboard && M.search_finish_point);
        // A vehicle without a red lamp is accepted; where there is one, it must be lit.
        Assert.True(V.Led_Red == null || V.Led_Red.ActiveSelf);
    }
}
