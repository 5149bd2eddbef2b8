using System.Text.Json.Serialization;

namespace Vorda.Game.Config;

/// <summary>The card catalogue asset; its order is the order of the catalogue.</summary>
public sealed class MontersConfigManager
{
    [JsonRequired]
    public List<MonterConfig> ListMonterConfig = [];

    /// <summary>The first entry with this id, or null.</summary>
    public MonterConfig? GetMonterConfig(int id)
    {
        foreach (var entry in ListMonterConfig)
            if (entry.Id == id) return entry;
        return null;
    }
}
