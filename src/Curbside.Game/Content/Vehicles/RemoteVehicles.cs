using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Multiplayer;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// The remote vehicle templates "VehiclesMultiplayer/car0".."car22": what another participant drives, seen from
/// here, with its lamp groups, horn, engine sound, wheels and a floating name label wired to the body's anchors.
/// </summary>
internal static class RemoteVehicles
{
    public const string Prefix = Gameplay_GPGS.RemotePrefix;
    /// <summary>Height of the name label above the roof.</summary>
    public const float LabelAbove = 1.1f;

    /// <summary>The remote players' minimap marker: blue, apart from the player's own yellow arrow.</summary>
    static readonly Material MarkerMat = new("minimap_remote", new Vector4(0.25f, 0.6f, 1f, 1f)) { Unlit = true, DoubleSided = true };

    public static void Register()
    {
        for (int id = 0; id < VehicleBodies.Count; id++)
        {
            int vid = id;
            Resources.RegisterTemplate(Prefix + vid, () => Build(vid));
        }
    }

    public static Entity Build(int id)
    {
        var root = VehicleBodies.BuildRemote(id, out float roof);
        var v = root.Add<VehicleMultiplayer>();

        var front = root.Child(VehicleAnchors.LampsFront);
        var tails = VehicleTemplates.Lamps(root.Child(VehicleAnchors.LampsRear), VehicleAnchors.TailPrefix);
        v.low_beam = VehicleTemplates.Concat(VehicleTemplates.Lamps(front, VehicleAnchors.LowBeamPrefix), tails);
        v.high_beam = VehicleTemplates.Lamps(front, VehicleAnchors.HighBeamPrefix);
        v.stops = VehicleTemplates.Lamps(root.Child(VehicleAnchors.LampsBrake), VehicleAnchors.BrakePrefix);
        v.rear_lights = VehicleTemplates.Lamps(root.Child(VehicleAnchors.LampsReverse), VehicleAnchors.ReversePrefix);
        v.blinkers_left = VehicleTemplates.Lamps(root.Child(VehicleAnchors.BlinkerLeft), VehicleAnchors.BlinkerPrefix);
        v.blinkers_right = VehicleTemplates.Lamps(root.Child(VehicleAnchors.BlinkerRight), VehicleAnchors.BlinkerPrefix);
        v.projection_light = front?.Child(VehicleAnchors.HeadlightProjector);
        v.nameplate_text = root.Child(VehicleAnchors.Plate);

        var front_wheels = new List<Transform>();
        var rear_wheels = new List<Transform>();
        var wheels = root.Child(VehicleAnchors.Wheels);
        if (wheels != null)
            foreach (var w in wheels.ChildEntities)
            {
                var visual = w.Child(VehicleAnchors.WheelVisual) ?? w;
                (w.Name.StartsWith("wheel_f", StringComparison.Ordinal) ? front_wheels : rear_wheels).Add(visual.Transform);
            }
        v.wheels_f = front_wheels.ToArray();
        v.wheels_r = rear_wheels.ToArray();

        var sounds = new Entity("sounds", root);
        v.sound_horn = VehicleTemplates.Sound(sounds, VehicleTemplates.Clips.Horn, loop: true, volume: 0.8f);
        v.sound_engine = root.Child("engine_audio")?.Get<AudioSource>();

        var label = new Entity("hud_text", root);
        label.Transform.LocalPosition = new Vector3(0, roof + LabelAbove, 0);
        label.Add(new Text3D { Text = "PLAYER", Size = 0.6f, FaceCamera = true, Color = new Vector4(1f, 0.9f, 0.45f, 1f) });
        v.hud_text = label;

        // Drawn only by the minimap camera, whose layer it keeps (the body's layer was set before it was added).
        var marker = new Entity("gps_truck", root) { Layer = MinimapRig.MinimapLayer };
        var rend = marker.Add(new MeshRenderer(MinimapRig.Arrow(), MarkerMat) { CastShadows = false, ReceiveShadows = false });
        marker.Add(new MpGPSTruck { rend = rend, mat = MarkerMat, vehicle = root.Transform, height = MinimapRig.MarkerHeight });
        return root;
    }
}
