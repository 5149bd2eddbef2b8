namespace Vorda.Engine.Logging;

/// <summary>
/// The form in which an address may appear in a log line or on the console: user name, password,
/// query and fragment are dropped (they carry keys and tokens), and text that does not parse as an
/// address is not repeated at all, since it may be anything the user typed. Every log line that
/// names an address goes through here.
/// </summary>
public static class LoggedAddress
{
    public const string Unparsable = "(an address that does not parse)";

    private static readonly string[] OpaqueSchemes = ["mailto", "tel", "javascript", "data", "urn", "market"];

    /// <summary>Scheme, host, port and path: "https://example.org/config".</summary>
    public static string Of(string? address) => Format(address, withPath: true);

    /// <summary>Scheme, host and port only, for addresses whose path is itself a secret (a document id).</summary>
    public static string HostOf(string? address) => Format(address, withPath: false);

    private static string Format(string? address, bool withPath)
    {
        var trimmed = address?.Trim();
        if (string.IsNullOrEmpty(trimmed) || !Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
            return Unparsable;
        var hierarchical = trimmed.AsSpan(uri.Scheme.Length + 1).StartsWith("//", StringComparison.Ordinal);
        if (!hierarchical || uri.Host.Length == 0)
        {
            // "mailto:", "javascript:" and the like: the scheme says what it was, the rest stays out. Any
            // other such text ("alice:pw@host", a host and password without the scheme) is not named at all.
            return Array.IndexOf(OpaqueSchemes, uri.Scheme) >= 0 ? uri.Scheme + ":…" : Unparsable;
        }
        var text = uri.Scheme + "://" + uri.Host + (uri.IsDefaultPort ? "" : ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return withPath ? text + PathOnly(uri.AbsolutePath) : text;
    }

    // Schemes without a query part keep "?" and "#" escaped in the path; they end the path all the same.
    private static string PathOnly(string path)
    {
        var cut = path.Length;
        foreach (var mark in (ReadOnlySpan<string>)["%3F", "%23", "?", "#"])
        {
            var at = path.IndexOf(mark, StringComparison.OrdinalIgnoreCase);
            if (at >= 0 && at < cut) cut = at;
        }
        return path[..cut];
    }
}
