/*
 * Checks how a car's panels dent, mend and swap meshes when an ImpactDeformer sits on the car's
 * root. Most tests build a template car with one flat panel, instantiate it, call Deform or Repair
 * directly and read the vertices of the copy's mesh. Two go through contacts instead: one drives a
 * body into a wall, the other sends prepared contacts and counts allocations. The last tests pair
 * the finely divided panel with a plain one of four vertices and check which of the two the
 * renderer draws.
 */
using System.Numerics;
using Curbside.Engine.Tests.Core;
using Curbside.Engine.Tests.Physics;

namespace Curbside.Engine.Tests.Packages;

// Counts this thread's allocated bytes, which beside busy parallel tests has picked up stray bytes: runs alone.
[Collection(ProcessWide.Name)]
public sealed class ImpactDeformerTests : IDisposable
{
    readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A 1 m square front panel in the XY plane, vertices every 0.1 m, facing -Z.</summary>
    static Mesh Panel()
    {
        // Vertices are stored row by row as y * n + x, 121 in all. Centre and the indices written
        // out in the tests rely on this layout.
        const int n = 11;
        var v = new Vector3[n * n];
        var nr = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                v[i] = new Vector3(x * 0.1f - 0.5f, y * 0.1f - 0.5f, 0);
                nr[i] = -Vector3.UnitZ;
                uv[i] = new Vector2(x / 10f, y / 10f);
            }
        var tris = new List<int>();
        for (int y = 0; y + 1 < n; y++)
            for (int x = 0; x + 1 < n; x++)
            {
                int a = y * n + x, b = a + 1, c = a + n, d = c + 1;
                // Both triangles wind so that the cross product of their edges points to -Z, in
                // line with the normals set above. For the first cell a, c, d are 0, 11, 12: (0,
                // 0.1, 0) x (0.1, 0.1, 0) points to -Z.
                tris.AddRange(new[] { a, c, d, a, d, b });
            }
        var m = new Mesh { Name = "panel", Vertices = v, Normals = nr, Uvs = uv };
        m.SetTriangles(0, tris.ToArray());
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A car root with the deformer and one front panel 2 m ahead of its centre.</summary>
    static Entity CarTemplate(Mesh shared)
    {
        var car = new Entity("car");
        var panel = new Entity("front", car);
        // Puts the panel's own origin, and so its centre vertex, at (0, 0, 2) in car space, which
        // is the point most tests hit.
        panel.Transform.LocalPosition = new Vector3(0, 0, 2);
        panel.Add(new MeshRenderer(shared));
        car.Add<ImpactDeformer>();
        return car;
    }

    /// <summary>
    /// Row 5, column 5 of the panel, index 60, which lies at 5 * 0.1 - 0.5 = 0 in both x and y.
    /// </summary>
    static int Centre => 5 * 11 + 5;

    [Fact]
    public void A_dent_pushes_nearby_vertices_along_the_impact_falling_off_to_the_radius()
    {
        // Instantiating is what gives the car its own mesh. The shared one is kept to show at the
        // end that it was not dented.
        var shared = Panel();
        var car = Entity.Instantiate(CarTemplate(shared));
        var d = car.Get<ImpactDeformer>()!;
        var r = car.FindDeep("front")!.Get<MeshRenderer>()!;
        Assert.NotSame(shared, r.Mesh);                        // its own copy to dent
        int version = r.Mesh!.Version;

        // The car stands at the origin, so the hit point is the same in car and world space. The
        // depth comes to 0.01 m for each m/s at hardness 1, and falls off linearly to nothing at
        // the default radius of 0.2 m.
        d.Deform(new Vector3(0, 0, 2), -Vector3.UnitZ, 10);    // hit head on at 10 m/s: 0.1 m at the centre
        var v = r.Mesh.Vertices;
        Assert.Equal(-0.1f, v[Centre].Z, 4);
        Assert.Equal(-0.05f, v[Centre + 1].Z, 4);              // 0.1 m off the point: half as deep
        Assert.Equal(0f, v[Centre + 2].Z, 4);                  // at the radius: untouched
        Assert.Equal(0f, v[0].Z, 4);
        Assert.Equal(new Vector3(0, 0, 0), new Vector3(v[Centre].X, v[Centre].Y, 0));   // straight in, not sideways
        Assert.NotEqual(version, r.Mesh.Version);
        // On the flat panel the normals have no X part, so any X here shows that they were worked
        // out again from the dented shape.
        Assert.True(r.Mesh.Normals[Centre + 1].X != 0, "normals follow the dent");
        Assert.Equal(0f, shared.Vertices[Centre].Z);           // the template's mesh stays whole
        Assert.InRange(d.Damage, 0.001f, 0.05f);

        // A second car from the same template dents on its own.
        var other = Entity.Instantiate(CarTemplate(shared));
        // Built from the same shared mesh after the first car was hit, so a dent leaking into the
        // template would show here.
        Assert.Equal(0f, other.FindDeep("front")!.Get<MeshRenderer>()!.Mesh!.Vertices[Centre].Z);
        Assert.Equal(0f, other.Get<ImpactDeformer>()!.Damage);
    }

