using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Vehicles;

/// <summary>A car sent head-on into a building block at speed must stop at its face, whatever the speed.</summary>
[Collection(GameState.Name)]
public class WallImpactTests
{
    readonly ITestOutputHelper _out;
    public WallImpactTests(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData(0, 30f)]
    [InlineData(0, 110f)]
    [InlineData(0, 180f)]
    [InlineData(0, 210f)]
    [InlineData(0, 250f)]
    [InlineData(0, 300f)]
    [InlineData(17, 250f)]   // the six-wheeled truck, far heavier
    public void A_car_driven_into_a_building_face_stops_at_the_face(int id, float kmh)
    {
        using var f = new DriveFixture(id);
        // A 22 m deep block as the city builds it, its face 12 m ahead of the car's nose.
        float nose = Front(f.Car);
        float face = nose + 12f;
        var solid = new Entity("BuildingColliders") { Layer = Layers.Buildings };
        CityScene.SolidBlock(solid, new Vector2(-40f, face), new Vector2(40f, face + 22f), 12f);
        f.Scene.Add(solid);
        float rideHeight = f.Position.Y;

        f.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        f.Controller.Gas = 0.6f;   // keeps pushing into the wall after the hit
        float maxNose = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        f.RunUntil(() => false, 3f, () =>
        {
            maxNose = MathF.Max(maxNose, Front(f.Car));
            minY = MathF.Min(minY, f.Position.Y);
            maxY = MathF.Max(maxY, f.Position.Y);
        });
        _out.WriteLine($"car{id} at {kmh} km/h: nose reached {maxNose - face:F2} m past the face, y {minY:F2}..{maxY:F2} (rest {rideHeight:F2}), ends {f.Position.Z - face:F1} m from it at {f.Body.Velocity.Length() * 3.6f:F1} km/h");

        Assert.True(maxNose < face + 0.15f, $"the nose went {maxNose - face:F2} m into the building");
        Assert.True(minY > rideHeight - 0.5f, $"the car sank to {minY:F2} (rests at {rideHeight:F2})");
        Assert.True(maxY < rideHeight + 2.5f, $"the car was thrown up to {maxY:F2}");
        Assert.True(f.Position.Z < face && f.Position.Z > face - 40f, "the car should end in front of the face");
        Assert.True(f.Body.Velocity.Length() < 3f, $"still moving at {f.Body.Velocity.Length() * 3.6f:F1} km/h");
    }

    /// <summary>Foremost point of the car's solid colliders along +Z.</summary>
    static float Front(Entity car)
    {
        float z = float.MinValue;
        foreach (var c in car.GetAllInChildren<Collider>())
            if (!c.IsTrigger) z = MathF.Max(z, c.WorldBounds.Max.Z);
        return z;
    }
}
