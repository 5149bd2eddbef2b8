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

    [Fact]
    public void The_file_is_turned_over_at_its_limit_keeping_one_previous_file()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, JsonLinesAnalytics.FileName);
        var previous = Path.Combine(host.DataFolder, JsonLinesAnalytics.PreviousFileName);
        var analytics = new JsonLinesAnalytics();
        for (var round = 1; round <= 2; round++)
        {
            File.WriteAllText(path, new string('x', (int)JsonLinesAnalytics.MaxFileBytes - 1) + round + "\n");
            analytics.LogEvent("after", []);
            Assert.Single(File.ReadAllLines(path));
            Assert.EndsWith(round + "\n", File.ReadAllText(previous));
        }
        Assert.Equal(2, Directory.GetFiles(host.DataFolder, "analytics*").Length);
    }
}
