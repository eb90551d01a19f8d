/*
 * Drives the ad service of a headless runtime through interstitials, plain videos and rewarded
 * ads, with time advanced by hand. A test requests or shows an ad, runs the host for a chosen
 * number of seconds, then closes the ad and checks what was reported. Load, countdown and watch
 * times are mostly read from the service itself, so the waits follow its settings. Video results
 * and rewards are looked at only after one more frame, because they are delivered there.
 */
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;

namespace Curbside.Engine.Tests.Services.Publisher;

public sealed class AdServiceTests : IDisposable
{
    readonly HeadlessHost _host = new(0.1f);
    AdService Ads => _host.Runtime.Publisher.Ads;

    [Fact]
    public void The_interstitial_closes_only_after_its_countdown_even_with_the_clock_stopped()
    {
        _host.Runtime.Clock.Scale = 0f;   // a paused drive
        int closed = 0;
        Ads.InterstitialClosed += () => closed++;
        Assert.True(Ads.ShowInterstitial());
        // Half a second is left at this point, and the display counts it as 1 whole second, so the
        // remaining time is rounded up.
        _host.RunSeconds(Ads.InterstitialSeconds - 0.5f);
        Assert.Equal(1, Ads.Current!.RemainingWholeSeconds);
        Assert.False(Ads.Close());
        // This takes the total to 0.1 seconds past the countdown, after which closing is allowed.
        _host.RunSeconds(0.6f);
        Assert.True(Ads.Close());
        Assert.Null(Ads.Current);
        Assert.Equal(1, closed);
        Assert.False(Ads.ShowInterstitial());   // used up until a new load
    }

    [Fact]
    public void A_requested_interstitial_load_arrives_after_the_load_time_and_not_without_fill()
    {
        // Starts from an empty slot, so that the load requested next is the only thing that can
        // set the flag.
        Ads.DropInterstitial();
        Ads.LoadInterstitial();
        _host.RunSeconds(Ads.LoadSeconds * 0.5f);
        Assert.False(Ads.InterstitialLoaded);
        // Together with the half wait above this makes one and a half load times.
        _host.RunSeconds(Ads.LoadSeconds);
        Assert.True(Ads.InterstitialLoaded);

        // Showing uses up the loaded ad, so the last assertion can't be satisfied by a leftover
        // from the first load.
        Ads.ShowInterstitial();
        _host.RunSeconds(Ads.InterstitialSeconds + 0.1f);
        Ads.Close();
        Ads.HasFill = false;
        Ads.LoadInterstitial();
        _host.RunSeconds(Ads.LoadSeconds * 2);
        Assert.False(Ads.InterstitialLoaded);
    }

    [Theory]
    [InlineData(20f, AdResult.Finished)]
    [InlineData(3f, AdResult.Skipped)]
    public void A_video_reports_finished_only_when_watched_to_the_end(float watched, AdResult expected)
    {
        // Without this call the video would end as Failed, whatever time was watched.
        Ads.Initialize("game");
        var results = new List<AdResult>();
        Ads.ShowVideo("rewardedVideo", results.Add);
        _host.RunSeconds(watched);
        Assert.True(Ads.Close());
        Assert.Empty(results);   // results come at the start of a frame, not inside the click
        _host.Frame();
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void A_video_that_is_not_ready_fails_and_the_rewarded_client_pays_once_per_load()
    {
        var results = new List<AdResult>();
        Ads.ShowVideo("rewardedVideo", results.Add);   // network never initialised
        _host.Frame();
        Assert.Equal(new[] { AdResult.Failed }, results);

        int rewards = 0;
        Ads.Rewarded += () => rewards++;
        Ads.LoadRewarded("unit");
        _host.RunSeconds(Ads.LoadSeconds + 0.1f);
        Assert.True(Ads.ShowRewarded());
        // The load is spent when the ad is shown, not when it is closed, which is why the second
        // show at the end is refused.
        Assert.False(Ads.RewardedLoaded);
        _host.RunSeconds(Ads.VideoSeconds + 0.1f);
        Ads.Close();
        _host.Frame();
        Assert.Equal(1, rewards);
        Assert.False(Ads.ShowRewarded());
    }

    public void Dispose() => _host.Dispose();
}
