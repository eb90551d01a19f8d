using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// A career drive on the real city map over a preference file, with the moves a test makes to play a ride: wait for
/// a hail, park beside the hailing pedestrian, follow the route on the road. The car is moved by hand a few metres a
/// frame so the odometer counts it and the car's own triggers fire.
/// </summary>
public sealed class RideDrive : IDisposable
{
    public const float Frame = 0.05f;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-ride-" + Guid.NewGuid().ToString("N"));
    readonly Action? _prefs;
    PreferenceStore _store;
    public GameTestHost Game { get; private set; }
    public MainGameplay Main { get; private set; }
    public Vehicle Car => Main.vehicle!;
    public HeadlessHost Host => Game.Host;

    public RideDrive(Action? prefs = null)
    {
        _prefs = prefs;
        (_store, Game, Main) = Start(prefs);
    }

    (PreferenceStore, GameTestHost, MainGameplay) Start(Action? prefs)
    {
        var store = PreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        var b = GameTestHost.Create(Frame).WithSeed(3).WithGameContent().WithPrefs(store);
        if (prefs != null) b.WithPrefs(prefs);
        var game = b.Build();
        Level.map = 0;
        var main = game.StartDrive(maxFrames: 600);
        return (store, game, main);
    }

    /// <summary>Quits the program and starts it again over the same file: only what was stored survives.</summary>
    public void Restart()
    {
        Game.Runtime.Quit();
        Game.Dispose();
        _store.Dispose();
        (_store, Game, Main) = Start(null);
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Frame));

    /// <summary>Waits for the ride cycle's hail to pick a pedestrian and for that pedestrian to wave.</summary>
    public AI_Human WaitForHail()
    {
        Assert.True(RunUntil(() => Main.selected_human != null && Main.selected_human.waving_for_taxi, 30f),
            $"nobody waved (waving {Main.passenger_waving}, searching {Main.search_random_human}, candidates {Main.current_humans.Count})");
        return Main.selected_human!;
    }

    /// <summary>Stands the car on the road beside the pedestrian, its door side towards them.</summary>
    public void ParkBeside(AI_Human h)
    {
        var plan = CityGenerator.ForMap(0);
        var at = h.Transform.Position;
        for (float r = 3.5f; r < 9.5f; r += 0.5f)
            for (int a = 0; a < 32; a++)
            {
                float ang = a * MathF.Tau / 32;
                var p = at + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * r;
                if (!plan.OnRoad(new Vector2(p.X, p.Z), 1.5f)) continue;
                var right = Vector3.Normalize(new Vector3(at.X - p.X, 0, at.Z - p.Z));
                var forward = Vector3.Transform(right, Mathx.Euler(0, -90f, 0));
                Place(new Vector3(p.X, 0.05f, p.Z), Mathx.LookRotation(forward), teleport: true);
                return;
            }
        throw new InvalidOperationException("no road beside the pedestrian");
    }

    /// <summary>Puts the car somewhere, held still; a teleport is not counted as driven.</summary>
    public void Place(Vector3 pos, Quaternion rot, bool teleport)
    {
        var body = Car.rigidbody!;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        Car.Transform.SetPositionAndRotation(pos, rot);
        if (teleport) Car.Teleported();
    }

    /// <summary>Hails, parks and waits until the pedestrian sits in the car and a destination is routed.</summary>
    public AI_Human BoardPassenger()
    {
        var h = WaitForHail();
        ParkBeside(h);
        Assert.True(RunUntil(() => h.entering_car, 3f), $"the car never took the pedestrian (in trigger {Car.entered_taxi_point})");
        Assert.True(RunUntil(() => Main.passenger_onboard, 25f), $"never seated (step {h.enter_car_state})");
        Assert.True(RunUntil(() => Main.active_finish_point >= 0, 1f), "no destination");
        return h;
    }

    /// <summary>Drives the route's points at <paramref name="metresPerFrame"/>, on the ground, until <paramref name="stop"/> holds.</summary>
    public bool DriveRoute(IReadOnlyList<Vector3> route, float metresPerFrame, Func<bool> stop, int maxFrames = 4000)
    {
        var points = route.ToArray();
        var pos = Car.Transform.Position;
        int next = 0;
        for (int f = 0; f < maxFrames; f++)
        {
            if (stop()) return true;
            if (next < points.Length)
            {
                var target = new Vector3(points[next].X, 0.05f, points[next].Z);
                var d = target - pos;
                d.Y = 0;
                float len = d.Length();
                if (len <= metresPerFrame) { pos = target; next++; }
                else pos += d / len * metresPerFrame;
                var rot = len > 1e-3f ? Mathx.LookRotation(Vector3.Normalize(d)) : Car.Transform.Rotation;
                Place(pos, rot, teleport: false);
            }
            Host.Frame();
        }
        return stop();
    }

    public void Dispose()
    {
        Game.Dispose();
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
