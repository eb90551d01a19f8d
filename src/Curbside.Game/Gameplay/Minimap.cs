using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The route of the current ride on the minimap: a route over the minimap model's road graph from the point nearest
/// the player marker to the destination, drawn as a wide textured line, a finish icon at the destination, and the
/// minimap camera's two zoom anchors. The ride cycle asks for routes and reads the drawn points back.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>The player marker on the minimap; the frame loop keeps it over the car.</summary>
    public Transform? gps_player;
    /// <summary>The minimap camera; it copies the pose of its target.</summary>
    public IFollowCamera? minimap_camera;
    public Transform? cam_zoom_point_0, cam_zoom_point_1;
    public Transform? finish_point;
    /// <summary>The route finder on the minimap model.</summary>
    public NavigationAgent? agent;
    /// <summary>The last computed route.</summary>
    public NavigationPath? nav_path;
    /// <summary>Gives the route line its texture and look.</summary>
    public Material? line_renderer_mat;
    /// <summary>The camera the route line is drawn for (the minimap camera's own).</summary>
    public Camera? unused_top_isometric_camera;
    /// <summary>The drawn route, or none.</summary>
    public RouteLine? myLine;
    /// <summary>The minimap model's root.</summary>
    public Transform? map_transform;
    public Entity? finish_point_icon;
    /// <summary>Current zoom anchor, 0 or 1.</summary>
    public int zoom;

    public const string LineName = "MinimapLine";
    public const string MinimapTag = "minimap";
    public const int LineLayer = Layers.MinimapLine;
    public const float LineWidth = 40f;
    public const float LineEndCap = 25f;
    public const float EndHeight = 1008f;
    public const float CornerHeight = 1002f;
    public const float IconHeight = 1004f;
    /// <summary>A real destination farther than this from the route's last corner gets its own end point.</summary>
    public const float EndPointGap = 15f;

    // Kept between routes: the point list is rebuilt in place.
    readonly List<Vector3> _points = new();

    protected override void Begin()
    {
        if (minimap_camera != null && minimap_camera.Target == null)
            minimap_camera.Target = zoom == 1 ? cam_zoom_point_1 : cam_zoom_point_0;
    }

    /// <summary>Keeps the minimap model's root; the driving-scene set-up passes the object named "minimap".</summary>
    public void SetMinimapTransform(Transform? t) => map_transform = t;

    /// <summary>
    /// Draws a new route to <paramref name="pos"/> (a point on the minimap model); <paramref name="last_pos"/> is the
    /// real destination, whose height is not used. A destination the roads cannot reach leaves no line and no icon.
    /// </summary>
    public void NewDestination(Vector3 pos, Vector3 last_pos)
    {
        DestroyLine();
        var root = Entity.FindWithTag(MinimapTag);
        if (root != null) map_transform = root.Transform;
        if (agent == null || gps_player == null)
        {
            Log.Warn("minimap: no route finder or player marker; no route drawn");
            return;
        }

        var player = gps_player.Position;
        var from = new Vector3(player.X, agent.Transform.Position.Y, player.Z);
        var start = map_transform != null ? NearestActive(map_transform, from) : from;
        agent.Warp(start);
        nav_path = new NavigationPath();
        agent.CalculatePath(pos, nav_path);
        var corners = nav_path.Corners;
        if (nav_path.Status != NavigationPathStatus.Complete || corners.Count == 0)
        {
            // The ride goes on without a line; say so, or a missing route looks like a drawing fault.
            Log.Warn($"minimap: no road route from {start} to {pos} ({nav_path.Status}); no route drawn");
            return;
        }

        _points.Clear();
        _points.Add(new Vector3(player.X, EndHeight, player.Z));
        for (int i = 0; i < corners.Count; i++) _points.Add(new Vector3(corners[i].X, CornerHeight, corners[i].Z));
        var end = new Vector3(last_pos.X, EndHeight, last_pos.Z);
        if (Vector3.Distance(corners[^1], end) > EndPointGap) _points.Add(end);

        myLine = BuildLine(_points);
        SetFinishPoint(new Vector3(last_pos.X, IconHeight, last_pos.Z));
    }

    /// <summary>Removes the route line when one is drawn.</summary>
    public void DestroyLine()
    {
        if (myLine == null) return;
        if (myLine.Exists) Entity.Destroy(myLine.Entity);
        myLine = null;
    }

    /// <summary>Shows the finish icon over a horizontal position; the icon keeps its own height.</summary>
    public void SetFinishPoint(Vector3 pos)
    {
        if (finish_point_icon == null) return;
        finish_point_icon.SetActive(true);
        var t = finish_point_icon.Transform;
        t.Position = new Vector3(pos.X, t.Position.Y, pos.Z);
    }

    public void DisableFinishPoint() => finish_point_icon?.SetActive(false);

    /// <summary>Switches the minimap camera between its two anchors: 0, 1, 0 ...</summary>
    public void ChangeZoom()
    {
        if (zoom == 1)
        {
            if (minimap_camera != null) minimap_camera.Target = cam_zoom_point_0;
            zoom = 0;
        }
        else
        {
            if (minimap_camera != null) minimap_camera.Target = cam_zoom_point_1;
            zoom = 1;
        }
    }

    /// <summary>The drawn route's points (empty with no line).</summary>
    public IReadOnlyList<Vector3> LinePoints => myLine != null ? myLine.Points : Array.Empty<Vector3>();

    RouteLine BuildLine(List<Vector3> points)
    {
        var e = new Entity(LineName) { Layer = LineLayer };
        var line = e.Add<RouteLine>();
        line.Width = LineWidth;
        line.EndCap = LineEndCap;
        // The texture repeats once per segment rather than running on along the route.
        line.TextureTileLength = 0f;
        if (line_renderer_mat != null) line.Material = line_renderer_mat;
        line.SetPoints(points);
        // Lives with the minimap, in the driving scene.
        e.Transform.SetParent(Transform, false);
        e.Layer = LineLayer;
        return line;
    }

    /// <summary>The root or an active descendant nearest to a point; the first found wins a tie.</summary>
    static Vector3 NearestActive(Transform root, Vector3 p)
    {
        var best = root.Position;
        float bd = Vector3.DistanceSquared(best, p);
        Walk(root, p, ref best, ref bd);
        return best;
    }

    static void Walk(Transform t, Vector3 p, ref Vector3 best, ref float bd)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (!c.Entity.ActiveSelf) continue;
            float d = Vector3.DistanceSquared(c.Position, p);
            if (d < bd) { bd = d; best = c.Position; }
            Walk(c, p, ref best, ref bd);
        }
    }
}
