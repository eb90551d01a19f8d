/*
 * Checks ray casts, sphere overlaps and collider bounds against shapes placed so that the right
 * answer can be worked out by hand. A test builds a PhysicsScene and then calls the static
 * Engine.Physics, which answers for the runtime that is current. Apart from the rows that ask for
 * a step first, no step runs before a query, so the query itself must bring the collider poses up
 * to date. Shapes are placed by their centres, so a unit box at 5 is hit at 4.5.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

public class QueryTests
{
    // Boxes along +X at 5 (layer 1), 10 (layer 2, a trigger) and 15 (layer 3); the ray starts at the origin.
    static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        s.Box("near", new Vector3(5, 0, 0), body: false, layer: 1);
        s.Box("zone", new Vector3(10, 0, 0), body: false, trigger: true, layer: 2);
        s.Box("far", new Vector3(15, 0, 0), body: true, kinematic: true, layer: 3);
        return s;
    }

    /// <summary>
    /// A mask has one bit per layer, so ~(1 &lt;&lt; 1) leaves out layer 1 alone. The expected
    /// distance is the centre less half a box: 15 - 0.5 = 14.5 for far, which is why a length of 14
    /// misses it.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, 100f, false, "near", 4.5f)]
    [InlineData(~(1 << 1), 100f, false, "far", 14.5f)]             // near's layer masked out, trigger skipped
    [InlineData(~(1 << 1), 100f, true, "zone", 9.5f)]              // triggers asked for
    [InlineData(1 << 3, 100f, true, "far", 14.5f)]
    [InlineData(Engine.Physics.AllLayers, 4f, false, null, 0f)]    // too short
    [InlineData(1 << 3, 14f, false, null, 0f)]                     // masked and short
    [InlineData(0, 100f, true, null, 0f)]                          // empty mask
    public void Raycast_honours_length_mask_and_triggers(int mask, float length, bool triggers, string? expected, float distance)
    {
        using var s = Row();
        // The direction is 2 long, yet length and distance stay in metres: the box face at 4.5 is
        // reported as 4.5, and a length of 4 does not reach it.
        bool hit = Engine.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var h, length, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
        // Of the boxes in the row, far alone was made with a RigidBody; a hit on a static collider
        // has a null Body.
        Assert.Equal(expected == "far", h.Body != null);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_ignores_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("car", new Vector3(0, 1, 0), kinematic: true, size: new Vector3(2, 1, 4));
        // The start at height 1 is inside the car, which spans 0.5 to 1.5 there; the floor's top
        // at 0 is 1 m further down.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 1, 1.5f), -Vector3.UnitY, out var h, 3f));
        Assert.Equal("floor", h.Collider.Name);
        Assert.Equal(1f, h.Distance, 3);
    }

    [Fact]
    public void RaycastAll_returns_solid_hits_nearest_first()
    {
        using var s = Row();
        var hits = new List<RayHit>();
        // Two and not three: the zone between them is a trigger, left out unless asked for.
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(new[] { "near", "far" }, hits.Select(x => x.Collider.Name));
        Assert.Equal(1, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100f, ~(1 << 1)));
        Assert.Equal(0, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 3f));
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step()
    {
        using var s = Row();
        var near = Entity.Find("near")!;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("near", h.Collider.Name);
        near.Transform.Position = new Vector3(0, 50, 0);   // static collider moved by game code, no step since
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal("far", h.Collider.Name);
        // The lower face of near is now at 49.5, so a ray going up from 40 meets it.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 40, 0), Vector3.UnitY, out h));
        Assert.Equal("near", h.Collider.Name);
        near.SetActive(false);                             // inactive entities take no part
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 40, 0), Vector3.UnitY, out _));
        near.SetActive(true);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 40, 0), Vector3.UnitY, out _));
    }

    // The pose sync visits only transforms that said they moved: a move through a parent, a second move before
    // anything read the pose, and moves after a step (whose write-back starts the list afresh) must all be seen.
    [Theory]
    [InlineData(false, false, false)]   // static box moved itself
    [InlineData(false, true, false)]    // static box carried by its parent
    [InlineData(true, false, false)]    // kinematic body moved itself
    [InlineData(true, true, false)]     // kinematic body carried by its parent
    [InlineData(false, true, true)]     // carried, after a step
    [InlineData(true, false, true)]     // kinematic, after a step
    public void Rays_see_every_move_of_a_collider(bool kinematic, bool byParent, bool stepFirst)
    {
        using var s = new PhysicsScene();
        var holder = s.Scene.Create("holder");
        var box = s.Box("box", new Vector3(5, 0, 0), body: kinematic, kinematic: true, gravity: false);
        box.Transform.SetParent(holder.Transform, true);
        var mover = byParent ? holder.Transform : box.Transform;
        // A hit here shows that the box stands in the path to begin with, so the misses below come
        // from the moves.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        for (int round = 1; round <= 3; round++)
        {
            if (stepFirst) s.Steps(2);
            // two moves with no read between: the second finds the transform stale already
            mover.Position += new Vector3(0, 20, 0);
            mover.Position += new Vector3(0, 20, 0);
            // Two moves of 20 a round put the box at 40, 80 and 120. If one were lost, the box
            // would be 20 m away from the ray at y.
            float y = 40 * round;
            Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f));
            Assert.True(Engine.Physics.Raycast(new Vector3(0, y, 0), Vector3.UnitX, out var h, 100f));
            Assert.Equal("box", h.Collider.Name);
            Assert.Equal(4.5f, h.Distance, 3);
        }
    }

    /// <summary>
    /// Both boxes stand at the same spot in their own worlds, so the name in the hit tells which
    /// world answered. MakeCurrent picks the world that Engine.Physics asks.
    /// </summary>
    [Fact]
    public void A_world_sees_the_moves_of_its_colliders_beside_another_world_on_the_thread()
    {
        using var a = new PhysicsScene();
        a.Box("a", new Vector3(5, 0, 0), body: false);
        using var b = new PhysicsScene();
        var bb = b.Box("b", new Vector3(5, 0, 0), body: false);
        b.Host.Runtime.MakeCurrent();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        bb.Transform.Position = new Vector3(5, 30, 0);
        a.Host.Runtime.MakeCurrent();
        // The box in b has moved, but b has not been queried since. This query in a must not use
        // up the note of that move, or b would still find its box at the old place below.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var ha));
        Assert.Equal("a", ha.Collider.Name);
        b.Host.Runtime.MakeCurrent();
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 30, 0), Vector3.UnitX, out var hb, 100f));
        Assert.Equal("b", hb.Collider.Name);
    }

    [Fact]
    public void OverlapSphere_lists_each_touching_collider_once()
    {
        using var s = new PhysicsScene();
        // The near faces of a and zone are at 1.2 - 0.5 = 0.7 and that of b at 1.4 - 0.5 = 0.9,
        // within the 1 m sphere. The nearest edge of corner, at (0.8, 0.8), is 1.13 m away.
        s.Box("a", new Vector3(1.2f, 0, 0), body: false, layer: 1);
        s.Box("zone", new Vector3(0, 1.2f, 0), body: false, trigger: true, layer: 1);
        s.Ball("b", new Vector3(-1.4f, 0, 0), layer: 2);
        s.Box("corner", new Vector3(1.3f, 1.3f, 0), body: false, layer: 1);   // its box meets the sphere's box, not the sphere
        s.Box("far", new Vector3(10, 0, 0), body: false, layer: 1);
        var mesh = s.Scene.Create("mesh");
        var mc = mesh.Add<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-5, -1.5f, -5), new Vector3(5, -1.5f, -5), new Vector3(5, -1.5f, 5), new Vector3(-5, -1.5f, 5) };
        // The triangles share the edge from vertex 0 to vertex 2, which runs straight under the
        // sphere's centre, so a sphere that reaches the plane touches both.
        mc.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        var found = new List<Collider>();

        Engine.Physics.OverlapSphere(Vector3.Zero, 1f, found);
        // Sorted by name, so the test asks nothing of the order of the results.
        Assert.Equal(new[] { "a", "b", "zone" }, found.Select(c => c.Name).OrderBy(n => n));
        // The list is reused, and the exact comparison shows that a call replaces what it held.
        Engine.Physics.OverlapSphere(Vector3.Zero, 1f, found, 1 << 1, includeTriggers: false);
        Assert.Equal(new[] { "a" }, found.Select(c => c.Name));
        // The mesh lies 1.5 m down, out of reach of the 1 m sphere but not of this one. It was
        // left on layer 0, so the mask drops the other shapes.
        Engine.Physics.OverlapSphere(Vector3.Zero, 1.6f, found, 1 << 0);
        Assert.Equal(new[] { "mesh" }, found.Select(c => c.Name));   // two triangles, one collider
    }

    [Fact]
    public void Bounds_follow_the_transform_and_scale()
    {
        using var s = new PhysicsScene();
        var e = s.Box("b", new Vector3(10, 0, 0), body: false, size: new Vector3(2, 2, 2));
        e.Transform.LocalScale = new Vector3(2, 1, 1);
        // Scale comes before rotation: X grows to 2 * 2 = 4 m and the quarter turn lays that
        // length along Z. The bounds are then 10 plus or minus 1 on X and plus or minus 2 on Z, so
        // the ray from Z 10 travels 8.
        e.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var c = e.Get<Collider>()!;
        var (min, max) = c.WorldBounds;
        Assert.Equal(9f, min.X, 3); Assert.Equal(11f, max.X, 3);
        Assert.Equal(-2f, min.Z, 3); Assert.Equal(2f, max.Z, 3);
        Assert.True(c.BoundsContain(new Vector3(10.5f, 0.5f, 1.9f)));
        Assert.False(c.BoundsContain(new Vector3(11.5f, 0, 0)));
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 0, 10), -Vector3.UnitZ, out var h));   // the world agrees
        Assert.Equal(8f, h.Distance, 2);
    }

    [Theory]
    [InlineData(0, 1.5f, 0f, true)]    // along X: reaches 2 m out on X
    [InlineData(0, 0f, 1.5f, false)]
    [InlineData(1, 1.5f, 0f, false)]   // along Y: only 0.5 m out
    [InlineData(2, 0f, 1.5f, true)]
    public void Capsule_lies_along_its_direction(int direction, float x, float z, bool expected)
    {
        using var s = new PhysicsScene();
        var e = s.Scene.Create("capsule");
        var c = e.Add<CapsuleCollider>();
        c.Direction = direction;
        // Height includes the round ends, so the capsule reaches 4 / 2 = 2 m from its centre along
        // its axis and only Radius across it.
        c.Height = 4;
        c.Radius = 0.5f;
        c.Center = new Vector3(0, 0, 0);
        Assert.Equal(expected, Engine.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out _));
        // A direction outside 0 to 2 fails as it is set, not at some later query.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Direction = 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Centre_offset_and_scale_place_the_shape(bool sphere, bool onBody)
    {
        using var s = new PhysicsScene();
        var e = s.Scene.Create("thing");
        e.Transform.Position = new Vector3(1, 0, 0);
        e.Transform.LocalScale = new Vector3(2, 2, 2);
        Collider c = sphere ? e.Add<SphereCollider>() : e.Add<BoxCollider>();
        c.Center = new Vector3(0, 0, 3);                       // 6 m ahead once scaled
        if (onBody) e.Add<RigidBody>().IsKinematic = true;
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 6), -Vector3.UnitY, out var h));
        Assert.Equal(9f, h.Distance, 3);                       // top of a 2 m (scaled) shape
        // This ray passes through the entity's own position; a shape built without its centre
        // offset would be hit here.
        Assert.False(Engine.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out _));
        // No step follows, so the ray and WorldBounds must both work from the new transform, with
        // or without a body.
        e.Transform.Position = new Vector3(11, 0, 0);          // moved by game code
        Assert.True(Engine.Physics.Raycast(new Vector3(11, 10, 6), -Vector3.UnitY, out h));
        Assert.Equal(9f, h.Distance, 3);
        var (min, max) = c.WorldBounds;
        // Sphere and box share these bounds, as both are 2 m across once scaled and centred on
        // (11, 0, 6).
        Assert.Equal(new Vector3(10, -1, 5), min);
        Assert.Equal(new Vector3(12, 1, 7), max);
    }
}
