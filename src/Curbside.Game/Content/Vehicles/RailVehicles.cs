using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// Low-poly models of the train (a locomotive and three carriages, coupled nose to tail) and the tram (two sections
/// joined by a bellows, a pantograph on the front roof), vertex-coloured in the city's palette. Built once.
/// </summary>
public static class RailVehicles
{
    public const int Carriages = 3;
    public const float CarLength = 20f, CarGap = 1f;
    /// <summary>Length of the whole train from the locomotive's nose to the last carriage's tail.</summary>
    public const float TrainLength = (Carriages + 1) * CarLength + Carriages * CarGap;
    public const float TramSectionLength = 8.6f;

    static readonly Vector4 Red = new(0.82f, 0.2f, 0.18f, 1), Cream = new(0.88f, 0.86f, 0.8f, 1), Window = new(0.22f, 0.3f, 0.38f, 1),
        Under = new(0.15f, 0.15f, 0.16f, 1), Roof = new(0.55f, 0.56f, 0.58f, 1), Yellow = new(0.95f, 0.78f, 0.2f, 1),
        Metal = new(0.2f, 0.2f, 0.22f, 1), Stripe = new(0.25f, 0.45f, 0.75f, 1);

    static Mesh? _train, _tramFront, _tramRear;

    /// <summary>The train, its nose at +Z = 0 end of the locomotive's box and the carriages trailing along -Z.</summary>
    public static Mesh Train() => _train ??= BuildTrain();

    /// <summary>The tram's front section, centred on its pivot, nose along +Z; the pantograph sits on its roof.</summary>
    public static Mesh TramFront() => _tramFront ??= BuildTramSection(front: true);

    /// <summary>The tram's rear section, its joint at the origin and its body trailing along -Z.</summary>
    public static Mesh TramRear() => _tramRear ??= BuildTramSection(front: false);

    static Mesh BuildTrain()
    {
        var b = new MeshBuilder();
        var q = Quaternion.Identity;
        // locomotive: a cab at the nose, a lower bonnet behind, bogies under
        b.AddBox(new Vector3(0, 2.2f, 0), new Vector3(3f, 3.0f, CarLength), q, Red);
        b.AddBox(new Vector3(0, 3.95f, 6.5f), new Vector3(2.9f, 0.5f, 6f), q, Red);
        b.AddBox(new Vector3(0, 3.3f, 9.4f), new Vector3(2.6f, 0.9f, 1.3f), q, Window);
        b.AddBox(new Vector3(0, 1.3f, 10.05f), new Vector3(2.6f, 0.6f, 0.2f), q, Under);
        b.AddBox(new Vector3(0, 3.85f, -4f), new Vector3(1.2f, 0.3f, 4f), q, Roof);
        b.AddBox(new Vector3(0, 2.0f, 0), new Vector3(3.04f, 0.25f, CarLength - 1f), q, Cream);
        Bogies(b, 0f);
        for (int i = 1; i <= Carriages; i++)
        {
            float z = -i * (CarLength + CarGap);
            b.AddBox(new Vector3(0, 2.4f, z), new Vector3(3f, 3.4f, CarLength), q, Cream);
            b.AddBox(new Vector3(0, 2.9f, z), new Vector3(3.04f, 0.9f, CarLength - 2f), q, Window);
            b.AddBox(new Vector3(0, 1.6f, z), new Vector3(3.04f, 0.2f, CarLength - 0.5f), q, Red);
            b.AddBox(new Vector3(0, 4.15f, z), new Vector3(2.7f, 0.2f, CarLength - 0.5f), q, Roof);
            // the coupling between this carriage and the one ahead
            b.AddBox(new Vector3(0, 1.2f, z + CarLength * 0.5f + CarGap * 0.5f), new Vector3(0.4f, 0.3f, CarGap + 0.2f), q, Metal);
            Bogies(b, z);
        }
        return b.Build("train");
    }

    static void Bogies(MeshBuilder b, float z)
    {
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(0, 0.5f, z + s * (CarLength * 0.5f - 3f)), new Vector3(2.4f, 0.7f, 3.2f), Quaternion.Identity, Under);
    }

    static Mesh BuildTramSection(bool front)
    {
        var b = new MeshBuilder();
        var q = Quaternion.Identity;
        float len = TramSectionLength, mid = front ? 0f : -len * 0.5f - 0.3f;
        b.AddBox(new Vector3(0, 1.8f, mid), new Vector3(2.4f, 2.8f, len), q, Yellow);
        b.AddBox(new Vector3(0, 2.3f, mid), new Vector3(2.44f, 1.0f, len - 1.2f), q, Window);
        b.AddBox(new Vector3(0, 1.0f, mid), new Vector3(2.44f, 0.18f, len - 0.2f), q, Stripe);
        b.AddBox(new Vector3(0, 3.3f, mid), new Vector3(2.2f, 0.2f, len - 0.4f), q, Roof);
        b.AddBox(new Vector3(0, 0.3f, mid), new Vector3(2.0f, 0.4f, len - 2f), q, Under);
        if (front)
        {
            // sloped windscreen at the nose and the bellows toward the rear section
            b.AddBox(new Vector3(0, 2.4f, len * 0.5f + 0.1f), new Vector3(2.2f, 1.2f, 0.2f), Mathx.Euler(-12f, 0, 0), Window);
            b.AddBox(new Vector3(0, 1.8f, -len * 0.5f - 0.3f), new Vector3(2.1f, 2.5f, 0.6f), q, Metal);
            // pantograph: a base, two arms folded up into a diamond, the bow on the wire
            b.AddBox(new Vector3(0, 3.5f, 0.5f), new Vector3(1.0f, 0.15f, 1.2f), q, Metal);
            b.AddBox(new Vector3(0, 4.05f, 0.1f), new Vector3(0.08f, 1.1f, 0.08f), Mathx.Euler(35f, 0, 0), Metal);
            b.AddBox(new Vector3(0, 4.6f, 0.5f), new Vector3(0.08f, 1.1f, 0.08f), Mathx.Euler(-35f, 0, 0), Metal);
            b.AddBox(new Vector3(0, 5.05f, 0.1f), new Vector3(1.6f, 0.06f, 0.2f), q, Metal);
        }
        else b.AddBox(new Vector3(0, 2.4f, -len - 0.3f - 0.1f), new Vector3(2.2f, 1.2f, 0.2f), Mathx.Euler(12f, 0, 0), Window);
        return b.Build(front ? "tram_front" : "tram_rear");
    }
}
