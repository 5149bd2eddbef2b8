using System.Globalization;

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
/// whole decimal numbers; a remote text that does not read as the asked type falls back to the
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
        return text is not null && long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
