/*
 * Gives the physics tests a world they can step by hand, shapes to fill it and a record of what
 * those shapes hear. The constructor starts a host, makes the scene and listens to the log; tests
 * then place entities, call Steps and read Recorder.Events or Errors. Dispose must run, because
 * Log.Written is static and would go on calling a scene that is finished with.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>A headless runtime with one empty scene; one frame is exactly one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly List<string> Errors = new();

    public PhysicsScene(float step = 0.02f)
    {
        Host = new HeadlessHost(frameTime: step);
        Host.Runtime.Clock.FixedStep = step;
        Scene = Host.Runtime.Scenes.CreateEmpty("t");
        Log.Written += OnLog;
    }

    public PhysicsWorld World => Host.Runtime.Physics;

    public void Steps(int n) => Host.Run(n);

    public Entity Floor(float top = 0f, int layer = 0)
    {
        var e = Scene.Create("floor");
        e.Layer = layer;
        // The box is 1 m thick, so its centre lies half a metre under the wanted surface: a top of
        // -5 gives a centre at -5.5.
        e.Transform.Position = new Vector3(0, top - 0.5f, 0);
        e.Add<BoxCollider>().Size = new Vector3(40, 1, 40);
        return e;
    }

    public Entity Box(string name, Vector3 pos, bool body = true, bool kinematic = false, bool trigger = false,
        Vector3? size = null, int layer = 0, bool gravity = true)
    {
        var e = Scene.Create(name);
        e.Layer = layer;
        e.Transform.Position = pos;
        var c = e.Add<BoxCollider>();
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        // Without a body the collider is static, and the kinematic and gravity arguments have no
        // effect.
        if (body)
        {
            var rb = e.Add<RigidBody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
        }
        return e;
    }

    public Entity Ball(string name, Vector3 pos, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var e = Scene.Create(name);
        e.Layer = layer;
        e.Transform.Position = pos;
        e.Add<SphereCollider>().Radius = radius;
        if (body) e.Add<RigidBody>();
        return e;
    }

    void OnLog(Log.Line line)
    {
        // Other tests log on their own threads at the same time; only this world's lines count.
        if (Runtime.Current != Host.Runtime) return;
        if (line.Level == Log.Level.Error) Errors.Add(line.Text);
    }

    public void Dispose()
    {
        // Unhooked first, so errors logged while the host shuts down are not added.
        Log.Written -= OnLog;
        Host.Dispose();
    }
}

/// <summary>Writes down every trigger and contact event its entity receives.</summary>
internal sealed class Recorder : Behaviour, ITriggerHandler, IContactHandler
{
    public readonly List<string> Events = new();
    public readonly List<Contact> Contacts = new();
    public readonly List<string> StayTags = new();
    public Action<Recorder, Collider>? AtTriggerEnter;
    public Action<Recorder, Contact>? AtContactEnter;

    public void TriggerEnter(Collider other) { Events.Add("tenter:" + other.Name); AtTriggerEnter?.Invoke(this, other); }
    public void TriggerStay(Collider other) => Events.Add("tstay:" + other.Name);
    public void TriggerExit(Collider other) => Events.Add("texit:" + other.Name);

    /// <summary>
    /// The event is noted before the callback runs, so it is on record whatever the callback
    /// destroys. Contacts keeps a copy, so it does not depend on what becomes of the instance
    /// passed in.
    /// </summary>
    public void ContactEnter(Contact c) { Events.Add("center:" + c.Other.Name); Contacts.Add(c.Copy()); AtContactEnter?.Invoke(this, c); }
    public void ContactStay(Contact c) { Events.Add("cstay:" + c.Other.Name); StayTags.Add(c.OtherTag); }
    public void ContactExit(Contact c) => Events.Add("cexit:" + c.Other.Name);

    /// <summary>
    /// Matches the whole string, kind and name: "center:pad" is a contact enter, "tenter:pad" a
    /// trigger enter.
    /// </summary>
    public int Count(string ev) => Events.Count(e => e == ev);
    public void Clear() { Events.Clear(); Contacts.Clear(); StayTags.Clear(); }
}