    /// <summary>
    /// The expected depth is 0.01 * speed / hardness, held to 0.2 m: 60 m/s gives 0.6 and is cut to
    /// 0.2, and hardness 0.1 at 5 m/s gives 0.5 and is cut too. At 0.5 m/s the formula would give
    /// 0.005, which four decimals would show, so the 0 proves the speed threshold.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0.1f)]
    [InlineData(2f, 10f, 0.05f)]       // harder, shallower
    [InlineData(1f, 0.5f, 0f)]         // below the least impact speed
    [InlineData(1f, 60f, 0.2f)]        // held to the largest movement
    [InlineData(0.1f, 5f, 0.2f)]       // soft, but still held
    public void Depth_follows_speed_and_hardness_up_to_the_largest_movement(float hardness, float speed, float depth)
    {
        var car = Entity.Instantiate(CarTemplate(Panel()));
        var d = car.Get<ImpactDeformer>()!;
        d.Hardness = hardness;
        d.Deform(new Vector3(0, 0, 2), Vector3.UnitZ, speed);
        Assert.Equal(depth, car.FindDeep("front")!.Get<MeshRenderer>()!.Mesh!.Vertices[Centre].Z, 4);
    }

    [Fact]
    public void Repeated_hits_never_move_a_vertex_past_the_limit_and_repair_restores_the_original()
    {
        var car = Entity.Instantiate(CarTemplate(Panel()));
        var d = car.Get<ImpactDeformer>()!;
        var m = car.FindDeep("front")!.Get<MeshRenderer>()!.Mesh!;
        // Cloned because the mesh's arrays are changed in place; a plain reference would follow
        // the dents and compare equal to itself.
        var original = (Vector3[])m.Vertices.Clone();
        var normals = (Vector3[])m.Normals.Clone();
        // Twelve overlapping hits wander across the panel from (-0.15, 0) to (0.18, 0.22). At 25
        // m/s each alone asks for 0.25 m, so both a single hit and their sum would pass the 0.2 m
        // limit if it were not held.
        for (int k = 0; k < 12; k++)
            d.Deform(new Vector3(k * 0.03f - 0.15f, 0.02f * k, 2), Vector3.Normalize(new Vector3(0.3f, -0.2f, 1)), 25);
        // The limit is on the distance from the original position, not on the movement per hit.
        // The extra 1e-4 allows for float rounding.
        for (int i = 0; i < original.Length; i++)
            Assert.True(Vector3.Distance(original[i], m.Vertices[i]) <= 0.2f + 1e-4f, $"vertex {i} moved too far");
        float hurt = d.Damage;
        Assert.InRange(hurt, 0.02f, 1f);

        float centreMoved = Vector3.Distance(original[Centre], m.Vertices[Centre]);
        // A partial repair moves vertices that share of the way back, so the centre's distance
        // halves, and Damage halves with it to within about one percent.
        d.Repair(0.5f);
        Assert.Equal(centreMoved * 0.5f, Vector3.Distance(original[Centre], m.Vertices[Centre]), 4);
        Assert.InRange(d.Damage, hurt * 0.49f, hurt * 0.51f);

        int version = m.Version;
        d.Repair();
        // Compared without tolerance: a full repair has to give back the very values, not
        // something close after many dents and a half repair.
        Assert.Equal(original, m.Vertices);
        Assert.Equal(normals, m.Normals);
        Assert.Equal(0f, d.Damage);
        Assert.NotEqual(version, m.Version);
    }

