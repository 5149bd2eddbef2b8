/*
 * Checks the PDF sheet writer by the files it leaves on disk and the paper choice by made-up
 * locale settings. Each test case gets an instance of its own, and with it a fresh folder name
 * that Dispose clears away.
 */
using Vorda.Platform.Printing;

namespace Vorda.Platform.Tests.Printing;

public sealed class CardSheetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorda-sheet-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The locale cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Nineteen cards fill two pages of nine and put one on a third.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 3)]
    public void Nine_cards_go_to_a_page(int cards, int pages)
    {
        var picture = Path.Combine(Scanning.CardFixtures.FindContent(), "Cards", "Card00.png");
        var path = Path.Combine(_folder, "cards.pdf");

        // Nothing has made the folder yet, so Write has to create it.
        Assert.Equal(pages, CardSheet.Write(path, Enumerable.Repeat(picture, cards).ToList(), Paper.A4));

        var text = File.ReadAllText(path, System.Text.Encoding.Latin1);
        Assert.StartsWith("%PDF-", text, StringComparison.Ordinal);
        // The [^s] keeps the page tree's /Type /Pages out of the count.
        Assert.Equal(pages, System.Text.RegularExpressions.Regex.Count(text, @"/Type\s*/Page[^s]"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_fails_plainly_and_leaves_the_old_sheet_in_place()
    {
        var path = Path.Combine(_folder, "cards.pdf");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(path, "old");
        var broken = Path.Combine(_folder, "broken.png");
        File.WriteAllText(broken, "not a picture");

        // The old text must survive the failed write.
        Assert.Throws<IOException>(() => CardSheet.Write(path, [broken], Paper.Letter));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Throws<ArgumentException>(() => CardSheet.Write(path, [], Paper.A4));
    }

    /// <summary>
    /// LC_PAPER overrides LANG: en_CA gives Letter although LANG is de_DE. With "C" or nothing set
    /// the answer is A4.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", null, null, Paper.Letter)]
    [InlineData("de_DE.UTF-8", null, null, Paper.A4)]
    [InlineData("de_DE.UTF-8", "en_CA.UTF-8", null, Paper.Letter)]
    [InlineData("en_US.UTF-8", "en_GB.UTF-8", "fr_FR.UTF-8", Paper.A4)]
    [InlineData("C", null, null, Paper.A4)]
    [InlineData(null, null, null, Paper.A4)]
    public void The_paper_follows_the_locale(string? lang, string? paper, string? all, Paper expected)
    {
        var values = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_PAPER"] = paper, ["LC_ALL"] = all };
        Assert.Equal(expected, CardSheet.PaperOfLocale(k => values.GetValueOrDefault(k)));
    }
}
