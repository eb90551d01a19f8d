/*
 * Fills one object pool with ready-made traffic entities. AddPool calls Build once per car number
 * and registers each detached tree as a template under its name. Build looks up the car's
 * dimensions, hangs what is seen under a "reverser" node and keeps rays, sound, rigid body and
 * collider on the root side, handing references to the AI_Car component as it goes. BodyMesh and
 * WheelMesh make the geometry from plain boxes, with the origin at ground level in the middle of
 * the car and the nose towards +z. Build and BodyMesh each work out the lamp positions, so the two
 * sets of numbers have to change together.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// The six traffic car templates of the pool "Traffic" ("traffic1" to "traffic6"): small low-poly bodies whose paint
/// is drawn per spawn, wheels, lamps that show by switching lit copies on, three short look-ahead rays and a
/// frictionless box body on the traffic layer. Kept to a few dozen objects each, since a city holds many.
/// </summary>
public static class TrafficCars
{
    public const string TrafficTag = "Traffic";
    /// <summary>
    /// Has to equal the number of rows in Models, because Build clamps to it before indexing the
    /// table.
    /// </summary>
    public const int Count = 6;

    enum Shape { Hatchback, Saloon, Estate, Van, Pickup, BoxTruck }

    /// <summary>
    /// Length runs along z, Width along x and Height along y. WheelRadius also sets the height of
    /// the body's underside, waistline and, except on the box truck, lamps.
    /// </summary>
    sealed record Model(string Name, Shape Shape, float Length, float Width, float Height, float WheelRadius, float Wheelbase, float Mass);

    /// <summary>
    /// Row order fixes the template numbers: row 0 becomes "traffic1" and row 5 "traffic6", so
    /// inserting a row shifts the later ones.
    /// </summary>
    static readonly Model[] Models =
    {
        new("hatchback", Shape.Hatchback, 3.9f, 1.74f, 1.45f, 0.31f, 2.45f, 1100f),
        new("saloon", Shape.Saloon, 4.6f, 1.8f, 1.44f, 0.32f, 2.75f, 1350f),
        new("estate", Shape.Estate, 4.7f, 1.8f, 1.5f, 0.32f, 2.8f, 1450f),
        new("van", Shape.Van, 4.6f, 1.9f, 1.95f, 0.33f, 2.9f, 1800f),
        new("pickup", Shape.Pickup, 5.2f, 1.9f, 1.8f, 0.38f, 3.1f, 2000f),
        new("box truck", Shape.BoxTruck, 7.2f, 2.3f, 3.2f, 0.45f, 4.1f, 6500f),
    };

    /// <summary>Layers the look-ahead rays stop for: other traffic, the player's vehicle, pedestrians.</summary>
    public static readonly int ObstacleMask = (1 << Layers.Traffic) | (1 << Layers.Vehicle) | (1 << Layers.Pedestrians);
    /// <summary>The flash ray looks for the player's vehicle only.</summary>
    public static readonly int FlashMask = 1 << Layers.Vehicle;

    /// <summary>
    /// White leaves the vertex colours unchanged. Paint goes on mesh slot 0 and Detail on slot 1
    /// and the wheels, which keeps glass, trim and tyres apart from the tinted surface.
    /// </summary>
    static readonly Material Paint = new("traffic_paint", Colors.White) { VertexColors = true };
    static readonly Material Detail = new("traffic_detail", Colors.White) { VertexColors = true };
    static readonly Material ShadowMat = new("traffic_shadow", new Vector4(0, 0, 0, 0.35f)) { Transparent = true, Unlit = true };
    /// <summary>
    /// Scales the colour by k to get the emission, so values above 1 are possible: BrakeOn gets red
    /// 1 * 2.2 = 2.2, against 0.9 * 0.9 = 0.81 for TailOn, which makes braking stand out from plain
    /// tail lamps.
    /// </summary>
    static Material Glow(string name, Vector4 c, float k) => new(name, c) { Emission = new Vector4(c.X * k, c.Y * k, c.Z * k, 1), Unlit = true };
    static readonly Material HeadOn = Glow("traffic_head_on", new(1f, 0.97f, 0.86f, 1), 1.8f);
    static readonly Material TailOn = Glow("traffic_tail_on", new(0.9f, 0.1f, 0.08f, 1), 0.9f);
    static readonly Material BrakeOn = Glow("traffic_brake_on", new(1f, 0.15f, 0.1f, 1), 2.2f);
    static readonly Material BlinkOn = Glow("traffic_blink_on", new(1f, 0.6f, 0.08f, 1), 2f);
    static readonly AudioClip EngineClip = AudioClip.Synth("traffic_engine", SynthKind.EngineHum);

    static readonly Vector4 Glass = new(0.14f, 0.19f, 0.26f, 1), Black = new(0.06f, 0.06f, 0.07f, 1), Grey = new(0.25f, 0.25f, 0.27f, 1),
        LensWhite = new(0.75f, 0.76f, 0.72f, 1), LensRed = new(0.42f, 0.05f, 0.05f, 1), LensAmber = new(0.55f, 0.32f, 0.05f, 1),
        Tyre = new(0.08f, 0.08f, 0.09f, 1), Rim = new(0.72f, 0.74f, 0.78f, 1), White = new(1, 1, 1, 1), BoxSide = new(0.9f, 0.9f, 0.88f, 1);

    /// <summary>Adds the pool "Traffic" with the six car templates and the bicycle to a scene.</summary>
    public static ObjectPool AddPool(Scene scene)
    {
        var e = scene.Create(AI_Car.PoolName);
        var pool = e.Add<ObjectPool>();
        pool.PoolName = AI_Car.PoolName;
        for (int k = 1; k <= Count; k++) pool.AddTemplate("traffic" + k, Build(k));
        pool.AddTemplate(AI_BikeTraffic.Template, TrafficBike.Build());
        return pool;
    }

    /// <summary>The detached template tree of traffic car <paramref name="k"/> (1 to 6).</summary>
    public static Entity Build(int k)
    {
        // A number out of range still gives a car: 0 picks the hatchback and 9 the box truck. Only
        // the lookup is clamped; the entity name on the next line keeps the number as passed.
        var m = Models[Math.Clamp(k, 1, Count) - 1];
        var root = new Entity("traffic" + k) { Tag = TrafficTag };
        var ai = root.Add<AI_Car>();
        ai.is_city = true;
        ai.myLayerMask = ObstacleMask;
        ai.layermaskFLash = FlashMask;

        // Parent of body, wheels, lamps and shadow. Turning this node turns the looks alone, while
        // the rays, sound and collider stay with the root.
        var reverser = new Entity("reverser", root);
        ai.reverser = reverser.Transform;
        float half = m.Length / 2f, hw = m.Width / 2f;

        var body = new Entity("body", reverser);
        // The order of Materials has to match the slot numbers used in BodyMesh: 0 is paint, 1 is
        // detail.
        var r = body.Add(new MeshRenderer(BodyMesh(m), Paint) { Materials = new[] { Paint, Detail } });
        ai.car_color = r;
        ai.main_renderer = r;
        ai.main_mat = Paint;

        // wheels: pivots at the hub; the right side's mesh is turned round, so its spin runs the other way
        float axleF = half - (m.Length - m.Wheelbase) * 0.5f, axleR = axleF - m.Wheelbase;
        // Hubs sit 0.14 inside the body side and one radius above the ground, so the tyres touch y
        // = 0.
        float wx = hw - 0.14f, wy = m.WheelRadius;
        var wheel = WheelMesh(m.WheelRadius, m.Shape == Shape.BoxTruck ? 0.32f : 0.22f);
        // Front and rear overhangs are equal, so the axles lie half a wheelbase either side of the
        // middle: z = 1.225 and -1.225 for the hatchback.
        ai.wheel_fl = Wheel(reverser, "wheel_fl", new Vector3(-wx, wy, axleF), wheel, false);
        ai.wheel_fr = Wheel(reverser, "wheel_fr", new Vector3(wx, wy, axleF), wheel, true);
        ai.wheel_rl = Wheel(reverser, "wheel_rl", new Vector3(-wx, wy, axleR), wheel, false);
        ai.wheel_rr = Wheel(reverser, "wheel_rr", new Vector3(wx, wy, axleR), wheel, true);

        // lamps: the dark lenses are part of the body; these lit copies sit just proud of them and start off
        float lampY = m.Shape == Shape.BoxTruck ? 0.75f : m.WheelRadius + 0.35f;
        float lx = hw - 0.25f;
        var head = new Vector3(0.32f, 0.14f, 0.04f);
        var small = new Vector3(0.18f, 0.12f, 0.04f);
        // Each lamp box is 0.04 deep and centred 0.03 beyond the body end, so it spans 0.01 to
        // 0.05 and hides the lens, which ends at 0.02.
        ai.farL = Lamp(reverser, "headlight_l", new Vector3(-lx, lampY, half + 0.03f), head, HeadOn);
        ai.farR = Lamp(reverser, "headlight_r", new Vector3(lx, lampY, half + 0.03f), head, HeadOn);
        // Tail and brake lamps share one red lens that runs from lampY - 0.08 to lampY + 0.18. The
        // tail lamp covers the part from +0.06 up and the brake lamp the part up to +0.04, so both
        // can be lit without overlapping.
        ai.poz_spate0 = Lamp(reverser, "tail_l", new Vector3(-lx, lampY + 0.12f, -half - 0.03f), small, TailOn);
        ai.poz_spate1 = Lamp(reverser, "tail_r", new Vector3(lx, lampY + 0.12f, -half - 0.03f), small, TailOn);
        ai.stop0 = Lamp(reverser, "brake_l", new Vector3(-lx, lampY - 0.02f, -half - 0.035f), small, BrakeOn);
        ai.stop1 = Lamp(reverser, "brake_r", new Vector3(lx, lampY - 0.02f, -half - 0.035f), small, BrakeOn);
        // With a lamp width of 0.18, this centre lets the blinkers stick out 0.03 past the body
        // side, where they can be seen from beside the car.
        float bx = hw - 0.06f;
        ai.blinkers_left = new[]
        {
            Lamp(reverser, "blinker_fl", new Vector3(-bx, lampY, half + 0.03f), small, BlinkOn),
            Lamp(reverser, "blinker_rl", new Vector3(-bx, lampY + 0.24f, -half - 0.03f), small, BlinkOn),
        };
        ai.blinkers_right = new[]
        {
            Lamp(reverser, "blinker_fr", new Vector3(bx, lampY, half + 0.03f), small, BlinkOn),
            Lamp(reverser, "blinker_rr", new Vector3(bx, lampY + 0.24f, -half - 0.03f), small, BlinkOn),
        };

        // look-ahead rays from just ahead of the nose, so they never start inside the car's own box
        float rayY = Math.Min(0.7f, m.Height * 0.4f);
        // The height is 40% of the car's height but at most 0.7: 0.58 for the hatchback, while the
        // box truck's 1.28 is cut to 0.7 so that its rays don't pass over low cars. The outer two
        // start 0.2 inside the body sides.
        ai.ray_F = Point(root, "ray_F", new Vector3(0, rayY, half + 0.15f));
        ai.ray_FL = Point(root, "ray_FL", new Vector3(-hw + 0.2f, rayY, half + 0.15f));
        ai.ray_FR = Point(root, "ray_FR", new Vector3(hw - 0.2f, rayY, half + 0.15f));
        ai.CoG = Point(root, "CoG", new Vector3(0, 0.1f, 0));
        ai.trailer_spawn = Point(root, "trailer_spawn", new Vector3(0, 0.5f, -half - 0.3f));

        // A thin dark slab stands in for a ground shadow. It reaches 0.1 beyond the body all round
        // and floats 0.03 up, clear of a road surface at y = 0.
        var shadow = new Entity("shadow", reverser);
        shadow.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        shadow.Add(new MeshRenderer(Mesh.Box(new Vector3(m.Width + 0.2f, 0.01f, m.Length + 0.2f)), ShadowMat) { CastShadows = false });
        ai.shadow = shadow;

        var engine = new Entity("engine_sound", root);
        engine.Transform.LocalPosition = new Vector3(0, 0.6f, half - 0.8f);
        // The loop starts as soon as the entity is enabled but at volume 0, so it stays silent
        // until other code raises the volume.
        ai.engine_sound = engine.Add(new AudioSource
        {
            Clip = EngineClip, Loop = true, Spatial = true, MinDistance = 4f, MaxDistance = 60f, Volume = 0f,
            Pitch = m.Shape == Shape.BoxTruck ? 0.6f : 0.9f, PlayOnEnable = true,
        });

        var rb = root.Add<RigidBody>();
        rb.Mass = m.Mass;
        // driven by its behaviour, not by forces: cheap, and it pushes the player's car aside rather than tipping
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = root.Add<BoxCollider>();
        // The box runs from the ground to the full height, because its centre is at half the
        // height. The bumpers reach 0.06 beyond its ends.
        box.Size = new Vector3(m.Width, m.Height, m.Length);
        box.Center = new Vector3(0, m.Height / 2f, 0);
        box.Friction = 0f;
        // Comes last so that the children created above are in the tree when the layer is set.
        root.SetLayerDeep(Layers.Traffic);
        return root;
    }

    static Transform Point(Entity parent, string name, Vector3 at)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = at;
        return e.Transform;
    }

    /// <summary>
    /// Returns the pivot, not the mesh entity. The half turn for the right side is put on the
    /// "tyre" child, so the pivots on both sides start with the same axes.
    /// </summary>
    static Transform Wheel(Entity parent, string name, Vector3 at, Mesh mesh, bool right)
    {
        var pivot = new Entity(name, parent);
        pivot.Transform.LocalPosition = at;
        var visual = new Entity("tyre", pivot);
        if (right) visual.Transform.LocalRotation = Mathx.Euler(0, 180f, 0);
        visual.Add(new MeshRenderer(mesh, Detail));
        return pivot.Transform;
    }

    static Entity Lamp(Entity parent, string name, Vector3 at, Vector3 size, Material lit)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = at;
        e.Add(new MeshRenderer(Mesh.Box(size), lit) { CastShadows = false });
        // Starts dark; the returned entity is what gets switched active to light the lamp.
        e.SetActive(false);
        return e;
    }

    /// <summary>
    /// Four boxes turned by 0, 45, 90 and 135 degrees give eight tread faces, since each box
    /// supplies two opposite ones. A box's corner lies at sqrt(0.92² + 0.41²), about 1.007 times
    /// the radius, so the tyre keeps its nominal size.
    /// </summary>
    static Mesh WheelMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        // an octagonal tyre as stacked boxes, with a lighter hub so the spin shows
        for (int i = 0; i < 4; i++)
            b.AddBox(Vector3.Zero, new Vector3(width, radius * 2f * 0.92f, radius * 0.82f), Mathx.Euler(i * 45f, 0, 0), Tyre, 0);
        // Two crossed bars, 0.01 proud of the tyre on either side, form the hub.
        b.AddBox(new Vector3(0, 0, 0), new Vector3(width + 0.02f, radius * 0.9f, radius * 0.35f), Quaternion.Identity, Rim, 0);
        b.AddBox(new Vector3(0, 0, 0), new Vector3(width + 0.02f, radius * 0.35f, radius * 0.9f), Quaternion.Identity, Rim, 0);
        return b.Build("traffic_wheel");
    }

    /// <summary>The body in two slots: 0 the paint (white, tinted per spawn), 1 glass, trim and lenses.</summary>
    static Mesh BodyMesh(Model m)
    {
        var b = new MeshBuilder();
        float L = m.Length, W = m.Width, H = m.Height, half = L / 2f, hw = W / 2f;
        float bottom = m.WheelRadius * 0.55f;
        var q = Quaternion.Identity;
        // Takes the lower and upper bound on each axis and turns them into centre and size. The
        // bounds have to be in ascending order, or a size comes out negative.
        void Box(float x0, float x1, float y0, float y1, float z0, float z1, Vector4 c, int slot)
            => b.AddBox(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0), q, c, slot);

        switch (m.Shape)
        {
            case Shape.BoxTruck:
            {
                float cabEnd = half - 2.0f;
                Box(-hw, hw, bottom, 1.1f, -half, half, Grey, 1);                            // chassis
                Box(-hw + 0.05f, hw - 0.05f, 1.1f, H - 0.5f, cabEnd, half, White, 0);          // cab
                Box(-hw + 0.1f, hw - 0.1f, 1.7f, H - 0.75f, half - 0.02f, half + 0.02f, Glass, 1);
                // Drawn in slot 1, so the load box keeps its off-white while the cab and the band
                // take the spawn colour. It ends 0.1 behind the cab, leaving a visible gap.
                Box(-hw, hw, 1.1f, H, -half, cabEnd - 0.1f, BoxSide, 1);                        // the box
                Box(-hw - 0.01f, hw + 0.01f, 1.15f, 1.35f, -half + 0.1f, cabEnd - 0.2f, White, 0); // painted band
                break;
            }
            case Shape.Pickup:
            {
                float belt = m.WheelRadius + 0.62f;
                float cabFront = half - 1.35f, cabRear = cabFront - 1.8f;
                Box(-hw, hw, bottom, belt, -half, half, White, 0);
                Box(-hw + 0.08f, hw - 0.08f, belt, H, cabRear, cabFront, White, 0);
                // Wider than the cab by 0.02 a side and 0.01 ahead of it, so glass shows at the
                // front and sides. Its rear face lies 0.1 inside the cab and stays hidden.
                Box(-hw + 0.06f, hw - 0.06f, belt + 0.08f, H - 0.08f, cabRear + 0.1f, cabFront + 0.01f, Glass, 1);
                Box(-hw + 0.12f, hw - 0.12f, belt - 0.05f, belt + 0.02f, -half + 0.1f, cabRear - 0.05f, Black, 1); // bed floor
                break;
            }
            default:
            {
                // Height of the waistline: 0.31 + 0.55 = 0.86 for the hatchback and 0.33 + 0.75 =
                // 1.08 for the van. The cabin's front and rear then decide the silhouette; the
                // saloon's rear stops 0.95 short of the tail and leaves a boot.
                float belt = m.WheelRadius + (m.Shape == Shape.Van ? 0.75f : 0.55f);
                (float front, float rear) = m.Shape switch
                {
                    Shape.Hatchback => (half - 1.05f, -half + 0.15f),
                    Shape.Saloon => (half - 1.4f, -half + 0.95f),
                    Shape.Estate => (half - 1.35f, -half + 0.2f),
                    _ => (half - 0.7f, -half + 0.05f),
                };
                Box(-hw, hw, bottom, belt, -half, half, White, 0);
                Box(-hw + 0.1f, hw - 0.1f, belt, H - 0.06f, rear, front, White, 0);
                // glass a hair outside the cabin, roof on top in paint
                Box(-hw + 0.08f, hw - 0.08f, belt + 0.06f, H - 0.14f, rear - 0.02f, front + 0.02f, Glass, 1);
                Box(-hw + 0.12f, hw - 0.12f, H - 0.14f, H, rear + 0.05f, front - 0.05f, White, 0);
                break;
            }
        }
        // bumpers and lenses
        float lampY = m.Shape == Shape.BoxTruck ? 0.75f : m.WheelRadius + 0.35f;
        // These offsets repeat the ones in Build; if one set moves alone, the lit copies no longer
        // cover their lenses.
        float lx = hw - 0.25f, bx = hw - 0.06f;
        Box(-hw, hw, bottom - 0.05f, bottom + 0.18f, half - 0.05f, half + 0.06f, Black, 1);
        Box(-hw, hw, bottom - 0.05f, bottom + 0.18f, -half - 0.06f, -half + 0.05f, Black, 1);
        // Mirrors only the centre of each lens. The half width is still subtracted first and added
        // second, so the bounds stay ascending on both sides.
        foreach (float s in new[] { -1f, 1f })
        {
            Box(s * lx - 0.16f, s * lx + 0.16f, lampY - 0.07f, lampY + 0.07f, half, half + 0.02f, LensWhite, 1);
            Box(s * lx - 0.09f, s * lx + 0.09f, lampY - 0.08f, lampY + 0.18f, -half - 0.02f, -half, LensRed, 1);
            Box(s * bx - 0.09f, s * bx + 0.09f, lampY - 0.06f, lampY + 0.06f, half, half + 0.02f, LensAmber, 1);
            Box(s * bx - 0.09f, s * bx + 0.09f, lampY + 0.18f, lampY + 0.30f, -half - 0.02f, -half, LensAmber, 1);
        }
        return b.Build("traffic_" + m.Name);
    }
}
