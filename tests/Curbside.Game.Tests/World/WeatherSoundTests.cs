using Curbside.Engine;
using Curbside.Game.Content.Scenes;

namespace Curbside.Game.Tests.World;

/// <summary>The rain and thunder made in code: a rain loop with no click at its seam, thunder that fades to silence.</summary>
public sealed class WeatherSoundTests
{
    [Fact]
    public void The_rain_loop_joins_its_end_to_its_start_without_a_click()
    {
        var s = WeatherSounds.RainLoop.Samples!;
        Assert.Equal((int)(WeatherSounds.RainLoopSeconds * AudioClip.SynthRate), s.Length);
        // The jump from the last sample back to the first is no bigger than the steps inside the sound.
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        int typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam jump {Math.Abs(s[0] - s[^1])} against {typical}");
    }

    [Fact]
    public void Each_thunder_rumbles_loudest_early_and_dies_away_to_silence()
    {
        var clips = WeatherSounds.Thunder();
        Assert.Equal(WeatherSounds.ThunderCount, clips.Length);
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            var s = c.Samples!;
            double first = Rms(s, 0, s.Length / 3), last = Rms(s, s.Length * 2 / 3, s.Length);
            Assert.True(first > last * 2, $"{c.Name}: {first} early, {last} late");
            Assert.True(Math.Abs((int)s[^1]) < 200, $"{c.Name} ends on {s[^1]}");
        }
        // A fresh array each call: one storm reordering its clips cannot change another's.
        Assert.NotSame(clips, WeatherSounds.Thunder());
        Assert.Same(clips[0], WeatherSounds.Thunder()[0]);
    }

    static double Rms(short[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / (to - from));
    }
}
