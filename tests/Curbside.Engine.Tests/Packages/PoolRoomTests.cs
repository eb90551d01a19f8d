using System.Numerics;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Packages;

/// <summary>A scene with a pool loaded again and again (drive after drive) holds what one load does.</summary>
public sealed class PoolRoomTests
{
    // A traffic car: a body with a box, a behaviour that ticks, a drawn body, a tail lamp that starts off.
    static Entity Car()
    {
        var t = new Entity("car");
        t.Add<RigidBody>().IsKinematic = true;
        t.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        t.Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        t.Add<Light>().IsEnabled = false;
        t.Add<Recorder>();
        return t;
    }

    static (int Bodies, int Pairs, (int, int, int) Room, int Lights) Held(Runtime rt)
        => (rt.Physics.JitterBodyCount, rt.Physics.SparePairs, rt.ReservedRoom, rt.Render.Lights.Reserved);

    [Theory]
    // none out: the copies' kept bodies were never in the world as live bodies; some out; some out, one destroyed mid-drive
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Loading_a_scene_with_a_reserved_pool_again_keeps_no_more_bodies_pairs_or_room(int spawned, bool destroyOne)
    {
        using var f = new Fixture();
        var car = Car();
        f.Runtime.SceneRegistry.Register("pooled-drive", 910, s =>
        {
            s.Create("ground").Add<BoxCollider>().Size = new Vector3(100, 1, 100);
            // a signal lamp that starts off makes its own room in the light set
            s.Create("signal").Add<Light>().IsEnabled = false;
            var pool = s.Create("Traffic").Add<ObjectPool>();
            pool.PoolName = "Traffic";
            pool.AddTemplate("car", car);
            pool.Reserve("car", 8);
        });

        void Drive()
        {
            f.Runtime.Scenes.LoadNow("pooled-drive");
            var pool = ObjectPool.Find("Traffic")!;
            var out_ = new List<Entity>();
            for (int i = 0; i < spawned; i++) out_.Add(pool.Spawn("car", new Vector3(i * 5f, 2, 0), Quaternion.Identity)!);
            f.Host.Run(5);
            if (destroyOne && out_.Count > 0) Entity.Destroy(out_[0]);
            f.Host.Run(5);
        }

        Drive();
        var first = Held(f.Runtime);
        for (int i = 0; i < 3; i++) Drive();
        Assert.Equal(first, Held(f.Runtime));
    }
}
