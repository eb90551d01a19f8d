/*
 * Checks that Vehicle.Repair clears the damage and restores the drivetrain's original power and
 * torque after both have been lowered.
 */
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class VehicleRepairTests
{
    [Fact]
    public void Repair_clears_the_damage_and_gives_back_the_power_and_torque_the_vehicle_was_built_with()
    {
        using var rig = new VehicleRig(v =>
        {
            // These are set before the car enters the scene, so they count as the values it was
            // built with.
            var dt = v.Get<Drivetrain>()!;
            dt.MaxPower = 120f;
            dt.MaxTorque = 260f;
        });
        rig.Vehicle.damage = 45;
        rig.Drivetrain.MaxPower = 70f;    // what crashes leave
        rig.Drivetrain.MaxTorque = 150f;

        rig.Vehicle.Repair();
        Assert.Equal(0, rig.Vehicle.damage);
        Assert.Equal(120f, rig.Drivetrain.MaxPower);
        Assert.Equal(260f, rig.Drivetrain.MaxTorque);
    }
}
