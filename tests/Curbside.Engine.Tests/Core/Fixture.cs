/*
 * Gives engine tests a runtime they step by hand and a behaviour that notes its calls. A test
 * makes a Fixture, adds Recorders whose Into is the fixture's Calls, runs frames on Host and
 * compares the list. Recorders that share the list show the order of calls across objects.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

/// <summary>A headless runtime with one empty scene; records calls in order.</summary>
public sealed class Fixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly List<string> Calls = new();

    public Fixture(float frameTime = 1f / 60f)
    {
        // This switch belongs to the whole process, not to one fixture.
        Log.ToConsole = false;
        Host = new HeadlessHost(frameTime);
        Scene = Host.Runtime.Scenes.CreateEmpty("test");
    }

    public Runtime Runtime => Host.Runtime;

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every lifecycle call into the fixture's list as "name:call".</summary>
public class Recorder : Behaviour, ITick, ILateTick, IPhysicsTick, IGuiDraw
{
    /// <summary>
    /// While this is null nothing is recorded, which suits tests that only need a component to look
    /// up.
    /// </summary>
    public List<string>? Into;
    public string Id = "r";

    void Rec(string what) => Into?.Add($"{Id}:{what}");

    protected internal override void Created() => Rec("created");
    protected internal override void Enabled() => Rec("enabled");
    protected internal override void Disabled() => Rec("disabled");
    protected internal override void Begin() => Rec("begin");
    protected internal override void Destroyed() => Rec("destroyed");
    public void Tick() => Rec("tick");
    public void LateTick() => Rec("late");
    public void PhysicsTick() => Rec("physics");
    public void DrawGui() => Rec("gui");
}
