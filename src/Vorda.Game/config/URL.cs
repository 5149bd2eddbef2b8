using Vorda.Platform;

namespace Vorda.Game.Config;

/// <summary>
/// The CSV export addresses of the two published sheets. The host and the document ids are app
/// settings; the path and query have the export form, first sheet of the document.
/// </summary>
public static class URL
{
    public const string HostKey = "catalogue.sheetHost";
    public const string MontersDocumentKey = "catalogue.montersSheetId";
    public const string ThemeDocumentKey = "catalogue.themeSheetId";

    public static string MontersConfigURL => FromSettings(MontersDocumentKey);

    public static string ThemeConfigURL => FromSettings(ThemeDocumentKey);

    /// <summary>The export address; a host without a scheme gets https, and the id is escaped so it stays one path segment.</summary>
    public static string ExportAddress(string host, string documentId)
    {
        var root = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        var id = Uri.EscapeDataString(documentId);
        return $"{root.TrimEnd('/')}/spreadsheets/u/3/d/{id}/export?format=csv&id={id}&gid=0";
    }

    private static string FromSettings(string documentKey)
    {
        var settings = PlatformServices.Current.Settings;
        return ExportAddress(settings.GetString(HostKey, ""), settings.GetString(documentKey, ""));
    }
}
