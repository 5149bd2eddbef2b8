using Vorda.Engine.Logging;

namespace Vorda.Engine.Tests;

public sealed class LoggedAddressTests
{
    [Theory]
    [InlineData("https://cfg.example.org/app/config.json", "https://cfg.example.org/app/config.json", "https://cfg.example.org")]
    [InlineData("https://alice:s3cret@cfg.example.org/config?key=AIza123#top", "https://cfg.example.org/config", "https://cfg.example.org")]
    [InlineData("http://alice@127.0.0.1:8080/x?token=1", "http://127.0.0.1:8080/x", "http://127.0.0.1:8080")]
    [InlineData("ftp://bob:pw@files.example.org/a?k=v", "ftp://files.example.org/a", "ftp://files.example.org")]
    [InlineData("https://sheets.example.org/spreadsheets/u/3/d/DOCID/export?format=csv&id=DOCID", "https://sheets.example.org/spreadsheets/u/3/d/DOCID/export", "https://sheets.example.org")]
    [InlineData("mailto:alice@example.org?subject=key", "mailto:…", "mailto:…")]
    [InlineData("not an address ?key=secret", LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    [InlineData("cfg.example.org/config?key=secret", LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    [InlineData("alice:s3cret@cfg.example.org/config", LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    [InlineData("file:///home/alice/.key", LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    [InlineData("", LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    [InlineData(null, LoggedAddress.Unparsable, LoggedAddress.Unparsable)]
    public void Addresses_are_logged_without_user_info_query_or_fragment(string? address, string logged, string host)
    {
        Assert.Equal(logged, LoggedAddress.Of(address));
        Assert.Equal(host, LoggedAddress.HostOf(address));
    }
}
