/*
 * Checks that a RouteLine turns route points into a drawn ribbon. Points go in through SetPoints,
 * as an array or a navigation path; the component raises them by HeightOffset and passes them to
 * the LineStrip on the same entity, whose mesh the tests inspect for bounds, texture coordinates
 * and version.
 */
using System.Numerics;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Packages;

public sealed class RouteLineTests : IDisposable
{
    readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An L-shaped route of 30 m and then 40 m, so 70 m long, at height 1000.
    /// </summary>
    static readonly Vector3[] Corners = { new(0, 1000, 0), new(0, 1000, 30), new(40, 1000, 30) };

    [Fact]
    public void A_route_is_drawn_raised_through_its_points_and_cleared()
    {
        var e = _f.Scene.Create("MinimapLine");
        var route = e.Add<RouteLine>();
        route.Width = 4;
        route.HeightOffset = 2;
        route.SetPoints(Corners);
        var line = e.Get<LineStrip>()!;
        Assert.Same(line, route.Line);
        Assert.True(_f.Host.Runtime.Render.Lines.Contains(line));           // the host draws it
        Assert.Equal(new Vector3(0, 1002, 30), line.Points[1]);
        Assert.Equal(Corners, route.Points);                     // kept as given
        Assert.Equal(70, route.Length, 3);
        // Width 4 puts 2 m on either side: X starts at 0 - 2 and Z ends at 30 + 2, while Y is 1000
        // plus the offset of 2.
        var (min, max) = line.GetMesh().Bounds;
        Assert.Equal(1002, min.Y, 3);
        Assert.Equal(1002, max.Y, 3);
        Assert.Equal(-2, min.X, 3);                              // half the width either side
        Assert.Equal(32, max.Z, 3);

        route.HeightOffset = 8;                                  // moves the drawn line, not the route
        Assert.Equal(1008, line.GetMesh().Bounds.Min.Y, 3);
        Assert.Equal(Corners[1], route.Points[1]);

        route.Clear();
        Assert.False(route.IsDrawn);
        Assert.Empty(line.Points);
        route.Clear();                                           // twice is harmless
    }

    [Fact]
    public void A_navigation_path_is_drawn_through_its_corners_and_an_invalid_one_clears_the_line()
    {
        var route = _f.Scene.Create("route").Add<RouteLine>();
        var path = new NavigationPath();
        foreach (var c in Corners) path.Add(c);
        path.Status = NavigationPathStatus.Complete;
        route.SetPoints(path);
        Assert.Equal(3, route.Points.Count);
        // The same path object, now emptied, must remove the line drawn from its three corners.
        path.Clear();
        route.SetPoints(path);
        Assert.False(route.IsDrawn);
    }

    [Theory]
    [InlineData(0f, 1f)]       // once per segment: coordinates stay within 0..1
    [InlineData(10f, 7f)]      // every 10 m along 70 m
    [InlineData(35f, 2f)]
    public void Texture_coordinates_run_along_the_route_by_the_tile_length(float tile, float maxV)
    {
        var route = _f.Scene.Create("route").Add<RouteLine>();
        route.Texture = new TextureData(4, 4);
        route.TextureTileLength = tile;
        route.SetPoints(Corners);
        var uvs = route.Line.GetMesh().Uvs;
        float hi = 0, lo = float.MaxValue;
        // V runs along the route and U across it, so V is tracked for its extremes (70 / 35 gives
        // 2) and U just has to stay within 0 to 1.
        foreach (var uv in uvs) { hi = MathF.Max(hi, uv.Y); lo = MathF.Min(lo, uv.Y); Assert.InRange(uv.X, 0, 1); }
        Assert.Equal(maxV, hi, 3);
        Assert.Equal(0, lo, 3);
        Assert.True(route.Material!.Unlit);
        Assert.True(route.Material.Transparent);
        Assert.NotNull(route.Material.Texture);
    }

    [Fact]
    public void Changing_the_tile_length_rebuilds_the_ribbon()
    {
        var route = _f.Scene.Create("route").Add<RouteLine>();
        route.SetPoints(Corners);
        // Reading the mesh twice must give the same version, or the change seen after the new tile
        // length would prove nothing.
        int v = route.Line.GetMesh().Version;
        Assert.Equal(v, route.Line.GetMesh().Version);
        route.TextureTileLength = 5;
        Assert.NotEqual(v, route.Line.GetMesh().Version);
    }
}
