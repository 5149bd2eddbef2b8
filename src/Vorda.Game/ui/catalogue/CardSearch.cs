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
    // The base letter of each character from U+00C0 to U+017F (the Latin accented letters), or
    // the character itself where it has none. The runtime may run without culture data, so the
    // table does not rely on Unicode normalization.
    private const char First = '\u00c0';
    private const string Bases =
        "AAAAAAACEEEEIIII" + "DNOOOOO\u00d7OUUUUYTs" + "aaaaaaaceeeeiiii" + "dnooooo\u00f7ouuuuyty" +
        "AaAaAaCcCcCcCcDd" + "DdEeEeEeEeEeGgGg" + "GgGgHhHhIiIiIiIi" + "IiIiJjKkkLlLlLlL" +
        "lLlNnNnNnnNnOoOo" + "OoOoRrRrRrSsSsSs" + "SsTtTtTtUuUuUuUu" + "UuUuWwYyYZzZzZzs";

    /// <summary>The text without accents, in lower case; folded once per card and once per keystroke.</summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                var c = source[i];
                if (c >= First && c - First < Bases.Length) c = Bases[c - First];
                span[i] = char.ToLowerInvariant(c);
            }
        });
    }

    public static bool Shows(CardFilter filter, bool unlocked, string searchKey, string foldedQuery) =>
        filter switch
        {
            CardFilter.Owned => unlocked,
            CardFilter.Locked => !unlocked,
            _ => true,
        } && (foldedQuery.Length == 0 || searchKey.Contains(foldedQuery, StringComparison.Ordinal));
}
