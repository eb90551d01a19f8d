/*
 * Checks the minimap markers carried by remote cars: their materials, their layer and their
 * placement. Each test registers the remote car templates under the prefix the multiplayer code
 * uses, instantiates cars in a built drive scene and runs the host before looking at the markers.
 * The first compares each marker's material with the template's and with the other cars'; the
 * second moves a car through its synced pose and reads where the marker ends up.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;

namespace Curbside.Game.Tests.Multiplayer;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that use the same collection name.
/// </summary>
[Collection(GameState.Name)]
public sealed class RemoteMarkerTests
{
    [Fact]
    public void Each_remote_car_has_its_own_marker_material_on_a_layer_only_the_minimap_camera_draws()
    {
        using var game = GameTestHost.Create().WithScene("drive").Build();
        var minimap = MinimapRig.Build(game.Scene!, new MainGameplay());
        var minimapCam = minimap.unused_top_isometric_camera!;
        Resources.RegisterTemplate(Gameplay_GPGS.RemotePrefix + "0", () => RemoteVehicles.Build(0));
        Resources.RegisterTemplate(Gameplay_GPGS.RemotePrefix + "3", () => RemoteVehicles.Build(3));
        var template = Resources.Template(Gameplay_GPGS.RemotePrefix + "0")!;
        var cars = new[]
        {
            Entity.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity),
            Entity.Instantiate(template, new Vector3(-40, 0, 25), Quaternion.Identity),
            Entity.Instantiate(Resources.Template(Gameplay_GPGS.RemotePrefix + "3")!, Vector3.Zero, Quaternion.Identity),
        };
        game.Host.Frame();

        var markers = cars.Select(c => c.GetInChildren<MpGPSTruck>()!).ToArray();
        var shared = template.GetInChildren<MpGPSTruck>(includeInactive: true)!.mat!;
        foreach (var (car, m) in cars.Zip(markers))
        {
            Assert.NotNull(m.my_mat);
            Assert.NotSame(shared, m.my_mat);
            Assert.Same(m.my_mat, m.rend!.Material);
            Assert.Equal(shared.Color, m.my_mat!.Color);
            // CullingMask has one bit per layer, so layer 5, for example, is tested with 1 << 5,
            // or 32. A nonzero result means that the camera draws the layer.
            Assert.NotEqual(0, minimapCam.CullingMask & (1 << m.Entity.Layer));
            // The car itself stays off the minimap.
            Assert.Equal(0, minimapCam.CullingMask & (1 << car.Layer));
        }
        // Two of the three cars come from the same template, so a material made once per template
        // would give only two.
        Assert.Equal(3, markers.Select(m => m.my_mat).Distinct().Count());

        // Tinting one marker leaves the template and the others as they were.
        markers[0].my_mat!.Color = new Vector4(1, 0, 0, 1);
        Assert.NotEqual(markers[0].my_mat!.Color, markers[1].rend!.Material.Color);
        Assert.NotEqual(markers[0].my_mat!.Color, shared.Color);
    }

    [Fact]
    public void The_marker_stays_over_its_car_at_marker_height_however_the_car_tilts()
    {
        using var game = GameTestHost.Create().WithScene("drive").Build();
        Resources.RegisterTemplate(Gameplay_GPGS.RemotePrefix + "0", () => RemoteVehicles.Build(0));
        var car = Entity.Instantiate(Resources.Template(Gameplay_GPGS.RemotePrefix + "0")!, Vector3.Zero, Quaternion.Identity);
        game.Host.Frame();
        var remote = car.Get<VehicleMultiplayer>()!;
        remote.syncPosition = new Vector3(120, 6, -75);
        // Nose up on a hill and heading 90 degrees.
        remote.syncRotation = Mathx.Euler(-8f, 90f, 3f);
        // The synced pose is set by hand in place of a received one, and two simulated seconds
        // give the car time to reach it.
        game.Host.RunSeconds(2f);

        var marker = car.GetInChildren<MpGPSTruck>()!.Transform;
        Assert.Equal(120f, marker.Position.X, 1);
        // The height is a world position, not an offset from the car, which is at 6. Only the
        // car's heading carries over; its pitch of -8 and roll of 3 must not tilt the marker.
        Assert.Equal(MinimapRig.MarkerHeight, marker.Position.Y, 2);
        Assert.Equal(-75f, marker.Position.Z, 1);
        Assert.Equal(car.Transform.Euler.Y, marker.Euler.Y, 1);
        Assert.Equal(0f, marker.Euler.X, 1);
        Assert.Equal(0f, marker.Euler.Z, 1);
    }
}
