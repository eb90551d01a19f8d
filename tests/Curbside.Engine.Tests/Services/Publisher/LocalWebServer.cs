/*
 * Serves HTTP requests from background tasks so that download tests need no outside network. The
 * constructor finds a port and starts the accept loop, which counts each request and hands it to a
 * task of its own. That task asks Respond for the status, body and delay, then writes the reply.
 * Dispose stops the listener, which also ends the loop.
 */
using System.Net;

namespace Curbside.Engine.Tests.Services.Publisher;

/// <summary>A small HTTP server on a free loopback port; each request gets what <see cref="Respond"/> says.</summary>
public sealed class LocalWebServer : IDisposable
{
    HttpListener _listener = new();
    /// <summary>
    /// Written on pool threads and read by the test thread, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    int _requests;
    public Func<string, (int status, byte[] body, int delayMs)> Respond = _ => (404, Array.Empty<byte>(), 0);
    public string Address { get; }
    public int Requests => Volatile.Read(ref _requests);

    public LocalWebServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // HttpListener needs an explicit port in its prefix, so a random one is tried and a
            // clash leads to another attempt; the 21st failure is thrown to the caller.
            int port = Random.Shared.Next(20000, 60000);
            try
            {
                // A listener whose start failed is disposed, so each attempt takes a fresh one.
                if (attempt > 0) _listener = new HttpListener();
                Address = $"http://127.0.0.1:{port}/";
                _listener.Prefixes.Add(Address);
                _listener.Start();
                break;
            }
            catch (Exception e) when ((e is HttpListenerException or ObjectDisposedException) && attempt < 20) { }
        }
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is the normal way out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _requests);
            // Not awaited, so a delayed reply doesn't hold up the next request.
            _ = Task.Run(async () =>
            {
                try
                {
                    var (status, body, delay) = Respond(ctx.Request.Url!.AbsolutePath);
                    if (delay > 0) await Task.Delay(delay);
                    ctx.Response.StatusCode = status;
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
