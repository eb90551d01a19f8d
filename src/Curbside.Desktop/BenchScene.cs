/*
 * Fills an empty scene with a fixed workload for timing frames: camera, lights, ground, a grid of
 * boxes and a Spinner entity. Build runs once; after that BenchOrbit moves the camera and
 * BenchWidgets adds the UI load each frame. DesktopHost prints the two constants in its result
 * line, so they must match what is really drawn.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>The measuring scene: 2,000 lit boxes as separate renderers, four lamps, fog, and 60 widgets on top.</summary>
internal static class BenchScene
{
    public const int Boxes = 2000, Widgets = 60;

    public static void Build(Runtime rt)
    {
        var scene = rt.Scenes.CreateEmpty("BenchBoxes");
        rt.Render.Settings.SkyColor = Colors.Hex("#87a9cf");
        rt.Render.Settings.FogEnabled = true; rt.Render.Settings.FogColor = Colors.Hex("#9fb6cf");
        rt.Render.Settings.FogStart = 60; rt.Render.Settings.FogEnd = 260;
        // Measured as it always was: no sun shadows, plain sky colour.
        rt.Render.Settings.Shadows = false;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(45, -30, 0);
        var sl = sun.Add<Light>(); sl.Kind = LightKind.Sun; sl.Intensity = 0.9f;

        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 30, -40);
        cam.Transform.LookAt(new Vector3(0, 0, 40));
        cam.Add<Camera>().Far = 500;

        var ground = scene.Create("Ground");
        ground.Add(new MeshRenderer(Mesh.Plane(400, 400), new Material("Ground", Colors.Hex("#5d7550"))));

        var box = Mesh.Box(Vector3.One);
        box.IsStatic = true;
        var mats = new Material[8];
        // The fixed seed gives the same colours, heights and turns on each run, which keeps
        // timings comparable. Adding or reordering a draw shifts the values after it.
        var rand = new Random(3);
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material($"Box{i}", Colors.Rgb((byte)rand.Next(90, 255), (byte)rand.Next(90, 255), (byte)rand.Next(90, 255)));
        const int perRow = 50;
        for (int i = 0; i < Boxes; i++)
        {
            var e = scene.Create($"Box{i}");
            int x = i % perRow, z = i / perRow;
            float h = 0.5f + (float)rand.NextDouble() * 3;
            // Columns are centred on x and rows run away from the camera: i = 51 gives x = 1, z =
            // 1, so (-60, h / 2, 2.5). Half the height as y stands the box on the ground.
            e.Transform.Position = new Vector3((x - perRow / 2) * 2.5f, h / 2, z * 2.5f);
            e.Transform.Rotation = Mathx.Euler(0, (float)rand.NextDouble() * 90, 0);
            e.Transform.LocalScale = new Vector3(1.2f, h, 1.2f);
            e.Add(new MeshRenderer(box, mats[i % mats.Length]));
        }
        for (int i = 0; i < 4; i++)
        {
            var l = scene.Create($"Lamp{i}");
            l.Transform.Position = new Vector3(-30 + i * 20, 4, 10 + i * 15);
            var ll = l.Add<Light>(); ll.Kind = LightKind.Point; ll.Range = 14; ll.Color = Colors.Hex("#ffd9a0");
        }
        var spin = scene.Create("Spinner");
        spin.Add<BenchWidgets>();
        // From its first tick the orbit overwrites the camera position set above.
        spin.Add<BenchOrbit>().Camera = cam.Transform;
    }
}
