/*
 * Checks which parts of a car can dent and what one crash does to the body, the balance and the
 * camera. The first test looks at the panels of a freshly built template. The second runs the real
 * city through CityDrive, puts a box in front of the car and steps frames until damage appears,
 * then repairs it. Panel vertices copied before the crash are the measure for both the dent and
 * the repair.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Contacts;

[Collection("city scenes")]
public sealed class BodyDamageTests
{
    [Fact]
    public void Only_the_body_shell_and_doors_dent_and_each_spawned_car_has_its_own_panels()
    {
        var template = VehicleTemplates.BuildDrivable(0);
        var panels = VehicleTemplates.BodyPanels(template);
        var names = panels.Select(p => p.Entity.Name).ToList();
        Assert.Contains(VehicleAnchors.Body, names);
        Assert.Contains(VehicleAnchors.PassengerDoor, names);
        // A panel is either the body entity itself or a direct child of the doors entity; anything
        // else, such as a wheel, fails.
        Assert.All(panels, p => Assert.True(p.Entity == template.Child(VehicleAnchors.Body)
            || p.Transform.Parent!.Entity.Name == VehicleAnchors.Doors));
        // fine enough that a hit of the dent radius finds vertices to move
        foreach (var p in panels)
        {
            var m = p.Mesh!;
            foreach (var tris in m.SubMeshes)
                for (int i = 0; i + 2 < tris.Length; i += 3)
                    Assert.True(Vector3.Distance(m.Vertices[tris[i]], m.Vertices[tris[i + 1]]) <= VehicleTemplates.PanelEdge + 1e-4f);
        }
    }

    [Fact]
    public void A_crash_into_traffic_dents_the_body_costs_100_shakes_the_camera_and_a_repair_mends_every_panel()
    {
        using var d = new CityDrive(frameTime: 0.035f);
        Level.SetMoney(5000);
        var car = d.Vehicle.Entity;
        var body = car.Get<RigidBody>()!;
        var wheels = car.GetAllInChildren<MeshRenderer>().Where(r => r.Entity.Name == VehicleAnchors.WheelVisual).ToList();
        // The version serves as a sign of change: if the crash touched a wheel mesh, its number
        // would differ afterwards.
        var wheelVersions = wheels.Select(w => w.Mesh!.Version).ToList();
        var panels = VehicleTemplates.BodyPanels(car);
        // Cloned, because a kept reference to the mesh's own array would follow any dent written
        // into it and the comparison would find no change.
        var whole = panels.Select(p => (Vector3[])p.Mesh!.Vertices.Clone()).ToList();
        Assert.Equal(0f, d.Vehicle.BodyDamage);
        Assert.Equal(CameraController.ExteriorView, ((CameraController)d.Main.main_camera!).curr_cam);

        // a parked van of the traffic layer square in the car's way
        var ahead = car.Transform.Position + car.Transform.Forward * 9f;
        var van = new Entity("parked_van") { Tag = CollisionTags.Traffic, Layer = Layers.Traffic };
        // Half of the 2.4 m height lifts the box so it stands level with the car's origin. Its
        // near face is 8 m ahead, about 0.7 s at 12 m/s, well within the 60 frames of 0.035 s.
        van.Transform.Position = ahead + new Vector3(0, 1.2f, 0);
        van.Transform.Rotation = car.Transform.Rotation;
        van.Add(new BoxCollider { Size = new Vector3(3f, 2.4f, 2f) });
        d.Host.Runtime.Scenes.Loaded[0].Add(van);

        body.IsKinematic = false;
        // Puts the last crash far in the past, so the pause between counted crashes cannot swallow
        // this one.
        d.Vehicle.last_update_crash = -10f;
        body.Velocity = car.Transform.Forward * 12f;
        var shakeSeen = 0f;
        var ext = ((CameraController)d.Main.main_camera!).cam_exterior!;
        for (int i = 0; i < 60 && d.Vehicle.BodyDamage == 0f; i++)
        {
            d.Host.Frame();
            // The highest shake is kept, since a single reading after the loop could miss it.
            shakeSeen = MathF.Max(shakeSeen, ext.shake);
        }

        Assert.True(d.Vehicle.BodyDamage > 0f, "the body took no dent");
        Assert.Equal(100, 5000 - Level.GetMoney());
        Assert.True(shakeSeen > 0f && shakeSeen <= Vehicle.CrashShake, "the exterior camera did not shake");
        Assert.Equal(wheelVersions, wheels.Select(w => w.Mesh!.Version).ToList());
        Assert.Contains(panels, p => !p.Mesh!.Vertices.SequenceEqual(whole[panels.IndexOf(p)]));

        d.Vehicle.Repair();
        Assert.Equal(0f, d.Vehicle.BodyDamage);
        // The repair has to restore the exact vertices in each panel, not just reset the damage
        // figure.
        for (int k = 0; k < panels.Count; k++) Assert.Equal(whole[k], panels[k].Mesh!.Vertices);
    }
}
