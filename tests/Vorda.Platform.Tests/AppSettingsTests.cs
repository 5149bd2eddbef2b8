/*
 * Loads settings from a file in the headless host's data folder and checks the typed getters,
 * their fallbacks and what is logged, including when the file is missing, malformed or starts with
 * a byte order mark.
 */
using Vorda.Engine.Hosting;
using Vorda.Platform;

namespace Vorda.Platform.Tests;

public sealed class AppSettingsTests
{
    [Fact]
    public void Values_read_as_their_type_and_bad_ones_fall_back_with_a_warning()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "appsettings.json");
        File.WriteAllText(path, """{ "a.int": 3, "a.float": 0.25, "a.bool": true, "a.text": "hi", "a.bad": "many" }""");
        // Set adds a value in code and returns the settings; "7" is text, yet GetInt reads it as a
        // number.
        var s = AppSettings.Load(path).Set("a.over", "7");

        Assert.Equal((3, 0.25f, true, "hi", 7), (s.GetInt("a.int", 0), s.GetFloat("a.float", 0), s.GetBool("a.bool", false), s.GetString("a.text", ""), s.GetInt("a.over", 0)));
        Assert.Equal(9, s.GetInt("a.bad", 9));
        Assert.True(host.Logs.Contains("App setting 'a.bad' has the unreadable value 'many'"));
        Assert.Equal(5, s.GetInt("missing", 5));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_missing_or_malformed_file_gives_defaults_and_an_error_naming_it(string? text)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "appsettings.json");
        if (text is not null) File.WriteAllText(path, text);

        var s = AppSettings.Load(path);

        // Valid JSON whose root is an array is refused like broken text, and Load returns empty
        // settings instead of throwing.
        Assert.Empty(s.Values);
        Assert.True(host.Logs.Contains(path));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_reads_as_any_other()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "appsettings.json");
        // The first three bytes are the UTF-8 byte order mark; the empty log below shows that they
        // cause no error.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"app.identifier\": \"com.example\", \"ads.fill\": 0.5}"u8]);

        var s = AppSettings.Load(path);

        Assert.Equal("com.example", s.GetString("app.identifier", ""));
        Assert.Equal(0.5f, s.GetFloat("ads.fill", 0));
        Assert.Empty(host.Logs.Entries);
    }
}
