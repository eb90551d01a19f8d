/*
 * Runs MainGameplay's save and refill calls on a VehicleRig and reads the result back through the
 * static Level store. The rig supplies the vehicle and a controller wired to it, so a test sets
 * fields on both, calls one action and compares what Level returns. Stored totals are seeded first
 * where a test needs to tell added amounts from overwritten ones.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class SaveGameTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    Vehicle V => _rig.Vehicle;
    MainGameplay M => _rig.Main;

    [Fact]
    public void A_save_stores_the_pose_the_fuel_and_only_the_driving_done_since_the_last_save()
    {
        V.id = 5;
        Level.SetVehicle(5);
        Level.SetTotalDistance(100f);
        Level.SetTotalTime(50);
        _rig.Car.Transform.Position = new Vector3(3f, 1f, -7f);
        _rig.Car.Transform.Rotation = Mathx.Euler(0f, 270f, 0f);
        V.current_fuel_left = 812.5f;

        // The save adds to the seeded totals: 100 + 2.5 = 102.5 km and 50 + 30 = 80 seconds.
        V.distance_in_game_km = 2.5f;
        M.total_played_seconds = 30;
        M.SaveGame();
        Assert.Equal(102.5f, Level.GetTotalDistance(), 4);
        Assert.Equal(80, Level.GetTotalTime());
        Assert.Equal(new Vector3(3f, 1f, -7f), Level.GetVehiclePos());
        Assert.Equal(270f, Level.GetVehicleRot().Y, 2);
        Assert.Equal(812.5f, Level.GetFuel(5));
        Assert.Equal(-1f, Level.GetFuel(0));
        Assert.Equal(1, Level.GetSavedOnce());

        // The odometer and the played seconds count the whole drive: a second save adds only the difference.
        V.distance_in_game_km = 4f;
        M.total_played_seconds = 45;
        M.SaveGame();
        // Nothing changed since the previous save, so this one must add zero: 102.5 + (4 - 2.5) =
        // 104 and 80 + (45 - 30) = 95.
        M.SaveGame();
        Assert.Equal(104f, Level.GetTotalDistance(), 4);
        Assert.Equal(95, Level.GetTotalTime());
    }

    [Fact]
    public void An_empty_tank_is_saved_as_empty_not_as_never_saved()
    {
        // A negative remainder must be stored as 0, because Level.GetFuel answers -1 for a vehicle
        // with no saved fuel.
        V.current_fuel_left = -0.5f;
        M.SaveGame();
        Assert.Equal(0f, Level.GetFuel(V.id));
    }

    [Theory]
    [InlineData(false, 10000, true)]
    [InlineData(false, 100, false)]   // not enough money: nothing bought, nothing saved
    [InlineData(true, 2500, true)]
    [InlineData(true, 2499, false)]
    public void A_bought_refill_saves_the_full_tank(bool emergency, int money, bool bought)
    {
        Level.SetMoney(money);
        V.current_fuel_left = 0f;
        M.refill_cost = 980;
        if (emergency) M.RefillEmergency();
        else M.Refill();
        Assert.Equal(bought ? V.fuel_tank_capacity : -1f, Level.GetFuel(V.id));
    }
}
