/*
 * Checks clip playback through Animation and state playback through Animator by stepping a host a
 * fixed number of frames and reading back transforms, state names and events. Each test builds its
 * entities, registers clips or states, starts playback, then calls Run and compares the pose with
 * the time that should have elapsed. Most clips come from one helper whose height grows linearly,
 * so a Y value doubles as a clock. Clips and states must be registered before they are played by
 * name.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Rendering;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 0.1 s, so Run(5) advances half a second. xUnit constructs the class anew
    /// for every test, so no scene or clock carries over between them.
    /// </summary>
    readonly Fixture _f = new(frameTime: 0.1f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Clip events find these methods by name, so renaming one breaks the event strings in the
    /// tests. Counted appends its argument to show that the event's value arrived.
    /// </summary>
    public sealed class EventSink : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Opened() => Heard.Add("Opened");
        public void Counted(int n) => Heard.Add("Counted" + n);
    }

    /// <summary>
    /// Y climbs from 0 to 10 over the length, so Y = 10 * time / length: 0.5 s into a 1 s clip
    /// gives 5.
    /// </summary>
    static AnimationClip Slide(string name, float length = 1f, bool loop = false)
        => new AnimationClip(name, length, loop).AddPosition("", (0, Vector3.Zero), (length, new Vector3(0, 10, 0)));

    [Fact]
    public void APlayedClipMovesItsTargetAndEndsAtItsLastKey()
    {
        var panel = _f.Scene.Create("panel");
        var anim = panel.Add<Animation>();
        anim.AddClip(Slide("in"));
        Assert.True(anim.Play("in"));
        _f.Host.Run(5);
        Assert.Equal(5, panel.Transform.LocalPosition.Y, 3);
        Assert.True(anim.IsPlaying("in"));
        // Brings the total to 11 frames, 1.1 s, one past the end, so rounding in the summed frame
        // times can't leave the clip just short of its last key.
        _f.Host.Run(6);
        Assert.Equal(10, panel.Transform.LocalPosition.Y, 3);
        Assert.False(anim.IsPlaying("in"));
        Assert.False(anim.AnyPlaying);
        Assert.False(anim.Play("missing"));
    }

    [Fact]
    public void TracksReachChildrenByPath()
    {
        var barrier = _f.Scene.Create("barrier");
        // Nests arm under pivot under barrier; the track path starts below the entity that holds
        // the Animation, hence "pivot/arm".
        var arm = new Entity("arm", new Entity("pivot", barrier));
        var clip = new AnimationClip("open", 1).AddEuler("pivot/arm", (0, Vector3.Zero), (1, new Vector3(0, 0, 90)));
        var anim = barrier.Add<Animation>();
        anim.AddClip(clip);
        anim.Play("open");
        _f.Host.Run(12);
        Assert.Equal(90, arm.Transform.LocalEuler.Z, 2);
    }

    [Fact]
    public void EventsFireOnceEachAtTheirTimeAndCallBehavioursByName()
    {
        var door = _f.Scene.Create("door");
        var sink = door.Add<EventSink>();
        var anim = door.Add<Animation>();
        var heard = new List<string>();
        anim.Event += heard.Add;
        anim.AddClip(Slide("open").AddEvent(0, "Opened").AddEvent(0.45f, "Counted", 3).AddEvent(1f, "Done"));
        anim.Play("open");
        // Stops at 0.4 s, just before the 0.45 s event, so only the event at time 0 may have
        // fired.
        _f.Host.Run(4);
        Assert.Equal(new[] { "Opened" }, sink.Heard);
        // Runs well past the 1 s end to show that nothing fires twice. EventSink has no Done
        // method, so that name reaches only the Event subscribers, who get the bare name without
        // the argument.
        _f.Host.Run(20);
        Assert.Equal(new[] { "Opened", "Counted3" }, sink.Heard);
        Assert.Equal(new[] { "Opened", "Counted", "Done" }, heard);
    }

    [Fact]
    public void LoopingClipsWrapAndRepeatTheirEvents()
    {
        var light = _f.Scene.Create("blinker");
        var anim = light.Add<Animation>();
        int ticks = 0;
        anim.Event += _ => ticks++;
        anim.AddClip(Slide("blink", 0.5f, loop: true).AddEvent(0.25f, "Tick"));
        anim.Play("blink");
        _f.Host.Run(21);   // 2.1 s: four passes
        // Ticks fall at 0.25, 0.75, 1.25 and 1.75 s; the fifth would come at 2.25 s.
        Assert.Equal(4, ticks);
        Assert.True(anim.IsPlaying("blink"));
        Assert.InRange(light.Transform.LocalPosition.Y, 1.9f, 2.1f);   // 0.1 s into a 0.5 s pass
    }

    [Fact]
    public void AStateWithSpeedZeroIsPosedByNormalisedTime()
    {
        var driver = _f.Scene.Create("driver");
        var anim = driver.Add<Animation>();
        anim.AddClip(Slide("steering"));
        anim.Play("steering");
        var s = anim["steering"]!;
        // With no speed the three frames leave the time where it was set, so 0.25 of the clip
        // holds Y at 2.5 and the state still counts as playing.
        s.Speed = 0;
        s.NormalizedTime = 0.25f;
        _f.Host.Run(3);
        Assert.Equal(2.5f, driver.Transform.LocalPosition.Y, 3);
        Assert.True(anim.IsPlaying("steering"));
    }

    [Fact]
    public void CrossFadeBlendsIntoTheNewClipAndStopsTheOld()
    {
        var e = _f.Scene.Create("sign");
        var anim = e.Add<Animation>();
        // Both clips hold a constant height, 0 and 10, so the Y read during the fade reflects the
        // blend weight alone.
        anim.AddClip(new AnimationClip("low", 1, true).AddPosition("", (0, Vector3.Zero), (1, Vector3.Zero)));
        anim.AddClip(new AnimationClip("high", 1, true).AddPosition("", (0, new Vector3(0, 10, 0)), (1, new Vector3(0, 10, 0))));
        anim.Play("low");
        _f.Host.Run(2);
        anim.CrossFade("high", 0.4f);
        // Half of the 0.4 s fade, so Y should be near 5; the wide range leaves the exact blend
        // curve open.
        _f.Host.Run(2);
        float mid = e.Transform.LocalPosition.Y;
        Assert.InRange(mid, 2f, 8f);
        _f.Host.Run(4);
        Assert.Equal(10, e.Transform.LocalPosition.Y, 3);
        Assert.False(anim.IsPlaying("low"));
        Assert.True(anim.IsPlaying("high"));
    }

    [Fact]
    public void AnimatorCrossFadesReportStateTransitionAndNormalisedTime()
    {
        var person = _f.Scene.Create("person");
        var sink = person.Add<EventSink>();
        var a = person.Add<Animator>();
        a.AddState("walking0", Slide("walk", 1, loop: true));
        a.AddState("enter_car_r2", Slide("enter", 2).AddEvent(2f, "Opened"));
        _f.Host.Run(1);
        Assert.Equal("walking0", a.CurrentState);   // the first state plays by default

        a.CrossFade("enter_car_r2", 0.3f);
        // The target becomes the current state as soon as the fade is requested, before any frame
        // runs.
        Assert.Equal("enter_car_r2", a.CurrentState);
        Assert.True(a.InTransition);
        _f.Host.Run(4);
        Assert.False(a.InTransition);
        // Makes 21 frames since the fade began: 2.1 s of a 2 s clip, or about 1.05 normalised.
        _f.Host.Run(17);
        Assert.True(a.NormalizedTime > 1f, "a clip that does not loop goes past 1 at its end");
        Assert.Equal(10, person.Transform.LocalPosition.Y, 3);
        Assert.Equal(new[] { "Opened" }, sink.Heard);

        a.Play("walking0");
        a.Stop();
        float t = a.NormalizedTime;
        _f.Host.Run(3);
        Assert.Equal(t, a.NormalizedTime);
        // An unknown state name leaves the current state as it was.
        a.CrossFade("nowhere", 0.1f);
        Assert.Equal("walking0", a.CurrentState);
    }

    [Fact]
    public void AnimatorTransitionsFollowParametersAndConsumeTriggers()
    {
        var e = _f.Scene.Create("cyclist");
        var a = e.Add<Animator>();
        a.AddState("Bicycle_Driving", Slide("drive", 1, loop: true));
        a.AddState("Bicylce_Standing", Slide("stand", 1, loop: true));
        a.AddState("wave0", Slide("wave", 1));
        a.AddTransition("Bicycle_Driving", "Bicylce_Standing", 0.1f, new AnimatorCondition("speed", AnimatorOp.Less, 2));
        // The "*" source lets this transition leave whichever state is current; here it is taken
        // from standing.
        a.AddTransition("*", "wave0", 0f, new AnimatorCondition("wave", AnimatorOp.IsTrue));
        a.SetFloat("speed", 5);
        _f.Host.Run(2);
        Assert.Equal("Bicycle_Driving", a.CurrentState);
        a.SetFloat("speed", 1);
        _f.Host.Run(1);
        Assert.Equal("Bicylce_Standing", a.CurrentState);
        a.SetTrigger("wave");
        _f.Host.Run(1);
        Assert.Equal("wave0", a.CurrentState);
        // Taking the transition resets the trigger, so one SetTrigger can't fire it again later.
        Assert.False(a.GetTrigger("wave"));
    }

    [Fact]
    public void InstantiatedAnimationsDriveTheirOwnCopy()
    {
        var template = new Entity("panel");
        var anim = template.Add<Animation>();
        anim.AddClip(Slide("in"));
        // Nothing calls Play here: the copy must carry over both the clip and this setting, then
        // start by itself.
        anim.AutoPlay = "in";
        var copy = Entity.Instantiate(template);
        _f.Host.Run(11);
        Assert.Equal(10, copy.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, template.Transform.LocalPosition.Y);
    }
}
