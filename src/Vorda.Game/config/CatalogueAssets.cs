using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vorda.Engine.Content;
using Vorda.Engine.Logging;

namespace Vorda.Game.Config;

/// <summary>
/// The two catalogue assets as content files (content/catalogue/monsters.json and themes.json;
/// the format is described in content/catalogue/README.md). The scene reads them with
/// <see cref="LoadMonsters"/> and <see cref="LoadThemes"/>: a missing or malformed file is
/// logged, naming the file, and gives an empty catalogue. The import tool reads them strictly
/// and writes them back with <see cref="ToJson(MontersConfigManager)"/>, which is stable: the
/// same catalogue always gives the same bytes.
/// </summary>
public static class CatalogueAssets
{
    public const string MontersFile = "catalogue/monsters.json";
    public const string ThemesFile = "catalogue/themes.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        RespectNullableAnnotations = true,
        // A misspelt key would otherwise drop a card image or an effect without a word.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // Card texts stay readable in the file (apostrophes unescaped); the file is never put in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new TypeRewardName() },
        // Generated at build time: reading the catalogue at start-up costs no reflection.
        TypeInfoResolver = CatalogueJson.Default,
    };

    public static MontersConfigManager LoadMonsters(ContentStore content)
    {
        if (TryReadMonsters(content.PathOf(MontersFile), out var asset, out var error))
        {
            RefuseNegativePrices(asset, content.PathOf(MontersFile));
            return asset;
        }
        Log.Error(error + "; the card catalogue is empty.");
        return new MontersConfigManager();
    }

    public static ThemeConfigManager LoadThemes(ContentStore content)
    {
        if (TryReadThemes(content.PathOf(ThemesFile), out var asset, out var error)) return asset;
        Log.Error(error + "; the theme catalogue is empty.");
        return new ThemeConfigManager();
    }

    /// <summary>
    /// The import tool refuses a negative price; a catalogue edited by hand may still hold one,
    /// which would pay the player for buying. Such cards are not for sale (one warning for all).
    /// </summary>
    private static void RefuseNegativePrices(MontersConfigManager asset, string path)
    {
        List<int>? refused = null;
        foreach (var entry in asset.ListMonterConfig)
        {
            if (entry.Data is not { Price: < 0 } data) continue;
            data.NotForSale = true;
            (refused ??= []).Add(entry.Id);
        }
        if (refused is not null)
            Log.Warning($"Catalogue file {path}: {(refused.Count == 1 ? "card" : "cards")} {string.Join(", ", refused)} {(refused.Count == 1 ? "has a negative price and is" : "have negative prices and are")} not for sale.");
    }

    public static bool TryReadMonsters(string path, [NotNullWhen(true)] out MontersConfigManager? asset, out string error)
    {
        asset = Read<MontersConfigManager>(path, out error);
        if (asset is null) return false;
        var index = asset.ListMonterConfig.IndexOf(null!);
        if (index >= 0) return Malformed(path, $"entry {index} of ListMonterConfig is null", out asset, out error);
        return true;
    }

    public static bool TryReadThemes(string path, [NotNullWhen(true)] out ThemeConfigManager? asset, out string error)
    {
        asset = Read<ThemeConfigManager>(path, out error);
        if (asset is null) return false;
        var index = asset.ListThemeData.IndexOf(null!);
        if (index >= 0) return Malformed(path, $"entry {index} of ListThemeData is null", out asset, out error);
        return true;
    }

    public static string ToJson(MontersConfigManager asset) => JsonSerializer.Serialize(asset, Options) + "\n";

    public static string ToJson(ThemeConfigManager asset) => JsonSerializer.Serialize(asset, Options) + "\n";

    private static T? Read<T>(string path, out string error) where T : class
    {
        error = "";
        if (!File.Exists(path))
        {
            error = $"Catalogue file missing: {path}";
            return null;
        }
        try
        {
            var asset = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Options);
            if (asset is null) error = $"Catalogue file {path} is malformed: it holds null";
            return asset;
        }
        catch (JsonException e)
        {
            error = $"Catalogue file {path} is malformed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Catalogue file {path} could not be read: {e.Message}";
        }
        return null;
    }

    private static bool Malformed<T>(string path, string what, out T? asset, out string error) where T : class
    {
        asset = null;
        error = $"Catalogue file {path} is malformed: {what}";
        return false;
    }

    /// <summary>A theme kind by its exact name, as in the sheet: "rate" or 1 is refused rather than guessed.</summary>
    private sealed class TypeRewardName : JsonConverter<TypeReward>
    {
        public override TypeReward Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var name = reader.GetString();
                foreach (var value in Enum.GetValues<TypeReward>())
                    if (name == value.ToString()) return value;
            }
            throw new JsonException("Type must be one of NONE, RATE, VIDEO_REWARD.");
        }

        public override void Write(Utf8JsonWriter writer, TypeReward value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}

/// <summary>The catalogue assets' JSON contracts, generated at build time.</summary>
[JsonSerializable(typeof(MontersConfigManager))]
[JsonSerializable(typeof(ThemeConfigManager))]
[JsonSourceGenerationOptions(IncludeFields = true)]
internal sealed partial class CatalogueJson : JsonSerializerContext;
