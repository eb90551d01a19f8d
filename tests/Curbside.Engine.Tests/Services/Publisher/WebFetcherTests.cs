/*
 * Fetches from the local server through the publisher's web service while the test steps frames.
 * Settings and the server's Respond are set first, then FetchAndWait starts the download and runs
 * frames until the callback delivers a result. Tests that expect the server to be reached must
 * turn RequireHttps off, since its address is plain http.
 */
using System.Net;
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;

namespace Curbside.Engine.Tests.Services.Publisher;

/// <summary>Downloads from a plain local server on 127.0.0.1; the https rule is checked against the same server.</summary>
public sealed class WebFetcherTests : IDisposable
{
    readonly HeadlessHost _host = new(0.02f);
    readonly LocalWebServer _server = new();
    PublisherSettings Settings => _host.Runtime.Publisher.Settings;

    WebResult FetchAndWait(string url)
    {
        WebResult? got = null;
        int thread = Environment.CurrentManagedThreadId;
        // The thread is compared inside the callback, the only place where the delivering thread
        // can be seen.
        _host.Runtime.Publisher.Web.Fetch(url, r => { Assert.Equal(thread, Environment.CurrentManagedThreadId); got = r; });
        // The callback needs frames to arrive, and the sleeps give the network real time: 500
        // rounds of 5 ms are at least 2.5 seconds.
        for (int i = 0; i < 500 && got == null; i++) { _host.Frame(); Thread.Sleep(5); }
        Assert.NotNull(got);
        return got!;
    }

    [Fact]
    public void A_download_arrives_on_the_frame_thread_with_its_bytes()
    {
        Settings.RequireHttps = false;
        _server.Respond = _ => (200, new byte[] { 1, 2, 3 }, 0);
        var r = FetchAndWait(_server.Address + "a.bin");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, r.Bytes);
    }

    [Fact]
    public void Plain_http_is_refused_by_default_and_no_request_leaves()
    {
        _server.Respond = _ => (200, new byte[] { 1 }, 0);
        var r = FetchAndWait(_server.Address + "a.bin");
        Assert.False(r.Ok);
        // A failed result alone could also come from a broken transfer; the zero count shows that
        // the server was not contacted.
        Assert.Equal(0, _server.Requests);
    }

    /// <summary>
    /// In turn: an error status, a 3000 ms delay against the 300 ms timeout, and 5000 bytes against
    /// the limit of 4096.
    /// </summary>
    [Theory]
    [InlineData(404, 0, 0)]
    [InlineData(200, 3000, 0)]
    [InlineData(200, 0, 5000)]
    public void Errors_slow_servers_and_oversized_bodies_fail(int status, int delayMs, int size)
    {
        Settings.RequireHttps = false;
        Settings.FetchTimeout = TimeSpan.FromMilliseconds(300);
        Settings.FetchLimitBytes = 4096;
        _server.Respond = _ => (status, new byte[size], delayMs);
        var r = FetchAndWait(_server.Address + "a.bin");
        Assert.False(r.Ok);
        Assert.Null(r.Bytes);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }
}
