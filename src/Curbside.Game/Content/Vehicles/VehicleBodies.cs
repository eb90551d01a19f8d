/*
 * Turns a vehicle number into an entity tree by way of one shared Layout object. Build checks the
 * id, has Layout.For derive positions from the model's dimensions and kind, then passes that
 * layout through a chain of builders, each adding children to the root. The body step comes first
 * because BuildHeavyBody overwrites some layout values for the steps after it. Bodies are merged
 * into one mesh with two material slots, paint and glass, and surface details are thin strips laid
 * slightly outside the panels. Lamp materials are shared static pairs of dark and lit.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// Builds the 23 player vehicles in code: low-poly vertex-coloured bodies, wheels, lamps, doors, passenger points,
/// mirrors, wipers, camera anchors and plates under the names of <see cref="VehicleAnchors"/>, and for driving the
/// rigid body, collider, wheels, drivetrain and engine sound. The game adds its own components on top.
/// </summary>
public static partial class VehicleBodies
{
    /// <summary>Layer of the player vehicle's body.</summary>
    public const int VehicleLayer = Layers.Vehicle;

    /// <summary>
    /// The detached entity tree of vehicle <paramref name="id"/> (unknown ids build vehicle 0). A showroom model has
    /// the same looks and anchors but no physics, drivetrain or sound.
    /// </summary>
    public static Entity Build(int id, bool showroom)
    {
        // The id is replaced before it is used, so an unknown number yields vehicle 0 complete
        // with the name "car0".
        if (!IsValidId(id)) { Log.Warn($"Vehicle id {id} does not exist; building vehicle 0"); id = 0; }
        var s = Models[id];
        var root = new Entity("car" + id) { Layer = VehicleLayer };
        var l = Layout.For(s);
        bool heavy = s.Category != CategoryCar;

        // Has to run before the other builders: the heavy version rewrites Belt, WindZ, WindTopZ,
        // Nose and Deck in l, and a step that ran earlier would see the passenger car defaults.
        if (heavy) BuildHeavyBody(root, s, l); else BuildCarBody(root, s, l);
        BuildWheels(root, s, l, showroom);
        BuildLamps(root, s, l);
        BuildDoors(root, s, l);
        BuildPassengerPoints(root, s, l, showroom);
        BuildMirrorsAndWipers(root, s, l);
        BuildCabin(root, s, l);
        BuildAnchors(root, s, l);
        BuildTuningParts(root, s, l);
        if (!showroom) BuildPhysics(root, s, l);
        // Sets one layer for the whole tree, so it follows the last builder, and the boarding
        // zones can get their own layer only after it.
        root.SetLayerDeep(VehicleLayer);
        // The zones go back on their own layer here; done before the deep set, this would be
        // overwritten. A vehicle without passenger points, or with fewer than four zones, is
        // accepted and the gaps are skipped.
        var points = root.Child(VehicleAnchors.PassengerPoints);
        for (int i = 0; points != null && i < 4; i++)
        {
            var zone = points.Child(VehicleAnchors.ZonePrefix + i);
            if (zone != null) zone.Layer = Layers.BoardingZones;
        }
        return root;
    }

    /// <summary>Shared lamp materials, so the lamp switcher can swap between lit and dark.</summary>
    public static Material LampMaterial(string lampPrefix, bool on)
    {
        // Picks the pair by the anchor prefix, or by the full name for the two roof sign lamps;
        // "brake_" with on set gives BrakeOn. An unknown prefix gets the tail lamp pair. The
        // materials are shared instances, so changing a property on a returned one affects other
        // lamps that use it.
        var (off, lit) = lampPrefix switch
        {
            VehicleAnchors.LowBeamPrefix => (LowOff, LowOn),
            VehicleAnchors.HighBeamPrefix => (HighOff, HighOn),
            VehicleAnchors.TailPrefix => (TailOff, TailOn),
            VehicleAnchors.BrakePrefix => (BrakeOff, BrakeOn),
            VehicleAnchors.ReversePrefix => (ReverseOff, ReverseOn),
            VehicleAnchors.BlinkerPrefix => (BlinkOff, BlinkOn),
            VehicleAnchors.SignFree => (SignFreeOff, SignFreeOn),
            VehicleAnchors.SignTaken => (SignTakenOff, SignTakenOn),
            _ => (TailOff, TailOn),
        };
        return on ? lit : off;
    }

    /// <summary>
    /// A glow of 0 means no emission, which is the dark state. Otherwise the colour is multiplied:
    /// TailOn gets red 0.9 * 0.8 = 0.72 and BrakeOn 1 * 2 = 2, so braking is clearly brighter.
    /// </summary>
    static Material Lamp(string name, Vector4 color, float glow)
        => new(name, color) { Emission = glow > 0 ? new Vector4(color.X * glow, color.Y * glow, color.Z * glow, 1) : Vector4.Zero };

    static readonly Material LowOff = Lamp("lamp_low_off", new(0.75f, 0.76f, 0.72f, 1), 0), LowOn = Lamp("lamp_low_on", new(1f, 0.97f, 0.86f, 1), 1.6f);
    static readonly Material HighOff = Lamp("lamp_high_off", new(0.72f, 0.74f, 0.76f, 1), 0), HighOn = Lamp("lamp_high_on", new(0.9f, 0.95f, 1f, 1), 2.2f);
    static readonly Material TailOff = Lamp("lamp_tail_off", new(0.42f, 0.05f, 0.05f, 1), 0), TailOn = Lamp("lamp_tail_on", new(0.9f, 0.1f, 0.08f, 1), 0.8f);
    static readonly Material BrakeOff = Lamp("lamp_brake_off", new(0.45f, 0.06f, 0.06f, 1), 0), BrakeOn = Lamp("lamp_brake_on", new(1f, 0.12f, 0.1f, 1), 2f);
    static readonly Material ReverseOff = Lamp("lamp_reverse_off", new(0.7f, 0.7f, 0.7f, 1), 0), ReverseOn = Lamp("lamp_reverse_on", new(1f, 1f, 1f, 1), 1.6f);
    static readonly Material BlinkOff = Lamp("lamp_blinker_off", new(0.55f, 0.32f, 0.05f, 1), 0), BlinkOn = Lamp("lamp_blinker_on", new(1f, 0.6f, 0.08f, 1), 2f);
    static readonly Material SignFreeOff = Lamp("sign_free_off", new(0.1f, 0.25f, 0.1f, 1), 0), SignFreeOn = Lamp("sign_free_on", new(0.2f, 1f, 0.3f, 1), 1.8f);
    static readonly Material SignTakenOff = Lamp("sign_taken_off", new(0.3f, 0.08f, 0.08f, 1), 0), SignTakenOn = Lamp("sign_taken_on", new(1f, 0.15f, 0.1f, 1), 1.8f);
    static readonly Material Paint = new("vehicle_paint", Colors.White) { VertexColors = true };
    static readonly Material GlassMat = new("vehicle_glass", new(1f, 1f, 1f, 1f)) { VertexColors = true };
    static readonly Material MirrorMat = new("vehicle_mirror", new(0.55f, 0.62f, 0.7f, 1f));
    static readonly Material PlateMat = new("vehicle_plate", new(0.96f, 0.96f, 0.93f, 1f));
    /// <summary>
    /// Only the colour channels of c are used; the alpha is fixed at 0.22, so the 1 passed by the
    /// callers has no effect.
    /// </summary>
    static Material Halo(string name, Vector4 c) => new(name, new Vector4(c.X, c.Y, c.Z, 0.22f)) { Transparent = true, Unlit = true, DoubleSided = true };
    static readonly Material HaloWhite = Halo("halo_white", new(1f, 0.97f, 0.88f, 1)), HaloRed = Halo("halo_red", new(1f, 0.15f, 0.1f, 1)),
        HaloAmber = Halo("halo_amber", new(1f, 0.65f, 0.1f, 1)), HaloGreen = Halo("halo_green", new(0.3f, 1f, 0.4f, 1));

    /// <summary>
    /// White is the fallback and serves low beam, high beam and reverse lamps.
    /// </summary>
    static Material HaloFor(string prefix) => prefix switch
    {
        VehicleAnchors.TailPrefix or VehicleAnchors.BrakePrefix or VehicleAnchors.SignTaken => HaloRed,
        VehicleAnchors.BlinkerPrefix => HaloAmber,
        VehicleAnchors.SignFree => HaloGreen,
        _ => HaloWhite,
    };

    /// <summary>Where things go on a vehicle, worked out once from its dimensions and style.</summary>
    sealed class Layout
    {
        /// <summary>
        /// Names ending in Z and the axle values are positions along the vehicle, with 0 in the
        /// middle and the front positive. Axle3 is NaN on vehicles with two axles, so test it with
        /// float.IsNaN; comparing it with == is false even against NaN.
        /// </summary>
        public float L, W, H, Half, BodyHalf, Clear, Radius, FrontZ, RearZ, AxleF, AxleR, Axle3, WheelX, WheelWidth;
        /// <summary>
        /// Nose, Belt and Deck are heights. WindZ and WindTopZ are the foot and top of the
        /// windscreen, RearWinZ and RoofRearZ those of the rear window.
        /// </summary>
        public float Nose, Belt, WindZ, WindTopZ, RoofRearZ, RearWinZ, Deck, DriverX, Travel;
        /// <summary>
        /// Side outlines as points of (z, y). Their order matters, because the body builder refers
        /// to edges and points by index.
        /// </summary>
        public Vector2[] Lower = Array.Empty<Vector2>(), Cabin = Array.Empty<Vector2>();
        public Taper LowerTaper, CabinTaper;
        public bool FourDoors, Sliding;

        public static Layout For(Model s)
        {
            var l = new Layout
            {
                L = s.Length, W = s.Width, H = s.Height, Half = s.Width / 2f, Clear = s.Clearance, Radius = s.WheelRadius,
                FrontZ = s.Length / 2f, RearZ = -s.Length / 2f,
            };
            bool heavy = s.Category != CategoryCar;
            l.WheelWidth = heavy ? 0.32f : s.Kind == VehicleKind.Sports ? 0.26f : 0.22f;
            // The body is narrower than the full width so that wheels and trim have room beside
            // it. A car 1.8 wide has Half 0.9 and BodyHalf 0.81.
            l.BodyHalf = l.Half - (heavy ? 0.05f : 0.09f);
            // Centre of the tyre. On a car the outer face ends 0.01 inside the full width and so
            // stands 0.08 beyond the body side; on a heavy vehicle it lies 0.01 inside the body
            // side.
            l.WheelX = l.Half - l.WheelWidth / 2f - (heavy ? 0.06f : 0.01f);
            // Length not covered by the wheelbase, shared between the two ends. A sedan 4.5 long
            // with a 2.7 wheelbase has 1.8 left: 0.99 goes to the front, so AxleF = 2.25 - 0.99 =
            // 1.26 and AxleR = -1.44, leaving 0.81 behind. Trucks use a fixed front overhang
            // instead, which keeps the axle under the cab whatever the length.
            float overhangs = s.Length - s.Wheelbase;
            float front = s.Kind switch
            {
                VehicleKind.Truck or VehicleKind.Tractor => 1.35f,
                VehicleKind.Bus or VehicleKind.Coach or VehicleKind.Minibus => overhangs * 0.45f,
                _ => overhangs * 0.55f,
            };
            l.AxleF = l.FrontZ - front;
            l.AxleR = l.AxleF - s.Wheelbase;
            l.Axle3 = s.Axles > 2 ? l.AxleR - 1.35f : float.NaN;
            l.Travel = heavy ? 0.26f : s.Kind is VehicleKind.Suv or VehicleKind.Pickup ? 0.25f : s.Kind == VehicleKind.Sports ? 0.16f : 0.2f;
            // Negative x is the left side, so the driver sits on the left, a little under half way
            // out to the body side.
            l.DriverX = -l.BodyHalf * 0.45f;
            // Defined by exclusion, so heavy kinds count as four-door here too.
            l.FourDoors = s.Kind is not (VehicleKind.Sports or VehicleKind.Pickup or VehicleKind.Van);
            l.Sliding = HasSlidingDoor(s.Kind);
            // Goes last because it reads FrontZ, RearZ, Clear, H and BodyHalf, which are set
            // above.
            l.Shape(s);
            return l;
        }

        /// <summary>
        /// Fills in the profile heights and positions, then builds the outlines from them. Truck,
        /// Tractor, Bus, Coach and Minibus have no case of their own and take the default values;
        /// BuildHeavyBody later replaces the ones listed at its end and draws its own outline.
        /// </summary>
        void Shape(Model s)
        {
            float zF = FrontZ, zR = RearZ;
            switch (s.Kind)
            {
                case VehicleKind.Hatchback:
                    Nose = 0.7f; Belt = 0.96f; WindZ = zF - 1.0f; WindTopZ = WindZ - 0.8f; RoofRearZ = zR + 0.42f; RearWinZ = zR + 0.1f; break;
                case VehicleKind.Sports:
                    Nose = 0.56f; Belt = 0.8f; WindZ = zF - 1.55f; WindTopZ = WindZ - 0.85f; RoofRearZ = zR + 1.4f; RearWinZ = zR + 0.55f; break;
                case VehicleKind.Suv:
                    Nose = 0.92f; Belt = 1.16f; WindZ = zF - 1.05f; WindTopZ = WindZ - 0.62f; RoofRearZ = zR + 0.25f; RearWinZ = zR + 0.08f; break;
                case VehicleKind.Wagon:
                    Nose = 0.72f; Belt = 0.97f; WindZ = zF - 1.2f; WindTopZ = WindZ - 0.75f; RoofRearZ = zR + 0.25f; RearWinZ = zR + 0.1f; break;
                case VehicleKind.Van:
                    Nose = 0.98f; Belt = 1.16f; WindZ = zF - 0.78f; WindTopZ = WindZ - 0.55f; RoofRearZ = zR + 0.05f; RearWinZ = zR + 0.02f; break;
                case VehicleKind.Minivan:
                    Nose = 0.86f; Belt = 1.06f; WindZ = zF - 0.95f; WindTopZ = WindZ - 0.9f; RoofRearZ = zR + 0.2f; RearWinZ = zR + 0.08f; break;
                case VehicleKind.Pickup:
                    // The roof is measured from the windscreen here and not from the tail as in
                    // the other cases, so extra length goes into the load bed and the cab keeps
                    // its size.
                    Nose = 0.98f; Belt = 1.18f; WindZ = zF - 1.3f; WindTopZ = WindZ - 0.6f; RoofRearZ = WindTopZ - 1.05f; RearWinZ = RoofRearZ - 0.08f; break;
                case VehicleKind.Limousine:
                    Nose = 0.72f; Belt = 0.96f; WindZ = zF - 1.35f; WindTopZ = WindZ - 0.75f; RoofRearZ = zR + 1.35f; RearWinZ = zR + 0.9f; break;
                default: // sedan, taxi
                    Nose = 0.72f; Belt = 0.96f; WindZ = zF - 1.2f; WindTopZ = WindZ - 0.75f; RoofRearZ = zR + 1.25f; RearWinZ = zR + 0.85f; break;
            }
            Deck = Belt;
            // The outline has seven points when the rear window reaches almost to the tail (less
            // than 0.2 away, as on hatchback and van) and eight when a boot lid follows. Both
            // forms have the windscreen foot at index 4, so the opening starts there either way.
            // The pickup takes the short form despite its long rear, which leaves the top open to
            // the tail; its bed floor closes that part.
            float c = Clear;
            // The top of the lower body is open under the cabin (edge 4), so from the driver's seat the cabin shows.
            Lower = s.Kind == VehicleKind.Pickup || RearWinZ - zR < 0.2f
                ? new[]
                {
                    new Vector2(zR + 0.1f, c), new Vector2(zF - 0.14f, c), new Vector2(zF, c + 0.22f), new Vector2(zF, Nose),
                    new Vector2(WindZ, Belt), new Vector2(zR, Deck), new Vector2(zR, c + 0.22f),
                }
                : new[]
                {
                    new Vector2(zR + 0.1f, c), new Vector2(zF - 0.14f, c), new Vector2(zF, c + 0.22f), new Vector2(zF, Nose),
                    new Vector2(WindZ, Belt), new Vector2(RearWinZ, Belt), new Vector2(zR, Deck), new Vector2(zR, c + 0.22f),
                };
            // Points 0 and 1 are the windscreen, 1 and 2 the roof, 2 and 3 the rear window. The
            // glass calls in BuildCarBody rely on this order.
            Cabin = new[] { new Vector2(WindZ, Belt), new Vector2(WindTopZ, H), new Vector2(RoofRearZ, H), new Vector2(RearWinZ, Belt) };
            // Half widths for the bottom and top of each part. The lower body narrows by 1.5% up
            // to the belt; the cabin leans in further, less so on vans, whose sides are meant to
            // stand nearly upright.
            LowerTaper = new Taper(c, Belt, BodyHalf, BodyHalf * 0.985f);
            CabinTaper = new Taper(Belt, H, BodyHalf - 0.03f, BodyHalf - (s.Kind is VehicleKind.Van or VehicleKind.Minivan ? 0.1f : 0.2f));
        }

        public int WheelCount => float.IsNaN(Axle3) ? 4 : 6;
    }

    // ----- bodies -----

    static void BuildCarBody(Entity root, Model s, Layout l)
    {
        var b = new MeshBuilder();
        var paint = s.Paint;
        var accent = s.Accent;
        // Edge 4 has to stay the one that starts at the windscreen foot; adding a point before it
        // in Layout.Shape would open the wrong panel.
        AddProfile(b, l.Lower, l.LowerTaper, paint, openEdge: 4);
        AddProfile(b, l.Cabin, l.CabinTaper, paint);

        float bh = l.BodyHalf, c = l.Clear;
        // Glass: windscreen, rear window, side windows with their pillars.
        AddSlopedGlass(b, l.Cabin[0], l.Cabin[1], l.CabinTaper, 0.06f, Glass, 1);
        // Points are passed as 3, then 2, so the lower one comes first, as it does for the
        // windscreen.
        AddSlopedGlass(b, l.Cabin[3], l.Cabin[2], l.CabinTaper, 0.06f, Glass, 1);
        AddSideGlass(b, l.Cabin, l.CabinTaper, 0.06f, Glass, 1);
        // The pillar behind the front door is placed from the windscreen foot: 1.05 back with four
        // doors, 1.25 with two, which gives the two-door its longer door. Seams and handles below
        // use the same value.
        float bPillar = l.WindZ - (l.FourDoors ? 1.05f : 1.25f);
        AddPillar(b, l.Cabin, l.CabinTaper, bPillar, 0.09f, s.Kind == VehicleKind.Sports ? paint : Black);
        // A second pillar needs a roof reaching more than 1.0 behind the first. On a sedan 4.6
        // long the first is at 0.05 and the roof ends at -1.05, beyond the limit of -0.95, so one
        // is added at -0.9.
        if (l.FourDoors && l.RoofRearZ < bPillar - 1.0f) AddPillar(b, l.Cabin, l.CabinTaper, bPillar - 0.95f, 0.1f, paint);

        // Bumpers, grille, sills and the fenders over the wheels.
        Box(b, new Vector3(0, c + 0.14f, l.FrontZ - 0.02f), new Vector3(bh * 2 + 0.04f, 0.2f, 0.14f), s.Kind == VehicleKind.Sports ? paint : accent);
        Box(b, new Vector3(0, c + 0.14f, l.RearZ + 0.02f), new Vector3(bh * 2 + 0.04f, 0.2f, 0.14f), s.Kind == VehicleKind.Sports ? paint : accent);
        AddEndStrip(b, l.FrontZ + 0.004f, 1, -0.38f, 0.38f, c + 0.27f, l.Nose - 0.1f, Black);
        AddEndStrip(b, l.FrontZ + 0.006f, 1, -0.3f, 0.3f, c + 0.33f, c + 0.36f, Chrome);
        // Strips lie at graded distances from the side so that overlapping ones don't share a
        // plane and flicker: sill 0.004, wheel patch 0.005, seams 0.006, trim bands 0.007. A new
        // strip needs a distance that suits what it should cover.
        AddSideStrip(b, bh + 0.004f, c, c + 0.1f, l.FrontZ - 0.15f, l.RearZ + 0.15f, accent);
        foreach (float z in Axles(l))
        {
            // Arch lips over the wheels, standing just proud of the side.
            Box(b, new Vector3(l.BodyHalf - 0.05f, l.Radius * 2f + 0.02f, z), new Vector3(0.15f, 0.05f, l.Radius * 2.4f), paint);
            Box(b, new Vector3(-(l.BodyHalf - 0.05f), l.Radius * 2f + 0.02f, z), new Vector3(0.15f, 0.05f, l.Radius * 2.4f), paint);
            // No opening is cut for the wheel; a black patch 2.3 radii long on the flat side gives
            // the look of one.
            AddSideStrip(b, bh + 0.005f, c, l.Radius * 1.95f, z - l.Radius * 1.15f, z + l.Radius * 1.15f, Black);
        }
        // Door seams and handles.
        float front = l.WindZ - 0.05f;
        AddSideStrip(b, bh + 0.006f, c + 0.14f, l.Belt, front, front - 0.012f, Black);
        AddSideStrip(b, bh + 0.006f, c + 0.14f, l.Belt, bPillar + 0.01f, bPillar - 0.01f, Black);
        // Sits 0.2 ahead of the seam, at the rear end of the front door, which is hinged at its
        // front.
        Box(b, new Vector3(bh + 0.01f, l.Belt - 0.1f, bPillar + 0.2f), new Vector3(0.03f, 0.03f, 0.14f), Chrome);
        Box(b, new Vector3(-bh - 0.01f, l.Belt - 0.1f, bPillar + 0.2f), new Vector3(0.03f, 0.03f, 0.14f), Chrome);
        // Vehicles with a sliding door get no rear seam or handle here.
        if (l.FourDoors && !l.Sliding)
        {
            float rear = bPillar - 0.92f;
            AddSideStrip(b, bh + 0.006f, c + 0.14f, l.Belt, rear + 0.01f, rear - 0.01f, Black);
            Box(b, new Vector3(bh + 0.01f, l.Belt - 0.1f, rear + 0.2f), new Vector3(0.03f, 0.03f, 0.14f), Chrome);
            Box(b, new Vector3(-bh - 0.01f, l.Belt - 0.1f, rear + 0.2f), new Vector3(0.03f, 0.03f, 0.14f), Chrome);
        }
        // A line where the hood and the boot open.
        AddEndStrip(b, l.RearZ - 0.004f, -1, -bh * 0.7f, bh * 0.7f, l.Belt - 0.3f, l.Belt - 0.29f, Black);

        // Matching the end of the name as well lets a model of another kind wear the band. The
        // comparison is exact, including case and the leading space.
        if (s.Kind == VehicleKind.Taxi || s.Name.EndsWith(" Taxi", StringComparison.Ordinal))
        {
            // Checker band along both sides.
            for (int i = 0; i < 24; i++)
            {
                float z0 = l.FrontZ - 0.5f - i * 0.16f;
                // Stops before a tile would come within 0.4 of the tail. On a car 4.6 long the
                // band starts at 1.8 and may run to -1.9, so 23 tiles of 0.16 fit and the 24th
                // ends the loop.
                if (z0 - 0.16f < l.RearZ + 0.4f) break;
                // The two rows use opposite parity, so black in the lower row meets white in the
                // upper one.
                AddSideStrip(b, bh + 0.007f, l.Belt - 0.2f, l.Belt - 0.13f, z0, z0 - 0.16f, (i & 1) == 0 ? Black : White);
                AddSideStrip(b, bh + 0.007f, l.Belt - 0.13f, l.Belt - 0.06f, z0, z0 - 0.16f, (i & 1) == 1 ? Black : White);
            }
        }
        switch (s.Kind)
        {
            case VehicleKind.Sports:
                Box(b, new Vector3(0, l.Belt + 0.05f, l.RearZ + 0.18f), new Vector3(bh * 1.8f, 0.04f, 0.26f), accent);   // wing
                Box(b, new Vector3(-bh * 0.7f, l.Belt - 0.02f, l.RearZ + 0.22f), new Vector3(0.05f, 0.12f, 0.1f), accent);
                Box(b, new Vector3(bh * 0.7f, l.Belt - 0.02f, l.RearZ + 0.22f), new Vector3(0.05f, 0.12f, 0.1f), accent);
                AddEndStrip(b, l.FrontZ + 0.005f, 1, -0.08f, 0.08f, c + 0.2f, l.Nose, accent);
                break;
            case VehicleKind.Suv:
                Box(b, new Vector3(-bh * 0.6f, l.H + 0.04f, (l.WindTopZ + l.RoofRearZ) / 2), new Vector3(0.05f, 0.05f, (l.WindTopZ - l.RoofRearZ) * 0.9f), Chrome);
                Box(b, new Vector3(bh * 0.6f, l.H + 0.04f, (l.WindTopZ + l.RoofRearZ) / 2), new Vector3(0.05f, 0.05f, (l.WindTopZ - l.RoofRearZ) * 0.9f), Chrome);
                AddSideStrip(b, bh + 0.007f, c + 0.05f, c + 0.3f, l.FrontZ - 0.1f, l.RearZ + 0.1f, accent);
                break;
            case VehicleKind.Pickup:
                // Load bed: floor and walls behind the cab.
                float bedFront = l.RearWinZ - 0.05f;
                // The top of the floor is level with the belt and closes the body opening behind
                // the cab. A pickup 5.3 long has bedFront at -0.43 and thus a bed 2.22 long.
                Box(b, new Vector3(0, l.Belt - 0.02f, (bedFront + l.RearZ) / 2), new Vector3(bh * 2 - 0.1f, 0.04f, bedFront - l.RearZ - 0.06f), DarkGrey);
                Box(b, new Vector3(0, l.Belt + 0.12f, l.RearZ + 0.03f), new Vector3(bh * 2, 0.28f, 0.05f), paint);
                Box(b, new Vector3(bh - 0.03f, l.Belt + 0.12f, (bedFront + l.RearZ) / 2), new Vector3(0.05f, 0.28f, bedFront - l.RearZ), paint);
                Box(b, new Vector3(-bh + 0.03f, l.Belt + 0.12f, (bedFront + l.RearZ) / 2), new Vector3(0.05f, 0.28f, bedFront - l.RearZ), paint);
                Box(b, new Vector3(0, l.H + 0.05f, l.RoofRearZ - 0.1f), new Vector3(bh * 2 - 0.1f, 0.06f, 0.06f), Black);
                break;
            case VehicleKind.Limousine:
                AddSideStrip(b, bh + 0.007f, l.Belt - 0.02f, l.Belt, l.WindZ, l.RoofRearZ - 0.3f, Chrome);
                AddEndStrip(b, l.FrontZ + 0.007f, 1, -0.38f, 0.38f, l.Nose - 0.12f, l.Nose - 0.1f, Chrome);
                break;
            case VehicleKind.Van:
            case VehicleKind.Minivan:
                // Sliding-door rail.
                AddSideStrip(b, bh + 0.006f, l.Belt + 0.02f, l.Belt + 0.04f, bPillar - 0.1f, l.RearZ + 0.3f, DarkGrey);
                break;
        }

        var body = new Entity(VehicleAnchors.Body, root);
        // Slot 0 is the painted mesh and slot 1 the glass; the slot argument of the glass calls
        // above refers to this order.
        body.Add(new MeshRenderer(b.Build("car" + s.Name + "_body")) { Materials = new[] { Paint, GlassMat } });
    }

    /// <summary>
    /// Draws buses as one long shell and trucks as a cab on rails with a load part. Each branch
    /// ends by writing its real windscreen, nose and deck values into l, replacing the car defaults
    /// for the builders that follow.
    /// </summary>
    static void BuildHeavyBody(Entity root, Model s, Layout l)
    {
        var b = new MeshBuilder();
        var paint = s.Paint;
        var accent = s.Accent;
        float bh = l.BodyHalf, c = l.Clear;
        bool truck = s.Kind is VehicleKind.Truck or VehicleKind.Tractor;
        if (!truck)
        {
            // One box with a rounded roof edge; window band, doors and destination board.
            float floor = c + 0.1f;
            // Runs along the floor to the front, up, and back over the roof, the same direction as
            // Layout.Lower. The slanted corners take 0.3 off the front edge and 0.2 off the rear.
            var profile = new[]
            {
                new Vector2(l.RearZ, floor), new Vector2(l.FrontZ, floor), new Vector2(l.FrontZ, l.H - 0.3f), new Vector2(l.FrontZ - 0.3f, l.H),
                new Vector2(l.RearZ + 0.2f, l.H), new Vector2(l.RearZ, l.H - 0.2f),
            };
            // Replaces the car default before the windows below are placed by it.
            l.Belt = s.Kind == VehicleKind.Minibus ? 1.2f : 1.35f;
            AddProfile(b, profile, new Taper(floor, l.H, bh, bh - 0.04f), paint);
            AddSideStrip(b, bh + 0.005f, l.Belt, l.H - 0.4f, l.FrontZ - 0.25f, l.RearZ + 0.3f, Glass, 1);
            // Painted posts, slightly further out than the glass, split the continuous band into
            // windows. A bus 10 long gets seven, from z = 3.4 to -4.1.
            for (float z = l.FrontZ - 1.6f; z > l.RearZ + 0.8f; z -= 1.25f)
                AddSideStrip(b, bh + 0.01f, l.Belt, l.H - 0.4f, z + 0.05f, z - 0.05f, paint);
            AddEndStrip(b, l.FrontZ + 0.005f, 1, -bh + 0.1f, bh - 0.1f, 1.05f, l.H - 0.45f, Glass, 1);
            AddEndStrip(b, l.RearZ - 0.005f, -1, -bh + 0.2f, bh - 0.2f, l.Belt + 0.2f, l.H - 0.5f, Glass, 1);
            AddEndStrip(b, l.FrontZ + 0.006f, 1, -bh + 0.25f, bh - 0.25f, l.H - 0.4f, l.H - 0.12f, Black);
            AddSideStrip(b, bh + 0.006f, c + 0.15f, l.Belt - 0.1f, l.FrontZ - 0.4f, l.RearZ + 0.4f, accent);
            AddSideStrip(b, bh + 0.007f, floor, c + 0.15f, l.FrontZ, l.RearZ, DarkGrey);
            Box(b, new Vector3(0, floor + 0.15f, l.FrontZ), new Vector3(bh * 2 + 0.04f, 0.3f, 0.12f), DarkGrey);
            Box(b, new Vector3(0, floor + 0.15f, l.RearZ), new Vector3(bh * 2 + 0.04f, 0.3f, 0.12f), DarkGrey);
            if (s.Kind == VehicleKind.Coach) Box(b, new Vector3(0, l.H + 0.05f, 0), new Vector3(bh * 1.6f, 0.1f, l.L * 0.6f), accent);
            // Chosen by the exact model name, so renaming that model drops the stripe.
            if (s.Name == "Scuolabus") AddSideStrip(b, bh + 0.008f, l.Belt - 0.25f, l.Belt - 0.15f, l.FrontZ - 0.3f, l.RearZ + 0.3f, Black);
            foreach (float z in Axles(l)) AddSideStrip(b, bh + 0.009f, floor, l.Radius * 2.05f, z - l.Radius * 1.15f, z + l.Radius * 1.15f, Black);
            // The windscreen foot is right at the front and its top 0.3 back. Deck is the roof,
            // since a bus has no lower rear deck.
            l.WindZ = l.FrontZ; l.WindTopZ = l.FrontZ - 0.3f; l.Nose = 0.9f; l.Deck = l.H;
        }
        else
        {
            // Cab over the front axle, chassis rails, and a load box, tipper or fifth wheel behind.
            float cabBack = l.FrontZ - 2.2f, cabFloor = l.Radius * 1.9f;
            var cab = new[]
            {
                new Vector2(cabBack, cabFloor), new Vector2(l.FrontZ, cabFloor), new Vector2(l.FrontZ, l.H - 0.35f), new Vector2(l.FrontZ - 0.25f, l.H),
                new Vector2(cabBack, l.H),
            };
            // A tractor's cab uses the full height. On other trucks H describes the load box, and
            // the cab stays 0.3 lower.
            float cabH = s.Kind == VehicleKind.Tractor ? l.H : l.H - 0.3f;
            // Moves the upper points to the height just chosen. With H = 3.2 on a plain truck the
            // roof is at 2.9 and the front shoulder at 2.55.
            cab[3].Y = cabH; cab[4].Y = cabH; cab[2].Y = cabH - 0.35f;
            l.Belt = cabFloor + 0.9f;
            AddProfile(b, cab, new Taper(cabFloor, cabH, bh, bh - 0.08f), paint);
            AddEndStrip(b, l.FrontZ + 0.005f, 1, -bh + 0.12f, bh - 0.12f, l.Belt, cabH - 0.5f, Glass, 1);
            AddSideStrip(b, bh + 0.005f, l.Belt, cabH - 0.55f, l.FrontZ - 0.15f, l.FrontZ - 1.0f, Glass, 1);
            AddEndStrip(b, l.FrontZ + 0.006f, 1, -0.6f, 0.6f, cabFloor + 0.1f, l.Belt - 0.2f, Black);
            // Five bars 0.03 high at a spacing of 0.12 reach from 0.15 to 0.66 above the cab
            // floor, inside the black panel that covers 0.1 to 0.7.
            for (int i = 0; i < 5; i++) AddEndStrip(b, l.FrontZ + 0.008f, 1, -0.56f, 0.56f, cabFloor + 0.15f + i * 0.12f, cabFloor + 0.18f + i * 0.12f, Chrome);
            AddSideStrip(b, bh + 0.006f, cabFloor + 0.05f, cabFloor + 0.2f, l.FrontZ, cabBack, accent);
            Box(b, new Vector3(0, cabFloor - 0.25f, l.FrontZ - 0.05f), new Vector3(bh * 2 + 0.05f, 0.35f, 0.2f), DarkGrey);
            if (s.Kind == VehicleKind.Tractor)
                Box(b, new Vector3(0, cabH + 0.25f, cabBack + 0.9f), new Vector3(bh * 1.8f, 0.5f, 1.6f), paint);   // roof fairing
            // Chassis, tanks and exhaust stack.
            float railFront = l.FrontZ - 0.3f, railRear = l.RearZ + 0.05f;
            Box(b, new Vector3(0.45f, l.Radius + 0.2f, (railFront + railRear) / 2), new Vector3(0.12f, 0.25f, railFront - railRear), Black);
            Box(b, new Vector3(-0.45f, l.Radius + 0.2f, (railFront + railRear) / 2), new Vector3(0.12f, 0.25f, railFront - railRear), Black);
            Box(b, new Vector3(0, l.Radius + 0.2f, railRear + 0.05f), new Vector3(bh * 2f, 0.2f, 0.1f), DarkGrey);   // rear bumper bar
            Box(b, new Vector3(bh - 0.3f, l.Radius + 0.1f, cabBack - 0.6f), new Vector3(0.55f, 0.55f, 1.0f), Chrome);
            Box(b, new Vector3(-bh + 0.3f, l.Radius + 0.1f, cabBack - 0.6f), new Vector3(0.55f, 0.5f, 0.7f), DarkGrey);
            Box(b, new Vector3(bh - 0.15f, cabH - 0.3f, cabBack - 0.12f), new Vector3(0.14f, 1.6f, 0.14f), Chrome);
            foreach (float z in Axles(l))
            {
                // The front axle is 1.35 behind the nose, under the cab, so this leaves guards on
                // the rear axles only.
                if (z > l.FrontZ - 2f) continue;
                Box(b, new Vector3(0, l.Radius * 2f + 0.12f, z), new Vector3(bh * 2, 0.05f, l.Radius * 2.4f), DarkGrey);   // mud guards
            }
            float bedFront = cabBack - 0.15f;
            // The coupling plate goes midway between the rear axles. Without a third axle, AxleR
            // is averaged with itself, which keeps NaN out of the mesh; with one, the plate lies
            // 0.675 behind AxleR.
            if (s.Kind == VehicleKind.Tractor)
                Box(b, new Vector3(0, l.Radius + 0.4f, (l.AxleR + (float.IsNaN(l.Axle3) ? l.AxleR : l.Axle3)) / 2), new Vector3(1.2f, 0.12f, 1.3f), DarkGrey);
            else if (s.Name == "Cavatore")
            {
                // Open tipper body, its floor 0.3 above the tyres. The walls rise from the floor
                // to different heights: 1.2 at the front, 1.0 at the sides and 0.9 at the tail.
                float floorY = l.Radius * 2f + 0.3f;
                Box(b, new Vector3(0, floorY, (bedFront + l.RearZ) / 2), new Vector3(bh * 2, 0.12f, bedFront - l.RearZ), accent);
                Box(b, new Vector3(bh - 0.05f, floorY + 0.5f, (bedFront + l.RearZ) / 2), new Vector3(0.1f, 1.0f, bedFront - l.RearZ), paint);
                Box(b, new Vector3(-bh + 0.05f, floorY + 0.5f, (bedFront + l.RearZ) / 2), new Vector3(0.1f, 1.0f, bedFront - l.RearZ), paint);
                Box(b, new Vector3(0, floorY + 0.6f, bedFront - 0.05f), new Vector3(bh * 2, 1.2f, 0.1f), paint);
                Box(b, new Vector3(0, floorY + 0.45f, l.RearZ + 0.05f), new Vector3(bh * 2, 0.9f, 0.1f), paint);
            }
            else
            {
                float floorY = l.Radius * 2f + 0.2f;
                var box = new[]
                {
                    new Vector2(l.RearZ, floorY), new Vector2(bedFront, floorY), new Vector2(bedFront, l.H), new Vector2(l.RearZ, l.H),
                };
                // Equal half widths top and bottom keep the sides upright. The box is 0.03 wider
                // than the cab on each side, so the accent strip has to lie at 0.04 to show.
                AddProfile(b, box, new Taper(floorY, l.H, bh + 0.03f, bh + 0.03f), White);
                AddSideStrip(b, bh + 0.04f, floorY + 0.3f, floorY + 0.55f, bedFront - 0.3f, l.RearZ + 0.3f, accent);
                AddEndStrip(b, l.RearZ - 0.005f, -1, -0.02f, 0.02f, floorY + 0.1f, l.H - 0.1f, DarkGrey);
            }
            // The cab front is vertical, so foot and top of the windscreen share one z.
            l.WindZ = l.FrontZ; l.WindTopZ = l.FrontZ; l.Nose = cabFloor + 0.2f; l.Deck = l.Radius * 2f + 0.5f;
        }
        var body = new Entity(VehicleAnchors.Body, root);
        body.Add(new MeshRenderer(b.Build("car" + s.Name + "_body")) { Materials = new[] { Paint, GlassMat } });
    }

    /// <summary>
    /// Yields axle positions from front to rear, two or three of them. Skipping the NaN here spares
    /// the loops over axles a check of their own.
    /// </summary>
    static IEnumerable<float> Axles(Layout l)
    {
        yield return l.AxleF;
        yield return l.AxleR;
        if (!float.IsNaN(l.Axle3)) yield return l.Axle3;
    }
}
