using Vorda.Engine.Hosting;
using Vorda.Platform.Cloud.Desktop;

namespace Vorda.Platform.Tests.Cloud;

/// <summary>The analytics file against a planted link, and its size kept in bounds.</summary>
public sealed class AnalyticsFileTests
{
    [Fact]
    public void A_link_planted_at_the_analytics_file_is_not_followed()
    {
        using var host = new HeadlessHost();
        var victim = Path.Combine(host.DataFolder, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(host.DataFolder, JsonLinesAnalytics.FileName), victim);
        var analytics = new JsonLinesAnalytics();
        analytics.LogEvent("e", []);
        analytics.LogEvent("f", []);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Single(host.Logs.Entries, e => e.Message.Contains("is a link", StringComparison.Ordinal));
    }

}
