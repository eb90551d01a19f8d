using System.Numerics;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Contacts;

[Collection("city scenes")]
public sealed class FinishArrivalTests
{
    [Fact]
    public void Driving_into_the_destination_counts_one_arrival_though_the_car_has_several_colliders()
    {
        using var d = new CityDrive();
        var main = d.Main;
        var car = d.Vehicle;
        int p = Array.FindIndex(main.map!.finish_points, f => f != null);
        var finish = main.map.finish_points[p];
        main.ActivateRadomFinishPoint(p);
        car.rigidbody!.IsKinematic = true;
        d.Host.Run(2);
        int xp = main.curr_xp;

        // the car comes in from 12 m behind the zone's centre in half-metre steps, so its side and end zones reach
        // the destination before its body does
        var at = finish.Transform.Position;
        var back = finish.Transform.Forward;
        for (float s = 12f; s >= 0f; s -= 0.5f)
        {
            car.Transform.Position = at - back * s;
            d.Host.Run(1);
        }
        d.Host.Run(3);

        Assert.True(main.enteredfinish || main.curr_xp != xp, "the car never entered the destination");
        Assert.Equal(xp + 250, main.curr_xp);
    }
}
