using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Content.Vehicles;

// Driving parts: body, collider, drivetrain and engine sound.
public static partial class VehicleBodies
{
    static void BuildPhysics(Entity root, Model s, Layout l)
    {
        bool heavy = s.Category != CategoryCar;
        bool truck = s.Kind is VehicleKind.Truck or VehicleKind.Tractor;
        // The collider keeps clear of the road; the wheels carry the body on their rays.
        float bottom = l.Clear + 0.05f;
        float top = truck ? l.H - 0.2f : l.H;
        root.Add(new BoxCollider { Size = new Vector3(l.BodyHalf * 2f, top - bottom, l.L), Center = new Vector3(0, (top + bottom) / 2f, 0) });
        // A low centre of mass: real cars carry engine and floor low, and it keeps the body upright in hard turns.
        float comY = heavy ? (truck ? 1.0f : 1.05f) : l.Clear + (l.H - l.Clear) * 0.22f;
        float comZ = s.Drive == DriveLayout.Front ? 0.12f * (l.AxleF - l.AxleR) / 2f : 0f;
        root.Add(new RigidBody { Mass = s.Mass, CenterOfMass = new Vector3(0, comY, (l.AxleF + l.AxleR) / 2f + comZ), AngularDrag = 0.1f });
        var d = root.Add(new Drivetrain
        {
            GearRatios = (float[])s.Ratios.Clone(),
            FinalDriveRatio = s.FinalDrive,
            MaxPower = s.PowerKw,
            MaxPowerRpm = s.PowerRpm,
            MaxTorque = s.TorqueNm,
            MaxTorqueRpm = s.TorqueRpm,
            MinRpm = s.IdleRpm,
            MaxRpm = s.MaxRpm,
            ShiftUpRpm = s.ShiftUp,
            ShiftDownRpm = s.ShiftDown,
            ShiftTime = heavy ? 0.45f : s.Kind == VehicleKind.Sports ? 0.2f : 0.3f,
            ClutchEngageRpm = s.IdleRpm * 1.25f,
            ClutchDisengageRpm = heavy ? s.IdleRpm * 2f : MathF.Max(2600f, s.TorqueRpm * 1.1f),
            EngineInertia = heavy ? 1.6f : s.Kind == VehicleKind.Sports ? 0.12f : 0.15f,
            CanStall = false,
        });
        root.Add(new VehicleTuning
        {
            AirDrag = s.AirDrag,
            // Heavy bodies sit on stiffer bars; long wheelbases get a little more lock.
            AntiRoll = s.Mass * (heavy ? 9f : 10f),
            MaxSteerAngle = heavy ? 40f : s.Kind == VehicleKind.Sports ? 32f : 35f,
            SteerHalvingSpeed = heavy ? 18f : 25f,
        });
        var audio = new Entity(VehicleAnchors.EngineAudio, root);
        audio.Transform.LocalPosition = new Vector3(0, 0.6f, heavy ? l.FrontZ - 1.2f : l.AxleF);
        var source = audio.Add(new AudioSource
        {
            Clip = EngineClip,
            Loop = true,
            Spatial = true,
            MinDistance = heavy ? 6f : 3f,
            PlayOnEnable = true,
            Volume = 0.6f,
        });
        root.Add(new EngineSound
        {
            Drivetrain = d,
            Source = source,
            MinPitch = heavy ? 0.45f : 0.6f,
            MaxPitch = heavy ? 1.3f : s.Kind == VehicleKind.Sports ? 2.6f : 2.1f,
        });
    }

    static readonly AudioClip EngineClip = AudioClip.Synth("engine", SynthKind.EngineHum);
}
