using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Storage;

/// <summary>
/// The player's key/value store, kept in one JSON file. Changes are kept in memory and written
/// by <see cref="Save"/>, which the runtime calls at the end of every frame in which something
/// changed and at once on pause and quit: at most one write a frame, each one atomic (the whole
/// file is replaced), so a crash loses at most the frame in progress and never leaves a broken
/// file. Integers are stored as JSON integers, floats always with a decimal point or exponent,
/// so the kind of each value survives a round trip. A file that cannot be read is moved aside
/// under a time-stamped name and reported, never overwritten.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>
    /// The largest file read. The player's settings are a few kilobytes; a file many times that
    /// size was made by something else, and values that large cannot be written back.
    /// </summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly ICalendarClock _calendar;
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly Action<string, string> _moveAside;
    private bool _lastWriteFailed;
    private bool _changedSinceFailure;

    public StoredSettings(string path, ICalendarClock calendar) : this(path, calendar, moveAside: null) { }

    /// <summary>With the move that keeps an unreadable file aside replaced (tests make it fail as a locked folder does).</summary>
    internal StoredSettings(string path, ICalendarClock calendar, Action<string, string>? moveAside)
    {
        FilePath = path;
        _calendar = calendar;
        _moveAside = moveAside ?? MoveWithoutOverwriting;
        Load();
    }

    /// <summary>
    /// True when an unreadable file could not be kept aside: writing would destroy it, so nothing
    /// is written and changes last for this run only.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True after a write failed and until one succeeds (a folder that cannot be written, a full disk).</summary>
    public bool LastWriteFailed => _lastWriteFailed;

    public string FilePath { get; }

    /// <summary>True while a change has not yet been written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>How many times this store has written the file (diagnostics and tests).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Writes the file now if anything changed since the last write (pause, quit, tools).</summary>
    public void Save() => Write(retryFailed: true);

    /// <summary>
    /// The end-of-frame write. After a failed write, frames try again only once something has
    /// changed since, so a full disk is not hammered every frame; pause and quit always try.
    /// </summary>
    internal void SaveAtFrameEnd() => Write(retryFailed: false);

    private void Write(bool retryFailed)
    {
        if (!HasUnsavedChanges || IsReadOnly) return;
        if (_lastWriteFailed && !_changedSinceFailure && !retryFailed) return;
        _changedSinceFailure = false;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            HasUnsavedChanges = false;
            WriteCount++;
            if (_lastWriteFailed) Log.Info($"Stored settings are written to {FilePath} again.");
            _lastWriteFailed = false;
            WriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Reported once per run of failures; the changes stay in memory for the next try.
            // ArgumentException and InvalidOperationException: a key or value the JSON writer
            // refuses (beyond its size limit), which no retry writes until the value changes.
            if (!_lastWriteFailed) Log.Error($"Stored settings could not be written to {FilePath}: {e.Message}");
            _lastWriteFailed = true;
            WriteFailure = e.Message;
        }
    }

    private void MarkChanged()
    {
        HasUnsavedChanges = true;
        _changedSinceFailure = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>How many keys are stored.</summary>
    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>A value that is not a finite number is stored as 0, as the file would hold it.</summary>
    public void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? value : 0f);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        _values.Clear();
        MarkChanged();
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        MarkChanged();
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
            OwnerOnly.CreateFolder(folder);
            // Named like the writes' temporary files, so one left by a killed process is cleared at
            // the next start; created exclusively, so a link planted at the name is never followed.
            var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.write-check.tmp");
            using (new FileStream(probe, OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose))) { }
            return WriteFailure is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings cannot be written to {FilePath}: {e.Message}");
            WriteFailure = e.Message;
            return false;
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
            Parse(ReadBounded(FilePath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or DecoderFallbackException or InvalidOperationException)
        {
            // InvalidOperationException: a string of the document (a key or a value) that no text
            // can be made of, such as a lone surrogate escape.
            _values.Clear();
            KeepAside(e.Message);
        }
    }

    /// <summary>
    /// The file's bytes, refusing what is not worth reading: a file of no length (an empty file,
    /// or what is not a file at all: a pipe, which would block the read for ever, a socket, a
    /// device) and one larger than <see cref="MaxFileBytes"/>, even one that grows while read.
    /// </summary>
    private static byte[] ReadBounded(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0) throw new IOException("it is empty, or not a file but a pipe, a socket or a device");
        if (length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes >> 20} MiB");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length) return bytes[..read];
        if (stream.ReadByte() >= 0) throw new IOException("it grew while it was read");
        return bytes;
    }

    private void Parse(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        // Every byte must be UTF-8, in keys and values alike, before a single value is taken.
        StrictUtf8.GetCharCount(text.Span);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                case JsonValueKind.Number when IsInteger(p.Value.GetRawText()) && p.Value.TryGetInt32(out var i): _values[p.Name] = i; break;
                case JsonValueKind.Number:
                    // This store never writes a number out of the float range; one that is came from elsewhere.
                    var f = p.Value.GetSingle();
                    if (!float.IsFinite(f)) throw new JsonException($"the value of '{p.Name}' is out of the range of a float");
                    _values[p.Name] = f;
                    break;
                default: throw new JsonException($"the value of '{p.Name}' is not a number or string");
            }
        }
    }

    /// <summary>
    /// Moves the unreadable file aside under a free name. When even that fails (a folder that
    /// cannot be written), the file is left exactly as it is and this store never writes over it:
    /// changes live in memory for this run only.
    /// </summary>
    private void KeepAside(string why)
    {
        string? aside = null;
        try
        {
            aside = FreeAsideName($"{FilePath}.unreadable-{_calendar.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
            _moveAside(FilePath, aside);
            Log.Error($"Stored settings file {FilePath} could not be read ({why}); it was kept as {aside} and the settings start empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            IsReadOnly = true;
            Log.Error($"Stored settings file {FilePath} could not be read ({why}) nor kept aside ({moveError.Message}); it is left as it is, and settings changed in this run will not be saved.");
        }
    }

    private static void MoveWithoutOverwriting(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>A file kept aside earlier in the same second must not block (or be lost to) the next one.</summary>
    private static string FreeAsideName(string stem)
    {
        var name = stem;
        for (var n = 2; File.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static bool IsInteger(string raw) => raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
}
