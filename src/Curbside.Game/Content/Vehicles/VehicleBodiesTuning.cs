using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// The garage's tuning parts as low-poly models, one of each on every vehicle, hidden until fitted: a beacon on the
/// roof, an antenna at the back of the roof, twin sport-exhaust tips under the rear bumper and a bull bar before the
/// nose. The meshes are shared by every vehicle; only the bull bar comes in one size per vehicle width and height.
/// </summary>
public static partial class VehicleBodies
{
    static readonly Material TuningMat = new("vehicle_tuning", Colors.White) { VertexColors = true };
    static readonly Vector4 BeaconAmber = new(1f, 0.62f, 0.08f, 1f);

    static readonly Lazy<Mesh> BeaconMesh = new(() =>
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0, 0.02f, 0), new Vector3(0.18f, 0.04f, 0.18f), Black);
        b.AddMesh(Mesh.Cylinder(0.07f, 0.11f, 10), Matrix4x4.CreateTranslation(0, 0.095f, 0), BeaconAmber);
        Box(b, new Vector3(0, 0.155f, 0), new Vector3(0.09f, 0.02f, 0.09f), BeaconAmber);
        return b.Build("tuning_beacon");
    });

    static readonly Lazy<Mesh> AntennaMesh = new(() =>
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0, 0.025f, 0), new Vector3(0.05f, 0.05f, 0.08f), Black);
        // leaning back a little, as a whip aerial does
        b.AddBox(new Vector3(0, 0.38f, -0.04f), new Vector3(0.014f, 0.7f, 0.014f), Mathx.Euler(-7f, 0, 0), Black);
        return b.Build("tuning_antenna");
    });

    static readonly Lazy<Mesh> ExhaustMesh = new(() =>
    {
        var b = new MeshBuilder();
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        foreach (float x in new[] { -0.06f, 0.06f })
            b.AddMesh(Mesh.Cylinder(0.045f, 0.24f, 10), along * Matrix4x4.CreateTranslation(x, 0, 0), Chrome);
        Box(b, new Vector3(0, 0, 0.1f), new Vector3(0.22f, 0.07f, 0.06f), Chrome);
        return b.Build("tuning_exhaust");
    });

    static readonly Dictionary<(int, int), Mesh> BullbarMeshes = new();

    /// <summary>A tube frame <paramref name="width"/> wide standing <paramref name="height"/> tall on its origin,
    /// sized to 5 cm so vehicles of about the same front share one mesh.</summary>
    static Mesh BullbarMesh(float width, float height)
    {
        var key = ((int)MathF.Round(width * 20f), (int)MathF.Round(height * 20f));
        lock (BullbarMeshes)
        {
            if (BullbarMeshes.TryGetValue(key, out var m)) return m;
            float w = key.Item1 / 20f, h = key.Item2 / 20f;
            const float t = 0.05f;
            var b = new MeshBuilder();
            foreach (float x in new[] { -w / 2f + t / 2f, w / 2f - t / 2f, -w / 6f, w / 6f })
                Box(b, new Vector3(x, h / 2f, 0), new Vector3(t, h, t), Chrome);
            Box(b, new Vector3(0, h - t / 2f, 0), new Vector3(w, t, t), Chrome);
            Box(b, new Vector3(0, h * 0.45f, 0.02f), new Vector3(w * 0.9f, t, t), Chrome);
            BullbarMeshes[key] = m = b.Build("tuning_bullbar");
            return m;
        }
    }

    static void BuildTuningParts(Entity root, Model s, Layout l)
    {
        var holder = new Entity(FittedParts.Holder, root);
        bool heavy = s.Category != CategoryCar;

        // the beacon before the roof sign, the antenna behind it; heavy vehicles carry both near the front of the roof
        float roofMid = (l.WindTopZ + l.RoofRearZ) / 2f;
        var beaconAt = heavy ? new Vector3(-l.BodyHalf * 0.6f, l.H, l.FrontZ - 0.45f) : new Vector3(0, l.H + 0.01f, (l.WindTopZ + roofMid) / 2f);
        var antennaAt = heavy ? new Vector3(l.BodyHalf * 0.6f, l.H, l.FrontZ - 0.9f) : new Vector3(l.BodyHalf * 0.45f, l.H, l.RoofRearZ + 0.12f);
        Part(holder, FittedParts.GroupBeacon, BeaconMesh.Value, beaconAt);
        Part(holder, FittedParts.GroupAntenna, AntennaMesh.Value, antennaAt);
        // on the other side from the standard tail pipe
        Part(holder, FittedParts.GroupExhaust, ExhaustMesh.Value, new Vector3(-l.BodyHalf * 0.55f, l.Clear + 0.08f, l.RearZ - 0.04f));
        float top = heavy ? l.Clear + 0.9f : l.Nose;
        float bottom = l.Clear + 0.05f;
        Part(holder, FittedParts.GroupBullbar, BullbarMesh(l.BodyHalf * 1.6f, MathF.Max(0.3f, top - bottom)), new Vector3(0, bottom, l.FrontZ + 0.12f));
    }

    static void Part(Entity holder, int group, Mesh mesh, Vector3 at)
    {
        var e = new Entity(FittedParts.ModelNames[group], holder);
        e.Transform.LocalPosition = at;
        e.Add(new MeshRenderer(mesh, TuningMat));
        e.SetActive(false);
    }
}
