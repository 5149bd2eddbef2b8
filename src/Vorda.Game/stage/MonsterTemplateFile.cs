using System.Text.Json;
using Vorda.Engine.Logging;
using Vorda.Game.Config;

namespace Vorda.Game.Stage;

/// <summary>What is authored on one monster template besides its model (content/Monsters/templates.json).</summary>
public sealed class MonsterTemplateEntry
{
    public string MonterPrefab = "";
    public float _speedRotate;
    public MonterData? _monterData;

    /// <summary>The name of the effect template the monster attacks with, if any.</summary>
    public string? fxObj;

    /// <summary>The name of the model node the effect starts from.</summary>
    public string posFx = "posFx";
}

/// <summary>Reads content/Monsters/templates.json; a missing or malformed file gives one log line and no entries.</summary>
public static class MonsterTemplateFile
{
    public const string FileName = "templates.json";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private sealed class Document
    {
        public List<MonsterTemplateEntry>? Templates { get; set; }
    }

    /// <summary>The entries by prefab name. Safe on a worker thread.</summary>
    public static Dictionary<string, MonsterTemplateEntry> Read(string path)
    {
        var result = new Dictionary<string, MonsterTemplateEntry>(StringComparer.Ordinal);
        Document? document;
        try
        {
            using var stream = File.OpenRead(path);
            document = JsonSerializer.Deserialize<Document>(stream, Options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error(e is FileNotFoundException or DirectoryNotFoundException
                ? $"Monster template file {path} is missing; the monsters have no turn speed or effect."
                : $"Monster template file {path} is malformed: {e.Message}; the monsters have no turn speed or effect.");
            return result;
        }
        foreach (var entry in document?.Templates ?? [])
            if (entry is not null && entry.MonterPrefab.Length > 0) result[entry.MonterPrefab] = entry;
        return result;
    }
}
