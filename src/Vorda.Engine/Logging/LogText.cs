using System.Globalization;
using System.Text;

namespace Vorda.Engine.Logging;

/// <summary>
/// Text from outside (a remote value, a file's name or contents, an environment variable) as it
/// may appear in a log line: quoted, with every control and formatting character escaped, so it
/// can neither forge a line of its own, nor reach the terminal as an escape sequence, nor turn
/// the rest of the line around; and cut short when it is very long.
/// </summary>
public static class LogText
{
    public const int MaxShown = 1000;

    /// <summary>The text in single quotes, escaped and cut short as <see cref="Escape"/> does.</summary>
    public static string Quote(string? text) => text is null ? "(none)" : Escape(text, quoted: true);

    /// <summary>The text escaped and cut short, without quotes: for a name that stands alone on its line.</summary>
    public static string Escape(string text) => Escape(text, quoted: false);

    private static string Escape(string text, bool quoted)
    {
        var shown = text.Length > MaxShown ? text[..MaxShown] : text;
        var b = new StringBuilder(shown.Length + 2);
        if (quoted) b.Append('\'');
        foreach (var rune in shown.EnumerateRunes())
        {
            switch (rune.Value)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\\' when quoted: b.Append("\\\\"); break;
                case '\'' when quoted: b.Append("\\'"); break;
                default:
                    var category = Rune.GetUnicodeCategory(rune);
                    if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned && rune.Value != 0xFFFD)
                        b.Append(rune.Value <= 0xFF ? $"\\x{rune.Value:X2}" : $"\\u{rune.Value:X4}");
                    else
                        b.Append(rune.ToString());
                    break;
            }
        }
        if (quoted) b.Append('\'');
        if (text.Length > MaxShown) b.Append(CultureInfo.InvariantCulture, $" (and {text.Length - MaxShown} characters more)");
        return b.ToString();
    }
}
