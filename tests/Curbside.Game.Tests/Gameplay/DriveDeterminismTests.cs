using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// A minute in the city with vehicle 0, keys scripted frame by frame through the input state the host fills. Two
/// fresh runtimes with the same seed must agree to the last bit of every float we hash, once a second.
/// </summary>
[Collection("city scenes")]
public sealed class DriveDeterminismTests
{
    const float FrameTime = 0.04f;
    const int Seed = 7;
    const float DriveSeconds = 60f;

    // (from, to, key) in seconds after the drive starts: drive off, steer, brake, into reverse and back, and weave.
    static readonly (float from, float to, Key key)[] Script =
    {
        (0.0f, 0.1f, Key.LeftShift),
        (0.5f, 12f, Key.W),
        (5f, 8f, Key.D),
        (12f, 16f, Key.S),
        (16.5f, 16.6f, Key.LeftControl),
        (17f, 22f, Key.W),
        (19f, 21f, Key.A),
        (22f, 25f, Key.S),
        (25.5f, 25.6f, Key.LeftShift),
        (26f, 45f, Key.W),
        (31f, 33f, Key.A),
        (36f, 37.5f, Key.D),
        (45f, 49f, Key.S),
        (49.5f, 60f, Key.W),
        (51f, 53f, Key.D),
        (54f, 56f, Key.A),
        (57f, 60f, Key.S),
    };

    // A second drive for the side-by-side run: different seed and a different script, so anything shared shows.
    static readonly (float from, float to, Key key)[] OtherScript =
    {
        (0.0f, 0.1f, Key.LeftControl),
        (0.5f, 30f, Key.W),
        (3f, 20f, Key.A),
        (30f, 60f, Key.S),
    };

    [Fact]
    public void The_same_seed_and_keys_give_the_same_drive_bit_for_bit()
    {
        var first = Record(StartDrive(Seed, Script));
        var second = Record(StartDrive(Seed, Script));

        Assert.Equal((int)DriveSeconds, first.Count);
        AssertSameDrive(first, second);
        // The script really moved the car: a drive that stood still would agree trivially.
        Assert.True(first.Distance > 50f, $"the car covered only {first.Distance:F1} m");
        Assert.True(first.SawReverse && first.SawForward, "the script did not put the car both into reverse and a forward gear");
    }

    // The other world's seed, setting and keys must not show up in this one.
    [Fact]
    public void A_drive_stepped_alongside_another_runtime_matches_the_drive_run_alone()
    {
        var alone = Record(StartDrive(Seed, Script));

        var mine = StartDrive(Seed, Script);
        var other = StartDrive(Seed + 1, OtherScript, sensitivity: 0.6f);
        var together = new Trace();
        // The other world draws from its random source and reads its store each second too, as this one does.
        var otherTrace = new Trace();
        for (int s = 0; s < (int)DriveSeconds; s++)
        {
            for (int f = 0; f < FramesPerSecond; f++)
            {
                mine.Host.Frame();
                other.Host.Frame();
            }
            together.Add(mine);
            otherTrace.Add(other);
        }
        mine.Game.Dispose();
        other.Game.Dispose();

        AssertSameDrive(alone, together);
    }

    // ----- set-up and recording -----

    static int FramesPerSecond => (int)MathF.Round(1f / FrameTime);

    sealed class Drive
    {
        public required GameTestHost Game;
        public HeadlessHost Host => Game.Host;
        public required MainGameplay Main;
        public required Entity Car;
        public required RigidBody Body;
        public required Drivetrain Train;
        public required Wheel[] Wheels;
    }

    /// <summary>The driving scene on the city map with vehicle 0, the desktop's key map, and the keys scripted.</summary>
    static Drive StartDrive(int seed, (float from, float to, Key key)[] script, float sensitivity = 0.25f)
    {
        var game = GameTestHost.Create(FrameTime).WithSeed(seed).WithGameContent().WithKeys()
            .WithPrefs(() => { Level.SetVehicle(0); Level.SetSensitivity(sensitivity); })
            .Build();
        var host = game.Host;
        var input = host.Runtime.Input;
        var main = game.StartDrive(m => m.go && m.engine_on, 600);
        Assert.Equal("map_city", main.map?.Entity.Name);

        // The script's clock starts now; frames count from the host's frame number handed to the hook.
        int startFrame = host.Frames;
        host.ScriptInput = frame =>
        {
            float t = (frame - startFrame - 1) * FrameTime;
            for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, false);
            foreach (var (from, to, key) in script)
                if (t >= from && t < to) input.SetKey(key, true);
        };

        var car = main.vehicle!.Entity;
        return new Drive
        {
            Game = game, Main = main, Car = car,
            Body = car.Get<RigidBody>()!, Train = car.Get<Drivetrain>()!,
            Wheels = car.GetAllInChildren<Wheel>().ToArray(),
        };
    }

    static Trace Record(Drive d)
    {
        var trace = new Trace();
        for (int s = 0; s < (int)DriveSeconds; s++)
        {
            d.Host.Run(FramesPerSecond);
            trace.Add(d);
        }
        d.Game.Dispose();
        return trace;
    }

    static void AssertSameDrive(Trace expected, Trace actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int s = 0; s < expected.Count; s++)
            if (expected.Hashes[s] != actual.Hashes[s])
                Assert.Fail($"the drives part at second {s + 1}: {expected.Readable[s]} vs {actual.Readable[s]}");
    }

    /// <summary>
    /// One hash a second over the exact bits of pose, velocities, wheel spin and drivetrain state, plus the world's
    /// next random number and a stored setting.
    /// </summary>
    sealed class Trace
    {
        public readonly List<ulong> Hashes = new();
        public readonly List<string> Readable = new();
        Vector3? _start;
        public float Distance;
        public bool SawReverse, SawForward;
        public int Count => Hashes.Count;

        public void Add(Drive d)
        {
            var h = new BitHash();
            // What this world's own random source and preference store answer: another world must not move them.
            d.Host.Runtime.MakeCurrent();
            h.Add(Rand.Value);
            h.Add(Level.GetSensitivity());
            var t = d.Car.Transform;
            h.Add(t.Position); h.Add(t.Rotation);
            h.Add(d.Body.Velocity); h.Add(d.Body.AngularVelocity);
            foreach (var w in d.Wheels)
            {
                h.Add(w.AngularVelocity); h.Add(w.Compression); h.Add(w.SteerAngle); h.Add(w.SlipRatio);
                if (w.Visual != null) h.Add(w.Visual.Transform.LocalRotation);
            }
            var dt = d.Train;
            h.Add(dt.Rpm); h.Add(dt.Gear); h.Add(dt.ClutchEngagement); h.Add(dt.Velocity); h.Add(dt.Torque);
            h.Add(dt.IsShifting ? 1 : 0); h.Add(dt.EngineRunning ? 1 : 0);
            Hashes.Add(h.Value);
            Readable.Add($"pos {t.Position}, rpm {dt.Rpm}, gear {dt.Gear}, setting {Level.GetSensitivity()}");

            _start ??= t.Position;
            Distance = MathF.Max(Distance, Vector3.Distance(_start.Value, t.Position));
            SawReverse |= dt.Gear == 0;
            SawForward |= dt.Gear >= 2;
        }
    }

    /// <summary>FNV-1a over raw float bits: two runs agree only if every bit does.</summary>
    struct BitHash
    {
        ulong _h;
        public BitHash() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++)
            {
                _h ^= (byte)(v >> (8 * i));
                _h *= 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    }
}
