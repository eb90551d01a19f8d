/*
 * Turns each HumanLook into a complete pedestrian entity and supplies those entities to the
 * resource table and the object pool. Register stores a factory per look, and AddPool fetches each
 * template by the same prefixed name, building it directly when none is found. Build derives a
 * Skeleton from height, girth and sex, passes it to both the bone builder and the animation clips,
 * then wires the colliders, markers and sounds into AI_Human. BuildBones works from the hips
 * outwards, with Bone placing a pivot and Finish closing it with mesh, body, box and joint. The
 * materials, the call clip and the arrow mesh are static and shared by the figures.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.People;

/// <summary>
/// The seven pedestrian templates, built in code: a jointed low-poly figure (hips, spine, head, two-part arms and
/// legs) whose bones the walk, idle, wave and car clips turn, a ragdoll body on every bone for knock-downs, the
/// boarding trigger "taxi_point" with its bobbing arrow, the obstacle ray, the step-aside point and the boarding path.
/// </summary>
public static class HumanTemplates
{
    public const int Layer = 23;
    public const string PoolName = "Humans";
    public const string ResourcePrefix = "Humans/";
    /// <summary>Copies of each template made when the pool comes alive, so the first spawns allocate nothing.</summary>
    public const int Preload = 3;

    /// <summary>
    /// White on purpose: the colours of skin and clothes are passed to the MeshBuilder with each
    /// part, so one material serves all seven looks.
    /// </summary>
    static readonly Material BodyMaterial = new("human_body", Colors.White) { VertexColors = true };
    static readonly Material ArrowMaterial = new("human_arrow", new Vector4(1f, 0.85f, 0.1f, 1))
    {
        Unlit = true, Emission = new Vector4(1f, 0.8f, 0.1f, 1),
    };
    static readonly AudioClip CallClip = AudioClip.Synth("taxi_call", SynthKind.Horn);

    public static void Register()
    {
        foreach (var look in HumanLooks.All)
        {
            var l = look;
            // The lambda captures this look, so each registered name builds its own figure.
            Resources.RegisterTemplate(ResourcePrefix + l.Name, () => Build(l));
        }
    }

    /// <summary>The pool "Humans" with every template, for the driving scene.</summary>
    public static ObjectPool AddPool(Entity holder)
    {
        var pool = holder.Add<ObjectPool>();
        pool.PoolName = PoolName;
        foreach (var look in HumanLooks.All)
        {
            // The fallback lets the pool fill even when Register has not supplied this name.
            // Prefix and name must match those used in Register, or the fallback is taken.
            var t = Resources.Template(ResourcePrefix + look.Name) ?? Build(look);
            pool.AddTemplate(look.Name, t, Preload);
        }
        return pool;
    }

    public static Entity Build(HumanLook look)
    {
        // One Skeleton feeds both BuildBones and HumanClips.AddStates, so the clips work from the
        // same bone lengths as the meshes. Changing a proportion there affects both.
        var s = new Skeleton(look.Height, look.Girth, look.Sex);
        var root = new Entity(look.Name) { Tag = AI_Pedestrians.HumanTag, Layer = Layer };
        var body = root.Add<RigidBody>();
        body.Mass = 70f;
        body.IsKinematic = true;
        var capsule = root.Add<CapsuleCollider>();
        capsule.Radius = 0.28f * look.Girth;
        capsule.Height = look.Height;
        // The root's origin lies at the soles, so the centre goes half the height up: 0.9 for a
        // 1.80 m figure.
        capsule.Center = new Vector3(0, look.Height * 0.5f, 0);

        var model = new Entity("model", root) { Layer = Layer };
        var bones = BuildBones(model, s, look);
        var animator = model.Add<Animator>();
        HumanClips.AddStates(animator, s);
        animator.DefaultState = AI_Human.IdleStates[0];

        var h = root.Add<AI_Human>();
        h.animator = animator;
        h.human = model;
        h.mesh_renderer = bones.Torso;
        h.sex = look.Sex;
        h.main_collider = capsule;
        // Bits 8, 11 and 23 (the pedestrians' own layer), which gives 256 + 2048 + 8388608 =
        // 8390912. Changing Layer moves the last bit along with it.
        h.myLayerMask = (1 << 8) | (1 << 11) | (1 << Layer);

        var ray = new Entity("ray_F", root) { Layer = Layer };
        // Sits 0.4 ahead of the root, outside the figure's own capsule, whose layer is in the mask
        // above. The widest look has a radius of 0.28 * 1.25 = 0.35; a girth above about 1.42
        // would put this point inside.
        ray.Transform.LocalPosition = new Vector3(0, look.Height * 0.55f, 0.4f);
        h.ray_F = ray.Transform;

        var taxi = new Entity("taxi_point", root) { Tag = "point_taxi", Layer = Layer };
        var trig = taxi.Add<BoxCollider>();
        trig.IsTrigger = true;
        // Reaches 4.5 m to each side of the pedestrian and, with the centre at 1.5, from the
        // ground up to 3 m.
        trig.Size = new Vector3(9f, 3f, 9f);
        trig.Center = new Vector3(0, 1.5f, 0);
        var arrow = new Entity("arrow", taxi) { Layer = Layer };
        arrow.Transform.LocalPosition = new Vector3(0, look.Height + 0.55f, 0);
        arrow.Add(new MeshRenderer(ArrowMesh(), ArrowMaterial) { CastShadows = false });
        // The arrow is a child of this entity, so one switch hides the arrow and disables the
        // trigger together. A new pedestrian therefore starts with neither.
        taxi.SetActive(false);
        h.taxi_enter_point = taxi;
        h.arrow = arrow.Transform;

        var wave = new Entity("wave_pos", root);
        wave.Transform.LocalPosition = new Vector3(1f, 0, 0);
        h.wave_pos = wave.Transform;
        var pos = new Entity("human_pos", root);
        pos.Transform.LocalPosition = new Vector3(0, 1f, 0);
        h.human_pos = pos.Transform;

        var pathEntity = new Entity("path_enter_car", root);
        var path = pathEntity.Add<WaypointPath>();
        var points = new Transform[6];
        for (int i = 0; i < 6; i++)
        {
            // The same six transforms go into the path, in order, and into the enter_path fields
            // below, so moving a point through its field also moves the path's waypoint.
            points[i] = new Entity("enter_path_" + i, pathEntity).Transform;
            path.Waypoints.Add(points[i]);
        }
        h.path_enter_car = path;
        h.enter_path_0 = points[0]; h.enter_path_1 = points[1]; h.enter_path_2 = points[2];
        h.enter_path_3 = points[3]; h.enter_path_4 = points[4]; h.enter_path_5 = points[5];

        var voice = new Entity("voice", root);
        // Both sources play the one synthesised clip and differ only in pitch: 1.6 and 1.8 for sex
        // 0, 2.1 and 2.4 otherwise.
        h.sounds_call_taxi = new[]
        {
            voice.Add(new AudioSource { Clip = CallClip, Loop = false, Volume = 0.5f, Pitch = look.Sex == 0 ? 1.6f : 2.1f, Spatial = true, MinDistance = 6f }),
            voice.Add(new AudioSource { Clip = CallClip, Loop = false, Volume = 0.5f, Pitch = look.Sex == 0 ? 1.8f : 2.4f, Spatial = true, MinDistance = 6f }),
        };
        return root;
    }

    // ---------------- the figure ----------------

    /// <summary>Bone lengths and offsets of one figure, in metres, from its height and build.</summary>
    public sealed class Skeleton
    {
        public readonly float Height, Girth, HipY, Thigh, Shin, Ankle, SpineLen, NeckY, HeadLen, ShoulderX, UpperArm, Forearm, HipX;

        public Skeleton(float height, float girth, int sex)
        {
            Height = height; Girth = girth;
            HipY = 0.52f * height;
            Thigh = 0.245f * height;
            Shin = 0.235f * height;
            // The ankle is what remains of the hip height, 0.04 of the total, which puts the soles
            // at the root's origin. For 1.80 m: 0.936 - 0.441 - 0.423 = 0.072. Raising Thigh or
            // Shin without HipY eats into it, and at zero the shoe loses its height.
            Ankle = HipY - Thigh - Shin;
            SpineLen = 0.29f * height;
            NeckY = 0.30f * height;
            HeadLen = 0.135f * height;
            // The square root makes shoulders widen more slowly than hips: a girth of 1.25 scales
            // the shoulders by about 1.12 but HipX by the full 1.25.
            ShoulderX = (sex == 0 ? 0.115f : 0.1f) * height * MathF.Sqrt(girth);
            UpperArm = 0.175f * height;
            Forearm = 0.2f * height;
            HipX = (sex == 0 ? 0.055f : 0.062f) * height * girth;
        }

        /// <summary>Metres walked per full walk cycle (two steps) at the walk clips' leg swing.</summary>
        public float StrideLength => 2f * 2f * (Thigh + Shin) * MathF.Sin(HumanClips.LegSwing * Mathx.Deg2Rad);
    }

    sealed class Bones
    {
        public MeshRenderer Torso = null!;
    }

    /// <summary>
    /// Builds parents before children, because Finish needs the parent's RigidBody for the joint.
    /// One MeshBuilder is reused throughout, so a bone's parts must all be added before its Finish
    /// call, in coordinates relative to that bone's pivot.
    /// </summary>
    static Bones BuildBones(Entity model, Skeleton s, HumanLook look)
    {
        var result = new Bones();
        float g = s.Girth;
        var skin = look.Skin;
        var top = look.Top;
        var legs = look.Legs;
        var b = new MeshBuilder();

        // hips: pelvis block in the trouser colour
        var hips = Bone("hips", model, new Vector3(0, s.HipY, 0));
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(s.HipX * 2 + 0.12f * g, 0.16f, 0.2f * g), Quaternion.Identity, legs);
        // The null parent makes the hips the root of the ragdoll: they get a body and a box but no
        // joint.
        var hipBody = Finish(hips, b, "hips", new Vector3(0, 0.02f, 0), new Vector3(s.HipX * 2 + 0.12f * g, 0.16f, 0.2f * g), 14f, null);

        // torso: a chest tapering to the waist, the shirt, arms hang from the shoulders
        var spine = Bone("spine", hips, new Vector3(0, 0.08f, 0));
        float chestW = s.ShoulderX * 2 + 0.04f, waistW = s.HipX * 2 + 0.1f * g;
        float depth = 0.2f * g;
        b.AddBox(new Vector3(0, s.SpineLen * 0.3f, 0), new Vector3(waistW, s.SpineLen * 0.6f, depth), Quaternion.Identity, top);
        // This box spans 0.47 to 0.97 of the spine length and the one before it 0 to 0.6, so they
        // overlap and leave no gap at the waist.
        b.AddBox(new Vector3(0, s.SpineLen * 0.72f, 0), new Vector3(chestW, s.SpineLen * 0.5f, depth * 1.05f), Quaternion.Identity, top);
        if (look.Sex != 0)
            b.AddBox(new Vector3(0, s.SpineLen * 0.68f, depth * 0.5f), new Vector3(chestW * 0.7f, s.SpineLen * 0.18f, 0.06f), Quaternion.Identity, top);
        // a belt line
        b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(waistW + 0.01f, 0.04f, depth + 0.01f), Quaternion.Identity, Shade(legs, 0.6f));
        // The skirt belongs to the spine's mesh, so it stays with the torso while the legs turn
        // beneath it. It takes the legs colour, and the legs themselves are then drawn in skin.
        if (look.Skirt)
            b.AddMesh(Mesh.Cone(waistW * 0.85f, 0.62f, 10), Matrix4x4.CreateScale(1, 1, 0.8f) * Matrix4x4.CreateTranslation(0, -0.36f, 0), legs);
        var spineBody = Finish(spine, b, "torso", new Vector3(0, s.SpineLen * 0.5f, 0), new Vector3(chestW, s.SpineLen, depth), 30f, hipBody);
        // Must follow Finish, which adds the renderer being fetched here.
        result.Torso = spine.Get<MeshRenderer>()!;

        // head and neck, with hair by style
        var neck = Bone("neck", spine, new Vector3(0, s.NeckY - 0.03f, 0));
        b.AddMesh(Mesh.Cylinder(0.045f * g, 0.09f, 8), Matrix4x4.CreateTranslation(0, 0.03f, 0), skin);
        // For a 1.80 m figure the head length is 0.243 and this radius about 0.109. Face, hair and
        // the head's collision box are all sized from it.
        float hr = s.HeadLen * 0.45f;
        var headC = new Vector3(0, 0.07f + hr, 0.01f);
        // With System.Numerics the left matrix applies first, so the sphere is stretched about its
        // own centre and then moved. The reverse order would scale the offset too.
        b.AddMesh(Mesh.Sphere(hr, 10), Matrix4x4.CreateScale(0.92f, 1.08f, 1f) * Matrix4x4.CreateTranslation(headC), skin);
        b.AddBox(headC + new Vector3(0, -hr * 0.05f, hr * 0.9f), new Vector3(hr * 0.28f, hr * 0.4f, hr * 0.3f), Quaternion.Identity, Shade(skin, 0.92f));
        b.AddBox(headC + new Vector3(-hr * 0.35f, hr * 0.15f, hr * 0.86f), new Vector3(hr * 0.18f, hr * 0.12f, 0.02f), Quaternion.Identity, new Vector4(0.1f, 0.1f, 0.12f, 1));
        b.AddBox(headC + new Vector3(hr * 0.35f, hr * 0.15f, hr * 0.86f), new Vector3(hr * 0.18f, hr * 0.12f, 0.02f), Quaternion.Identity, new Vector4(0.1f, 0.1f, 0.12f, 1));
        Hair(b, look, headC, hr);
        Finish(neck, b, "head", headC, new Vector3(hr * 2, hr * 2.2f, hr * 2), 5f, spineBody);

        // arms: sleeve over the upper arm, skin or sleeve on the forearm, a hand
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "_l" : "_r";
            var arm = Bone("arm" + n, spine, new Vector3(side * s.ShoulderX, s.SpineLen * 0.9f, 0));
            float ar = 0.048f * g;
            // Shifted down by half its length, so the bone's origin stays at the shoulder and
            // turning the bone swings the arm from there. Forearm, thigh and shin follow the same
            // scheme.
            b.AddMesh(Mesh.Cylinder(ar, s.UpperArm, 8), Matrix4x4.CreateTranslation(0, -s.UpperArm * 0.5f, 0), top);
            b.AddMesh(Mesh.Sphere(ar * 1.15f, 8), Matrix4x4.Identity, top);
            var armBody = Finish(arm, b, "upper_arm", new Vector3(0, -s.UpperArm * 0.5f, 0), new Vector3(ar * 2, s.UpperArm, ar * 2), 2.5f, spineBody);

            var fore = Bone("forearm" + n, arm, new Vector3(0, -s.UpperArm, 0));
            b.AddMesh(Mesh.Cylinder(ar * 0.85f, s.Forearm * 0.72f, 8), Matrix4x4.CreateTranslation(0, -s.Forearm * 0.36f, 0), look.LongSleeves ? top : skin);
            // The hand covers 0.71 to 0.97 of the forearm length and the cylinder ends at 0.72, so
            // the two just overlap.
            b.AddBox(new Vector3(0, -s.Forearm * 0.84f, 0.005f), new Vector3(ar * 1.2f, s.Forearm * 0.26f, ar * 1.7f), Quaternion.Identity, skin);
            Finish(fore, b, "forearm", new Vector3(0, -s.Forearm * 0.5f, 0), new Vector3(ar * 1.8f, s.Forearm, ar * 1.8f), 1.8f, armBody);
        }

        // legs: thigh and shin in the trouser colour (bare under a skirt), shoes pointing forward
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "_l" : "_r";
            var leg = Bone("leg" + n, hips, new Vector3(side * s.HipX, 0, 0));
            float lr = 0.07f * g;
            b.AddMesh(Mesh.Cylinder(lr, s.Thigh, 8), Matrix4x4.CreateTranslation(0, -s.Thigh * 0.5f, 0), look.Skirt ? skin : legs);
            var legBody = Finish(leg, b, "thigh", new Vector3(0, -s.Thigh * 0.5f, 0), new Vector3(lr * 2, s.Thigh, lr * 2), 8f, hipBody);

            var shin = Bone("shin" + n, leg, new Vector3(0, -s.Thigh, 0));
            b.AddMesh(Mesh.Cylinder(lr * 0.78f, s.Shin, 8), Matrix4x4.CreateTranslation(0, -s.Shin * 0.5f, 0), look.Skirt ? skin : legs);
            // The extra 0.02 lets the shoe overlap the shin by 1 cm and reach 1 cm below the sole
            // line. Along Z it runs from -0.08 to 0.18, which makes the toes point forward.
            b.AddBox(new Vector3(0, -s.Shin - s.Ankle * 0.5f, 0.05f), new Vector3(lr * 1.6f, s.Ankle + 0.02f, 0.26f), Quaternion.Identity, look.Shoes);
            Finish(shin, b, "shin", new Vector3(0, -s.Shin * 0.55f, 0.02f), new Vector3(lr * 1.6f, s.Shin + s.Ankle, lr * 2), 4f, legBody);
        }
        return result;
    }

    /// <summary>
    /// Adds hair to the head's unfinished mesh, so it must run before the neck's Finish. Shells are
    /// slightly larger than the skull but flattened and raised: Short spans from about 0.38 radii
    /// below the head's centre to 1.08 above, leaving the lower face free.
    /// </summary>
    static void Hair(MeshBuilder b, HumanLook look, Vector3 headC, float hr)
    {
        var c = look.Hair;
        switch (look.Hair2)
        {
            case HairStyle.Short:
                b.AddMesh(Mesh.Sphere(hr * 1.04f, 10), Matrix4x4.CreateScale(0.95f, 0.7f, 1.02f) * Matrix4x4.CreateTranslation(headC + new Vector3(0, hr * 0.35f, -hr * 0.08f)), c);
                break;
            case HairStyle.Long:
                b.AddMesh(Mesh.Sphere(hr * 1.06f, 10), Matrix4x4.CreateScale(0.98f, 0.75f, 1.04f) * Matrix4x4.CreateTranslation(headC + new Vector3(0, hr * 0.32f, -hr * 0.06f)), c);
                // Hangs from 0.3 radii above the head's centre to 1.4 below, and stays behind it
                // in Z so the face is not covered.
                b.AddBox(headC + new Vector3(0, -hr * 0.55f, -hr * 0.55f), new Vector3(hr * 1.9f, hr * 1.7f, hr * 0.7f), Quaternion.Identity, c);
                break;
            case HairStyle.Bun:
                b.AddMesh(Mesh.Sphere(hr * 1.04f, 10), Matrix4x4.CreateScale(0.95f, 0.7f, 1.02f) * Matrix4x4.CreateTranslation(headC + new Vector3(0, hr * 0.35f, -hr * 0.08f)), c);
                b.AddMesh(Mesh.Sphere(hr * 0.45f, 8), Matrix4x4.CreateTranslation(headC + new Vector3(0, hr * 0.7f, -hr * 0.75f)), c);
                break;
            case HairStyle.Cap:
                var cap = new Vector4(0.8f, 0.15f, 0.15f, 1);
                b.AddMesh(Mesh.Sphere(hr * 1.06f, 10), Matrix4x4.CreateScale(0.97f, 0.62f, 1.02f) * Matrix4x4.CreateTranslation(headC + new Vector3(0, hr * 0.42f, 0)), cap);
                b.AddBox(headC + new Vector3(0, hr * 0.45f, hr * 1.05f), new Vector3(hr * 1.4f, 0.025f, hr * 0.9f), Quaternion.Identity, cap);
                break;
            case HairStyle.Bald:
                break;
        }
    }

    static Entity Bone(string name, Entity parent, Vector3 local)
    {
        var e = new Entity(name, parent) { Layer = Layer };
        e.Transform.LocalPosition = local;
        return e;
    }

    /// <summary>Gives a bone its mesh, and the ragdoll body, box and joint to its parent bone (resting until a knock-down).</summary>
    static RigidBody Finish(Entity bone, MeshBuilder b, string meshName, Vector3 boxCenter, Vector3 boxSize, float mass, RigidBody? parentBody)
    {
        bone.Add(new MeshRenderer(b.Build("human_" + meshName), BodyMaterial));
        // Empties the shared builder; otherwise the next bone's mesh would repeat this bone's
        // parts.
        b.Clear();
        var rb = bone.Add<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        // Body, box and joint all start switched off, so only the root's capsule stands for the
        // figure while it is animated.
        rb.IsEnabled = false;
        var col = bone.Add<BoxCollider>();
        col.Center = boxCenter;
        col.Size = boxSize;
        col.IsEnabled = false;
        if (parentBody != null)
        {
            var j = bone.Add<CharacterJoint>();
            j.ConnectedBody = parentBody;
            // The joint sits at the bone's own origin, the same point the clips turn it about.
            // Twist is about the bone's length (Y), and the same limits apply to neck, elbows and
            // knees alike.
            j.Anchor = Vector3.Zero;
            j.Axis = new Vector3(0, 1, 0);
            j.SwingAxis = new Vector3(1, 0, 0);
            j.LowTwistLimit = -20f;
            j.HighTwistLimit = 20f;
            j.Swing1Limit = 60f;
            j.Swing2Limit = 35f;
            j.IsEnabled = false;
        }
        return rb;
    }

    /// <summary>
    /// Built on the first ArrowMesh call and then reused, so the seven templates share one mesh.
    /// </summary>
    static Mesh? _arrow;

    /// <summary>A downward chevron above a hailing pedestrian's head.</summary>
    static Mesh ArrowMesh()
    {
        if (_arrow != null) return _arrow;
        var b = new MeshBuilder();
        // The half turn about X points the cone down, and the lift by its own height puts the tip
        // at the origin. The shaft below spans 0.395 to 0.745, so it meets the cone's base at 0.4.
        b.AddMesh(Mesh.Cone(0.22f, 0.4f, 4), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.4f, 0), Colors.White);
        b.AddMesh(Mesh.Cylinder(0.07f, 0.35f, 6), Matrix4x4.CreateTranslation(0, 0.57f, 0), Colors.White);
        return _arrow = b.Build("human_arrow");
    }

    /// <summary>
    /// Scales the colour but keeps alpha, so a darker part stays as opaque as its source. Nothing
    /// is clamped, so a factor above 1 can push a channel past 1.
    /// </summary>
    static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}
