using System.Globalization;
using System.Text.Json.Serialization;

namespace Vorda.Game.Config;

/// <summary>One background theme: one line of the theme sheet.</summary>
public sealed class ThemeData
{
    [JsonRequired]
    public int Id;
    public string Name = "";
    [JsonRequired]
    public TypeReward Type;

    public ThemeData() { }

    /// <summary>From a parsed sheet row; a missing "Id" or an unknown "TypeReward" throws.</summary>
    public ThemeData(IDictionary<string, object> row)
    {
        Id = JsonObjectExtensions.parseJsonInt(row, "Id");
        Name = JsonObjectExtensions.parseJsonString(row, "Name");
        Type = ParseType(JsonObjectExtensions.parseJsonString(row, "TypeReward"));
    }

    public ThemeData(int id, string name)
    {
        Id = id;
        Name = name;
    }

    /// <summary>The exact name (case counts) or the number of a value; anything else is refused.</summary>
    internal static TypeReward ParseType(string text)
    {
        foreach (var value in Enum.GetValues<TypeReward>())
            if (text == value.ToString() || text == ((int)value).ToString(CultureInfo.InvariantCulture))
                return value;
        throw new FormatException($"TypeReward '{text}' is not one of NONE, RATE, VIDEO_REWARD, 0, 1, 2.");
    }
}
