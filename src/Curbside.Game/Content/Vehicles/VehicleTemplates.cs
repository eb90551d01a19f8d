/*
 * Turns a plain vehicle body into a playable one. Register files two build functions per vehicle
 * id under resource names; BuildDrivable is the one for driving: it builds the body tree, adds the
 * controller and Vehicle components, then passes the root through a chain of Wire steps. The steps
 * look up entities by the names in VehicleAnchors, add components there and store references, many
 * of them on the shared Vehicle. Where an optional anchor is absent, a step stores null or an
 * empty array, or returns early. The Vehicle must exist before the steps that fill it, and gearbox
 * and dashboard wiring need a Drivetrain on the root.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.World;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// The player vehicle templates "Vehicles/car0".."car22" (the body with physics plus the game's vehicle, input sink,
/// lamp groups, door, passenger points, mirrors, wipers and camera anchors wired to the body's named anchors) and
/// the showroom models "VehiclesGarage/car0".."car22".
/// </summary>
internal static class VehicleTemplates
{
    /// <summary>
    /// Register appends the id as a plain number, so id 3 becomes "Vehicles/car3"; both prefixes
    /// must match the names that callers load by.
    /// </summary>
    public const string DrivePrefix = "Vehicles/car";
    public const string ShowroomPrefix = "VehiclesGarage/car";
    /// <summary>Fuel tank of the buses and trucks, the largest any vehicle has.</summary>
    public const float HeavyTankCapacity = 2400f;

    /// <summary>
    /// Stores build functions under their names and calls neither itself, so both names for an id
    /// are known before a body is built here.
    /// </summary>
    public static void Register()
    {
        for (int id = 0; id < VehicleBodies.Count; id++)
        {
            // The lambdas need their own copy. A for loop has one variable for the whole loop, so
            // lambdas capturing id itself would see its final value, Count, when run later.
            int vid = id;
            Resources.RegisterTemplate(DrivePrefix + vid, () => BuildDrivable(vid));
            Resources.RegisterTemplate(ShowroomPrefix + vid, () => Scenes.GarageShowroom.BuildModel(vid));
        }
    }

    /// <summary>The drivable vehicle <paramref name="id"/>, detached (a template).</summary>
    public static Entity BuildDrivable(int id)
    {
        // The second argument is the showroom flag; false asks for the driving build, whose root
        // the later steps search for a Drivetrain.
        var root = VehicleBodies.Build(id, false);
        int category = VehicleBodies.CategoryOf(id);
        // Heavy means any category but car. It selects the tank, the extra sounds, the smoke and
        // the speed dial range, while the range gearbox further down is for trucks alone.
        bool heavy = category != VehicleBodies.CategoryCar;

        var controller = root.Add<VehicleController>();
        controller.WheelRayMask = Layers.DriveRays;
        var v = root.Add<Vehicle>();
        // The two components point at each other, so both must have been added before either link
        // is set.
        controller.vehicle = v;
        v.vehicleController = controller;
        v.id = id;
        v.category = category;
        // Capacity and level are set together so that a heavy vehicle starts with a full tank;
        // cars keep the values the Vehicle component already has.
        if (heavy) v.fuel_tank_capacity = v.current_fuel_left = HeavyTankCapacity;

        WireLamps(root, v);
        WireSounds(root, v, heavy);
        WireDoorAndPassengers(root, v, id);
        WireMirrorsAndWipers(root, v, category);
        WireCameras(root);
        WireEffects(root, v, heavy);
        WireDriver(root, v);
        WireBodyPanels(root);
        // This second scan finds the renderers that WireBodyPanels has just handled. That step
        // swaps the meshes on them, not the renderers themselves, so paint and dents act on the
        // same objects.
        v.paint_panels = BodyPanels(root).ToArray();
        v.factory_paint = VehicleBodies.FactoryPaint(id);
        if (category == VehicleBodies.CategoryTruck) WireGearbox(root);
        WireDashboard(root, heavy);
        v.nameplate_text = root.Child(VehicleAnchors.Plate);
        v.money_text = root.FindDeep(VehicleAnchors.MeterText)?.Get<Text3D>();
        v.trailer_attach = root.Child(VehicleAnchors.TrailerHitch);
        return root;
    }

    /// <summary>Trucks shift through a range gearbox that skips the low drivetrain gears.</summary>
    static void WireGearbox(Entity root)
    {
        // Without a Drivetrain there is nothing to shift, so no gearbox is added.
        var train = root.Get<Drivetrain>();
        if (train == null) return;
        var box = root.Add<TruckTransmission>();
        box.drivetrain = train;
    }

    /// <summary>Rev and speed needles sweep 270 degrees, from lower left to lower right, over each dial's range.</summary>
    public const float DialSweep = 270f, DialZero = -135f;
    /// <summary>Top of the speed dial, km/h: cars, and buses and trucks.</summary>
    public const float CarDialTop = 240f, HeavyDialTop = 140f;

    /// <summary>
    /// Sets up needles that turn by a factor times the reading from a common zero angle. It needs
    /// both the dashboard anchor and the Drivetrain, whose MaxRpm scales the rev dial; if either is
    /// missing the vehicle gets no DashBoard component.
    /// </summary>
    static void WireDashboard(Entity root, bool heavy)
    {
        var dash = root.Child(VehicleAnchors.Dashboard);
        var train = root.Get<Drivetrain>();
        if (dash == null || train == null) return;
        var d = dash.Add<DashBoard>();
        d.tachoMeterNeedleOnBoard = dash.FindDeep(VehicleAnchors.TachoNeedle);
        d.speedoMeterNeedleOnBoard = dash.FindDeep(VehicleAnchors.SpeedoNeedle);
        d.digitalSpeedoOnBoard = dash.Child(VehicleAnchors.DigitalSpeed)?.Get<Text3D>();
        d.tachoMeterNeedleAngle = d.speedoMeterNeedleAngle = DialZero;
        // Ten times the degrees per rpm: with MaxRpm 6000 it is 2700 / 6000 = 0.45. The floor of
        // 1000 guards against dividing by zero or a tiny limit and caps the factor at 2.7.
        d.RPMFactor = DialSweep * 10f / MathF.Max(1000f, train.MaxRpm);
        // Degrees per km/h: 270 / 240 = 1.125 for cars and 270 / 140, about 1.93, for heavy
        // vehicles, so the needle reaches the end of its sweep at the dial's top speed.
        d.speedoMeterFactor = DialSweep / (heavy ? HeavyDialTop : CarDialTop);
        d.speedoMeterType = DashBoard.SpeedoMeterType.RigidBody;
    }

    /// <summary>Longest edge of a body panel's mesh, so a dent of the deformer's radius finds vertices to move.</summary>
    public const float PanelEdge = 0.15f;

    /// <summary>
    /// The panels that dent in a crash: the body shell and every door. Wheels, lamps, glass-only parts, mirrors,
    /// wipers, the cabin and the plates stay whole.
    /// </summary>
    public static List<MeshRenderer> BodyPanels(Entity root)
    {
        // The list is built afresh on each call, with the body first and the doors after it.
        // Inactive door renderers are included, so a hidden door part still takes paint and dents.
        var panels = new List<MeshRenderer>();
        var body = root.Child(VehicleAnchors.Body)?.Get<MeshRenderer>();
        if (body != null) panels.Add(body);
        var doors = root.Child(VehicleAnchors.Doors);
        if (doors != null) panels.AddRange(doors.GetAllInChildren<MeshRenderer>(includeInactive: true));
        return panels;
    }

    /// <summary>
    /// Gives the deformer two lists that run in parallel: the renderers, and the plain mesh each
    /// had before it was subdivided.
    /// </summary>
    static void WireBodyPanels(Entity root)
    {
        var panels = BodyPanels(root);
        // Entries may be null: a renderer without a mesh still takes a slot, because skipping it
        // would shift the later meshes onto the wrong renderers.
        var whole = new List<Mesh?>(panels.Count);
        foreach (var r in panels)
        {
            // An undented car draws its plain panels: the fine ones are some twenty times the triangles.
            whole.Add(r.Mesh);
            // The plain mesh must be saved before this line replaces it. The renderer leaves this
            // method holding the fine mesh, and the deformer has the plain one at the same index.
            if (r.Mesh != null) r.Mesh = PanelMesh.Subdivide(r.Mesh, PanelEdge);
        }
        var deformer = root.Add<ImpactDeformer>();
        deformer.Renderers = panels;
        deformer.WholeMeshes = whole;
    }

    /// <summary>
    /// Collects the lamp switches group by group. A missing group gives an empty array through
    /// Lamps, while the projector and the roof sign's lights become null when their parent is
    /// absent.
    /// </summary>
    static void WireLamps(Entity root, Vehicle v)
    {
        var front = root.Child(VehicleAnchors.LampsFront);
        var low = Lamps(front, VehicleAnchors.LowBeamPrefix);
        // Tail lamps come on with the low beams.
        var tails = Lamps(root.Child(VehicleAnchors.LampsRear), VehicleAnchors.TailPrefix);
        // One array holds the front low beams followed by the tail lamps, so switching low_beam
        // covers both ends of the vehicle.
        v.low_beam = Concat(low, tails);
        v.high_beam = Lamps(front, VehicleAnchors.HighBeamPrefix);
        v.stops = Lamps(root.Child(VehicleAnchors.LampsBrake), VehicleAnchors.BrakePrefix);
        v.rear_lights = Lamps(root.Child(VehicleAnchors.LampsReverse), VehicleAnchors.ReversePrefix);
        v.blinkers_left = Lamps(root.Child(VehicleAnchors.BlinkerLeft), VehicleAnchors.BlinkerPrefix);
        v.blinkers_right = Lamps(root.Child(VehicleAnchors.BlinkerRight), VehicleAnchors.BlinkerPrefix);
        v.projection_light = front?.Child(VehicleAnchors.HeadlightProjector);
        var sign = root.Child(VehicleAnchors.RoofSign);
        v.Led_Green = sign?.Child(VehicleAnchors.SignFree);
        v.Led_Red = sign?.Child(VehicleAnchors.SignTaken);
    }

    /// <summary>Every lamp child of a group whose name starts with the prefix gets a switch between lit and dark.</summary>
    internal static VehicleLight[] Lamps(Entity? group, string prefix)
    {
        // An empty array rather than null lets callers loop over or join the result without a
        // check.
        if (group == null) return Array.Empty<VehicleLight>();
        var list = new List<VehicleLight>();
        foreach (var lamp in group.ChildEntities)
        {
            // The prefix separates lamp kinds that share a group, as the low and high beams do
            // under the front lamps. The comparison is ordinal, so case matters and the system's
            // language does not.
            if (!lamp.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var l = lamp.Add<VehicleLight>();
            // Both materials are looked up by the prefix, not by the lamp's full name, so lamps
            // gathered in one call ask for the same lit and dark pair.
            l.matOn = VehicleBodies.LampMaterial(prefix, true);
            l.matOff = VehicleBodies.LampMaterial(prefix, false);
            var flare = lamp.Child(VehicleAnchors.Flare);
            // A lamp without a flare child keeps the component's own defaults for these two
            // fields.
            if (flare != null)
            {
                l.has_flares = true;
                l.flares = new[] { flare };
            }
            list.Add(l);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Keeps the order, a first and then b: two low beams and two tails end up at 0, 1 and 2, 3.
    /// Either array may be empty, but not null.
    /// </summary>
    internal static VehicleLight[] Concat(VehicleLight[] a, VehicleLight[] b)
    {
        var r = new VehicleLight[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }

    /// <summary>
    /// Puts a separate AudioSource per sound on one child entity, so a door click and the horn can
    /// overlap at their own volumes. The looping ones (horn, blinker, reverse beep) go on until
    /// stopped.
    /// </summary>
    static void WireSounds(Entity root, Vehicle v, bool heavy)
    {
        var sounds = new Entity("sounds", root);
        v.sound_horn = Sound(sounds, Clips.Horn, loop: true, volume: 0.8f);
        v.sound_blink = Sound(sounds, Clips.Tick, loop: true, volume: 0.5f);
        v.start_engine = Sound(sounds, Clips.Starter, loop: false, volume: 0.7f);
        v.stop_engine = Sound(sounds, Clips.Click, loop: false, volume: 0.6f);
        v.sound_start_no_fuel = Sound(sounds, Clips.Click, loop: false, volume: 0.8f);
        v.sound_door_open = Sound(sounds, Clips.Click, loop: false, volume: 0.7f);
        v.sound_door_close = Sound(sounds, Clips.Click, loop: false, volume: 0.9f);
        v.sound_handbrake_on = Sound(sounds, Clips.Click, loop: false, volume: 0.5f);
        v.sound_handbrake_off = Sound(sounds, Clips.Click, loop: false, volume: 0.4f);
        v.sound_speed_bump = Sound(sounds, Clips.Click, loop: false, volume: 1f);
        // Cars leave sound_reverse and sounds_air as the Vehicle component has them, so code using
        // these fields has to allow for that.
        if (heavy)
        {
            v.sound_reverse = Sound(sounds, Clips.Beep, loop: true, volume: 0.05f);
            // The two air sounds are the common click played at half speed and slower, which makes
            // it deeper and tells the pair apart.
            v.sounds_air = new[]
            {
                Sound(sounds, Clips.Click, loop: false, volume: 0.6f, pitch: 0.5f),
                Sound(sounds, Clips.Click, loop: false, volume: 0.6f, pitch: 0.4f),
            };
        }
    }

    internal static AudioSource Sound(Entity holder, AudioClip clip, bool loop, float volume, float pitch = 1f)
        => holder.Add(new AudioSource { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, Spatial = true, MinDistance = 4f });

    static void WireDoorAndPassengers(Entity root, Vehicle v, int id)
    {
        var doors = root.Child(VehicleAnchors.Doors);
        // Each lookup is null-conditional, so a vehicle without a doors group or without this door
        // gets null here.
        v.door_r = doors?.Child(VehicleAnchors.PassengerDoor)?.Transform;
        // The right door's panel reaches back from its front hinge, so a negative yaw swings it outward.
        v.doortype = VehicleBodies.DoorKindOf(id) == VehicleBodies.DoorSliding ? 1 : 0;
        v.open_door_pos = doors?.Child(VehicleAnchors.DoorOpenPose)?.Transform;
        v.close_door_pos = doors?.Child(VehicleAnchors.DoorClosedPose)?.Transform;

        var points = root.Child(VehicleAnchors.PassengerPoints);
        // Leaving here keeps the entry points, help points and zones at the Vehicle component's
        // defaults; the door fields above are already set.
        if (points == null) return;
        v.human_enter_door_point = points.Child(VehicleAnchors.EntryPrefix + 0)?.Transform;
        v.human_enter_door_point2 = points.Child(VehicleAnchors.EntryDoorPrefix + 0)?.Transform;
        v.human_enter_inside_point = points.Child(VehicleAnchors.SeatPrefix + 0)?.Transform;
        var help = new List<Transform>();
        var zones = new List<BoxCollider>();
        // Numbers 0 to 3 are tried and gaps are closed up, so an array index need not equal the
        // number in the name: with help points 0 and 2 present, number 2 lands at index 1. A zone
        // counts when it carries a BoxCollider, so the two arrays can differ in length.
        for (int i = 0; i < 4; i++)
        {
            var h = points.Child(VehicleAnchors.HelpPrefix + i);
            if (h != null) help.Add(h.Transform);
            var z = points.Child(VehicleAnchors.ZonePrefix + i)?.Get<BoxCollider>();
            if (z != null) zones.Add(z);
        }
        v.human_help_points = help.ToArray();
        v.human_pos_colliders = zones.ToArray();
    }

    static void WireMirrorsAndWipers(Entity root, Vehicle v, int category)
    {
        var mirrors = root.Child(VehicleAnchors.Mirrors);
        if (mirrors != null)
        {
            var list = new List<Mirror>();
            // 0 is the left mirror and 1 the right; the number also ends the render target's name
            // and chooses which camera field is filled.
            for (int k = 0; k < 2; k++)
            {
                var m = mirrors.Child(k == 0 ? VehicleAnchors.MirrorLeft : VehicleAnchors.MirrorRight);
                if (m == null) continue;
                var cam = m.Child(VehicleAnchors.RearCamera);
                // Stays null for a mirror without a rear camera, and MirrorOn then stores null as
                // the live picture.
                RenderTarget? target = null;
                if (cam != null)
                {
                    target = new RenderTarget($"rearview_{k}", 128, 64);
                    var c = cam.Add(new Camera { FieldOfView = 35f, Near = 0.2f, Far = 150f, Target = target, Depth = -5 });
                    if (k == 0) v.RearCamL = c; else v.RearCamR = c;
                }
                var glass = m.Child(VehicleAnchors.MirrorGlass);
                if (glass != null) list.Add(MirrorOn(glass, target));
            }
            // Must come after the loop, which fills RearCamL. Without a left camera the cabin
            // mirror is still added, but has no live picture.
            var inner = mirrors.Child(VehicleAnchors.MirrorInner)?.Child(VehicleAnchors.MirrorGlass);
            // The cabin mirror shows the left camera's picture.
            if (inner != null) list.Add(MirrorOn(inner, v.RearCamL?.Target));
            v.mirrors = list.ToArray();
        }

        var wipers = root.Child(VehicleAnchors.Wipers);
        if (wipers != null)
        {
            var w = wipers.Add<Wipers>();
            var arms = new List<Transform>();
            foreach (var c in wipers.ChildEntities)
                if (c.Name.StartsWith(VehicleAnchors.WiperPrefix, StringComparison.Ordinal)) arms.Add(c.Transform);
            w.wipers = arms.ToArray();
            // True for buses alone; trucks get false here although they count as heavy elsewhere.
            w.bus = category == VehicleBodies.CategoryBus;
            v.wipers = w;
        }
    }

    /// <summary>
    /// Gives a mirror its two pictures: a flat still shared by the mirrors, and the camera's live
    /// target, which may be null.
    /// </summary>
    static Mirror MirrorOn(Entity glass, RenderTarget? live)
    {
        var m = glass.Add<Mirror>();
        m.exterior = Textures.MirrorStill;
        m.interior = live;
        return m;
    }

    /// <summary>
    /// Copies the anchors' transforms into VehicleCameras, with null for those the body lacks. The
    /// interior and body entities go in as the meshes to switch between views.
    /// </summary>
    static void WireCameras(Entity root)
    {
        var cams = root.Add<VehicleCameras>();
        var anchors = root.Child(VehicleAnchors.CameraAnchors);
        cams.needs_interior_change = true;
        cams.needs_human_hide = false;
        cams.interiorMesh = root.Child(VehicleAnchors.Interior);
        cams.exteriorMesh = root.Child(VehicleAnchors.Body);
        cams.human_mesh = root.FindDeep(VehicleAnchors.DriverSeat);
        cams.interiorCamera = anchors?.Child(VehicleAnchors.CameraInterior)?.Transform;
        cams.topCamera = anchors?.Child(VehicleAnchors.CameraTop)?.Transform;
        cams.leftCamera = anchors?.Child(VehicleAnchors.CameraLeft)?.Transform;
        cams.rightCamera = anchors?.Child(VehicleAnchors.CameraRight)?.Transform;
        cams.upCamera = anchors?.Child(VehicleAnchors.CameraUp)?.Transform;
        cams.CameraLookAtPoint = anchors?.Child(VehicleAnchors.CameraLookAt)?.Transform;
        var exterior = anchors?.Child(VehicleAnchors.CameraExterior)?.Transform;
        if (exterior != null)
        {
            // The exterior anchor gives numbers, not a transform: its distance along Z without the
            // sign, and its height. An anchor at Y 2.5, Z -6 yields viewHeight 2.5 and
            // viewDistance 6; X is ignored. Without the anchor the component's defaults stay.
            var p = exterior.LocalPosition;
            cams.viewDistance = MathF.Abs(p.Z);
            cams.viewHeight = p.Y;
        }
    }

    static void WireEffects(Entity root, Vehicle v, bool heavy)
    {
        var exhaust = root.Child(VehicleAnchors.Exhaust);
        if (exhaust != null)
        {
            if (heavy)
            {
                var smoke = exhaust.Add(new ParticleEmitter { Kind = ParticleKind.Smoke, Emitting = false });
                // Not emitting and at rate zero, so the smoke is off in two ways and needs both
                // changed before it shows.
                smoke.Rate = 0f;
                v.smoke_system = smoke;
            }
            // Flames and sparks get child entities of their own at the exhaust, so each emitter
            // can be handled apart from the other and from the smoke. Both are of the Sparks kind;
            // the orange colour marks the flame.
            var flameHolder = new Entity("exhaust_flames", exhaust);
            var flame = flameHolder.Add(new ParticleEmitter { Kind = ParticleKind.Sparks, Emitting = false, Color = new Vector4(1f, 0.55f, 0.1f, 1f) });
            var sparkHolder = new Entity("exhaust_sparks", exhaust);
            var spark = sparkHolder.Add(new ParticleEmitter { Kind = ParticleKind.Sparks, Emitting = false });
            v.exhaust_flames = new[] { flame };
            v.exhaust_sparks = new[] { spark };
        }
        // Created without a parent, unlike the other effects, so it is not in the tree under root
        // and is reached through the Vehicle's field.
        var crash = new Entity("crash_particles");
        var debris = crash.Add(new ParticleEmitter { Kind = ParticleKind.Debris });
        debris.Rate = 80f;
        debris.Lifetime = 0.8f;
        v.crash_particles = crash;
    }

    /// <summary>
    /// The bodies carry no driver figure, so the cabin's steering wheel plays the "steering" state: normalised
    /// time 0 is full left, 0.5 straight ahead, 1 full right.
    /// </summary>
    static void WireDriver(Entity root, Vehicle v)
    {
        var interior = root.Child(VehicleAnchors.Interior);
        var wheel = interior?.Child(VehicleAnchors.SteeringWheel);
        if (interior == null || wheel == null) return;
        // The wheel's built-in tilt. The turns are added to it, so the middle of the clip matches
        // the pose the body was built with.
        var rest = wheel.Transform.LocalRotation;
        // Turning about the column: seen from the seat, a right turn is clockwise.
        Quaternion Turn(float deg) => rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Mathx.Deg2Rad);
        // The clip lasts one second, so seconds and normalised time agree. The middle key is
        // needed: the end poses are 240 degrees apart, and a shortest-way blend straight between
        // them would swing through the back, not through straight ahead.
        var clip = new AnimationClip("steering", 1f)
            .AddRotation(VehicleAnchors.SteeringWheel, (0f, Turn(120f)), (0.5f, rest), (1f, Turn(-120f)));
        // The component goes on the interior, the wheel's parent, since the clip refers to the
        // wheel by its child name.
        var anim = interior.Add<Animation>();
        anim.AddClip(clip);
        v.driver_anim = anim;
    }

    /// <summary>Sounds made once and shared by every vehicle.</summary>
    internal static class Clips
    {
        public static readonly AudioClip Horn = AudioClip.Synth("horn", SynthKind.Horn);
        public static readonly AudioClip Tick = AudioClip.Synth("blinker", SynthKind.Tick);
        /// <summary>
        /// Doors, handbrake, speed bump, engine stop and air sounds all use this clip and differ
        /// just in the volume and pitch of their sources, so changing it changes them all.
        /// </summary>
        public static readonly AudioClip Click = AudioClip.Synth("click", SynthKind.Click);
        public static readonly AudioClip Starter = AudioClip.Synth("starter", SynthKind.EngineHum);
        public static readonly AudioClip Beep = AudioClip.Synth("reverse_beep", SynthKind.Tick);
    }

    static class Textures
    {
        /// <summary>
        /// Made once and shared by the mirrors of all vehicles, so writing to it would alter every
        /// one of them.
        /// </summary>
        public static readonly TextureData MirrorStill = Solid(new Vector4(0.55f, 0.62f, 0.7f, 1f), "mirror_still");

        static TextureData Solid(Vector4 c, string name)
        {
            var t = new TextureData(4, 4) { Name = name };
            var (r, g, b, a) = Colors.ToBytes(c);
            // Fills all 16 pixels with one colour; the loop limits must match the 4 by 4 size
            // above.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, r, g, b, a);
            return t;
        }
    }
}
