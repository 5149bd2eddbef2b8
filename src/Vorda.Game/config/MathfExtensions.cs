using System.Globalization;

namespace Vorda.Game.Config;

/// <summary>
/// Forgiving number parsers of sheet and JSON fields: any number style of the invariant format,
/// and 0 (or false) for anything that does not read, including a number too large for its type.
/// </summary>
public static class MathfExtensions
{
    public static int parseInt(object? raw) =>
        raw is string text && int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long parseLong(object? raw) =>
        raw is string text && long.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float parseFloat(object? raw) =>
        raw is string text && float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0;

    public static bool parseBool(object? raw)
    {
        if (raw is null) return false;
        var text = JsonObjectExtensions.TextOf(raw);
        return text.Equals("yes", StringComparison.OrdinalIgnoreCase)
            || text.Equals("true", StringComparison.OrdinalIgnoreCase)
            || text.Equals("y", StringComparison.OrdinalIgnoreCase)
            || text == "1";
    }

    /// <summary>True when <see cref="parseInt"/> reads a number from the text rather than falling back to 0.</summary>
    internal static bool ReadsAsInt(string text) =>
        int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out _);
}
