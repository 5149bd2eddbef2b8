using System.Globalization;
using System.Text.Json;
using Vorda.Engine.Logging;

namespace Vorda.Platform;

/// <summary>
/// The app's own settings: a flat map of dotted keys ("ads.primary.fillRate") read from
/// content/appsettings.json, with command-line overrides on top. A value that does not read as
/// the asked type gives the default and one warning naming the key.
/// </summary>
public sealed class AppSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    public static AppSettings Empty => new();

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>Reads a settings file; a missing or malformed file logs an error and yields no values.</summary>
    public static AppSettings Load(string path)
    {
        var settings = new AppSettings();
        if (!File.Exists(path))
        {
            Log.Error($"App settings file missing: {path}; built-in defaults apply.");
            return settings;
        }
        try
        {
            // A byte order mark (some editors save one) is not JSON; it is skipped, as the stored settings do.
            var bytes = File.ReadAllBytes(path).AsMemory();
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                settings._values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"App settings file {path} could not be read ({e.Message}); built-in defaults apply.");
        }
        return settings;
    }

    public AppSettings Set(string key, string value)
    {
        _values[key] = value;
        return this;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        Read(key, defaultValue, static s => (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), v));

    public float GetFloat(string key, float defaultValue) =>
        Read(key, defaultValue, static s => (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v), v));

    public bool GetBool(string key, bool defaultValue) =>
        Read(key, defaultValue, static s => (bool.TryParse(s, out var v), v));

    private T Read<T>(string key, T defaultValue, Func<string, (bool Ok, T Value)> parse)
    {
        if (!_values.TryGetValue(key, out var text)) return defaultValue;
        var (ok, value) = parse(text);
        if (ok) return value;
        // Settings are read again and again (every ad load); the warning is said once per key and value.
        if (_warned.Add(key + "\n" + text)) Log.Warning($"App setting {LogText.Quote(key)} has the unreadable value {LogText.Quote(text)}; using {defaultValue}.");
        return defaultValue;
    }
}
