using System.Globalization;
using System.Numerics;

namespace Vorda.Platform.Cloud;

/// <summary>Where a value came from: the server, the in-app defaults, or neither.</summary>
public enum ValueSource
{
    Remote,
    Default,
    Static,
}

/// <summary>
/// One configuration value as text. Booleans read "true"/"false" (any case), integers read
/// whole numbers, also written with a decimal point or exponent ("3.0"), clamped to 64 bits; a remote text that does not read as the asked type falls back to the
/// in-app default, then to false or 0.
/// </summary>
public readonly record struct ConfigValue(string? Remote, string? Default)
{
    public ValueSource Source => Remote is not null ? ValueSource.Remote : Default is not null ? ValueSource.Default : ValueSource.Static;

    public string StringValue => Remote ?? Default ?? "";

    public bool BooleanValue => TryBool(Remote, out var r) ? r : TryBool(Default, out var d) && d;

    public long LongValue => TryLong(Remote, out var r) ? r : TryLong(Default, out var d) ? d : 0;

    /// <summary>True when the server sent a value that does not read as a boolean.</summary>
    public bool RemoteUnreadableAsBool => Remote is not null && !TryBool(Remote, out _);

    public bool RemoteUnreadableAsLong => Remote is not null && !TryLong(Remote, out _);

    private static bool TryBool(string? text, out bool value)
    {
        value = false;
        if (text is null) return false;
        var t = text.Trim();
        if (string.Equals(t, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        return string.Equals(t, "false", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryLong(string? text, out long value)
    {
        value = 0;
        if (text is null) return false;
        var t = text.Trim();
        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // Past 64 bits a whole number clamps, as every other range does, rather than read as unreadable.
        if (BigInteger.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
        {
            value = big > long.MaxValue ? long.MaxValue : long.MinValue;
            return true;
        }
        // JSON writers and spreadsheets give whole numbers as "3.0" or "3E+2": that is still the number.
        if (!double.TryParse(t, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var d)
            || !double.IsFinite(d) || Math.Floor(d) != d)
            return false;
        value = d >= LongEdge ? long.MaxValue : d <= -LongEdge ? long.MinValue : (long)d;
        return true;
    }

    // 2^63: the first double past long.MaxValue.
    private const double LongEdge = 9223372036854775808.0;
}
