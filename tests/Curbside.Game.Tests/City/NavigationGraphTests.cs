/*
 * Checks route finding over a graph of linked nodes, and the agent that uses it from a scene.
 * FindPath takes two free points, joins each to the nearest link and fills a NavigationPath that
 * the caller owns and may reuse. The agent tests go through NavigationSurface, which carries the
 * graph in a runtime's scene. Expected corners are worked out by hand from the small road net that
 * Fixture builds.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Tests.City;

public class NavigationGraphTests
{
    // An L-shaped road with a long detour, and a separate island:
    //  (0,0,100) c --- d (100,0,100)
    //      |            |
    //  (0,0,0)   a --- b (100,0,0) ---- e (300,0,0) ... detour e-f-d
    static NavigationGraph Fixture(out int island)
    {
        // Links join nodes by the index AddNode returned. The last two nodes are linked only to
        // each other, 400 m from the rest, so no route can lead from the main net to them.
        var g = new NavigationGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0));
        int c = g.AddNode(new Vector3(0, 0, 100)), d = g.AddNode(new Vector3(100, 0, 100));
        int e = g.AddNode(new Vector3(300, 0, 0)), f = g.AddNode(new Vector3(300, 0, 100));
        g.Link(a, b); g.Link(a, c); g.Link(c, d); g.Link(b, e); g.Link(e, f); g.Link(f, d);
        island = g.AddNode(new Vector3(0, 0, 500));
        int i2 = g.AddNode(new Vector3(50, 0, 500));
        g.Link(island, i2);
        return g;
    }

    [Fact]
    public void RouteTakesTheShortestWayAndReportsItsCorners()
    {
        var g = Fixture(out _);
        var path = new NavigationPath();
        // from beside the middle of a-b to beside the middle of c-d: round by a and c, not by e and f
        Assert.True(g.FindPath(new Vector3(50, 0, -4), new Vector3(50, 0, 104), path));
        // The ends lie 4 m off the road, yet the corners start and finish on the links themselves.
        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        Near(new[] { new Vector3(50, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(50, 0, 100) }, path.Corners);
        // By a and c the way is 50 + 100 + 50 = 200 m; by b, e, f and d it would be 50 + 200 + 100
        // + 200 + 50 = 600 m.
        Assert.Equal(200f, path.Length, 3);
    }

    [Fact]
    public void StraightStretchesCollapseToTheirEnds()
    {
        var g = new NavigationGraph();
        int prev = g.AddNode(Vector3.Zero);
        // Six nodes in one line, 20 m apart. The route passes four inner nodes, but none is a
        // turn, so just the two ends remain as corners.
        for (int i = 1; i <= 5; i++) { int n = g.AddNode(new Vector3(0, 0, i * 20)); g.Link(prev, n); prev = n; }
        var path = new NavigationPath();
        Assert.True(g.FindPath(new Vector3(1, 0, 1), new Vector3(-1, 0, 99), path));
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void UnreachableAndEmptyGraphsGiveNoRoute()
    {
        var g = Fixture(out _);
        var path = new NavigationPath();
        // The goal is 1 m from the island's link, so it joins the island while the start joins
        // a-b, and the two have no connection.
        Assert.False(g.FindPath(new Vector3(50, 0, 0), new Vector3(20, 0, 501), path));
        Assert.Equal(NavigationPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
        Assert.False(new NavigationGraph().FindPath(Vector3.Zero, Vector3.One, path));
        // The fixture has nodes 0 to 7, so 99 names no node.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Link(0, 99));
    }

    [Fact]
    public void AgentRoutesFromWhereItStandsOverTheNearestSurface()
    {
        using var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateEmpty("nav");
        var surface = scene.Create("roads").Add<NavigationSurface>();
        surface.Graph = Fixture(out _);
        var agent = scene.Create("agent").Add<NavigationAgent>();
        host.Frame();
        agent.Warp(new Vector3(150, 0, 2));
        var path = new NavigationPath();
        Assert.True(agent.CalculatePath(new Vector3(300, 0, 60), path));
        // The agent at x 150 joins b-e, turns at e and stops 60 m along e-f; the start comes from
        // where it was warped to.
        Near(new[] { new Vector3(150, 0, 0), new Vector3(300, 0, 0), new Vector3(300, 0, 60) }, path.Corners);
        // another runtime's surface is not this agent's
        using (var other = new HeadlessHost())
        {
            // Entities are made under the current runtime, so it is switched for the second scene
            // and switched back before the first surface is destroyed. The other surface, with the
            // same graph, is still alive when the agent asks.
            other.Runtime.MakeCurrent();
            var far = other.Runtime.Scenes.CreateEmpty("elsewhere").Create("roads").Add<NavigationSurface>();
            far.Graph = Fixture(out _);
            other.Frame();
            host.Runtime.MakeCurrent();
            Entity.DestroyNow(surface.Entity);
            Assert.False(agent.CalculatePath(new Vector3(300, 0, 60), path));
        }
    }

    static void Near(Vector3[] expected, IReadOnlyList<Vector3> actual)
    {
        // The counts are compared first, so the loop cannot index past the shorter list. Corners
        // may differ by up to a millimetre.
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
    }
}
