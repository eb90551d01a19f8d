/*
 * Plays rewarded videos through QuillonSdk against the ad and toast services of a
 * PublisherFixture, and checks the reward callback, the overlay and the stored next-watch time.
 * Each test builds its own fixture, calls PlayVideo or sets a time, then moves the headless host
 * or the fixture's clock on before asserting. The time tests call Restart so that the value is
 * read back from the store and not from memory.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;
using Curbside.Game.Publisher;

namespace Curbside.Game.Tests.Publisher;

[Collection(GameState.Name)]
public sealed class RewardedVideoTests
{
    public enum Ending { WatchedToTheEnd, ClosedEarly, FailedToLoad }

    [Theory]
    [InlineData(Ending.WatchedToTheEnd, 1)]
    [InlineData(Ending.ClosedEarly, 0)]
    [InlineData(Ending.FailedToLoad, 0)]
    public void The_reward_is_paid_once_and_only_for_a_video_watched_to_its_end(Ending ending, int paid)
    {
        using var f = new PublisherFixture(p => p.Ads.HasFill = ending != Ending.FailedToLoad);
        int rewards = 0;
        QuillonSdk.PlayVideo(() => rewards++);
        if (ending == Ending.FailedToLoad)
        {
            Assert.Null(f.Ads.Current);
            Assert.Equal(QuillonSdk.NotReadyToast, f.Services.Toasts.Text);
        }
        else
        {
            Assert.Equal(AdKind.Video, f.Ads.Current!.Kind);
            // The extra 0.1 s keeps frame rounding from leaving the video just short of its end;
            // the early close at 2 s needs VideoSeconds to be longer than that.
            f.Host.RunSeconds(ending == Ending.WatchedToTheEnd ? f.Ads.VideoSeconds + 0.1f : 2f);
            f.Click("btn_close_ad");
        }
        // A few more frames after the close give a late or second callback the chance to show
        // before the count is checked.
        f.Host.Run(3);
        Assert.Equal(paid, rewards);
        Assert.Null(f.Ads.Current);
    }

    [Fact]
    public void Without_the_video_network_the_rewarded_client_plays_once_per_load_then_asks_for_a_load()
    {
        using var f = new PublisherFixture();
        f.Ads.Initialize("");   // the video network is down: only the rewarded client is left
        f.Host.RunSeconds(f.Ads.LoadSeconds + 0.1f);   // its start-up load
        int rewards = 0;
        QuillonSdk.PlayVideo(() => rewards++);
        f.Host.RunSeconds(f.Ads.VideoSeconds + 0.1f);
        f.Ads.Close();
        f.Host.Run(2);
        Assert.Equal(1, rewards);

        // Adding 10 instead of 1 tells the two requests apart: a payout for this one would make
        // the total 11, not 1.
        QuillonSdk.PlayVideo(() => rewards += 10);   // nothing loaded now: a toast and a new load
        Assert.Null(f.Ads.Current);
        Assert.Equal(QuillonSdk.NotReadyToast, f.Services.Toasts.Text);
        f.Host.RunSeconds(f.Ads.LoadSeconds + 0.1f);
        Assert.True(f.Ads.RewardedLoaded);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_overlay_shows_the_video_and_the_toast_and_goes_when_they_do()
    {
        using var f = new PublisherFixture();
        // A null callback is allowed, so playing and closing must work with no reward to pay.
        QuillonSdk.PlayVideo(null);
        f.Host.Frame();
        Assert.True(f.Button("btn_close_ad").Entity.ActiveInHierarchy);
        f.Click("btn_close_ad");
        QuillonSdk.showToast("hello");
        f.Host.Frame();
        // The button lookup fails with an xunit assertion when it finds nothing, which is how the
        // overlay's absence is proved here.
        Assert.Throws<Xunit.Sdk.XunitException>(() => f.Button("btn_close_ad"));
        var toast = f.Host.Runtime.Scenes.Persistent.Roots.Select(r => r.Transform.FindDeep("Toast")).First(t => t != null)!.Entity;
        Assert.True(toast.ActiveInHierarchy);
        f.Host.RunSeconds(ToastBoard.LongSeconds + 0.2f);
        Assert.Null(f.Services.Toasts.Text);
    }

    // ----- next-watch time -----

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("fa-IR", "en-GB")]
    [InlineData("th-TH", "ar-SA")]
    public void The_next_watch_time_survives_a_restart_under_another_culture(string writeCulture, string readCulture)
    {
        var before = CultureInfo.CurrentCulture;
        // The culture belongs to the thread and would outlast the test, so the finally block puts
        // it back even after a failed assertion.
        try
        {
            using var f = new PublisherFixture();
            CultureInfo.CurrentCulture = new CultureInfo(writeCulture);
            f.Sdk.SetLastWatchTime();
            var expected = f.Now.AddSeconds(f.Sdk.collingDownTime);
            Assert.Equal(expected, f.Sdk.nextWatchDateTime);

            CultureInfo.CurrentCulture = new CultureInfo(readCulture);
            f.Restart();
            Assert.Equal(expected, f.Sdk.nextWatchDateTime);
            Assert.False(f.Sdk.IsCoolingDownOver());
            // The cooldown is one hour here: 3600 s less 15 minutes leaves 2700 s, shown as 45:00.
            f.Now = f.Now.AddMinutes(15);
            Assert.Equal("45:00", f.Sdk.GetCoolingDownTime());
            f.Now = expected.AddSeconds(1);
            Assert.True(f.Sdk.IsCoolingDownOver());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("04.03.2025 11:00:00")]
    [InlineData("not a date")]
    [InlineData("9999-99-99T99:99:99")]
    public void An_unreadable_next_watch_time_reads_as_now(string stored)
    {
        using var f = new PublisherFixture();
        // Written past the SDK's own setter; the restart afterwards makes the SDK parse it.
        f.Store.SetString(QuillonSdk.watchVideoTimeTag, stored);
        f.Restart();
        Assert.Equal(f.Now, f.Sdk.nextWatchDateTime);
    }
}
