/*
 * Pins the text format in which a player profile is saved and how that text is read back.
 * ProfileJson.Write is compared with exact strings, and ProfileJson.Read is fed written, partial
 * and malformed text. The tests rely on the defaults of a new ProfileData, such as 5 gold and one
 * theme with id 0, so changing a default breaks expectations here even when the reader and writer
 * are untouched.
 */
using System.Text.Json;
using Vorda.Game.Core;

namespace Vorda.Game.Tests.Core;

public class ProfileJsonTests
{
    /// <summary>
    /// Holds ids 0 to 9 in the order the loop below adds them, each unlocked because a MonterPref
    /// built from an id alone starts unlocked.
    /// </summary>
    private const string FirstRunCards =
        "[{\"Id\":0,\"IsUnlocked\":true},{\"Id\":1,\"IsUnlocked\":true},{\"Id\":2,\"IsUnlocked\":true},{\"Id\":3,\"IsUnlocked\":true},{\"Id\":4,\"IsUnlocked\":true},"
        + "{\"Id\":5,\"IsUnlocked\":true},{\"Id\":6,\"IsUnlocked\":true},{\"Id\":7,\"IsUnlocked\":true},{\"Id\":8,\"IsUnlocked\":true},{\"Id\":9,\"IsUnlocked\":true}]";

    [Fact]
    public void A_new_profile_with_the_ten_free_cards_is_written_compact_in_field_order_with_floats_as_floats()
    {
        var profile = new ProfileData();
        for (var id = 0; id < 10; id++) profile.ListMonterPref.Add(new MonterPref(id));

        // Compares the whole string, so a reordered field, an added space or a float written as 0
        // instead of 0.0 fails. Gold 5 and theme 0 come from the defaults, since the test sets
        // neither.
        Assert.Equal(
            "{\"IdBgSelected\":0,\"Gold\":5,\"TimeFirstOpenApp\":0.0,\"TimePlayedInGame\":0.0,\"ListMonterPref\":" + FirstRunCards + ",\"ListThemePref\":[{\"Id\":0}]}",
            ProfileJson.Write(profile));
    }

    [Fact]
    public void A_changed_profile_reads_back_equal_and_writes_the_same_text_again()
    {
        // Each value differs from a new profile's, so a field that was dropped would come back as
        // its default and be noticed. Card 12 stands before card 4 to show that list order is
        // kept, not sorted.
        var profile = new ProfileData
        {
            IdBgSelected = 3,
            Gold = -7,
            TimeFirstOpenApp = 1.7987616E+12f,
            TimePlayedInGame = 0.75f,
            ListMonterPref = [new MonterPref(12), new MonterPref(4) { IsUnlocked = false }],
            ListThemePref = [new ThemePref(0), new ThemePref(5)],
        };
        var text = ProfileJson.Write(profile);
        Assert.Contains("\"TimeFirstOpenApp\":1.7987616E+12,\"TimePlayedInGame\":0.75,", text, StringComparison.Ordinal);

        var back = ProfileJson.Read(text);
        Assert.Equal(3, back.IdBgSelected);
        Assert.Equal(-7, back.Gold);
        Assert.Equal(1.7987616E+12f, back.TimeFirstOpenApp);
        Assert.Equal(0.75f, back.TimePlayedInGame);
        Assert.Equal([(12, true), (4, false)], back.ListMonterPref.Select(c => (c.Id, c.IsUnlocked)));
        Assert.Equal([0, 5], back.ListThemePref!.Select(t => t.Id));
        // Writing the copy again also catches drift in float formatting that a comparison of
        // values could miss.
        Assert.Equal(text, ProfileJson.Write(back));
    }

    [Fact]
    public void Writing_with_this_runs_play_time_changes_only_the_text()
    {
        var profile = new ProfileData { TimePlayedInGame = 100 };
        // The second argument replaces the stored time in the text and is not added to it: 100
        // stored and 160.5 passed give 160.5, not 260.5.
        Assert.Contains("\"TimePlayedInGame\":160.5,", ProfileJson.Write(profile, 160.5f), StringComparison.Ordinal);
        Assert.Equal(100, profile.TimePlayedInGame);
    }

    /// <summary>
    /// A null card list reads as an empty one, a null theme list counts as missing, and the unknown
    /// key Extra is ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"IdBgSelected\":2,\"Gold\":9,\"TimeFirstOpenApp\":0.0,\"TimePlayedInGame\":0.0,\"ListMonterPref\":[]}", 2, 9, 0, false)]
    [InlineData("{\"Gold\":9,\"ListThemePref\":null}", 0, 9, 0, false)]
    [InlineData("{\"ListMonterPref\":null,\"ListThemePref\":[{\"Id\":4}]}", 0, 5, 0, true)]
    [InlineData("{\"ListMonterPref\":[{\"Id\":3,\"IsUnlocked\":true}],\"Extra\":1}", 0, 5, 1, false)]
    [InlineData("{}", 0, 5, 0, false)]
    public void Missing_keys_read_as_a_new_profile_except_the_theme_list_which_stays_missing(string text, int bg, int gold, int cards, bool hasThemes)
    {
        var profile = ProfileJson.Read(text);
        Assert.Equal(bg, profile.IdBgSelected);
        Assert.Equal(gold, profile.Gold);
        Assert.Equal(cards, profile.ListMonterPref.Count);
        Assert.Equal(hasThemes, profile.ListThemePref is not null);
    }

    /// <summary>
    /// Several rows are valid JSON with a value that does not fit: 99999999999 exceeds the int
    /// limit of 2147483647, 1e60 exceeds the float range of about 3.4e38, and a null list element
    /// is refused although a null list is accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"IdBgSelected\":0,\"Gold\":5,\"ListMonterPref\":[{\"Id\":0,")]
    [InlineData("{\"Gold\":\"five\"}")]
    [InlineData("{\"Gold\":5.5}")]
    [InlineData("{\"Gold\":99999999999}")]
    [InlineData("{\"TimeFirstOpenApp\":\"0\"}")]
    [InlineData("{\"TimePlayedInGame\":1e60}")]
    [InlineData("{\"ListMonterPref\":{\"Id\":1}}")]
    [InlineData("{\"ListMonterPref\":[null]}")]
    [InlineData("{\"ListMonterPref\":[{\"Id\":1,\"IsUnlocked\":1}]}")]
    [InlineData("{\"ListThemePref\":[null]}")]
    [InlineData("{\"Gold\":5} trailing")]
    public void A_text_that_is_not_a_profile_is_refused(string text)
    {
        // Assert.Throws wants exactly JsonException, so a conversion or overflow exception leaking
        // out of Read would fail the row.
        Assert.Throws<JsonException>(() => ProfileJson.Read(text));
    }
}
