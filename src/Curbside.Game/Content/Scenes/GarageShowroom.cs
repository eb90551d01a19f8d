using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Frontend;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The garage's studio: a turntable on a dark floor under a key, fill and rim light, and the "GarageCamera"
/// looking at the vehicle on it; plus the showroom models "VehiclesGarage/car" + id with their garage data.
/// </summary>
internal static class GarageShowroom
{
    /// <summary>Where the studio sits: far below the menu's own objects so nothing else is in shot.</summary>
    public static readonly Vector3 Origin = new(0, -500, 0);

    static readonly Material Floor = new("garage_floor", new(0.13f, 0.14f, 0.16f, 1f));
    static readonly Material Disc = new("garage_turntable", new(0.32f, 0.33f, 0.36f, 1f));
    static readonly Material Rim = new("garage_turntable_rim", new(1f, 0.74f, 0.22f, 1f)) { Emission = new(0.5f, 0.35f, 0.08f, 1f) };
    static readonly Material Backdrop = new("garage_backdrop", new(0.09f, 0.1f, 0.12f, 1f)) { DoubleSided = true };

    public readonly record struct Studio(Entity Root, Transform SpawnSpot, Camera Camera);

    /// <summary>Builds the studio into <paramref name="scene"/>, shown from the start; the garage panel hides it with itself.</summary>
    public static Studio Build(Scene scene)
    {
        var root = scene.Create("GarageShowroom");
        root.Transform.Position = Origin;

        var floor = new Entity("floor", root);
        floor.Add(new MeshRenderer(Mesh.Plane(60, 60), Floor));
        var back = new Entity("backdrop", root);
        back.Transform.LocalPosition = new Vector3(0, 9f, 12f);
        back.Transform.LocalRotation = Mathx.Euler(-90, 0, 0);
        back.Add(new MeshRenderer(Mesh.Plane(60, 20), Backdrop) { CastShadows = false });

        var table = new Entity("turntable", root);
        table.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        table.Add(new MeshRenderer(Mesh.Cylinder(3.6f, 0.12f, 48), Disc));
        var ring = new Entity("turntable_rim", root);
        ring.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        ring.Add(new MeshRenderer(Mesh.Cylinder(3.75f, 0.06f, 48), Rim) { CastShadows = false });
        table.Add<Turntable>();
        var spot = new Entity("vehicle_spawn_pos", table);
        spot.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        spot.Transform.LocalRotation = Mathx.Euler(0, 35, 0);

        Lamp(root, "key_light", LightKind.Spot, new(5, 7, -6), new(0, 0.5f, 0), new(1f, 0.96f, 0.9f, 1f), 2.2f, 30f, 55f);
        Lamp(root, "fill_light", LightKind.Point, new(-6, 4, -4), new(0, 0.5f, 0), new(0.75f, 0.82f, 1f, 1f), 1.0f, 18f, 0f);
        Lamp(root, "rim_light", LightKind.Spot, new(0, 6, 7), new(0, 1f, 0), new(1f, 0.85f, 0.6f, 1f), 1.6f, 24f, 60f);

        // The camera orbits a point above the turntable's centre; it starts level behind it and the orbit's
        // pitch offset tips it down onto the vehicle.
        var pivot = new Entity("garage_camera_target", root);
        pivot.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var camEntity = new Entity("GarageCamera", root);
        camEntity.Transform.LocalPosition = new Vector3(0, 3.4f, -10.2f);
        camEntity.Transform.LocalRotation = Quaternion.Identity;
        var cam = camEntity.Add<Camera>();
        camEntity.Add(new Controls.CamTouchGarage
        {
            target = pivot.Transform, distance = 10.5f, dist = 10.5f, height_adjustment = 14f,
            xSpeed = 1.2f, ySpeed = 0.6f, yMinLimit = 2f, yMaxLimit = 60f, distMinLimit = 6f, distMaxLimit = 16f,
        });
        cam.FieldOfView = 42f;
        cam.Near = 0.2f;
        cam.Far = 120f;
        cam.Clear = CameraClear.Color;
        cam.Background = new Vector4(0.07f, 0.075f, 0.09f, 1f);
        cam.Fog = false;
        // Drawn over the menu's clearing camera while the garage is open.
        cam.Depth = 5;
        return new Studio(root, spot.Transform, cam);
    }

    static void Lamp(Entity root, string name, LightKind kind, Vector3 at, Vector3 lookAt, Vector4 color, float intensity, float range, float angle)
    {
        var e = new Entity(name, root);
        e.Transform.LocalPosition = at;
        e.Transform.LocalRotation = Mathx.LookRotation(lookAt - at, Vector3.UnitY);
        var l = e.Add<Light>();
        l.Kind = kind;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        if (angle > 0) l.SpotAngle = angle;
    }

    /// <summary>The showroom model of vehicle <paramref name="id"/>: the body without physics, and its garage data.</summary>
    public static Entity BuildModel(int id)
    {
        var root = VehicleBodies.Build(id, true);
        var tech = VehicleBodies.Tech(id);
        var s = root.Add<ShowroomVehicle>();
        s.id = id;
        s.cat_id = 0;
        s.hp = tech.Hp;
        s.torque = tech.Torque;
        s.weight = tech.Weight;
        s.traction = tech.Traction;
        var plates = root.Child(VehicleAnchors.Plate);
        s.numberplate_text = plates?.Child(VehicleAnchors.PlateRear)?.Child(VehicleAnchors.PlateText)?.Get<Text3D>();
        s.numberplate_front = plates?.Child(VehicleAnchors.PlateFront)?.Child(VehicleAnchors.PlateText)?.Get<Text3D>();
        s.body = root.Child(VehicleAnchors.Body)?.Get<MeshRenderer>();
        s.panels = VehicleTemplates.BodyPanels(root).ToArray();
        s.color_material = s.body?.Material;
        s.factory_paint = VehicleBodies.FactoryPaint(id);
        return root;
    }
}