    [Fact]
    public void A_local_repair_mends_only_around_its_point()
    {
        var car = Entity.Instantiate(CarTemplate(Panel()));
        var d = car.Get<ImpactDeformer>()!;
        // Taken before the dents and read after them, which works only as long as Deform and
        // Repair write into this same array.
        var v = car.FindDeep("front")!.Get<MeshRenderer>()!.Mesh!.Vertices;
        d.Radius = 0.35f;
        d.Deform(new Vector3(-0.3f, 0, 2), Vector3.UnitZ, 10);
        d.Deform(new Vector3(0.3f, 0, 2), Vector3.UnitZ, 10);
        // The two dents are 0.6 m apart, so a repair reaching 0.35 m around the left one cannot
        // touch the centre of the right.
        d.Repair(1, new Vector3(-0.3f, 0, 2), 0.35f);
        // In row 5, column 2 lies at x = -0.3 and column 8 at x = 0.3, the centres of the two
        // dents.
        Assert.Equal(0f, v[5 * 11 + 2].Z, 5);                  // left dent gone
        Assert.True(v[5 * 11 + 8].Z > 0.05f);                  // right dent still there
    }

    [Fact]
    public void Driving_into_a_wall_dents_the_front_and_not_the_back()
    {
        using var s = new PhysicsScene();
        // The wall's near face is at z = 5.5 and the car's nose at 2.1, so the car crosses 3.4 m,
        // about 0.23 s at 15 m/s, before it hits. With gravity off it flies straight without
        // needing a ground.
        s.Box("wall", new Vector3(0, 1, 6), body: false, size: new Vector3(10, 4, 1));
        var car = s.Box("car", new Vector3(0, 1, 0), size: new Vector3(1.8f, 1, 4.2f), gravity: false);
        var front = new Entity("front", car);
        front.Transform.LocalPosition = new Vector3(0, 0, 2.1f);
        front.Add(new MeshRenderer(Panel()));
        var back = new Entity("back", car);
        back.Transform.LocalPosition = new Vector3(0, 0, -2.1f);
        back.Add(new MeshRenderer(Panel()));
        // Added after both panels and on a live car, not on a template as in the other tests.
        var d = car.Add<ImpactDeformer>();
        d.Radius = 0.6f;
        car.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 15);
        s.Steps(30);
        var fv = front.Get<MeshRenderer>()!.Mesh!.Vertices;
        var bv = back.Get<MeshRenderer>()!.Mesh!.Vertices;
        float deepest = 0;
        // The panel faces forward along the car's +Z, so a dent into the car shows as a negative
        // local z and the minimum is the deepest point.
        foreach (var p in fv) deepest = MathF.Min(deepest, p.Z);
        Assert.True(deepest < -0.02f, $"the front panel should be pushed back into the car, deepest {deepest}");
        // Exactly zero: the back panel is 4.2 m from the front, far beyond the 0.6 m radius, so
        // its vertices must not be written at all.
        foreach (var p in bv) Assert.Equal(0f, p.Z);
        Assert.True(d.Damage > 0);
    }

    [Fact]
    public void A_warm_contact_allocates_nothing()
    {
        var car = Entity.Instantiate(CarTemplate(Panel()));
        var d = car.Get<ImpactDeformer>()!;
        // Built once, outside the measured rounds, so that its own arrays are not counted.
        var contact = new Contact
        {
            RelativeVelocity = new Vector3(0, 0, 12),
            Points = new[]
            {
                new ContactPoint { Point = new Vector3(0, 0, 2), Normal = -Vector3.UnitZ },
                new ContactPoint { Point = new Vector3(0.2f, 0.1f, 2), Normal = -Vector3.UnitZ },
            },
        };
        float damage = 0;
        void Round()
        {
            for (int i = 0; i < 50; i++) ((IContactHandler)d).ContactEnter(contact);
            // Read before the repair, so the last assertion proves that the contacts did dent and
            // the count was not taken on an idle path.
            damage = d.Damage;
            // Mends only part of the dent, and puts the repair path under the same no-allocation
            // rule.
            d.Repair(0.3f);
        }
        // A round that is not measured, so that first-use work is done before counting starts.
        Round();
        // The fewest bytes of a few rounds: an allocation on the path shows in every round, while the runtime's own
        // one-off work (a method moving to its optimised code, a type loaded late) lands in one round at most.
        long fewest = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.True(damage > 0);
    }
    /// <summary>The same 1 m square as <see cref="Panel"/>, as two triangles.</summary>
    static Mesh PlainPanel()
    {
        // Four vertices against the fine panel's 121, so the vertex count alone tells which mesh
        // is drawn.
        var m = new Mesh
        {
            Name = "plain panel",
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.SetTriangles(0, new[] { 0, 1, 2, 0, 2, 3 });
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Renderers and WholeMeshes go together by index: the plain mesh at 0 belongs to the renderer
    /// at 0. They are filled on the template before it is instantiated, and the copy has to end up
    /// pointing at its own renderer, which is why the one returned is looked up on the copy.
    /// </summary>
    static (Entity Car, ImpactDeformer Deformer, MeshRenderer Renderer) CarWithPlainPanel(Mesh fine, Mesh plain)
    {
        var template = CarTemplate(fine);
        var d = template.Get<ImpactDeformer>()!;
        d.Renderers.Add(template.FindDeep("front")!.Get<MeshRenderer>()!);
        d.WholeMeshes.Add(plain);
        var car = Entity.Instantiate(template);
        return (car, car.Get<ImpactDeformer>()!, car.FindDeep("front")!.Get<MeshRenderer>()!);
    }

    [Fact]
    public void A_whole_panel_draws_its_own_plain_copy_a_dent_draws_the_fine_one_and_a_repair_the_plain_again()
    {
        var fine = Panel();
        var plain = PlainPanel();
        var (_, d, r) = CarWithPlainPanel(fine, plain);
        // An undented car draws the plain copy; the fine copy already exists beside it, ready for
        // the first dent.
        Assert.True(d.TryGetMeshes(r, out var dentable, out var whole));
        Assert.NotSame(plain, whole);                           // its own, so a paint job stays on this car
        Assert.NotSame(fine, dentable);
        Assert.Same(whole, r.Mesh);
        Assert.Equal(plain.Vertices, whole!.Vertices);

        d.Deform(new Vector3(0, 0, 2), -Vector3.UnitZ, 10);
        Assert.Same(dentable, r.Mesh);
        Assert.Equal(-0.1f, dentable.Vertices[Centre].Z, 4);
        Assert.Equal(plain.Vertices, whole.Vertices);           // the plain copy never dents
        Assert.True(d.Damage > 0);

        // Made from the same two source meshes after the first car was dented.
        var (_, _, other) = CarWithPlainPanel(fine, plain);
        Assert.Equal(4, other.Mesh!.Vertices.Length);           // another car stays plain

        d.Repair();
        Assert.Same(whole, r.Mesh);
        Assert.Equal(0f, d.Damage);
        // A renderer the deformer was not given is answered with false.
        Assert.False(d.TryGetMeshes(new MeshRenderer(fine), out _, out _));
    }

    /// <summary>
    /// The dent reaches 0.2 m from the centre. The corner repair is about 0.64 m away and misses
    /// it. The one of radius 0.05 m covers only the centre vertex, as its neighbours stand 0.1 m
    /// off and keep their 0.05 m dents.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f, false)]      // half mended: still dented
    [InlineData(1f, 0f, 0f, 1f, true)]         // mended all round the dent
    [InlineData(1f, 0.45f, 0.45f, 0.1f, false)] // mended in a corner the dent never reached
    [InlineData(1f, 0f, 0f, 0.05f, false)]     // mended at the centre only
    public void A_repair_draws_the_plain_panel_again_only_once_every_vertex_is_back(float amount, float x, float y, float radius, bool plain)
    {
        var (_, d, r) = CarWithPlainPanel(Panel(), PlainPanel());
        d.TryGetMeshes(r, out var dentable, out var whole);
        d.Deform(new Vector3(0, 0, 2), -Vector3.UnitZ, 10);
        d.Repair(amount, new Vector3(x, y, 2), radius);
        Assert.Same(plain ? whole : dentable, r.Mesh);
    }
}
