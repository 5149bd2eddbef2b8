/*
 * Checks how a locale name becomes a number format, which environment variable supplies that name,
 * and that the screen's N0 text uses the static current format.
 */
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class NumberTextTests
{
    // Built without culture data, so the system cannot know these; the table stands in.
    [Theory]
    [InlineData("en_US.UTF-8", 12500, "12,500")]
    [InlineData("en_GB", 0, "0")]
    [InlineData("de_DE.UTF-8", 1234567, "1.234.567")]
    [InlineData("es_ES@euro", 12500, "12.500")]
    [InlineData("fr_FR.UTF-8", 12500, "12\u202F500")]
    [InlineData("sv_SE.UTF-8", 12500, "12\u00A0500")]
    [InlineData("de_DE", -4200, "-4.200")]
    [InlineData("C.UTF-8", 12500, "12,500")]
    [InlineData("POSIX", 999, "999")]
    [InlineData("xx_YY.UTF-8", 12500, "12,500")]
    [InlineData("", 12500, "12,500")]
    public void A_locale_name_gives_its_group_separator_and_no_decimals(string locale, int value, string expected) =>
        Assert.Equal(expected, value.ToString("N0", NumberText.ForLocale(locale)));

    /// <summary>
    /// The first variable that is set decides. In the first row LC_ALL names German, so 1000 reads
    /// "1.000" although the other two name French and English; in the second it is null and
    /// LC_NUMERIC decides.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "en_US.UTF-8", "1.000")]
    [InlineData(null, "de_DE.UTF-8", "en_US.UTF-8", "1.000")]
    [InlineData(null, null, "fr_FR.UTF-8", "1\u202F000")]
    [InlineData("", "", "", "1,000")]
    [InlineData(null, null, null, "1,000")]
    public void LC_ALL_comes_before_LC_NUMERIC_which_comes_before_LANG(string? all, string? numeric, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_NUMERIC"] = numeric, ["LANG"] = lang };
        Assert.Equal(expected, 1000.ToString("N0", NumberText.FromEnvironment(k => env.GetValueOrDefault(k))));
    }

    [Fact]
    public void The_screen_formats_with_the_format_in_use()
    {
        NumberText.Current = NumberText.ForLocale("de_DE");
        // The current format is static, so it is cleared even when the assertion throws; otherwise
        // German separators would leak into later tests.
        try { Assert.Equal("12.500", NumberText.N0(12500)); }
        finally { NumberText.Current = null!; }
    }
}
