using Vorda.Engine.Hosting;
using Vorda.Platform.Desktop;

namespace Vorda.Platform.Tests;

public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("market://details?id=com.vorda.ar", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a link", false)]
    public void Only_web_and_store_links_reach_the_opener(string url, bool opened)
    {
        using var host = new HeadlessHost();
        // `true` stands in for the desktop opener: it accepts anything and does nothing.
        Assert.Equal(opened, new DesktopLinkOpener("true").Open(url));
        if (!opened) Assert.True(host.Logs.Contains("Link not opened"));
    }

    [Theory]
    [InlineData("market://details?id=com.vorda.ar", "market://details?id=com.vorda.ar")]
    [InlineData("https://example.org/a%20b?q=1&r=%2F#top", "https://example.org/a%20b?q=1&r=%2F#top")]
    [InlineData("https://EXAMPLE.org", "https://EXAMPLE.org")]
    [InlineData(" https://example.org", null)]
    [InlineData("ftp://example.org", null)]
    public void A_link_reaches_the_opener_exactly_as_built(string url, string? handed) =>
        Assert.Equal(handed, DesktopLinkOpener.LinkToHand(url));

    [Fact]
    public void A_link_goes_to_the_opener_as_one_argument_or_to_the_shell_when_there_is_no_opener()
    {
        const string link = "https://example.org/?a=1&b=2";
        var opener = DesktopLinkOpener.StartInfo(link, "xdg-open");
        Assert.Equal(("xdg-open", false, ""), (opener.FileName, opener.UseShellExecute, opener.Arguments));
        Assert.Equal([link], opener.ArgumentList);
        var shell = DesktopLinkOpener.StartInfo(link, null);
        Assert.Equal((link, true, "", 0), (shell.FileName, shell.UseShellExecute, shell.Arguments, shell.ArgumentList.Count));
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        using var host = new HeadlessHost();
        Assert.False(new DesktopLinkOpener("/nonexistent/opener").Open("https://example.org"));
        Assert.True(host.Logs.Contains("is not available"));
    }
}
