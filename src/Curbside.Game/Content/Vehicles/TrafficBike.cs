/*
 * Assembles a traffic bicycle as an entity tree and hands its moving and switched parts to the
 * BikeRider on the root. Build makes the frame, wheels, seated rider, separate fall body, lamps
 * and ray, then adds the root's physics body and sets the layers last. Helpers give each wheel,
 * leg and lamp its own entity, so it can be turned or switched by itself. Apart from the legs, the
 * painted meshes are kept in static fields after the first build and shared between bikes.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// The bicycle template "traffic_bike" of the pool "Traffic": frame, two wheels, a rider whose legs pedal (clip
/// "Bicycle_Driving") or rest a foot on the road ("Bicycle_Standing"), the rider's fall body (hidden until a crash),
/// front and rear lamps, a look-ahead ray and a box body tagged "Bike" on the traffic layer.
/// </summary>
public static class TrafficBike
{
    public const float WheelRadius = 0.34f, Wheelbase = 1.05f;

    /// <summary>
    /// White, with the colour taken from the vertices, so one material serves parts of different
    /// colours.
    /// </summary>
    static readonly Material Paint = new("bike_paint", Colors.White) { VertexColors = true };
    /// <summary>
    /// Emission is the colour times k with alpha held at 1: the rear lamp's red of 1 at k = 2 emits
    /// 2, its green of 0.12 emits 0.24.
    /// </summary>
    static Material Glow(string name, Vector4 c, float k) => new(name, c) { Emission = new Vector4(c.X * k, c.Y * k, c.Z * k, 1), Unlit = true };
    static readonly Material FrontOn = Glow("bike_front_on", new(1f, 0.97f, 0.86f, 1), 1.8f);
    static readonly Material RearOn = Glow("bike_rear_on", new(1f, 0.12f, 0.08f, 1), 2f);

    static readonly Vector4 Frame = new(0.15f, 0.45f, 0.75f, 1), Tyre = new(0.08f, 0.08f, 0.09f, 1), Steel = new(0.7f, 0.72f, 0.75f, 1),
        Shirt = new(0.9f, 0.55f, 0.15f, 1), Trousers = new(0.2f, 0.22f, 0.3f, 1), Skin = new(0.9f, 0.72f, 0.58f, 1), Helmet = new(0.85f, 0.1f, 0.1f, 1);

    public static Entity Build()
    {
        var root = new Entity(AI_BikeTraffic.Template) { Tag = CollisionTags.Bike };
        var br = root.Add<BikeRider>();
        br.myLayerMask = TrafficCars.ObstacleMask;

        var frame = new Entity("frame", root);
        frame.Add(new MeshRenderer(FrameMesh(), Paint));
        // The axle sits one radius up, so the tyre meets the road at the root's height, and half a
        // wheelbase (0.525) from the middle.
        br.wheel_f = Wheel(root, "wheel_f", new Vector3(0, WheelRadius, Wheelbase * 0.5f));
        br.wheel_r = Wheel(root, "wheel_r", new Vector3(0, WheelRadius, -Wheelbase * 0.5f));

        // the animated rider: hips on the saddle, legs that swing from the hips
        var rider = new Entity("rider", root);
        rider.Add(new MeshRenderer(RiderUpperMesh(), Paint));
        Leg(rider, "leg_l", -0.12f);
        Leg(rider, "leg_r", 0.12f);
        br.rider = rider;
        var anim = root.Add<Animation>();
        // Tracks find the legs by path from the root, so these strings must match the entity
        // names. The legs run half a turn apart, swapping -55 and 5 degrees at 0.45 s, and the
        // last key equals the first so the loop closes without a jump.
        anim.AddClip(new AnimationClip(BikeRider.DrivingClip, 0.9f, loop: true)
            .AddEuler("rider/leg_l", (0f, new Vector3(-55, 0, 0)), (0.45f, new Vector3(5, 0, 0)), (0.9f, new Vector3(-55, 0, 0)))
            .AddEuler("rider/leg_r", (0f, new Vector3(5, 0, 0)), (0.45f, new Vector3(-55, 0, 0)), (0.9f, new Vector3(5, 0, 0))));
        // Both keys of each track are equal, so the clip holds a still pose for as long as it
        // loops.
        anim.AddClip(new AnimationClip(BikeRider.StandingClip, 0.5f, loop: true)
            .AddEuler("rider/leg_l", (0f, new Vector3(-50, 0, 0)), (0.5f, new Vector3(-50, 0, 0)))
            .AddEuler("rider/leg_r", (0f, new Vector3(-5, 0, -18)), (0.5f, new Vector3(-5, 0, -18))));
        br.anim = anim;

        // the fall body: the whole rider as one box, thrown off and left to the physics
        var rag = new Entity("rider_ragdoll", root) { Layer = Layers.Default };
        rag.Transform.LocalPosition = new Vector3(0, 1.0f, -0.15f);
        rag.Add(new MeshRenderer(RagdollMesh(), Paint));
        var rb = rag.Add<RigidBody>();
        rb.Mass = 75f;
        var rc = rag.Add<BoxCollider>();
        // With the centre at 0.1 the box spans -0.75 to 0.95 about its pivot. The pivot is 1 above
        // the road, so the box starts out 0.25 clear of it.
        rc.Size = new Vector3(0.45f, 1.7f, 0.3f);
        rc.Center = new Vector3(0, 0.1f, 0);
        br.rider_ragdoll = rag;

        br.light_front = Lamp(root, "light_front", new Vector3(0, 0.95f, 0.62f), FrontOn);
        br.light_rear = Lamp(root, "light_rear", new Vector3(0, 0.8f, -0.62f), RearOn);
        var ray = new Entity("ray_F", root);
        // The bike's own box ends at 0.9 ahead, so the ray's origin at 1.05 lies outside it.
        ray.Transform.LocalPosition = new Vector3(0, 0.8f, 1.05f);
        br.ray_F = ray.Transform;

        var body = root.Add<RigidBody>();
        body.Mass = 90f;
        // Kinematic and without gravity, the bike is not moved by forces while it stays in this
        // state; the fall body has a separate rigid body of its own.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = BikeRider.RidingConstraints;
        var box = root.Add<BoxCollider>();
        // Centred at half its height, the box stands on the road, and its 0.9 half-length just
        // covers the wheels, which reach 0.525 + 0.34 = 0.865.
        box.Size = new Vector3(0.55f, 1.7f, 1.8f);
        box.Center = new Vector3(0, 0.85f, 0);
        box.Friction = 0.4f;
        root.SetLayerDeep(Layers.Traffic);
        // Must follow the deep call, which puts the children on the traffic layer too and would
        // otherwise take the fall body with them.
        rag.Layer = Layers.Default;
        return root;
    }

    /// <summary>
    /// The wheel mesh is centred on its origin, so turning the returned transform spins the wheel
    /// about its axle.
    /// </summary>
    static Transform Wheel(Entity parent, string name, Vector3 at)
    {
        var pivot = new Entity(name, parent);
        pivot.Transform.LocalPosition = at;
        pivot.Add(new MeshRenderer(WheelMesh(), Paint));
        return pivot.Transform;
    }

    /// <summary>
    /// The entity's origin is the hip and the thigh, shin and shoe hang below it, so one rotation
    /// from the clip swings the whole leg.
    /// </summary>
    static Entity Leg(Entity rider, string name, float x)
    {
        var hip = new Entity(name, rider);
        hip.Transform.LocalPosition = new Vector3(x, 0.95f, -0.2f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.22f, 0.08f), new Vector3(0.13f, 0.46f, 0.14f), Quaternion.Identity, Trousers);
        b.AddBox(new Vector3(0, -0.62f, 0.1f), new Vector3(0.11f, 0.42f, 0.12f), Quaternion.Identity, Trousers);
        b.AddBox(new Vector3(0, -0.85f, 0.16f), new Vector3(0.1f, 0.07f, 0.22f), Quaternion.Identity, Tyre);
        hip.Add(new MeshRenderer(b.Build("bike_leg"), Paint));
        return hip;
    }

    /// <summary>
    /// Carries its lit material from the start and begins inactive: activating the entity is what
    /// turns the lamp on.
    /// </summary>
    static Entity Lamp(Entity parent, string name, Vector3 at, Material lit)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = at;
        e.Add(new MeshRenderer(Mesh.Box(new Vector3(0.1f, 0.08f, 0.05f)), lit) { CastShadows = false });
        e.SetActive(false);
        return e;
    }

    /// <summary>
    /// Filled on first use and then shared, so a change to one of these meshes would show on each
    /// bike that uses it.
    /// </summary>
    static Mesh? _frame, _wheel, _upper, _ragdoll;

    static Mesh FrameMesh()
    {
        if (_frame != null) return _frame;
        var b = new MeshBuilder();
        float h = WheelRadius;
        b.AddBox(new Vector3(0, h + 0.25f, 0.05f), new Vector3(0.05f, 0.05f, 0.7f), Mathx.Euler(-20, 0, 0), Frame);
        b.AddBox(new Vector3(0, h + 0.05f, -0.2f), new Vector3(0.05f, 0.05f, 0.6f), Quaternion.Identity, Frame);
        b.AddBox(new Vector3(0, h + 0.25f, -0.25f), new Vector3(0.05f, 0.55f, 0.05f), Mathx.Euler(15, 0, 0), Frame);
        b.AddBox(new Vector3(0, h + 0.3f, 0.45f), new Vector3(0.05f, 0.7f, 0.05f), Mathx.Euler(-15, 0, 0), Steel);
        b.AddBox(new Vector3(0, h + 0.62f, 0.5f), new Vector3(0.55f, 0.04f, 0.04f), Quaternion.Identity, Steel);
        b.AddBox(new Vector3(0, h + 0.55f, -0.32f), new Vector3(0.14f, 0.05f, 0.24f), Quaternion.Identity, Tyre);
        return _frame = b.Build("bike_frame");
    }

    static Mesh WheelMesh()
    {
        if (_wheel != null) return _wheel;
        var b = new MeshBuilder();
        // Four boxes 45 degrees apart give an eight-sided tyre, as each box fills two opposite
        // sides. The 0.92 brings the corners to the radius: half sizes 0.313 and 0.136 reach about
        // 0.341.
        for (int i = 0; i < 4; i++)
            b.AddBox(Vector3.Zero, new Vector3(0.05f, WheelRadius * 2f * 0.92f, WheelRadius * 0.8f), Mathx.Euler(i * 45f, 0, 0), Tyre);
        // The steel bars are 0.06 wide against the tyre's 0.05, so they stand out on both faces
        // instead of vanishing inside it.
        b.AddBox(Vector3.Zero, new Vector3(0.06f, WheelRadius * 1.5f, 0.03f), Quaternion.Identity, Steel);
        b.AddBox(Vector3.Zero, new Vector3(0.06f, 0.03f, WheelRadius * 1.5f), Quaternion.Identity, Steel);
        return _wheel = b.Build("bike_wheel");
    }

    /// <summary>
    /// Heights are measured from the road, since the rider entity stays at the root's origin. The
    /// legs are left out because they move separately.
    /// </summary>
    static Mesh RiderUpperMesh()
    {
        if (_upper != null) return _upper;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.0f, -0.22f), new Vector3(0.34f, 0.16f, 0.22f), Quaternion.Identity, Trousers);
        b.AddBox(new Vector3(0, 1.3f, -0.1f), new Vector3(0.4f, 0.55f, 0.24f), Mathx.Euler(25, 0, 0), Shirt);
        b.AddBox(new Vector3(0, 1.66f, 0.05f), new Vector3(0.22f, 0.24f, 0.22f), Quaternion.Identity, Skin);
        b.AddBox(new Vector3(0, 1.8f, 0.05f), new Vector3(0.26f, 0.1f, 0.28f), Quaternion.Identity, Helmet);
        b.AddBox(new Vector3(-0.22f, 1.3f, 0.25f), new Vector3(0.09f, 0.09f, 0.5f), Mathx.Euler(20, 0, 0), Shirt);
        b.AddBox(new Vector3(0.22f, 1.3f, 0.25f), new Vector3(0.09f, 0.09f, 0.5f), Mathx.Euler(20, 0, 0), Shirt);
        return _upper = b.Build("bike_rider");
    }

    /// <summary>
    /// Unlike the seated rider, this one includes the legs and is modelled around a pivot near the
    /// middle of the body, from -0.825 to 0.88, to match the box collider it tumbles with.
    /// </summary>
    static Mesh RagdollMesh()
    {
        if (_ragdoll != null) return _ragdoll;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.4f, 0), new Vector3(0.34f, 0.85f, 0.2f), Quaternion.Identity, Trousers);
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.24f), Quaternion.Identity, Shirt);
        b.AddBox(new Vector3(0, 0.75f, 0), new Vector3(0.24f, 0.26f, 0.24f), Quaternion.Identity, Helmet);
        return _ragdoll = b.Build("bike_ragdoll");
    }
}
