using Vorda.Engine.Hosting;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Testing;

namespace Vorda.Platform.Tests.Cloud;

/// <summary>Redirects are followed only within the configured host and scheme, a few at most.</summary>
public sealed class RemoteConfigRedirectTests
{
    private static HttpRemoteConfig Config(string url) => new(new AppSettings().Set("remoteConfig.url", url).Set("remoteConfig.timeoutSeconds", "10"));

    private static bool Ended(Task fetch)
    {
        try { return fetch.Wait(TimeSpan.FromSeconds(20)); }
        catch (AggregateException) { return true; }
    }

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
}
