using System.Globalization;

namespace Vorda.Game.Ui;

/// <summary>
/// Whole numbers as the player's locale writes them ("N0": group separators, no decimals).
/// The locale comes from LC_ALL, LC_NUMERIC or LANG, in that order. When the system has no
/// data for it (a build without culture data, or an unknown name) a small table of group
/// separators by language stands in, and anything else reads like English.
/// </summary>
public static class NumberText
{
    private static NumberFormatInfo? _current;

    // Group separators of the common languages, matching the system's culture data.
    private static readonly Dictionary<string, string> GroupSeparators = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = ",", ["ja"] = ",", ["ko"] = ",", ["zh"] = ",", ["th"] = ",", ["he"] = ",",
        ["de"] = ".", ["nl"] = ".", ["it"] = ".", ["es"] = ".", ["pt"] = ".", ["id"] = ".",
        ["tr"] = ".", ["da"] = ".", ["el"] = ".", ["vi"] = ".", ["ro"] = ".", ["hr"] = ".",
        ["fr"] = "\u202F", ["nb"] = "\u00A0", ["sv"] = "\u00A0", ["fi"] = "\u00A0", ["ru"] = "\u00A0",
        ["pl"] = "\u00A0", ["cs"] = "\u00A0", ["uk"] = "\u00A0", ["hu"] = "\u00A0", ["sk"] = "\u00A0",
    };

    /// <summary>The number format of this process's locale, worked out once; tests set their own.</summary>
    public static NumberFormatInfo Current
    {
        get => _current ??= FromEnvironment(Environment.GetEnvironmentVariable);
        internal set => _current = value;
    }

    /// <summary>"N0" in the player's locale: 0 is "0", 12500 is "12,500" in English.</summary>
    public static string N0(int value) => value.ToString("N0", Current);

    /// <summary>The number format named by the locale variables that <paramref name="env"/> reads.</summary>
    public static NumberFormatInfo FromEnvironment(Func<string, string?> env)
    {
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_NUMERIC", "LANG"])
            if (env(variable) is { Length: > 0 } value) return ForLocale(value);
        return NumberFormatInfo.InvariantInfo;
    }

    /// <summary>The number format of a POSIX locale name such as "de_DE.UTF-8" or "fr_CA@euro".</summary>
    public static NumberFormatInfo ForLocale(string locale)
    {
        var name = locale;
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name.Length == 0 || name is "C" or "POSIX") return NumberFormatInfo.InvariantInfo;
        name = name.Replace('_', '-');
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            if (!culture.Equals(CultureInfo.InvariantCulture)) return culture.NumberFormat;
        }
        catch (CultureNotFoundException) { }
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        var language = dash < 0 ? name : name[..dash];
        if (!GroupSeparators.TryGetValue(language, out var separator)) return NumberFormatInfo.InvariantInfo;
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = separator;
        format.NumberDecimalSeparator = separator == "," ? "." : ",";
        return NumberFormatInfo.ReadOnly(format);
    }
}
