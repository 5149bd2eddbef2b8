/*
 * Checks that the warning about an unreadable setting is tied to its value, so repeated reads stay
 * quiet until the value changes.
 */
using Vorda.Engine.Hosting;

namespace Vorda.Platform.Tests;

public sealed class AppSettingsWarningTests
{
    [Fact]
    public void An_unreadable_value_is_warned_about_once_however_often_it_is_read_and_again_once_it_changes()
    {
        using var host = new HeadlessHost();
        var s = AppSettings.Empty.Set("ads.house.primary.fillRate", "most");
        // Ten reads through two getters yield one warning. It quotes the fallback of the very
        // first read, 1 from GetFloat, and not the 2 of GetInt.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(1f, s.GetFloat("ads.house.primary.fillRate", 1f));
            Assert.Equal(2, s.GetInt("ads.house.primary.fillRate", 2));
        }
        s.Set("ads.house.primary.fillRate", "all");
        s.GetFloat("ads.house.primary.fillRate", 1f);

        Assert.Equal(
            ["App setting 'ads.house.primary.fillRate' has the unreadable value 'most'; using 1.", "App setting 'ads.house.primary.fillRate' has the unreadable value 'all'; using 1."],
            host.Logs.Entries.Where(e => e.Message.StartsWith("App setting", StringComparison.Ordinal)).Select(e => e.Message));
    }
}
