/*
 * Serves fixed text pages over real HTTP, so that code which downloads can be tested without an
 * outside network. The constructor picks a free port, starts the listener and leaves Serve running
 * on a pool task, which answers one request at a time. A request is queued before it is answered,
 * so a test that has its response will find the request recorded. Dispose stops the listener,
 * which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorda.Game.Tests.Config;

/// <summary>A real HTTP server on 127.0.0.1 that answers fixed pages by path and 404 otherwise.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _pages;
    private readonly Task _serving;

    public LoopbackServer(Dictionary<string, string> pages)
    {
        // The dictionary is not copied and the serving task reads it, so a caller must not change
        // it while the server runs.
        _pages = pages;
        var port = FreePort();
        Root = $"http://127.0.0.1:{port}";
        // HttpListener accepts only prefixes that end in a slash, while Root goes without one so
        // that paths can be appended.
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    /// <summary>Scheme, host and port, with no trailing slash.</summary>
    public string Root { get; }

    /// <summary>Path and query of every request received.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>An address on which nothing listens: connecting to it is refused.</summary>
    public static string RefusedRoot() => $"http://127.0.0.1:{FreePort()}";

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync fail with one of the exceptions that Serve
        // catches. The wait then gives the loop up to five seconds to end.
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var url = context.Request.Url!;
            Requests.Enqueue(url.PathAndQuery);
            // Pages are matched without the query: "/a.csv?x=1" gets the page "/a.csv" but is
            // recorded in full.
            if (_pages.TryGetValue(url.AbsolutePath, out var body))
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = 200;
                context.Response.ContentType = "text/csv; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            else context.Response.StatusCode = 404;
            // Closing completes the response, for found and missing pages alike; without it the
            // client would go on waiting.
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The number has to be read while the probe
        // is still listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
