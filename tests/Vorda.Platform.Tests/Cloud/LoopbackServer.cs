using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorda.Testing;

/// <summary>An HTTP server on 127.0.0.1 for the tests: answers every request with the scripted status, headers and body.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer()
    {
        Address = $"http://127.0.0.1:{FreePort()}/config/";
        _listener.Prefixes.Add(Address);
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string Address { get; }
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    public string? RetryAfter { get; set; }

    /// <summary>Sent as the Location header (with a redirect status, a redirect).</summary>
    public string? Location { get; set; }

    /// <summary>Sends the body without a declared length, as a streamed answer does.</summary>
    public bool Chunked { get; set; }

    /// <summary>While set, answers wait for it to complete (a fetch that is still running).</summary>
    public Task? Gate { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address on which nothing listens.</summary>
    public static string DownAddress() => $"http://127.0.0.1:{FreePort()}/config/";

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref _requests);
            if (Gate is { } gate) await gate.ConfigureAwait(false);
            var response = context.Response;
            response.StatusCode = Status;
            if (RetryAfter is not null) response.Headers["Retry-After"] = RetryAfter;
            if (Location is not null) response.Headers["Location"] = Location;
            var bytes = Encoding.UTF8.GetBytes(Body);
            response.ContentType = "application/json";
            if (Chunked) response.SendChunked = true;
            else response.ContentLength64 = bytes.Length;
            try
            {
                await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                response.Close();
            }
            catch (HttpListenerException) { }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
