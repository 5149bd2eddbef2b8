using System.Globalization;
using System.Text;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>Which cards the catalogue shows.</summary>
public enum CardFilter
{
    All,
    Owned,
    Locked,
}

/// <summary>Card-name matching that ignores case and accents ("ÉON" finds "Eon").</summary>
public static class CardSearch
{
    /// <summary>The text without accents, in lower case; folded once per card and once per keystroke.</summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var builder = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) builder.Append(char.ToLowerInvariant(c));
        return builder.ToString().Normalize(NormalizationForm.FormC);
    }

    public static bool Shows(CardFilter filter, bool unlocked, string searchKey, string foldedQuery) =>
        filter switch
        {
            CardFilter.Owned => unlocked,
            CardFilter.Locked => !unlocked,
            _ => true,
        } && (foldedQuery.Length == 0 || searchKey.Contains(foldedQuery, StringComparison.Ordinal));
}
