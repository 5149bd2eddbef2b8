using System.Net;
using System.Net.Sockets;
using Vorda.Engine.Hosting;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Testing;

namespace Vorda.Platform.Tests.Cloud;

public sealed class HttpRemoteConfigTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static HttpRemoteConfig Config(string url, string timeout = "10") => new(new AppSettings().Set("remoteConfig.url", url).Set("remoteConfig.timeoutSeconds", timeout));

    /// <summary>Waits for the fetch to end, however it ends.</summary>
    private static bool Ended(Task fetch)
    {
        try { return fetch.Wait(Patience); }
        catch (AggregateException) { return true; }
    }

    [Theory]
    [InlineData(200, "{\"a\": \"1\"}", null, LastFetchStatus.Success, null)]
    [InlineData(500, "{}", null, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(404, "{}", null, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(200, "not json", null, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(200, "[1, 2]", null, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(429, "", "30", LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    public void Fetch_outcomes(int status, string body, string? retryAfter, LastFetchStatus expected, FetchFailureReason? reason)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { Status = status, Body = body, RetryAfter = retryAfter };
        using var config = Config(server.Address);
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(Ended(fetch));
        Assert.Equal(expected, config.Info.LastFetchStatus);
        Assert.Equal(expected != LastFetchStatus.Success, fetch.IsFaulted);
        if (reason is { } r) Assert.Equal(r, config.Info.LastFetchFailureReason);
        if (reason == FetchFailureReason.Throttled)
        {
            Assert.Equal(host.Calendar.Now.AddSeconds(30), config.Info.ThrottledEndTime);
            // Within the throttle the server is not asked again.
            Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
            Assert.Equal(1, server.Requests);
            Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        }
    }

    [Fact]
    public void A_server_that_is_down_and_a_missing_address_fail_with_error_and_say_so()
    {
        using var host = new HeadlessHost();
        using var down = Config(LoopbackServer.DownAddress());
        var fetch = down.FetchAsync(TimeSpan.Zero);
        Assert.True(Ended(fetch));
        Assert.True(fetch.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (down.Info.LastFetchStatus, down.Info.LastFetchFailureReason));
        Assert.True(host.Logs.Contains("could not be fetched"));

        using var none = Config("");
        Assert.True(none.FetchAsync(TimeSpan.Zero).IsFaulted);
        Assert.Equal(FetchFailureReason.Error, none.Info.LastFetchFailureReason);
        Assert.True(host.Logs.Contains("Remote configuration has no address (app setting 'remoteConfig.url'); the fetch fails."));

        using var bad = Config("file:///etc/passwd");
        Assert.True(bad.FetchAsync(TimeSpan.Zero).IsFaulted);
        Assert.True(host.Logs.Contains("is not an http or https address"));
    }

    [Theory]
    [InlineData(false, 0, LastFetchStatus.Success)]
    [InlineData(false, 1, LastFetchStatus.Failure)]
    [InlineData(true, 0, LastFetchStatus.Success)]
    [InlineData(true, 1, LastFetchStatus.Failure)]
    public void An_answer_past_1_MB_is_refused_whether_its_length_is_declared_or_streamed(bool chunked, int overBy, LastFetchStatus expected)
    {
        using var host = new HeadlessHost();
        const string Start = "{\"a\": \"", End = "\"}";
        var body = Start + new string('x', (int)HttpRemoteConfig.MaxBodyBytes - Start.Length - End.Length + overBy) + End;
        using var server = new LoopbackServer { Body = body, Chunked = chunked };
        using var config = Config(server.Address);

        Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));

        Assert.Equal(expected, config.Info.LastFetchStatus);
        Assert.Equal(overBy > 0, host.Logs.Contains($"Remote configuration at {server.Address} is larger than 1 MB; it was refused.", Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void Addresses_are_logged_without_their_password_or_query_whether_they_work_or_not()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { Body = "{\"a\": \"1\"}" };
        var withSecrets = server.Address.Replace("http://", "http://alice:s3cret@", StringComparison.Ordinal) + "?key=K123";
        foreach (var address in new[] { withSecrets, "ftp://alice:s3cret@files.example.org/?key=K123", "alice:s3cret@cfg.example.org/config?key=K123" })
        {
            using var config = Config(address);
            Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
        }

        Assert.True(host.Logs.Contains($"Remote configuration fetched from {server.Address}: 1 values."));
        Assert.True(host.Logs.Contains("Remote configuration address 'ftp://files.example.org/' is not an http or https address"));
        Assert.True(host.Logs.Contains("Remote configuration address '(an address that does not parse)' is not an http or https address"));
        Assert.DoesNotContain(host.Logs.Messages, m => m.Contains("s3cret", StringComparison.Ordinal) || m.Contains("alice", StringComparison.Ordinal) || m.Contains("K123", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Pending_while_the_fetch_runs_and_values_apply_only_on_activation()
    {
        using var host = new HeadlessHost();
        var gate = new TaskCompletionSource();
        using var server = new LoopbackServer { Body = "{\"TimeShowIntersitial\": 3, \"BannerBrisco\": true, \"name\": \"x\"}", Gate = gate.Task };
        using var config = Config(server.Address);
        await config.SetDefaultsAsync(new Dictionary<string, object> { ["BannerBrisco"] = "false", ["TimeShowIntersitial"] = 0 });
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
        gate.SetResult();
        Assert.True(Ended(fetch));
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Equal(host.Calendar.Now, config.Info.FetchTime);

        Assert.False(config.GetValue("BannerBrisco").BooleanValue);
        Assert.Equal(ValueSource.Default, config.GetValue("TimeShowIntersitial").Source);
        Assert.True(await config.ActivateAsync());
        Assert.True(config.GetValue("BannerBrisco").BooleanValue);
        Assert.Equal(3, config.GetValue("TimeShowIntersitial").LongValue);
        Assert.Equal(["BannerBrisco", "TimeShowIntersitial", "name"], config.Keys);
        Assert.False(await config.ActivateAsync());
    }

    [Theory]
    [InlineData("true", null, true, 0L)]
    [InlineData("FALSE", "true", false, 0L)]
    [InlineData("yes", "true", true, 0L)]
    [InlineData("yes", null, false, 0L)]
    [InlineData("3", "7", false, 3L)]
    [InlineData(" -2 ", null, false, -2L)]
    [InlineData("3.5", "7", false, 7L)]
    [InlineData("3.0", "7", false, 3L)]
    [InlineData("-2.000", "7", false, -2L)]
    [InlineData("3E+2", "7", false, 300L)]
    [InlineData("9223372036854775808", null, false, long.MaxValue)]
    [InlineData("-99999999999999999999999", null, false, long.MinValue)]
    [InlineData("1.0E+30", null, false, long.MaxValue)]
    [InlineData("1e400", "7", false, 7L)]
    [InlineData("NaN", "7", false, 7L)]
    [InlineData(null, "5", false, 5L)]
    [InlineData(null, null, false, 0L)]
    public void Values_read_as_bool_and_64_bit_integer_with_the_default_for_what_does_not_read(string? remote, string? fallback, bool asBool, long asLong)
    {
        var value = new ConfigValue(remote, fallback);
        Assert.Equal(asBool, value.BooleanValue);
        Assert.Equal(asLong, value.LongValue);
    }

    // Redirects are followed only within the configured host and scheme, a few at most.

    [Fact]
    public void A_redirect_on_the_same_host_is_followed()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer { Status = 302, Body = "{}" };
        server.Location = server.Address + "?moved=1";
        using var config = Config(server.Address);
        // The answer at the new place is the same server's: it redirects again, till the limit.
        Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(1 + HttpRemoteConfig.MaxRedirects, server.Requests);
        Assert.True(host.Logs.Contains("redirected more than"));
    }

    [Theory]
    [InlineData("another host", "http://localhost:{port}/config/")]
    [InlineData("another scheme", "https://127.0.0.1:{port}/config/")]
    [InlineData("another port", "http://127.0.0.1:{port}/config/")]
    public void A_redirect_elsewhere_is_refused_without_asking_there(string what, string location)
    {
        using var host = new HeadlessHost();
        using var elsewhere = new LoopbackServer { Body = "{\"a\": \"planted\"}" };
        using var server = new LoopbackServer { Status = 302, Location = location.Replace("{port}", new Uri(elsewhere.Address).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) };
        using var config = Config(server.Address);
        Assert.True(Ended(config.FetchAsync(TimeSpan.Zero)));
        Assert.True(config.Info.LastFetchStatus == LastFetchStatus.Failure, what);
        Assert.Equal(0, elsewhere.Requests);
        Assert.True(host.Logs.Contains("not followed"), what);
    }

    // A fetch that ends without an answer says what happened: stopped at quit, a reset connection, a time-out.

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
