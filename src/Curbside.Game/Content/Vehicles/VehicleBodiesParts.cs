/*
 * Builds the entities that hang under a vehicle's root, from the wheels and lamps to the cabin,
 * camera points and number plates, each named from VehicleAnchors so that other code can find it.
 * The build methods work from the model entry and the layout, in vehicle space with x to the
 * right, y up from the ground and z forward. Order matters: the passenger points read the position
 * of the door, so BuildDoors must run first, and BuildAnchors measures the roof sign and the body
 * mesh if they are already there. For the showroom, the wheels are built without their physics and
 * the boarding zones without their triggers.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Content.Vehicles;

// The parts hung on a body: wheels, lamps, doors, passenger points, mirrors, wipers, cabin and anchors.
public static partial class VehicleBodies
{
    /// <summary>
    /// Makes one entity per wheel with the mesh on a child, then hands that child to the Wheel
    /// component as its Visual. The wheels share one mesh, and the spring and brake figures are
    /// worked out once for the whole vehicle.
    /// </summary>
    static void BuildWheels(Entity root, Model s, Layout l, bool showroom)
    {
        var group = new Entity(VehicleAnchors.Wheels, root);
        bool heavy = s.Category != CategoryCar;
        var mesh = WheelMesh(l.Radius, l.WheelWidth, heavy);
        int count = l.WheelCount;
        // The weight resting on one wheel, taken as evenly spread. For 1180 kg on four wheels it
        // is about 2894 N, and the spring has to carry it at half the travel.
        float perWheel = s.Mass * 9.81f / count;
        // Sprung so the car sits at half travel; damped at about a third of critical.
        float spring = perWheel / (0.5f * l.Travel);
        // Critical damping is 2·√(k·m) with m the mass on one wheel, hence Mass / count inside the
        // root; 0.33 takes a third of it. Changing the travel changes the spring and, through it,
        // this value.
        float damper = 0.33f * 2f * MathF.Sqrt(spring * s.Mass / count);
        // Enough brake to lock any wheel; ABS holds them at the limit. Fronts do most of the work.
        float brakeFront = 0.62f * s.Mass * 9.81f * l.Radius * 1.25f / 2f;
        // Weight times radius is the torque that holds a wheel at a grip of 1, and 1.25 adds a
        // margin. The rear's 38 % is split over the wheels behind the front axle, so count must be
        // above 2. For 1180 kg, a 0.31 m radius and four wheels it gives about 852 N m per wheel;
        // six wheels would halve that.
        float brakeRear = 0.38f * s.Mass * 9.81f * l.Radius * 1.25f / (count - 2);
        int i = 0;
        // i counts axles, not wheels, so it goes up only after both sides are done. Axles must
        // yield the front axle first, because i == 0 decides steering, brake share and name.
        foreach (float z in Axles(l))
        {
            bool front = i == 0;
            for (int side = -1; side <= 1; side += 2)
            {
                // Gives wheel_fl and wheel_fr, then wheel_rl and wheel_rr, then wheel_r2l and
                // wheel_r2r for a third axle. Names stay unique for up to three axles.
                string name = "wheel_" + (front ? "f" : i == 1 ? "r" : "r2") + (side < 0 ? "l" : "r");
                var we = new Entity(name, group);
                // Fully extended: the centre sits half the travel below its place at rest.
                we.Transform.LocalPosition = new Vector3(side * l.WheelX, showroom ? l.Radius : l.Radius - 0.5f * l.Travel, z);
                var visual = new Entity(VehicleAnchors.WheelVisual, we);
                visual.Add(new MeshRenderer(mesh, Paint));   // symmetric about its axle: one mesh for both sides
                // A showroom wheel ends here with its mesh only. Nothing will push it up against a
                // spring, which is why its centre was put at the full radius, so that the tyre
                // just touches the ground.
                if (showroom) continue;
                // Rear drive means every axle but the front one, so a three-axle tractor drives
                // four of its six wheels, which matches the 6x4 that Tech reports.
                bool driven = s.Drive == DriveLayout.All || (s.Drive == DriveLayout.Front ? front : !front);
                we.Add(new Wheel
                {
                    Radius = l.Radius,
                    SuspensionTravel = l.Travel,
                    Spring = spring,
                    Damper = damper,
                    Mass = heavy ? 90f : 20f,
                    Steered = front,
                    Driven = driven,
                    HasHandbrake = !front,
                    BrakeTorque = front ? brakeFront : brakeRear,
                    HandbrakeTorque = front ? 0f : brakeRear * 2.5f,
                    Grip = s.Grip,
                    Visual = visual,
                });
            }
            i++;
        }
    }

    /// <summary>
    /// Sorts the lamps into one group per function, and the blinkers into one per side, so a whole
    /// group can be reached through its parent. The roof sign is made here too, and BuildAnchors
    /// later reads its height.
    /// </summary>
    static void BuildLamps(Entity root, Model s, Layout l)
    {
        bool heavy = s.Category != CategoryCar;
        float bh = l.BodyHalf;
        float frontY = heavy ? l.Nose : l.Nose - 0.1f;
        // Trucks carry the rear lamps just above the wheels, at 1.09 m for a 0.52 m radius; buses
        // have them at a fixed 1 m and cars just under the belt line.
        float rearY = heavy ? (s.Kind is VehicleKind.Truck or VehicleKind.Tractor ? l.Radius * 2f + 0.05f : 1.0f) : l.Belt - 0.12f;
        // Lamp boxes are 5 cm deep, so a centre 2 cm outside the body leaves 4.5 cm showing and 5
        // mm sunk in, with no gap behind the lamp.
        float fz = l.FrontZ + 0.02f, rz = l.RearZ - 0.02f;
        if (s.Kind == VehicleKind.Tractor) rz = l.RearZ + 0.3f;

        var front = new Entity(VehicleAnchors.LampsFront, root);
        var rear = new Entity(VehicleAnchors.LampsRear, root);
        var brake = new Entity(VehicleAnchors.LampsBrake, root);
        var reverse = new Entity(VehicleAnchors.LampsReverse, root);
        var left = new Entity(VehicleAnchors.BlinkerLeft, root);
        var right = new Entity(VehicleAnchors.BlinkerRight, root);
        // k = 0 is the left side and k = 1 the right, and k also ends the names of the beam, tail,
        // brake and reverse lamps. The offsets from the body edge are chosen with the lamp widths:
        // the low beam covers 0.07 to 0.37 m and the high beam 0.37 to 0.49 m, so they meet
        // without overlapping. Change a size and its offset together.
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? -1f : 1f;
            var low = AddLamp(front, VehicleAnchors.LowBeamPrefix + k, new Vector3(side * (bh - 0.22f), frontY, fz), new Vector3(0.3f, 0.12f, 0.05f), true);
            AddFlareLight(low, LightKind.Spot, new Vector4(1f, 0.96f, 0.85f, 1), 28f, 55f, 1.2f, forward: true);
            var high = AddLamp(front, VehicleAnchors.HighBeamPrefix + k, new Vector3(side * (bh - 0.43f), frontY, fz), new Vector3(0.12f, 0.1f, 0.05f), true);
            AddFlareLight(high, LightKind.Spot, new Vector4(0.92f, 0.96f, 1f, 1), 60f, 30f, 1.6f, forward: true);
            var tail = AddLamp(rear, VehicleAnchors.TailPrefix + k, new Vector3(side * (bh - 0.13f), rearY, rz), new Vector3(0.22f, 0.12f, 0.05f), false);
            AddFlareLight(tail, LightKind.Point, new Vector4(1f, 0.1f, 0.08f, 1), 2.5f, 0f, 0.4f, forward: false);
            var stop = AddLamp(brake, VehicleAnchors.BrakePrefix + k, new Vector3(side * (bh - 0.32f), rearY, rz), new Vector3(0.16f, 0.12f, 0.05f), false);
            AddFlareLight(stop, LightKind.Point, new Vector4(1f, 0.1f, 0.08f, 1), 4f, 0f, 1f, forward: false);
            var back = AddLamp(reverse, VehicleAnchors.ReversePrefix + k, new Vector3(side * (bh - 0.47f), rearY, rz), new Vector3(0.1f, 0.08f, 0.05f), false);
            AddFlareLight(back, LightKind.Point, new Vector4(1f, 1f, 1f, 1), 5f, 0f, 0.8f, forward: false);
            var group = k == 0 ? left : right;
            // On blinkers the number is the place (0 front, 1 rear, 2 side), since the parent
            // group already gives the side. This one overlaps the low beam by 1 cm, and the 1 cm
            // setback with its greater depth leaves its face 5 mm behind the headlamp's, so the
            // two faces do not lie in one plane.
            var bf = AddLamp(group, VehicleAnchors.BlinkerPrefix + 0, new Vector3(side * (bh - 0.04f), frontY, fz - 0.01f), new Vector3(0.08f, 0.1f, 0.06f), true);
            AddFlareLight(bf, LightKind.Point, new Vector4(1f, 0.6f, 0.1f, 1), 2.5f, 0f, 0.7f, forward: true);
            // Set 10 cm lower than the tail lamp, which puts its top edge exactly at the tail
            // lamp's bottom edge, 6 cm below rearY.
            var br = AddLamp(group, VehicleAnchors.BlinkerPrefix + 1, new Vector3(side * (bh - 0.04f), rearY - 0.1f, rz), new Vector3(0.08f, 0.08f, 0.05f), false);
            AddFlareLight(br, LightKind.Point, new Vector4(1f, 0.6f, 0.1f, 1), 2.5f, 0f, 0.7f, forward: false);
            float sideZ = heavy ? l.FrontZ - 0.5f : l.AxleF + l.Radius * 1.4f;
            float sideY = heavy ? l.Nose + 0.1f : l.Belt - 0.15f;
            // The side repeater has a flare quad from AddLamp but no light of its own, so it shows
            // without lighting its surroundings.
            AddLamp(group, VehicleAnchors.BlinkerPrefix + 2, new Vector3(side * (bh + 0.01f), sideY, sideZ), new Vector3(0.03f, 0.05f, 0.1f), true);
        }
        // One projector throws the headlight beam on the road; the gameplay layer switches it with the low beams.
        var projector = new Entity(VehicleAnchors.HeadlightProjector, front);
        projector.Transform.LocalPosition = new Vector3(0, frontY + 0.1f, fz + 0.1f);
        // Tilted 6° down, the middle of the beam meets a flat road about 9.5 times the lamp's
        // height ahead: from 0.7 m up, that is roughly 6.7 m.
        projector.Transform.LocalRotation = Mathx.Euler(6f, 0, 0);
        projector.Add(new Light { Kind = LightKind.Projector, Color = new Vector4(1f, 0.96f, 0.86f, 1), Range = 45f, SpotAngle = 60f, Intensity = 1.3f });
        projector.SetActive(false);

        // Roof sign: free (green) and taken (red). Buses show it on the destination board, trucks on the cab roof.
        var sign = new Entity(VehicleAnchors.RoofSign, root);
        if (heavy)
            sign.Transform.LocalPosition = s.Kind is VehicleKind.Truck or VehicleKind.Tractor
                ? new Vector3(0, (s.Kind == VehicleKind.Tractor ? l.H + 0.55f : l.H - 0.2f), l.FrontZ - 0.3f)
                : new Vector3(0, l.H - 0.26f, l.FrontZ + 0.03f);
        else
        {
            float roofMid = (l.WindTopZ + l.RoofRearZ) / 2f;
            sign.Transform.LocalPosition = new Vector3(0, l.H + 0.02f, roofMid);
            var housing = new MeshBuilder();
            // Cabs built on another body, such as the hatchback or the minivan, are known only by
            // a name ending in " Taxi", matched with its case and its space. The test picks a
            // white or a yellow housing; every car gets the sign itself. Renaming such a model
            // would change its colour.
            bool cab = s.Kind == VehicleKind.Taxi || s.Name.EndsWith(" Taxi", StringComparison.Ordinal);
            Box(housing, new Vector3(0, 0.09f, 0), new Vector3(0.62f, 0.17f, 0.24f), cab ? White : new Vector4(0.95f, 0.8f, 0.1f, 1));
            Box(housing, new Vector3(0, 0.01f, 0), new Vector3(0.5f, 0.03f, 0.18f), Black);
            sign.Add(new MeshRenderer(housing.Build("roof_sign"), Paint));
            var label = new Entity("sign_text", sign);
            // The housing is 0.24 m deep, so 0.125 puts the text 5 mm off its face. Text faces −Z:
            // this label is read from behind, and the second one is turned round to be read from
            // the front.
            label.Transform.LocalPosition = new Vector3(0, 0.1f, -0.125f);
            label.Add(new Text3D { Text = "TAXI", Size = 0.11f, Color = new Vector4(0.1f, 0.1f, 0.1f, 1) });
            var labelFront = new Entity("sign_text_front", sign);
            labelFront.Transform.LocalPosition = new Vector3(0, 0.1f, 0.125f);
            labelFront.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
            labelFront.Add(new Text3D { Text = "TAXI", Size = 0.11f, Color = new Vector4(0.1f, 0.1f, 0.1f, 1) });
        }
        float ledY = heavy ? 0f : 0.1f;
        // At 0.26 m deep, the two lamps stick out 1 cm at both ends of the 0.24 m housing, so one
        // box each is seen from the front and from behind.
        var free = AddLamp(sign, VehicleAnchors.SignFree, new Vector3(-0.22f, ledY, 0), new Vector3(0.1f, 0.1f, 0.26f), true);
        var taken = AddLamp(sign, VehicleAnchors.SignTaken, new Vector3(0.22f, ledY, 0), new Vector3(0.1f, 0.1f, 0.26f), true);
        // AddLamp has just given both lamps the unlit material, so the lit ones must be set after
        // it. Get cannot miss here, because AddLamp puts a renderer on every lamp.
        free.Get<MeshRenderer>()!.Material = SignFreeOn;
        taken.Get<MeshRenderer>()!.Material = SignTakenOn;
    }

    /// <summary>A lamp: its own renderer (dark material) and a hidden flare child the lamp switcher shows when lit.</summary>
    static Entity AddLamp(Entity group, string name, Vector3 pos, Vector3 size, bool facesFront)
    {
        var e = new Entity(name, group);
        e.Transform.LocalPosition = pos;
        // Drops the trailing number so that lamps of one family share a material and a halo: the
        // prefix plus 0 and the prefix plus 1 both give the bare prefix. A prefix that itself
        // ended in a digit would lose it here and no longer match.
        string prefix = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        e.Add(new MeshRenderer(Mesh.Box(size), LampMaterial(prefix, false)));
        var flare = new Entity(VehicleAnchors.Flare, e);
        // The flare stands a full lamp depth from the centre, so for a 5 cm lamp it floats 2.5 cm
        // off the face. On rear lamps both the offset and the turn are reversed, and the light
        // added below the flare inherits that turn.
        flare.Transform.LocalPosition = new Vector3(0, 0, facesFront ? size.Z : -size.Z);
        flare.Add(new MeshRenderer(Mesh.Quad(size.X * 1.35f, size.Y * 1.6f), HaloFor(prefix)));
        if (!facesFront) flare.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
        flare.SetActive(false);
        return e;
    }

    static void AddFlareLight(Entity lamp, LightKind kind, Vector4 color, float range, float angle, float intensity, bool forward)
    {
        // The light hangs under the flare, so it is hidden with it, and showing the flare turns on
        // halo and light together. Call this only on a lamp from AddLamp, which creates the flare.
        // Direction also comes from the flare; spots are tilted another 8° down. Point lights pass
        // an angle of 0, which is replaced by 45.
        var flare = lamp.Child(VehicleAnchors.Flare)!;
        var le = new Entity("light", flare);
        if (kind == LightKind.Spot) le.Transform.LocalRotation = Mathx.Euler(8f, 0, 0);
        le.Add(new Light { Kind = kind, Color = color, Range = range, SpotAngle = angle > 0 ? angle : 45f, Intensity = intensity });
        _ = forward;
    }

    static void BuildDoors(Entity root, Model s, Layout l)
    {
        var doors = new Entity(VehicleAnchors.Doors, root);
        bool heavy = s.Category != CategoryCar;
        // Door panels are 3 cm thick and centred 12 mm outside the body, so 3 mm stay inside it
        // and 27 mm stand out. That keeps the panel's outer face clear of the body's own paint.
        float bh = l.BodyHalf + 0.012f;
        float bottom = l.Clear + 0.12f, top = heavy ? l.H - 0.4f : l.Belt - 0.02f;
        float frontEdge = heavy ? l.FrontZ - 0.35f : l.WindZ - 0.05f;
        float frontLen = heavy ? 1.1f : (l.FourDoors ? 1.02f : 1.22f);
        // Replaces the general heavy values: a truck's cab door has to start above the front
        // wheel, at 0.99 m for a 0.52 m radius, and ends 0.6 m over the belt line.
        if (s.Kind is VehicleKind.Truck or VehicleKind.Tractor) { frontEdge = l.FrontZ - 0.6f; frontLen = 1.2f; bottom = l.Radius * 1.9f; top = l.Belt + 0.6f; }

        // door_0: the driver's (on a bus the middle door, hinged on the right); door_1: the passenger door on the right.
        bool bus = s.Kind is VehicleKind.Bus or VehicleKind.Coach or VehicleKind.Minibus;
        // The hinge lies 0.5 m ahead of the point half a length behind the front, so the 1.1 m
        // door reaches from 0.5 m ahead of that point to 0.6 m behind it.
        if (bus) HingedDoor(doors, VehicleAnchors.DoorPrefix + 0, bh, l.FrontZ - l.L * 0.5f + 0.5f, 1.1f, l.Clear + 0.1f, l.H - 0.35f, Glass, glassAbove: null);
        else HingedDoor(doors, VehicleAnchors.DoorPrefix + 0, -bh, frontEdge, frontLen, bottom, top, s.Paint, glassAbove: !heavy ? l : null);
        // Whichever branch runs, one entity named PassengerDoor results, and BuildPassengerPoints
        // depends on that. A four-door car's rear door starts 1.11 m behind the windscreen base
        // and its front door ends at 1.07 m, which leaves a 4 cm gap at the middle pillar.
        if (bus)
        {
            // Passengers board through the front door on the right; it slides open along the side.
            SlidingDoor(doors, 0.05f, bh, l.FrontZ - 0.25f, 1.05f, l.Clear + 0.1f, l.H - 0.35f, Glass);
        }
        else if (l.Sliding)
            SlidingDoor(doors, 0.05f, bh, l.WindZ - 1.05f - 0.05f, 1.0f, bottom, top, s.Paint);
        else if (l.FourDoors)
            HingedDoor(doors, VehicleAnchors.PassengerDoor, bh, l.WindZ - 1.05f - 0.06f, 0.9f, bottom, top, s.Paint, glassAbove: null);
        else
            HingedDoor(doors, VehicleAnchors.PassengerDoor, bh, frontEdge, frontLen, bottom, top, s.Paint, glassAbove: heavy ? null : l);
    }

    /// <summary>A door pivoting at its front edge; the panel reaches back from the hinge.</summary>
    static Entity HingedDoor(Entity doors, string name, float x, float hingeZ, float length, float bottom, float top, Vector4 paint, Layout? glassAbove)
    {
        var pivot = new Entity(name, doors);
        // The origin is the bottom of the hinge line and the mesh reaches from there towards −z,
        // so a plain yaw of this entity swings the door. Centring the mesh on the entity would
        // make the door spin about its middle.
        pivot.Transform.LocalPosition = new Vector3(x, bottom, hingeZ);
        var b = new MeshBuilder();
        float side = MathF.Sign(x);
        Box(b, new Vector3(0, (top - bottom) / 2f, -length / 2f), new Vector3(0.03f, top - bottom, length), paint);
        // The sign of x puts the handle on the outer face on either side of the car, near the rear
        // edge, where a door hinged at the front is pulled.
        Box(b, new Vector3(side * 0.02f, (top - bottom) * 0.78f, -length * 0.8f), new Vector3(0.02f, 0.03f, 0.14f), Chrome);
        pivot.Add(new MeshRenderer(b.Build(name), Paint));
        return pivot;
    }

    /// <summary>The passenger door sliding back along the side; it stands <paramref name="outward"/> m proud when open.</summary>
    static void SlidingDoor(Entity doors, float outward, float x, float frontZ, float length, float bottom, float top, Vector4 color)
    {
        var door = new Entity(VehicleAnchors.PassengerDoor, doors);
        var closed = new Vector3(x, bottom, frontZ);
        door.Transform.LocalPosition = closed;
        var b = new MeshBuilder();
        Box(b, new Vector3(0, (top - bottom) / 2f, -length / 2f), new Vector3(0.03f, top - bottom, length), color);
        Box(b, new Vector3(0.02f, (top - bottom) * 0.5f, -length * 0.85f), new Vector3(0.02f, 0.2f, 0.03f), Chrome);
        door.Add(new MeshRenderer(b.Build("sliding_door"), Paint));
        // Both poses are siblings of the door and not its children, so they stay where they are
        // while the door moves between them.
        var open = new Entity(VehicleAnchors.DoorOpenPose, doors);
        // Open means 95 % of the door's length further back, about 1 m for a 1.05 m bus door, and
        // a little outwards so that the panel passes along the body side instead of through it.
        open.Transform.LocalPosition = closed + new Vector3(outward * MathF.Sign(x), 0, -length * 0.95f);
        var shut = new Entity(VehicleAnchors.DoorClosedPose, doors);
        shut.Transform.LocalPosition = closed;
    }

    static void BuildPassengerPoints(Entity root, Model s, Layout l, bool showroom)
    {
        var points = new Entity(VehicleAnchors.PassengerPoints, root);
        // Needs BuildDoors to have run on the same root; without the door this line throws. The
        // door's front edge then sets where passengers wait, step in and sit.
        var door = root.Child(VehicleAnchors.Doors)!.Child(VehicleAnchors.PassengerDoor)!;
        Vector3 doorPos = door.Transform.LocalPosition;
        // Half a metre behind the front edge is about the middle of a passenger door, whose
        // lengths run from 0.9 to 1.22 m.
        float doorMidZ = doorPos.Z - 0.5f;
        bool heavy = s.Category != CategoryCar;
        float half = l.Half;
        Point(points, VehicleAnchors.EntryPrefix + 0, new Vector3(half + 1.2f, 0, doorMidZ));
        Point(points, VehicleAnchors.EntryDoorPrefix + 0, new Vector3(half + 0.45f, 0, doorMidZ));
        Point(points, VehicleAnchors.SeatPrefix + 0, new Vector3(heavy ? half - 0.6f : half * 0.45f, heavy ? 1.1f : l.Clear + 0.25f,
            heavy ? doorMidZ - 1.2f : doorMidZ));
        // Walk points around the car, and the boarding zone each serves: right side, front, rear, left side.
        var help = new[]
        {
            new Vector3(half + 1.4f, 0, doorMidZ), new Vector3(half + 1.2f, 0, l.FrontZ + 1.2f),
            new Vector3(half + 1.2f, 0, l.RearZ - 1.2f), new Vector3(-half - 1.4f, 0, l.RearZ - 1.2f),
        };
        // Help point i serves zone i, so both arrays must keep the same order: right, front, rear,
        // left.
        for (int i = 0; i < 4; i++) Point(points, VehicleAnchors.HelpPrefix + i, help[i]);
        // Each pair is centre and size. A centre at 1 m with a height of 2 m covers the ground up
        // to 2 m; the side zones start at the car's flank and reach 4 m out, and the end zones
        // start at the bumper and reach 5 m.
        var zones = new[]
        {
            (new Vector3(half + 2f, 1f, 0), new Vector3(4f, 2f, l.L)),
            (new Vector3(0, 1f, l.FrontZ + 2.5f), new Vector3(l.W + 8f, 2f, 5f)),
            (new Vector3(0, 1f, l.RearZ - 2.5f), new Vector3(l.W + 8f, 2f, 5f)),
            (new Vector3(-half - 2f, 1f, 0), new Vector3(4f, 2f, l.L)),
        };
        for (int i = 0; i < 4; i++)
        {
            var z = Point(points, VehicleAnchors.ZonePrefix + i, zones[i].Item1);
            if (!showroom) z.Add(new BoxCollider { Size = zones[i].Item2, IsTrigger = true });
        }
    }

    static Entity Point(Entity parent, string name, Vector3 pos)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = pos;
        return e;
    }

    static void BuildMirrorsAndWipers(Entity root, Model s, Layout l)
    {
        var mirrors = new Entity(VehicleAnchors.Mirrors, root);
        bool heavy = s.Category != CategoryCar;
        float y = heavy ? l.Belt + 0.4f : l.Belt + 0.08f;
        float z = heavy ? l.FrontZ - 0.1f : l.WindZ - 0.15f;
        float reach = heavy ? 0.3f : 0.12f;
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? -1f : 1f;
            var m = new Entity(k == 0 ? VehicleAnchors.MirrorLeft : VehicleAnchors.MirrorRight, mirrors);
            m.Transform.LocalPosition = new Vector3(side * (l.BodyHalf + reach), y, z);
            var hb = new MeshBuilder();
            var size = heavy ? new Vector3(0.12f, 0.38f, 0.1f) : new Vector3(0.2f, 0.12f, 0.09f);
            Box(hb, Vector3.Zero, size, heavy ? Black : s.Paint);
            // The stalk is as long as the reach and is centred halfway back to the body, so it
            // joins the mirror to the side of the car whatever the reach is.
            Box(hb, new Vector3(-side * reach * 0.5f, heavy ? 0.15f : -0.03f, 0.02f), new Vector3(reach, 0.03f, 0.04f), Black);
            m.Add(new MeshRenderer(hb.Build("mirror"), Paint));
            var glass = new Entity(VehicleAnchors.MirrorGlass, m);
            glass.Transform.LocalPosition = new Vector3(0, 0, -size.Z / 2f - 0.003f);
            glass.Add(new MeshRenderer(Mesh.Quad(size.X * 0.85f, size.Y * 0.8f), MirrorMat));
            var cam = new Entity(VehicleAnchors.RearCamera, m);
            cam.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
            // Turned to look back: 172° on the left and 188° on the right, equal angles either
            // side of straight behind.
            cam.Transform.LocalRotation = Mathx.Euler(0, 180f + side * 8f, 0);
        }
        var inner = new Entity(VehicleAnchors.MirrorInner, mirrors);
        inner.Transform.LocalPosition = heavy ? new Vector3(0, l.H - 0.5f, l.FrontZ - 0.3f) : new Vector3(0, l.H - 0.14f, l.WindTopZ - 0.12f);
        inner.Add(new MeshRenderer(Mesh.Box(new Vector3(0.24f, 0.07f, 0.03f)), new Material("mirror_frame", new Vector4(0.1f, 0.1f, 0.1f, 1))));
        var ig = new Entity(VehicleAnchors.MirrorGlass, inner);
        ig.Transform.LocalPosition = new Vector3(0, 0, -0.017f);   // faces back, at the driver
        ig.Add(new MeshRenderer(Mesh.Quad(0.22f, 0.05f), MirrorMat));

        // Wipers rest along the bottom of the windscreen and sweep about their local Z (the glass's normal).
        var wipers = new Entity(VehicleAnchors.Wipers, root);
        Vector3 baseP, upGlass, normal;
        if (heavy)
        {
            baseP = new Vector3(0, l.Belt + 0.02f, l.FrontZ + 0.03f);
            upGlass = Vector3.UnitY; normal = Vector3.UnitZ;
        }
        else
        {
            // Cabin points are (z, y), so the screen's direction goes into the vector as (0, y,
            // z). For a screen leaning back with dir = (−0.8, 0.6), the normal first comes out as
            // (0, −0.8, −0.6) and the sign test turns it to (0, 0.8, 0.6), up and forwards out of
            // the glass. Without that test the wipers would lie inside the cabin.
            var lo = l.Cabin[0]; var hi = l.Cabin[1];
            var dir = Vector2.Normalize(hi - lo);
            upGlass = new Vector3(0, dir.Y, dir.X);
            normal = new Vector3(0, -dir.X, dir.Y) * -1f;
            if (normal.Z < 0) normal = -normal;
            baseP = new Vector3(0, lo.Y + 0.04f, lo.X + 0.02f) + normal * 0.02f;
        }
        var frame = Mathx.LookRotation(normal, upGlass);
        float span = heavy ? l.BodyHalf * 0.9f : l.BodyHalf * 0.55f;
        float len = heavy ? 0.9f : 0.55f;
        // Which way a positive sweep turns an arm lying along −X: it must turn up the glass.
        float lift = Vector3.Transform(-Vector3.UnitX, Mathx.Euler(0, 0, 45f)).Y > 0 ? -1f : 1f;
        // Buses sweep mirrored (the second wiper gets the negated angle): its arm points the other way from the other side.
        bool mirrored = s.Kind is VehicleKind.Bus or VehicleKind.Coach or VehicleKind.Minibus;
        for (int k = 0; k < 2; k++)
        {
            float dirX = k == 1 && mirrored ? -lift : lift;
            // Each arm reaches towards dirX, so its pivot goes on the opposite side. With lift =
            // 1, a car's arms pivot at −span and −0.1 and both reach right; on a bus the second
            // pivots at +span and reaches left, towards the first.
            float px = k == 0 ? -dirX * span : (mirrored ? -dirX * span : -dirX * 0.1f);
            var w = new Entity(VehicleAnchors.WiperPrefix + k, wipers);
            w.Transform.LocalPosition = baseP + new Vector3(px, 0, 0);
            w.Transform.LocalRotation = frame;
            var arm = new Entity("arm", w);
            // Shifted by half its length, so the arm turns about its end and not its middle, and
            // raised 1 cm off the glass.
            arm.Transform.LocalPosition = new Vector3(dirX * len / 2f, 0, 0.01f);
            arm.Add(new MeshRenderer(Mesh.Box(new Vector3(len, 0.02f, 0.015f)), WiperMat));
        }
    }

    static readonly Material WiperMat = new("wiper", new Vector4(0.05f, 0.05f, 0.05f, 1));

    /// <summary>
    /// Fixed trim and seats go into a single mesh, while the steering wheel, the needles and the
    /// texts are entities of their own, because they have to move or change separately.
    /// </summary>
    static void BuildCabin(Entity root, Model s, Layout l)
    {
        bool heavy = s.Category != CategoryCar;
        var interior = new Entity(VehicleAnchors.Interior, root);
        var b = new MeshBuilder();
        float floor = heavy ? l.Radius * 1.9f + 0.05f : l.Clear + 0.12f;
        // BuildAnchors repeats this dash position and the seat height below for the driver's
        // camera. Change them in both places, or the eye point drifts away from the seat.
        float dashZ = heavy ? l.FrontZ - 0.35f : l.WindZ - 0.3f;
        float dashY = heavy ? l.Belt : l.Belt - 0.02f;
        float inner = l.BodyHalf - 0.08f;
        Box(b, new Vector3(0, dashY - 0.12f, dashZ), new Vector3(inner * 2f, 0.26f, 0.4f), Dash);
        Box(b, new Vector3(0, floor, (dashZ + l.RearZ) / 2f), new Vector3(inner * 2f, 0.04f, dashZ - l.RearZ - 0.3f), Black);
        AddCabinShell(b, s, l, floor, heavy);
        float seatZ = dashZ - 0.75f;
        float seatY = floor + (heavy ? 0.45f : 0.2f);
        // Buses fill the length with rows 0.85 m apart after keeping 1.8 m free, rounded down:
        // with 12 m from front to rear, 9.85 / 0.85 gives 11 rows. The first row holds the driver
        // alone. Other vehicles get two rows with four doors, else one.
        int rows = heavy && s.Kind is not (VehicleKind.Truck or VehicleKind.Tractor) ? (int)((dashZ - l.RearZ - 1.8f) / 0.85f) : (l.FourDoors ? 2 : 1);
        for (int r = 0; r < rows; r++)
        {
            float z = seatZ - r * (heavy ? 0.85f : 0.9f);
            if (heavy && r > 0)
            {
                // Two pairs of seats each side of the aisle.
                foreach (float x in new[] { -inner + 0.28f, -inner + 0.74f, inner - 0.28f, inner - 0.74f })
                    SeatBox(b, new Vector3(x, seatY, z), 0.42f);
                continue;
            }
            SeatBox(b, new Vector3(l.DriverX, seatY, z), 0.48f);
            // The seat beside the driver is left out on buses, where passengers come in through
            // the front door. With the middle seat added in the back row, a four-door car has 2 +
            // 3 = 5 seats.
            if (!heavy || s.Kind is VehicleKind.Truck or VehicleKind.Tractor) SeatBox(b, new Vector3(-l.DriverX, seatY, z), 0.48f);
            if (!heavy && r > 0) SeatBox(b, new Vector3(0, seatY, z), 0.4f);
        }
        interior.Add(new MeshRenderer(b.Build("interior"), Paint));

        var wheel = new Entity(VehicleAnchors.SteeringWheel, interior);
        wheel.Transform.LocalPosition = new Vector3(l.DriverX, dashY + (heavy ? 0.1f : -0.02f), dashZ - 0.3f);
        wheel.Transform.LocalRotation = Mathx.Euler(heavy ? 60f : 70f, 0, 0);
        // A rim of short segments round the hub (in the wheel's XZ plane), three spokes and the hub.
        var wb = new MeshBuilder();
        float rimR = heavy ? 0.24f : 0.18f;
        const int segments = 12;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            AddBeam(wb, new Vector3(MathF.Cos(a0) * rimR, 0, MathF.Sin(a0) * rimR), new Vector3(MathF.Cos(a1) * rimR, 0, MathF.Sin(a1) * rimR), 0.03f, Black);
        }
        // The spokes at 0 and π form one bar across the wheel, and the one at π/2 lies along local
        // +Z, which the tilt of the wheel turns downwards.
        foreach (float a in new[] { 0f, MathF.PI, MathF.PI * 0.5f })
            AddBeam(wb, Vector3.Zero, new Vector3(MathF.Cos(a) * rimR, 0, MathF.Sin(a) * rimR), 0.022f, DarkGrey);
        wb.AddMesh(Mesh.Cylinder(0.055f, 0.04f, 10), Matrix4x4.Identity, DarkGrey);
        wheel.Add(new MeshRenderer(wb.Build("steering_wheel"), Paint));
        var seat = new Entity(VehicleAnchors.DriverSeat, interior);
        seat.Transform.LocalPosition = new Vector3(l.DriverX, seatY + 0.05f, seatZ);

        // Instruments: a direct child of the vehicle, needles turned about their local Z.
        var dash = new Entity(VehicleAnchors.Dashboard, root);
        dash.Transform.LocalPosition = new Vector3(l.DriverX, dashY + 0.03f, dashZ - 0.19f);
        dash.Transform.LocalRotation = Mathx.Euler(20f, 0, 0);   // faces back and up, at the driver
        // The dial's near face lies 2.5 mm from the pivot's plane and the pointer is 2 mm thick on
        // each side of it, so the pointer clears the dial by 0.5 mm. The 5 cm pointer is shifted
        // by half its length, so turning the needle entity swings it about one end, inside the 6
        // cm dial.
        foreach (var (name, x) in new[] { (VehicleAnchors.TachoNeedle, -0.09f), (VehicleAnchors.SpeedoNeedle, 0.09f) })
        {
            var dial = new Entity(name + "_dial", dash);
            dial.Transform.LocalPosition = new Vector3(x, 0, 0.005f);
            dial.Add(new MeshRenderer(Mesh.Cylinder(0.06f, 0.005f, 16), new Material("dial", new Vector4(0.05f, 0.05f, 0.06f, 1))));
            dial.Transform.LocalRotation = Mathx.Euler(90, 0, 0);
            // The needle turns on a pivot that faces the driver, so a growing angle sweeps it clockwise as seen
            // from the seat.
            var pivot = new Entity(name + "_pivot", dash);
            pivot.Transform.LocalPosition = new Vector3(x, 0, 0);
            pivot.Transform.LocalRotation = Mathx.Euler(0, 180f, 0);
            var needle = new Entity(name, pivot);
            var nb = new Entity("pointer", needle);
            nb.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
            nb.Add(new MeshRenderer(Mesh.Box(new Vector3(0.006f, 0.05f, 0.004f)), LampMaterial(VehicleAnchors.BlinkerPrefix, true)));
        }
        var digital = new Entity(VehicleAnchors.DigitalSpeed, dash);
        digital.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        digital.Add(new Text3D { Text = "000KM", Size = 0.025f, Color = new Vector4(0.5f, 0.9f, 1f, 1) });
        var meter = new Entity(VehicleAnchors.MeterText, dash);
        // The dashboard entity sits at DriverX, so −DriverX in its own space brings the meter back
        // to the car's centre line: −0.4 plus 0.4 is 0.
        meter.Transform.LocalPosition = new Vector3(-l.DriverX * 2f * 0.5f, 0.02f, 0);
        meter.Add(new Text3D { Text = "", Size = 0.035f, Color = new Vector4(1f, 0.3f, 0.2f, 1) });
    }

    /// <summary>What the driver sees of the cabin from inside: roof lining, pillars and door cards (the body's faces
    /// only show from outside).</summary>
    static void AddCabinShell(MeshBuilder b, Model s, Layout l, float floor, bool heavy)
    {
        var trim = new Vector4(0.24f, 0.23f, 0.22f, 1);
        var lining = new Vector4(0.72f, 0.7f, 0.66f, 1);
        float frontZ = heavy ? l.FrontZ - 0.05f : l.WindZ;
        float rearZ = heavy ? l.RearZ + 0.05f : l.RearWinZ;
        float roofFront = heavy ? l.FrontZ - 0.1f : l.WindTopZ, roofRear = heavy ? l.RearZ + 0.1f : l.RoofRearZ;
        float top = (s.Kind is VehicleKind.Truck or VehicleKind.Tractor) ? l.H - 0.35f : l.H;
        float halfTop = heavy ? l.BodyHalf - 0.1f : l.CabinTaper.TopHalf - 0.02f;
        float halfBelt = heavy ? l.BodyHalf - 0.05f : l.CabinTaper.BottomHalf - 0.03f;
        // A truck's cab ends 2.15 m behind the front, not at the vehicle's rear, so this must
        // follow the general values above and come before the lining and door cards that use them.
        if (s.Kind is VehicleKind.Truck or VehicleKind.Tractor) { rearZ = l.FrontZ - 2.15f; roofRear = rearZ; }
        Box(b, new Vector3(0, top - 0.05f, (roofFront + roofRear) / 2f), new Vector3(halfTop * 2f, 0.03f, roofFront - roofRear), lining);
        for (int side = -1; side <= 1; side += 2)
        {
            // Door cards below the windows, and the front pillars along the windscreen.
            Box(b, new Vector3(side * (l.BodyHalf - 0.04f), (floor + l.Belt) / 2f, (frontZ + rearZ) / 2f), new Vector3(0.04f, l.Belt - floor, frontZ - rearZ), trim);
            var lo = new Vector3(side * halfBelt, l.Belt, frontZ);
            var hi = new Vector3(side * halfTop, top - 0.04f, roofFront);
            AddBeam(b, lo, hi, 0.07f, trim);
            if (!heavy)
            {
                AddBeam(b, new Vector3(side * halfBelt, l.Belt, rearZ), new Vector3(side * halfTop, top - 0.04f, roofRear), 0.09f, trim);
                // Puts the middle pillar where the front door ends: 1.07 m behind the windscreen
                // base with four doors and 1.27 m with two.
                float bPillar = l.WindZ - (l.FourDoors ? 1.05f : 1.25f);
                AddBeam(b, new Vector3(side * halfBelt, l.Belt, bPillar), new Vector3(side * halfTop, top - 0.04f, bPillar), 0.1f, trim);
            }
        }
        // Bulkheads closing the cabin at the front and (behind the rear seats) the back.
        Box(b, new Vector3(0, (floor + l.Belt) / 2f, frontZ - 0.02f), new Vector3(halfBelt * 2f, l.Belt - floor, 0.04f), Dash);
        // Rises only to the belt line, which leaves the view through the rear window open.
        Box(b, new Vector3(0, (floor + l.Belt) / 2f, rearZ + 0.02f), new Vector3(halfBelt * 2f, l.Belt - floor, 0.04f), trim);
        // Dashboard top reaching to the windscreen.
        float dashTopY = heavy ? l.Belt + 0.02f : l.Belt;
        Box(b, new Vector3(0, dashTopY, frontZ - 0.2f), new Vector3(halfBelt * 2f, 0.04f, 0.42f), Dash);
    }

    /// <summary>A square beam between two points.</summary>
    static void AddBeam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Vector4 color)
    {
        var d = to - from;
        float len = d.Length();
        // Nearly equal ends give no direction, and dividing by a length of zero would fill the box
        // with NaN.
        if (len < 1e-4f) return;
        var dir = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // The box is long in Y, so it is turned from UnitY onto dir about their cross product; a
        // beam along X turns by 90°. The clamp matters because rounding can push the dot product
        // just past 1, where Acos gives NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // For a vertical beam the cross product is near zero and cannot be normalised. No turn is
        // needed then, not even for a beam going straight down, as the box looks the same from
        // either end.
        var rot = axis.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Quaternion.Identity;
        b.AddBox((from + to) / 2f, new Vector3(thickness, len, thickness), rot, color);
    }

    static void SeatBox(MeshBuilder b, Vector3 at, float width)
    {
        Box(b, at, new Vector3(width, 0.12f, 0.48f), Seat);
        // at is the centre of the cushion; the backrest stands at its rear edge and tops out 0.62
        // m above that point.
        Box(b, at + new Vector3(0, 0.32f, -0.24f), new Vector3(width, 0.6f, 0.1f), Seat);
    }

    /// <summary>The dashboard arrow's size against the roof one: a hand's length in front of the driver.</summary>
    const float InteriorArrowScale = 0.35f;

    static void BuildAnchors(Entity root, Model s, Layout l)
    {
        bool heavy = s.Category != CategoryCar;
        var cams = new Entity(VehicleAnchors.CameraAnchors, root);
        // Comes to the same height as the seats in BuildCabin: floor plus 0.45 is 1.9 radii plus
        // 0.5 m on heavy vehicles, and floor plus 0.2 is the clearance plus 0.32 m on cars.
        float seatY = heavy ? l.Radius * 1.9f + 0.5f : l.Clear + 0.32f;
        float dashZ = heavy ? l.FrontZ - 0.35f : l.WindZ - 0.3f;
        Point(cams, VehicleAnchors.CameraInterior, heavy
            ? new Vector3(l.DriverX, seatY + 0.6f, dashZ - 1.0f)
            : new Vector3(l.DriverX, seatY + 0.72f, dashZ - 0.85f));
        float back = heavy ? 9f : 5.2f;
        Point(cams, VehicleAnchors.CameraExterior, new Vector3(0, l.H + (heavy ? 1.8f : 1.0f), l.RearZ - back));
        Point(cams, VehicleAnchors.CameraTop, new Vector3(0, l.H + (heavy ? 10f : 7f), l.RearZ - (heavy ? 8f : 5f)));
        Point(cams, VehicleAnchors.CameraLeft, new Vector3(-l.Half - 3f, 1.5f, 0));
        Point(cams, VehicleAnchors.CameraRight, new Vector3(l.Half + 3f, 1.5f, 0));
        Point(cams, VehicleAnchors.CameraUp, new Vector3(0, l.H + 15f, 0));
        Point(cams, VehicleAnchors.CameraLookAt, new Vector3(0, l.H * 0.6f, l.FrontZ * 0.3f));
        // Aims the outside cameras at the spot where CameraLookAt was placed, turned into world
        // space; the two formulas must stay the same. CameraLookAt is skipped since it would aim
        // at itself, and the interior one since it has to keep looking along the car.
        foreach (var t in cams.Transform.Children)
            if (t.Entity.Name != VehicleAnchors.CameraLookAt && t.Entity.Name != VehicleAnchors.CameraInterior)
                t.LookAt(cams.Transform.ToWorldPoint(new Vector3(0, l.H * 0.6f, l.FrontZ * 0.3f)));

        // The ride's arrow: just over the roof (and its sign), below the chase camera so it is seen from above;
        // inside, small on the middle of the dashboard, in front of the driver's eye.
        float signTop = root.Child(VehicleAnchors.RoofSign) is { } sign ? sign.Transform.LocalPosition.Y + 0.2f : l.H;
        // Falls back to the layout height without complaint if the body is not built yet, so build
        // the body first or the arrow may sink into roof parts. The mesh bounds are used as
        // vehicle heights, which holds while the body entity sits unscaled at the root's origin.
        float bodyTop = root.Child(VehicleAnchors.Body)?.Get<MeshRenderer>()?.Mesh?.Bounds.Max.Y ?? l.H;
        float roofZ = heavy ? l.FrontZ - 1.2f : (l.WindTopZ + l.RoofRearZ) / 2f - 0.25f;
        Point(root, VehicleAnchors.ArrowExterior, new Vector3(0, MathF.Max(bodyTop, signTop) + 0.2f, roofZ));
        // Cars: the middle of the dashboard; the wide, high cabs of heavy vehicles: nearer the driver and raised
        // toward the eye, or it falls out of the view.
        var inside = Point(root, VehicleAnchors.ArrowInterior, heavy
            ? new Vector3(l.DriverX * 0.6f, MathF.Max(l.Belt + 0.1f, seatY + 0.25f), l.FrontZ - 0.4f)
            : new Vector3(0, MathF.Min(l.Belt + 0.06f, seatY + 0.7f), l.WindZ - 0.3f));
        inside.Transform.LocalScale = new Vector3(InteriorArrowScale);

        // Number plates; the game writes the player's text into both.
        var plate = new Entity(VehicleAnchors.Plate, root);
        float plateY = heavy ? l.Clear + 0.45f : l.Clear + 0.3f;
        float rearPlateY = heavy ? plateY : l.Belt - 0.32f;
        float rearZ = s.Kind == VehicleKind.Tractor ? l.RearZ + 0.25f : l.RearZ - 0.035f;
        AddPlate(plate, VehicleAnchors.PlateFront, new Vector3(0, plateY, l.FrontZ + 0.09f), front: true);
        AddPlate(plate, VehicleAnchors.PlateRear, new Vector3(0, rearPlateY, rearZ), front: false);

        // On trucks and tractors this is a stack 0.17 m behind the end of the cab and above the
        // roof, turned to point up. Other vehicles have it low at the rear, pointing back, with a
        // short pipe as its mesh.
        var exhaust = Point(root, VehicleAnchors.Exhaust, heavy && s.Kind is VehicleKind.Truck or VehicleKind.Tractor
            ? new Vector3(l.BodyHalf - 0.15f, l.H + 0.15f, l.FrontZ - 2.32f)
            : new Vector3(l.BodyHalf * 0.55f, l.Clear + 0.08f, l.RearZ - 0.06f));
        exhaust.Transform.LocalRotation = heavy && s.Kind is VehicleKind.Truck or VehicleKind.Tractor ? Mathx.Euler(-90, 0, 0) : Mathx.Euler(0, 180, 0);
        if (!(s.Kind is VehicleKind.Truck or VehicleKind.Tractor))
            exhaust.Add(new MeshRenderer(Mesh.Box(new Vector3(0.07f, 0.07f, 0.14f)), new Material("exhaust", new Vector4(0.3f, 0.3f, 0.32f, 1))));
        // NaN in Axle3 means there is no third axle; AxleR then stands in for it and the mean is
        // AxleR itself. With axles at −1.5 and −2.8 the hitch lies at −2.15, midway between them.
        // Rigid trucks have theirs at the tail instead.
        if (s.Kind == VehicleKind.Tractor)
            Point(root, VehicleAnchors.TrailerHitch, new Vector3(0, l.Radius + 0.5f, (l.AxleR + (float.IsNaN(l.Axle3) ? l.AxleR : l.Axle3)) / 2f));
        else if (s.Category == CategoryTruck)
            Point(root, VehicleAnchors.TrailerHitch, new Vector3(0, l.Radius + 0.2f, l.RearZ - 0.15f));
    }

    static void AddPlate(Entity parent, string name, Vector3 pos, bool front)
    {
        var p = new Entity(name, parent);
        p.Transform.LocalPosition = pos;
        // Text faces −Z; the front plate turns round to face forward.
        if (front) p.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
        p.Add(new MeshRenderer(Mesh.Box(new Vector3(0.52f, 0.12f, 0.015f)), PlateMat));
        var t = new Entity(VehicleAnchors.PlateText, p);
        // The plate is 15 mm thick, so this puts the text 2.5 mm off its face. The text is a child
        // of the plate and turns with it, so one offset serves front and rear.
        t.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        t.Add(new Text3D { Text = "PLAYER", Size = 0.085f, Color = new Vector4(0.08f, 0.1f, 0.3f, 1) });
    }
}
