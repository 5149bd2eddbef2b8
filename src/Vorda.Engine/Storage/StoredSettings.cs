using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Storage;

/// <summary>
/// The player's key/value store, kept in one JSON file. Every change is written at once and
/// atomically. Integers are stored as JSON integers, floats always with a decimal point or
/// exponent, so the kind of each value survives a round trip. A file that cannot be read is
/// moved aside under a time-stamped name and reported, never overwritten.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly ICalendarClock _calendar;

    public StoredSettings(string path, ICalendarClock calendar)
    {
        FilePath = path;
        _calendar = calendar;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>A value that is not a finite number is stored as 0, as the file would hold it.</summary>
    public void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? value : 0f);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Write();
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Write();
    }

    /// <summary>
    /// Why the settings cannot be written (the last write or write check failed), or null while
    /// they can; the app tells the player that progress is not being saved while it is set.
    /// </summary>
    public string? WriteFailure { get; private set; }

    /// <summary>
    /// Checks, without touching the file, that the folder takes a new file, so a folder that cannot
    /// be written is known at start and not only at the first change. False sets <see cref="WriteFailure"/>.
    /// </summary>
    public bool CheckWritable()
    {
        try
        {
            var full = Path.GetFullPath(FilePath);
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            // Named like the writes' temporary files, so one left by a killed process is cleared at the next start.
            var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.write-check.tmp");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return WriteFailure is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings cannot be written to {FilePath}: {e.Message}");
            WriteFailure = e.Message;
            return false;
        }
    }

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            WriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings could not be written to {FilePath}: {e.Message}");
            WriteFailure = e.Message;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f:
                        w.WritePropertyName(key);
                        w.WriteRawValue(FloatText.Format(f));
                        break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        AtomicFile.RemoveLeftovers(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number when IsInteger(p.Value.GetRawText()) && p.Value.TryGetInt32(out var i): _values[p.Name] = i; break;
                    case JsonValueKind.Number: _values[p.Name] = p.Value.GetSingle(); break;
                    default: throw new JsonException($"the value of '{p.Name}' is not a number or string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or DecoderFallbackException)
        {
            _values.Clear();
            var aside = FreeAsideName($"{FilePath}.unreadable-{_calendar.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Error($"Stored settings file {FilePath} could not be read ({e.Message}); it was kept as {aside} and the settings start empty.");
            }
            catch (IOException moveError)
            {
                Log.Error($"Stored settings file {FilePath} could not be read ({e.Message}) nor kept aside ({moveError.Message}).");
            }
        }
    }

    /// <summary>A file kept aside earlier in the same second must not block (or be lost to) the next one.</summary>
    private static string FreeAsideName(string stem)
    {
        var name = stem;
        for (var n = 2; File.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static bool IsInteger(string raw) => raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
}
