/*
 * Builds a fixed street scene that exercises many renderer features at once: lights, fog, merged
 * meshes, 3D text, particles, a line strip, render targets and UI. Build creates everything in one
 * call, with Box as its helper for the single boxes. DemoOutline and DemoLabel then work each
 * frame from what is set here, linked by camera references, a layer number and a render target
 * name.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// A small built-in scene (hidden option "--bench-scene demo"): a lit street of boxes, so the smoke test
/// always has something to draw whatever the game's first scene shows. A red box stands at +X and a blue one at -X of the camera's view.
/// </summary>
internal static class DemoScene
{
    public static void Build(Runtime rt)
    {
        var scene = rt.Scenes.CreateEmpty("Demo");
        rt.Render.Settings.AmbientColor = new Vector4(0.35f, 0.37f, 0.42f, 1);
        rt.Render.Settings.SkyColor = Colors.Hex("#8fb8e0");
        rt.Render.Settings.FogEnabled = true;
        rt.Render.Settings.FogColor = Colors.Hex("#a9c3dc");
        rt.Render.Settings.FogStart = 40; rt.Render.Settings.FogEnd = 160;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(50, 30, 0);
        var sl = sun.Add<Light>(); sl.Kind = LightKind.Sun; sl.Color = new Vector4(1, 0.96f, 0.88f, 1); sl.Intensity = 0.9f;

        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 7, -16);
        cam.Transform.LookAt(new Vector3(0, 1, 4));
        var c = cam.Add<Camera>(); c.FieldOfView = 60; c.Far = 400;
        cam.Add<AudioListener>();

        var ground = scene.Create("Ground");
        ground.Add(new MeshRenderer(Mesh.Plane(200, 200), new Material("Ground", Colors.Hex("#6f8f5a"))));

        var road = scene.Create("Road");
        // Raised a hundredth of a unit so the road does not lie in the same plane as the ground
        // and flicker against it.
        road.Transform.Position = new Vector3(0, 0.01f, 20);
        road.Add(new MeshRenderer(Mesh.Plane(8, 120), new Material("Asphalt", Colors.Hex("#3a3d42"))));

        Box(scene, "Right (+X)", new Vector3(4, 1, 2), new Vector3(2, 2, 2), Colors.Hex("#d83a3a"));
        Box(scene, "Left (-X)", new Vector3(-4, 1, 2), new Vector3(2, 2, 2), Colors.Hex("#3a64d8"));
        // Layer 5 is the one DemoOutline's camera draws, so this box is what gets the outline.
        Box(scene, "Ahead", new Vector3(0, 0.75f, 8), new Vector3(1.5f, 1.5f, 1.5f), Colors.Hex("#e8c547")).Layer = 5;

        // A little city block merged into one mesh with vertex colours.
        var b = new MeshBuilder();
        // The fixed seed repeats the same heights and colours on each run, so pictures of the
        // scene can be compared.
        var rand = new Random(7);
        for (int x = -3; x <= 3; x++)
            for (int z = 0; z < 6; z++)
            {
                // Leaves the middle column free for the road. The nearest buildings are centred at
                // x = 9 and 6 wide, so they begin at x = 6, outside the road's edge at 4. Six
                // columns of six rows remain, 36 buildings.
                if (x == 0) continue;
                float h = 2 + (float)rand.NextDouble() * 10;
                var col = Colors.Rgb((byte)rand.Next(120, 230), (byte)rand.Next(120, 220), (byte)rand.Next(110, 200));
                // The centre is at half the height, so each building stands on y = 0.
                b.AddBox(new Vector3(x * 9, h / 2, 18 + z * 12), new Vector3(6, h, 8), Quaternion.Identity, col);
            }
        var block = scene.Create("Block");
        // One mesh has one material here, so each building's own colour has to come from its
        // vertices.
        block.Add(new MeshRenderer(b.Build("Block"), new Material("Buildings", Colors.White) { VertexColors = true }));

        var pillar = scene.Create("Pillar");
        pillar.Transform.Position = new Vector3(2, 1.5f, 6);
        pillar.Add(new MeshRenderer(Mesh.Cylinder(0.4f, 3), new Material("Pillar", Colors.Hex("#cfcfcf"))));
        var ball = scene.Create("Ball");
        ball.Transform.Position = new Vector3(-2, 0.8f, 6);
        ball.Add(new MeshRenderer(Mesh.Sphere(0.8f, 16), new Material("Ball", Colors.Hex("#ff8c1a")) { Emission = new Vector4(0.15f, 0.05f, 0, 0) }));

        var lamp = scene.Create("Lamp");
        lamp.Transform.Position = new Vector3(0, 3, 4);
        var ll = lamp.Add<Light>(); ll.Kind = LightKind.Point; ll.Color = Colors.Hex("#ffd28a"); ll.Range = 8; ll.Intensity = 1.2f;

        var sign = scene.Create("Sign");
        sign.Transform.Position = new Vector3(0, 4.5f, 10);
        var t = sign.Add<Text3D>(); t.Text = "Curbside"; t.Size = 1.5f; t.Color = Colors.Hex("#ffffff");

        var smoke = scene.Create("Smoke");
        smoke.Transform.Position = new Vector3(4, 2.2f, 2);
        var pe = smoke.Add<ParticleEmitter>(); pe.Kind = ParticleKind.Smoke; pe.Rate = 20;
        // Runs the emitter through one second (30 steps of 1/30) before the first frame, so smoke
        // is already in the air when a short run takes its picture.
        for (int i = 0; i < 30; i++) pe.Simulate(1 / 30f);

        // A map view from above into a render target, shown by the UI in the corner (as the minimap is).
        var map = scene.Create("Map Camera");
        map.Transform.Position = new Vector3(0, 60, 30);
        // A quarter turn about x points the camera straight down.
        map.Transform.Rotation = Mathx.Euler(90, 0, 0);
        var mc = map.Add<Camera>();
        mc.Orthographic = true; mc.OrthoSize = 40; mc.Fog = false; mc.Clear = CameraClear.Color; mc.Background = Colors.Hex("#20262e");
        // DemoLabel looks this target up by the name DemoMap. The host draws cameras with a target
        // before those for the screen, so the corner map and the sign below show the current
        // frame.
        mc.Target = new RenderTarget("DemoMap", 256, 256);
        // The same picture on a sign in the world, as a mirror shows its rear camera.
        var screen = scene.Create("Map Sign");
        screen.Transform.Position = new Vector3(-6, 3, 10);
        screen.Transform.Rotation = Mathx.Euler(0, 20, 0);
        // Shares the map camera's target object, so the sign needs no second render.
        screen.Add(new MeshRenderer(Mesh.Quad(3, 3), new Material("Map Screen", Colors.White) { Unlit = true, TargetTexture = mc.Target }));

        var route = scene.Create("Route");
        var line = route.Add<LineStrip>();
        line.Width = 2; line.Color = Colors.Hex("#39d0ff");
        line.Points = new List<Vector3> { new(0, 0.5f, -10), new(0, 0.5f, 30), new(18, 0.5f, 30), new(18, 0.5f, 60) };

        // Left at its defaults here; DemoOutline.Begin gives it a target, a layer mask and a clear
        // colour, and disables it so that it draws only on request.
        var outlineCam = scene.Create("Outline Camera").Add<Camera>();
        var outline = scene.Create("Outline").Add<DemoOutline>();
        // The outline copies this camera's position, rotation and field of view each frame; while
        // either reference is null its LateTick does nothing.
        outline.Main = c;
        outline.OutlineCamera = outlineCam;

        scene.Create("Label").Add<DemoLabel>();
    }

    /// <summary>
    /// The size goes into the mesh and the scale stays 1, so each call makes its own mesh and
    /// material. The position is the box's centre: height 2 at y = 1 rests on the ground. The
    /// entity is returned so that a caller can set more on it, such as its layer.
    /// </summary>
    static Entity Box(Scene s, string name, Vector3 pos, Vector3 size, Vector4 color)
    {
        var e = s.Create(name);
        e.Transform.Position = pos;
        e.Add(new MeshRenderer(Mesh.Box(size), new Material(name, color)));
        return e;
    }
}
