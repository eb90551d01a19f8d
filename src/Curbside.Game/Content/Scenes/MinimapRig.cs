using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The driving scene's minimap: the route keeper, the player marker that rides over the car above the city, the
/// two camera anchors on the marker, the camera drawing the minimap model into the screen's minimap picture, the
/// finish icon and the route's look.
/// </summary>
internal static class MinimapRig
{
    /// <summary>Layer of the minimap model, marker and icon (the route line has its own).</summary>
    public const int MinimapLayer = Layers.Minimap;
    public const float MarkerHeight = 1010f;
    /// <summary>Camera heights over the marker: close and far.</summary>
    public const float ZoomNear = 330f, ZoomFar = 700f;

    static readonly Material MarkerMat = new("minimap_player", new Vector4(1f, 0.82f, 0.15f, 1f)) { Unlit = true, DoubleSided = true };
    static readonly Material IconMat = new("minimap_finish", new Vector4(0.2f, 1f, 0.35f, 1f)) { Unlit = true };

    public static Minimap Build(Scene scene, MainGameplay main)
    {
        var root = scene.Create("Minimap");
        var minimap = root.Add<Minimap>();

        var marker = new Entity("gps_player", root) { Layer = MinimapLayer };
        marker.Transform.Position = new Vector3(0, MarkerHeight, 0);
        marker.Add(new MeshRenderer(Arrow(), MarkerMat) { CastShadows = false, ReceiveShadows = false });
        minimap.gps_player = marker.Transform;

        // Anchors ride on the marker, so the picture turns with the car: heading up.
        minimap.cam_zoom_point_0 = Anchor(marker, "cam_zoom_point_0", ZoomNear);
        minimap.cam_zoom_point_1 = Anchor(marker, "cam_zoom_point_1", ZoomFar);

        var camEntity = new Entity("MinimapCamera", root);
        var cam = camEntity.Add(new Camera
        {
            FieldOfView = 60f, Near = 5f, Far = ZoomFar + 200f, Fog = false,
            Clear = CameraClear.Color, Background = new Vector4(0.1f, 0.12f, 0.11f, 1f),
            CullingMask = (1 << MinimapLayer) | (1 << Minimap.LineLayer),
            Depth = -10,
            Target = new RenderTarget(DrivingScreenUi.MinimapTarget, 456, 328),
        });
        var follow = camEntity.Add<CamFixed>();
        follow.target = minimap.cam_zoom_point_0;
        minimap.minimap_camera = follow;
        minimap.unused_top_isometric_camera = cam;

        var agent = new Entity("minimap_agent", root);
        agent.Transform.Position = new Vector3(0, 1000f, 0);
        minimap.agent = agent.Add<NavigationAgent>();

        var icon = new Entity("finish_point_icon", root) { Layer = MinimapLayer };
        icon.Transform.Position = new Vector3(0, Minimap.IconHeight + 4f, 0);
        icon.Add(new MeshRenderer(Mesh.Cylinder(22f, 2f, 20), IconMat) { CastShadows = false, ReceiveShadows = false });
        var pin = new Entity("pin", icon) { Layer = MinimapLayer };
        pin.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        pin.Add(new MeshRenderer(Mesh.Cylinder(9f, 2f, 12), new Material("minimap_finish_core", Colors.White) { Unlit = true }) { CastShadows = false });
        icon.SetActive(false);
        minimap.finish_point_icon = icon;

        minimap.line_renderer_mat = new Material("minimap_route", Colors.White) { Unlit = true, Texture = RouteTexture() };
        main.minimap = minimap;
        return minimap;
    }

    static Transform Anchor(Entity marker, string name, float height)
    {
        var a = new Entity(name, marker);
        a.Transform.LocalPosition = new Vector3(0, height, 0);
        // Looking straight down with the car's heading at the top of the picture.
        a.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        return a.Transform;
    }

    /// <summary>A flat arrowhead pointing forward, big enough to read from the far anchor.</summary>
    internal static Mesh Arrow()
    {
        var b = new MeshBuilder();
        int tip = b.AddVertex(new Vector3(0, 0, 16f), Vector3.UnitY, new Vector2(0.5f, 1));
        int left = b.AddVertex(new Vector3(-11f, 0, -11f), Vector3.UnitY, new Vector2(0, 0));
        int notch = b.AddVertex(new Vector3(0, 0, -4f), Vector3.UnitY, new Vector2(0.5f, 0.3f));
        int right = b.AddVertex(new Vector3(11f, 0, -11f), Vector3.UnitY, new Vector2(1, 0));
        b.AddTriangleFacing(tip, left, notch, Vector3.UnitY);
        b.AddTriangleFacing(tip, notch, right, Vector3.UnitY);
        return b.Build("minimap_arrow", withColors: false);
    }

    /// <summary>The route's ribbon: a bright band with pale edges and chevrons along it.</summary>
    static TextureData RouteTexture()
    {
        const int w = 32, h = 32;
        var t = new TextureData(w, h) { Name = "minimap_route" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 3 || x >= w - 3;
                // A chevron: a V whose arms meet at the middle column.
                int arm = Math.Abs(x - w / 2);
                bool chevron = !edge && Math.Abs((y + arm) % h - h / 2) < 3;
                if (edge) t.SetPixel(x, y, 235, 250, 255);
                else if (chevron) t.SetPixel(x, y, 200, 245, 255);
                else t.SetPixel(x, y, 30, 150, 255);
            }
        return t;
    }
}
