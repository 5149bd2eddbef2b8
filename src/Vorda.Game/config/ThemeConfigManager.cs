using System.Text.Json.Serialization;

namespace Vorda.Game.Config;

/// <summary>The theme catalogue asset; its order is the order of the theme list.</summary>
public sealed class ThemeConfigManager
{
    [JsonRequired]
    public List<ThemeData> ListThemeData = [];

    /// <summary>The first theme with this id, or null.</summary>
    public ThemeData? GetThemeData(int id)
    {
        foreach (var theme in ListThemeData)
            if (theme.Id == id) return theme;
        return null;
    }
}
