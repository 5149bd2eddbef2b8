using System.Buffers;
using System.Text;
using System.Text.Json;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Storage;

namespace Vorda.Platform.Cloud.Desktop;

/// <summary>
/// Analytics on the desktop: each event and user property becomes one JSON line appended to
/// analytics.jsonl in the data folder, and one log line. At 5 MB the file is turned over, keeping
/// one previous file.
/// </summary>
public sealed class JsonLinesAnalytics(string? dataFolder = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The file before the last turn-over; older events are dropped.</summary>
    public const string PreviousFileName = "analytics.previous.jsonl";

    /// <summary>The size at which the file is turned over.</summary>
    public const long MaxFileBytes = 5L << 20;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _refusedLink;

    public string PathInUse => Path.Combine(dataFolder ?? Application.DataFolder, FileName);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var text = new StringBuilder("Analytics event ").Append(name);
        Write(w =>
        {
            w.WriteString("event", name);
            w.WriteStartArray("parameters");
            for (var i = 0; i < parameters.Count; i++)
            {
                w.WriteStartObject();
                w.WriteString("name", parameters[i].Name);
                w.WriteString("value", parameters[i].Value);
                w.WriteEndObject();
                text.Append(i == 0 ? ": " : ", ").Append(parameters[i].Name).Append(" = ").Append(parameters[i].Value);
            }
            w.WriteEndArray();
        });
        Log.Info(text.ToString());
    }

    public void SetUserProperty(string name, string value)
    {
        Write(w =>
        {
            w.WriteString("userProperty", name);
            w.WriteString("value", value);
        });
        Log.Info($"Analytics user property {name} = {value}");
    }

    private void Write(Action<Utf8JsonWriter> body)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Runtime.Current.Calendar.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        var path = PathInUse;
        try
        {
            var existing = new FileInfo(path);
            if (existing.LinkTarget is not null)
            {
                // A link someone else put there would carry the events (and the appends) anywhere.
                if (!_refusedLink) Log.Error($"Analytics are not written: {path} is a link, and this program writes only files of its own there.");
                _refusedLink = true;
                return;
            }
            if (existing.Exists && existing.Length >= MaxFileBytes)
                File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
            using var file = new FileStream(path, OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.Read));
            file.Write(_buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics could not be written to {path}: {e.Message}");
        }
    }
}
