using System.Collections.Concurrent;

namespace Curbside.Engine.Services.Publisher;

/// <summary>
/// What a phone's publisher SDK and OS bridge gave the game, as stand-ins of this world: ads, toasts, links and
/// downloads. One per runtime. Callbacks queued by them (ad results, finished downloads) run in <see cref="Poll"/>,
/// at the start of each frame on the main thread.
/// </summary>
public sealed class PublisherServices : IDisposable
{
    readonly ConcurrentQueue<Action> _queue = new();

    public PublisherServices(Runtime runtime)
    {
        _runtime = runtime;
        Ads = new AdService(Post);
        Links = new LinkOpener(runtime.Host, Settings);
        Web = new WebFetcher(Settings, Post);
    }

    readonly Runtime _runtime;

    public PublisherSettings Settings { get; } = new();
    public AdService Ads { get; }
    public ToastBoard Toasts { get; } = new();
    public LinkOpener Links { get; }
    public WebFetcher Web { get; }

    /// <summary>Local calendar time: the host's clock where it gives one, else a fixed day moved on by the world's clock.</summary>
    public DateTime CalendarNow()
        => _runtime.Host.CalendarNow?.Invoke() ?? HeadlessEpoch.AddSeconds(_runtime.Clock.RealNow);

    static readonly DateTime HeadlessEpoch = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    void Post(Action a) => _queue.Enqueue(a);

    /// <summary>Runs queued callbacks and lets unscaled time pass for the ad screen and the toast.</summary>
    internal void Poll(float realDelta)
    {
        Ads.Advance(realDelta);
        Toasts.Advance(realDelta);
        // Only what was queued before this pass: a callback that queues more waits for the next frame.
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var a); n--)
        {
            try { a(); } catch (Exception e) { Log.Error($"publisher callback failed: {e}"); }
        }
    }

    public void Dispose() => Web.Dispose();
}
