namespace Curbside.Engine.Physics;

/// <summary>The rigid-body world of a runtime. (Placeholder: the physics layer fills this in.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }
    internal void Step(float dt) { _ = _rt; _ = dt; }
    public void Dispose() { }
}
