/*
 * Checks the three-page carousel in the local ad by stepping frames and reading its time,
 * distance, index and dot colours. Open builds a publisher world, shows the ad, runs one frame and
 * returns the carousel with its fixture, which the caller must dispose. The pages rest at
 * distances 892, 0 and -892.
 */
using Curbside.Engine;
using Curbside.Game.Publisher;

namespace Curbside.Game.Tests.Publisher;

[Collection(GameState.Name)]
public sealed class CarouselTests
{
    /// <summary>
    /// A dot in any colour but grey reads as ".", so "o.." means that the first alone is grey.
    /// </summary>
    static string Dots(UISdkInterstitial c)
        => string.Concat(new[] { c.dot1!, c.dot2!, c.dot3! }.Select(d => d.Color == UISdkInterstitial.Grey ? "o" : "."));

    static (UISdkInterstitial c, PublisherFixture f) Open()
    {
        var f = new PublisherFixture();
        f.Games.ShowLocalAd();
        f.Host.Frame();
        return (Entity.FindFirst<UISdkInterstitial>()!, f);
    }

    [Fact]
    public void Pages_turn_every_three_seconds_with_a_quick_slide_and_the_grey_dot_on_the_page_shown()
    {
        var (c, f) = Open();
        using var _ = f;
        var seen = new List<(float t, float distance, int index, string dots)>();
        for (int frame = 0; frame < 200; frame++)   // 10 s at 0.05 s a frame
        {
            f.Host.Frame();
            seen.Add((c.time, c.distance, c.index, Dots(c)));
        }
        (float, int, string) At(float seconds) { var s = seen[(int)(seconds / 0.05f)]; return (s.distance, s.index, s.dots); }

        // The sampled moments lie clear of the turns at 3, 6 and 9 s, so being a frame out through
        // float division changes nothing.
        Assert.Equal((892f, 0, "o.."), At(2.8f));
        Assert.Equal((0f, 1, ".o."), At(3.5f));     // 892 units at 3000 a second: there in 0.3 s
        Assert.Equal((0f, 1, ".o."), At(5.8f));
        Assert.Equal((-892f, 2, "..o"), At(6.6f));
        Assert.Equal((892f, 0, "o.."), At(9.3f));   // back to the first page at once
        Assert.Equal(c.content!.Transform.LocalPosition.X, c.distance);
        // At 150 units a frame the slide passes 742, 592, 442, 292 and 142, five positions between
        // the pages; the range allows for a frame or two either way.
        var slide = seen.Where(s => s.distance < 892f && s.distance > 0f).ToList();
        Assert.InRange(slide.Count, 4, 7);
    }

    [Fact]
    public void A_stopped_clock_holds_the_page_and_a_tap_opens_the_page_shown()
    {
        var (c, f) = Open();
        using var _ = f;
        f.Host.RunSeconds(3.1f);     // the slide to page 1 has begun
        // Five seconds would be enough for another turn, so an unchanged index shows that the page
        // timer follows the scaled clock while the slide does not.
        f.Host.Runtime.Clock.Scale = 0f;
        f.Host.RunSeconds(5f);
        Assert.Equal((0f, 1), (c.distance, c.index));   // the slide finished, no further page

        f.Host.Runtime.Clock.Scale = 1f;
        f.Host.RunSeconds(3.3f);
        Assert.Equal(2, c.index);
        f.Click("btn_big");
        Assert.Equal(new[] { "https://store.example.org/store/apps/details?id=com.curbside.parking" }, f.Opened);
        // The stored value is the page index plus one, so a click on index 2 writes 3.
        Assert.Equal(3, f.Store.GetInt("url_2"));
    }

    [Fact]
    public void Showing_again_starts_at_the_first_page_with_fresh_review_counts()
    {
        var (c, f) = Open();
        using var _ = f;
        f.Host.RunSeconds(4f);
        c.OnBtnCloseClick();
        Assert.Equal((0, 0f), (c.index, c.time));
        f.Games.ShowLocalAd();
        f.Host.RunSeconds(0.2f);
        Assert.Equal((892f, 0), (c.distance, c.index));
        // The pattern admits counts from 1,000 to 4,999.
        Assert.All(c.pinglunNum, n => Assert.Matches(@"^\([1-4],\d{3}\)$", n));
    }

    [Theory]
    [InlineData(4005, "(4,005)")]
    [InlineData(2517, "(2,517)")]
    [InlineData(1000, "(1,000)")]
    public void Review_counts_read_with_a_comma_and_three_digits(int n, string text)
        => Assert.Equal(text, UISdkInterstitial.ReviewCount(n));
}
