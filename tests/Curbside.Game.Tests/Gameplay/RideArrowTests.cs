using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// Where the ride's pointing arrow hangs: just over the roof in the outside views, small on the dashboard in the
/// driver's view, and turned toward what it points at.
/// </summary>
public sealed class RideArrowTests
{
    public static IEnumerable<object[]> Ids()
    {
        for (int id = 0; id < VehicleBodies.Count; id++) yield return new object[] { id };
    }

    static (Vector3 Min, Vector3 Max) BodyBox(Entity root) => root.Child(VehicleAnchors.Body)!.Get<MeshRenderer>()!.Mesh!.Bounds;

    static Vector3 Local(Entity root, string name) => root.Transform.ToLocalPoint(root.FindDeep(name)!.Transform.Position);

    [Collection(GameState.Name)]
    public sealed class Anchors : IDisposable
    {
        readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).Build();
        public void Dispose() => _game.Dispose();

        [Theory]
        [MemberData(nameof(Ids), MemberType = typeof(RideArrowTests))]
        public void Every_body_hangs_the_arrow_over_its_roof_and_on_its_dashboard(int id)
        {
            var root = VehicleBodies.Build(id, showroom: false);
            var (min, max) = BodyBox(root);
            var ext = Local(root, VehicleAnchors.ArrowExterior);
            var chase = Local(root, VehicleAnchors.CameraExterior);
            // Over the roof (clear of the body, not floating off it), on the centre line, over the body's length,
            // and below the chase camera so the camera looks down on it.
            Assert.True(ext.Y > max.Y + 0.1f && ext.Y < max.Y + 0.8f, $"the roof arrow at {ext.Y} is not just over the body's top {max.Y}");
            Assert.Equal(0f, ext.X, 0.01f);
            Assert.InRange(ext.Z, min.Z + 0.5f, max.Z - 0.5f);
            Assert.True(ext.Y < chase.Y, $"the roof arrow at {ext.Y} is not below the chase camera at {chase.Y}");
            Assert.Equal(1f, root.FindDeep(VehicleAnchors.ArrowExterior)!.Transform.LocalScale.X, 0.001f);

            var inside = root.FindDeep(VehicleAnchors.ArrowInterior)!.Transform;
            var dash = Local(root, VehicleAnchors.ArrowInterior);
            var eye = Local(root, VehicleAnchors.CameraInterior);
            Assert.True(dash.X > min.X && dash.X < max.X && dash.Y > min.Y && dash.Y < max.Y && dash.Z > min.Z && dash.Z < max.Z,
                $"the dashboard arrow at {dash} is outside the body {min}..{max}");
            // In front of the driver's eye, not above it, and well inside the forward view; small enough for a dashboard.
            var look = dash - eye;
            Assert.True(look.Z > 0.3f && look.Z < 1.5f && -look.Y >= 0f && -look.Y < 0.6f, $"the dashboard arrow sits {look} from the driver's eye");
            float off = MathF.Acos(Vector3.Normalize(look).Z) * 180f / MathF.PI;
            Assert.True(off < 35f, $"the dashboard arrow is {off:F0} degrees off the driver's straight-ahead view");
            Assert.InRange(inside.LocalScale.X, 0.2f, 0.5f);
        }
    }

    [Collection("city scenes")]
    public sealed class InTheDrive
    {
        static float YawTo(Transform arrow, Vector3 target)
        {
            var f = arrow.Forward;
            var d = target - arrow.Position;
            f.Y = 0; d.Y = 0;
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(d)), -1f, 1f)) * 180f / MathF.PI;
        }

        [Fact]
        public void The_arrow_rides_over_the_roof_outside_and_on_the_dashboard_inside_pointing_at_the_hailing_pedestrian()
        {
            using var d = new RideDrive();
            var h = d.WaitForHail();
            d.Run(3f);
            var arrow = d.Main.pointing_arrow!;
            var car = d.Car.Entity;
            Assert.True(arrow.Entity.ActiveInHierarchy, "no arrow while a pedestrian hails");

            // Outside: at the roof anchor, over the body, tilted 15 degrees, turned toward the pedestrian.
            var (min, max) = BodyBox(car);
            var rel = car.Transform.ToLocalPoint(arrow.Position);
            Assert.Equal(Local(car, VehicleAnchors.ArrowExterior), rel, new Vec3Tolerance(0.02f));
            Assert.InRange(rel.Y, max.Y + 0.1f, max.Y + 0.8f);
            Assert.InRange(rel.Z, min.Z, max.Z);
            Assert.Equal(15f, arrow.Euler.X, 0.5f);
            Assert.True(YawTo(arrow, h.Transform.Position) < 5f, $"the arrow points {YawTo(arrow, h.Transform.Position):F1} degrees off the pedestrian");

            // The car moves and turns: the arrow stays on it and swings back toward the pedestrian.
            d.Place(d.Car.Transform.Position + new Vector3(6f, 0, 3f), Mathx.Euler(0, 70f, 0) * d.Car.Transform.Rotation, teleport: true);
            d.Run(3f);
            Assert.Equal(Local(car, VehicleAnchors.ArrowExterior), car.Transform.ToLocalPoint(arrow.Position), new Vec3Tolerance(0.02f));
            Assert.True(YawTo(arrow, h.Transform.Position) < 5f, $"after the turn the arrow points {YawTo(arrow, h.Transform.Position):F1} degrees off");

            // Inside: on the dashboard anchor, small, tilted the other way, still pointing at the pedestrian.
            Entity.FindAll<CameraController>().First().NextCamera();
            d.Run(3f);
            Assert.Equal(Local(car, VehicleAnchors.ArrowInterior), car.Transform.ToLocalPoint(arrow.Position), new Vec3Tolerance(0.02f));
            Assert.Equal(car.FindDeep(VehicleAnchors.ArrowInterior)!.Transform.LossyScale.X, arrow.LossyScale.X, 0.001f);
            Assert.True(arrow.LossyScale.X < 0.6f, "the dashboard arrow is as big as the roof one");
            Assert.Equal(345f, arrow.Euler.X, 0.5f);
            Assert.True(YawTo(arrow, h.Transform.Position) < 5f);
        }
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
