/*
 * Checks the minimap's route line, destination icon and zoom in the real city. NewDestination asks
 * the agent for a path and turns its corners into a ribbon on a layer of its own; DestroyLine and
 * DisableFinishPoint take the line and the icon away separately. Each test runs a frame after such
 * a call before it looks at the scene. The path, the line points and the icon are read back from
 * the Minimap that CityDrive exposes.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Contacts;

[Collection("city scenes")]
public sealed class MinimapRouteTests
{
    /// <summary>
    /// Filters by distance on the ground plane, then takes the farthest in space. If no finish
    /// point lies beyond the limit, First throws and the test fails there.
    /// </summary>
    static FinishPoint FarFinish(CityDrive d, float beyond)
    {
        var car = d.Vehicle.Transform.Position;
        return d.Main.map!.finish_points
            .Where(f => Vector2.Distance(new(f.exact_point!.Position.X, f.exact_point.Position.Z), new(car.X, car.Z)) > beyond)
            .OrderByDescending(f => Vector3.Distance(f.exact_point!.Position, car)).First();
    }

    [Fact]
    public void A_route_to_a_destination_over_600_m_away_runs_from_the_car_through_the_road_corners_and_is_cleared()
    {
        using var d = new CityDrive();
        d.Host.Frame();   // the marker is over the car
        var mm = d.Minimap;
        var finish = FarFinish(d, 600f);
        var target = finish.minimap_point!.Position;
        var real = finish.exact_point!.Position;

        mm.NewDestination(target, real);
        d.Host.Frame();

        var pts = mm.LinePoints;
        var corners = mm.nav_path!.Corners;
        Assert.True(corners.Count >= 3, "a route across the city turns at junctions");
        var marker = mm.gps_player!.Position;
        // The line starts at the marker over the car, followed by one point per corner, which is
        // why corner i is found at i + 1. Ends and corners have different heights.
        Assert.Equal(new Vector3(marker.X, Minimap.EndHeight, marker.Z), pts[0]);
        for (int i = 0; i < corners.Count; i++)
            Assert.Equal(new Vector3(corners[i].X, Minimap.CornerHeight, corners[i].Z), pts[i + 1]);
        // The destination gets a point of its own only when the last corner is farther from it
        // than the gap. Five corners thus give six points, or seven with the far end.
        bool farEnd = Vector3.Distance(corners[^1], new Vector3(real.X, Minimap.EndHeight, real.Z)) > Minimap.EndPointGap;
        Assert.Equal(corners.Count + 1 + (farEnd ? 1 : 0), pts.Count);
        // the route ends at the destination and is at least as long as the crow flies
        var last = pts[^1];
        // Roads need not touch the destination, so the end of the line may be up to 40 m away from
        // it.
        Assert.True(Vector2.Distance(new(last.X, last.Z), new(real.X, real.Z)) < 40f);
        Assert.True(mm.myLine!.Length > 600f);

        var line = Entity.Find(Minimap.LineName)!;
        Assert.Equal(Minimap.LineLayer, line.Layer);
        Assert.Equal(Minimap.LineWidth, mm.myLine.Width);
        Assert.Equal(Minimap.LineEndCap, mm.myLine.EndCap);
        Assert.True(mm.myLine.Line.ActiveAndEnabled, "the ribbon is drawn");
        // seen by the minimap camera, not by the driver's
        Assert.True(mm.unused_top_isometric_camera!.DrawsLayer(Minimap.LineLayer));
        Assert.False(Camera.Main!.DrawsLayer(Minimap.LineLayer));

        var icon = mm.finish_point_icon!;
        Assert.True(icon.ActiveSelf);
        Assert.Equal(real.X, icon.Transform.Position.X, 3);
        Assert.Equal(real.Z, icon.Transform.Position.Z, 3);

        // a new route replaces the old line
        mm.NewDestination(target, real);
        d.Host.Frame();
        // Counted after a frame, when the replaced line must be gone from the scenes and just the
        // new one left.
        Assert.Single(d.Host.Runtime.Scenes.FindAll<RouteLine>(false));

        mm.DestroyLine();
        // The second call finds no line and must do nothing, so callers need not check first.
        mm.DestroyLine();
        mm.DisableFinishPoint();
        d.Host.Frame();
        Assert.Null(mm.myLine);
        Assert.Empty(mm.LinePoints);
        Assert.Null(Entity.Find(Minimap.LineName));
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void A_destination_off_the_roads_leaves_no_line_and_no_new_icon()
    {
        using var d = new CityDrive();
        var mm = d.Minimap;
        var finish = FarFinish(d, 600f);
        // A working route is drawn first and its line is left in place, so the failed request
        // below must also remove the old line. The icon is switched off by hand to show that
        // failure does not bring it back.
        mm.NewDestination(finish.minimap_point!.Position, finish.exact_point!.Position);
        d.Host.Frame();
        mm.DisableFinishPoint();
        // routes come from the graph the agent stands on; with no graph there is none
        mm.agent!.Graph = new NavigationGraph();

        mm.NewDestination(finish.minimap_point.Position, finish.exact_point.Position);
        d.Host.Frame();
        Assert.Null(mm.myLine);
        Assert.Null(Entity.Find(Minimap.LineName));
        Assert.False(mm.finish_point_icon!.ActiveSelf);
    }

    [Fact]
    public void The_zoom_button_moves_the_minimap_camera_between_its_anchors_on_every_press()
    {
        using var d = new CityDrive();
        var mm = d.Minimap;
        var cam = (CamFixed)mm.minimap_camera!;
        var button = Entity.Find("btn_minimap_zoom")!.Get<InputController>()!;
        Assert.Equal(0, mm.zoom);
        Assert.Same(mm.cam_zoom_point_0, cam.target);

        // Starting at zoom 0, three presses give 1, 0, 1: the button toggles, and goes on doing so
        // after a full round.
        foreach (var (zoom, anchor) in new[] { (1, mm.cam_zoom_point_1), (0, mm.cam_zoom_point_0), (1, mm.cam_zoom_point_1) })
        {
            // Down and up make one press, and the zoom may change only once for the pair.
            button.OnPress(true);
            button.OnPress(false);
            d.Host.Frame();
            Assert.Equal(zoom, mm.zoom);
            Assert.Same(anchor, cam.target);
            // The camera must stand exactly on its anchor after a single frame, with no glide
            // towards it.
            Assert.Equal(anchor!.Position, cam.Transform.Position);
        }
        // the far anchor sees more of the city than the near one
        Assert.True(mm.cam_zoom_point_1!.Position.Y - mm.gps_player!.Position.Y > mm.cam_zoom_point_0!.Position.Y - mm.gps_player.Position.Y);
        // The camera's target must be found under its own name, as a lookup by name would do it.
        Assert.NotNull(RenderTarget.Find(mm.unused_top_isometric_camera!.Target!.Name));
    }
}
