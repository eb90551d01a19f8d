using System.Net.Http;

namespace Curbside.Engine.Services.Publisher;

/// <summary>What a download brought: the bytes, or why there are none.</summary>
public sealed record WebResult(byte[]? Bytes, string? Error)
{
    public bool Ok => Error == null && Bytes != null;
}

/// <summary>
/// Downloads off the frame's thread with a time-out and a size limit; the result is handed back at the start of a
/// frame, on the main thread. Only https unless the settings allow plain http. The bytes are data: nothing
/// downloaded is ever run.
/// </summary>
public sealed class WebFetcher : IDisposable
{
    internal WebFetcher(PublisherSettings settings, Action<Action> post) { _settings = settings; _post = post; }

    readonly PublisherSettings _settings;
    readonly Action<Action> _post;
    readonly CancellationTokenSource _stop = new();
    HttpClient? _client;
    int _pending;

    /// <summary>Downloads still under way.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Starts a download; <paramref name="done"/> runs on the main thread in a later frame, whatever happens.</summary>
    public void Fetch(string url, Action<WebResult> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && !_settings.RequireHttps)))
        {
            var why = $"refused address '{url}': only https downloads";
            _post(() => done(new WebResult(null, why)));
            return;
        }
        _client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        var client = _client;
        var timeout = _settings.FetchTimeout;
        int limit = _settings.FetchLimitBytes;
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            WebResult r;
            try { r = new WebResult(await Download(client, uri, timeout, limit, _stop.Token).ConfigureAwait(false), null); }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { r = new WebResult(null, "timed out"); }
            catch (Exception e) { r = new WebResult(null, e.Message); }
            Interlocked.Decrement(ref _pending);
            if (!_stop.IsCancellationRequested) _post(() => done(r));
        });
    }

    static async Task<byte[]> Download(HttpClient client, Uri uri, TimeSpan timeout, int limit, CancellationToken stop)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        cts.CancelAfter(timeout);
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > limit) throw new InvalidDataException("download too large");
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) throw new InvalidDataException("download too large");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _client?.Dispose();
    }
}
