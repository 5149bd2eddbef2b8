using System.Net;
using System.Net.Sockets;
using Vorda.Engine.Hosting;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Testing;

namespace Vorda.Platform.Tests.Cloud;

/// <summary>A fetch that ends without an answer says what happened: stopped at quit, a reset connection, a time-out.</summary>
public sealed class RemoteConfigStopTests
{
    private static HttpRemoteConfig Config(string url, string timeout = "10") => new(new AppSettings().Set("remoteConfig.url", url).Set("remoteConfig.timeoutSeconds", timeout));

    private static bool Ended(Task fetch)
    {
        try { return fetch.Wait(TimeSpan.FromSeconds(20)); }
        catch (AggregateException) { return true; }
    }

    [Fact]
    public void A_fetch_stopped_by_the_quit_says_so_and_is_no_time_out()
    {
        using var host = new HeadlessHost();
        var never = new TaskCompletionSource();
        using var server = new LoopbackServer { Gate = never.Task };
        var config = Config(server.Address);
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(SpinWait.SpinUntil(() => server.Requests > 0, TimeSpan.FromSeconds(10)));
        config.Dispose();
        Assert.True(Ended(fetch));
        never.SetResult();
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Single(host.Logs.Messages, m => m.Contains("stopped: the program is quitting", StringComparison.Ordinal));
        Assert.False(host.Logs.Contains("no answer within"));
    }

    [Fact]
    public void A_connection_reset_by_the_server_is_named_as_such()
    {
        using var host = new HeadlessHost();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync().ConfigureAwait(false);
            await socket.ReceiveAsync(new byte[4096]).ConfigureAwait(false); // the request
            socket.LingerState = new LingerOption(true, 0); // closing sends a reset, not a goodbye
            socket.Close();
        });
        using var config = Config($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config/");
        Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
        listener.Stop();
        Assert.True(host.Logs.Contains("reset"), string.Join("\n", host.Logs.Messages));
    }

    [Fact]
    public void A_server_that_never_answers_is_a_time_out()
    {
        using var host = new HeadlessHost();
        var never = new TaskCompletionSource();
        using var server = new LoopbackServer { Gate = never.Task };
        using var config = Config(server.Address, timeout: "0.5");
        Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
        never.SetResult();
        Assert.True(host.Logs.Contains("no answer within 0.5 s"), string.Join("\n", host.Logs.Messages));
    }
}
