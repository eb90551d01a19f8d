/*
 * Checks the scroll strip that eases between three pages with a spring, by stepping frames and
 * reading its distance, velocity, dots and the page index it shares with UISdkInterstitial. Each
 * test builds a Strip, a small scene with the content and three dots wired by hand, and runs one
 * frame before it measures. The pages rest at 892, 0 and -892, and the cycle starts over after
 * about ten seconds.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Publisher;

namespace Curbside.Game.Tests.Publisher;

[Collection(GameState.Name)]
public sealed class EasingStripTests
{
    sealed class Strip : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly ScrollViewController S;

        public Strip(float frameTime)
        {
            Game = GameTestHost.Create(frameTime).WithScene("strip").Build();
            var root = Game.Scene!.Create("scroll");
            var content = new Entity("content", root);
            Sprite Dot(string n) => new Entity(n, root).Add<Sprite>();
            // Another page index first, so the strip's start is seen to reset it.
            UISdkInterstitial.PageIndex = 2;
            S = root.Add(new ScrollViewController { content = content, dot1 = Dot("dot1"), dot2 = Dot("dot2"), dot3 = Dot("dot3") });
        }

        /// <summary>
        /// A colour that is neither black nor white gives "?", so a wrong colour fails instead of
        /// passing for an unlit dot.
        /// </summary>
        public string Dots => string.Concat(new[] { S.dot1!, S.dot2!, S.dot3! }
            .Select(d => d.Color == ScrollViewController.Black ? "b" : d.Color == ScrollViewController.White ? "." : "?"));

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The last row is the second one again, one cycle of ten seconds later.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 892f, "b..", 0)]
    [InlineData(3f, 0f, ".b.", 1)]
    [InlineData(4.9f, 0f, ".b.", 1)]
    [InlineData(7.5f, -892f, "..b", 2)]
    [InlineData(9.9f, -892f, "..b", 2)]
    [InlineData(10.4f, 892f, "b..", 0)]   // snapped back to the first page, the cycle begun again
    [InlineData(13f, 0f, ".b.", 1)]
    public void Pages_follow_the_clock_with_the_black_dot_and_the_shared_index(float seconds, float target, string dots, int index)
    {
        using var strip = new Strip(0.05f);
        strip.Game.Host.Frame();
        strip.Game.Host.RunSeconds(seconds);
        var s = strip.S;
        // The spring draws near its target without quite landing on it, hence the half unit of
        // tolerance.
        Assert.Equal(target, s.distance, 0.5f);
        Assert.Equal(dots, strip.Dots);
        Assert.Equal(index, UISdkInterstitial.PageIndex);
        Assert.Equal(s.distance, s.content!.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Long frames are where a spring stepped carelessly shoots past its target, so the times run
    /// from a 60th to a quarter of a second.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void The_spring_eases_into_each_page_without_overshoot(float frameTime)
    {
        using var strip = new Strip(frameTime);
        var host = strip.Game.Host;
        host.Frame();
        var s = strip.S;
        float last = s.distance;
        // The loop ends before the strip jumps back to 892, a rise that would break the check that
        // the distance only falls.
        while (s.time < 9.8f)
        {
            host.Frame();
            // The lower bound moves with the target: page 1 at 0 until 5 s, then page 2 at -892.
            bool secondSlide = s.time > 5f;
            Assert.True(s.distance <= last, $"moved back from {last} to {s.distance} at {s.time} s");
            Assert.True(s.distance >= (secondSlide ? -892f : 0f), $"overshot to {s.distance} at {s.time} s");
            if (s.time > 4.8f && s.time < 5f) Assert.InRange(s.distance, 0f, 0.5f);
            last = s.distance;
        }
        Assert.Equal(-892f, s.distance, 0.5f);
        Assert.InRange(s.bounceFri, -1f, 0f);   // settled: the kept velocity has died away
    }

    [Fact]
    public void The_slide_is_a_spring_not_a_steady_speed()
    {
        using var strip = new Strip(0.05f);
        var host = strip.Game.Host;
        host.Frame();
        var s = strip.S;
        var seen = new List<float>();
        // The slide begins at about 1 s, so samples are kept from there on, and seen[5], the
        // sixth, lies about 0.3 s into it. With 60 % covered, about 357 of the 892 units are left,
        // the middle of the range below.
        while (s.time < 2f) { host.Frame(); if (s.time > 1f) seen.Add(s.distance); }
        // A critically damped spring with 0.3 s smoothing has covered about 60 % of the way after 0.3 s.
        Assert.InRange(seen[5], 300f, 420f);
        // Fastest early, slowing as it nears the page: the step shrinks once past its peak.
        var steps = seen.Zip(seen.Skip(1), (a, b) => a - b).ToList();
        // The steps compared lie roughly 0.1, 0.55 and 0.95 s into the slide. At a steady speed
        // the first two would be equal or the later ones zero.
        Assert.True(steps[1] > steps[10] && steps[10] > steps[18]);
        Assert.True(s.bounceFri < 0f);
    }
}
