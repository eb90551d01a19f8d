using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The arrow over the car that points at the hailing pedestrian and then at the destination: a shaft and a head
/// pointing along +Z, hidden until the ride cycle needs it.
/// </summary>
internal static class RideArrow
{
    static readonly Material Mat = new("ride_arrow", new Vector4(1f, 0.78f, 0.12f, 1f)) { Unlit = true };

    public static Transform Build(Scene scene, MainGameplay main)
    {
        var root = scene.Create("pointing_arrow");
        var shaft = new Entity("shaft", root);
        shaft.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
        shaft.Add(new MeshRenderer(Mesh.Box(new Vector3(0.16f, 0.06f, 0.5f)), Mat) { CastShadows = false });
        var head = new Entity("head", root);
        head.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        head.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        head.Add(new MeshRenderer(Mesh.Cone(0.2f, 0.36f, 12), Mat) { CastShadows = false });
        root.SetActive(false);
        main.pointing_arrow = root.Transform;
        return root.Transform;
    }
}
