/*
 * Checks that the engine loop's pitch and volume follow the drivetrain's rpm, the throttle and the
 * listener's side. The sound component finds the drivetrain and audio source on its own entity,
 * and each change shows on the source after the next frame.
 */
using Curbside.Engine.Tests.Core;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class EngineSoundTests
{
    [Fact]
    public void Loop_follows_the_rpm_and_the_listener_side()
    {
        using var f = new Fixture();
        var car = f.Scene.Create("car");
        var d = car.Add(new Drivetrain());
        var source = car.Add(new AudioSource { Clip = AudioClip.Synth("engine", SynthKind.EngineHum), Loop = true });
        var sound = car.Add(new EngineSound());
        f.Host.Frame();
        Assert.Same(d, sound.Drivetrain);
        Assert.Same(source, sound.Source);

        d.SetRpm(d.MinRpm);
        f.Host.Frame();
        float idlePitch = source.Pitch, idleVolume = source.Volume;
        Assert.True(source.IsPlaying);
        d.SetRpm(d.MaxRpm * 0.9f);
        sound.SetThrottle(1f);
        f.Host.Frame();
        Assert.True(source.Pitch > idlePitch * 1.8f, $"pitch {idlePitch} → {source.Pitch}");
        Assert.True(source.Volume > idleVolume);

        // Rpm and throttle stay as they are from here, so the drop in volume comes from Inside
        // alone.
        float outside = source.Volume;
        sound.Inside = true;
        f.Host.Frame();
        Assert.True(source.Volume < outside);

        sound.PlaySounds = false;
        f.Host.Frame();
        Assert.Equal(0f, source.Volume);
    }
}
