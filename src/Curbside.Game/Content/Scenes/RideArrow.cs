using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The arrow over the car that points at the hailing pedestrian and then at the destination: a solid arrow pointing
/// along +Z with its pivot at the middle, hidden until the ride cycle needs it. Unlit so it reads the same by night;
/// its sides are a darker shade than its top so it keeps its depth from any view.
/// </summary>
internal static class RideArrow
{
    static readonly Material Mat = new("ride_arrow", Colors.White) { Unlit = true, VertexColors = true };
    static readonly Vector4 Top = new(1f, 0.8f, 0.12f, 1f), Side = new(0.86f, 0.46f, 0.05f, 1f), Under = new(0.45f, 0.24f, 0.03f, 1f);

    // Outline in the XZ plane, around the edge: the shaft behind, the head in front.
    const float Shaft = 0.09f, HeadHalf = 0.26f, Back = -0.4f, Neck = 0.04f, Tip = 0.42f, Thick = 0.12f;
    static readonly Vector2[] Outline =
    {
        new(-Shaft, Back), new(Shaft, Back), new(Shaft, Neck), new(HeadHalf, Neck),
        new(0f, Tip), new(-HeadHalf, Neck), new(-Shaft, Neck),
    };

    public static Transform Build(Scene scene, MainGameplay main)
    {
        var root = scene.Create("pointing_arrow");
        var body = new Entity("arrow_mesh", root);
        body.Add(new MeshRenderer(ArrowMesh(), Mat) { CastShadows = false });
        root.SetActive(false);
        main.pointing_arrow = root.Transform;
        return root.Transform;
    }

    internal static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        float y0 = -Thick / 2f, y1 = Thick / 2f;
        Vector3 At(int i, float y) => new(Outline[i].X, y, Outline[i].Y);
        // Top and bottom: the shaft's quad and the head's triangle (the outline is not convex).
        foreach (var (y, n, c) in new[] { (y1, Vector3.UnitY, Top), (y0, -Vector3.UnitY, Under) })
        {
            b.AddQuad(At(0, y), At(1, y), At(2, y), At(6, y), n, c);
            int a = b.AddVertex(At(3, y), n, Vector2.Zero, c);
            int t = b.AddVertex(At(4, y), n, Vector2.Zero, c);
            int d = b.AddVertex(At(5, y), n, Vector2.Zero, c);
            b.AddTriangleFacing(a, t, d, n);
        }
        for (int i = 0; i < Outline.Length; i++)
        {
            var p = Outline[i];
            var q = Outline[(i + 1) % Outline.Length];
            var edge = q - p;
            // The outline runs counter-clockwise in (x, z), so each edge's outward side is its right-hand turn.
            var n = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            b.AddQuad(new Vector3(p.X, y0, p.Y), new Vector3(q.X, y0, q.Y), new Vector3(q.X, y1, q.Y), new Vector3(p.X, y1, p.Y), n, Side);
        }
        return b.Build("ride_arrow");
    }
}
