using System.Numerics;
using System.Runtime.CompilerServices;

namespace Curbside.Engine.Tests.Physics;

/// <summary>
/// The physics world lets go of destroyed bodies and colliders by its next step. The library keeps shapes it has
/// handled in its own lists after they leave, until later work writes over them; a drive's scene that one of them
/// still reached through its collider stayed alive through the next drive's build, beside the new one.
/// </summary>
public class LetGoTests
{
    // A moving car with a trigger sensor, a static zone it drives through and a static wall, all destroyed after a
    // few steps; weak handles taken in a frame of their own so no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] DriveThenDestroy(PhysicsScene s, int stepsAfter)
    {
        var car = s.Box("car", new Vector3(0, 0.6f, 0), kinematic: true);
        var sensor = new Entity("sensor", car);
        sensor.Add<BoxCollider>().IsTrigger = true;
        var zone = s.Box("zone", new Vector3(3, 0.5f, 0), body: false, trigger: true, size: new Vector3(2, 1, 2));
        var wall = s.Box("wall", new Vector3(0, 0.5f, 6), body: false);
        for (int i = 0; i < 30; i++)
        {
            // far enough each step to leave its grown box in the broad phase now and then
            car.Transform.Position += new Vector3(0.25f, 0, 0);
            s.Steps(1);
        }
        var held = new[] { new WeakReference(car), new WeakReference(sensor), new WeakReference(zone), new WeakReference(wall) };
        Entity.DestroyNow(car);
        Entity.DestroyNow(zone);
        Entity.DestroyNow(wall);
        s.Steps(stepsAfter);
        return held;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Destroyed_bodies_and_colliders_are_not_held_by_the_world(int stepsAfter)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var held = DriveThenDestroy(s, stepsAfter);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        string[] names = { "car", "sensor", "zone", "wall" };
        for (int i = 0; i < held.Length; i++)
            Assert.False(held[i].IsAlive, $"{names[i]} is still held {stepsAfter} steps after it was destroyed");
        // the world goes on as before without them
        var box = s.Box("crate", new Vector3(0, 2f, 0));
        s.Steps(60);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(s.Errors);
    }
}
