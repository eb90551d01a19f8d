using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.City;

/// <summary>
/// The flock the parks and the town's edge send over: a loose V of small low-poly birds, a box body with a head and
/// a pair of swept wings that flap. One body mesh and one wing mesh serve every bird of every copy.
/// </summary>
public static class BirdFlockTemplate
{
    public const string Path = "Scenery/birds";
    public const int Birds = 5;

    static readonly Vector4 Feathers = new(0.16f, 0.16f, 0.18f, 1);

    // Built once for the program: the host keeps static meshes for good, so a template rebuilt after an unload
    // must not bring new ones.
    static readonly Lazy<Mesh> Body = new(BodyMesh);
    static readonly Lazy<Mesh> Wing = new(WingMesh);

    public static Entity Build()
    {
        var body = Body.Value;
        var wing = Wing.Value;
        // double-sided: the wings' height scale turns negative on the down beat
        var material = new Material("bird", Colors.White) { VertexColors = true, DoubleSided = true };
        var root = new Entity("birds") { Layer = Layers.Default };
        var flock = root.Add<BirdFlock>();
        flock.birds = new Transform[Birds];
        flock.wings = new Transform[Birds];
        flock.offsets = new Vector3[Birds];
        for (int i = 0; i < Birds; i++)
        {
            // a V led by the first bird, each row a little higher and farther back
            int row = (i + 1) / 2, side = i == 0 ? 0 : i % 2 == 1 ? -1 : 1;
            flock.offsets[i] = new Vector3(side * row * 1.6f, row * 0.4f, -row * 1.8f);
            var bird = new Entity("bird_" + i, root) { Layer = Layers.Default };
            bird.Add(new MeshRenderer(body, material) { CastShadows = false });
            var wings = new Entity("wings", bird) { Layer = Layers.Default };
            wings.Add(new MeshRenderer(wing, material) { CastShadows = false });
            flock.birds[i] = bird.Transform;
            flock.wings[i] = wings.Transform;
            bird.Transform.LocalPosition = flock.offsets[i];
        }
        return root;
    }

    static Mesh BodyMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.14f, 0.12f, 0.42f), Quaternion.Identity, Feathers);
        b.AddBox(new Vector3(0, 0.04f, 0.25f), new Vector3(0.1f, 0.1f, 0.12f), Quaternion.Identity, Feathers);
        b.AddBox(new Vector3(0, 0.03f, 0.33f), new Vector3(0.03f, 0.03f, 0.06f), Quaternion.Identity, new Vector4(0.85f, 0.6f, 0.15f, 1));
        b.AddBox(new Vector3(0, 0.01f, -0.27f), new Vector3(0.16f, 0.02f, 0.14f), Quaternion.Identity, Feathers);
        var m = b.Build("bird_body");
        m.IsStatic = true;
        return m;
    }

    static Mesh WingMesh()
    {
        var b = new MeshBuilder();
        // each wing rises from the body to a swept-back tip; the height scale folds it up and down
        for (int side = -1; side <= 1; side += 2)
        {
            var rootFront = new Vector3(side * 0.06f, 0, 0.1f);
            var rootBack = new Vector3(side * 0.06f, 0, -0.1f);
            var tipBack = new Vector3(side * 0.55f, 0.18f, -0.2f);
            var tipFront = new Vector3(side * 0.5f, 0.18f, -0.02f);
            if (side < 0) b.AddQuad(rootFront, tipFront, tipBack, rootBack, Vector3.UnitY, Feathers);
            else b.AddQuad(rootFront, rootBack, tipBack, tipFront, Vector3.UnitY, Feathers);
        }
        var m = b.Build("bird_wings");
        m.IsStatic = true;
        return m;
    }
}
