using System.Text.Json;
using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// One picture holding many sprites, with a description beside it naming their rectangles.
/// "Icon.json" describes "Icon.png" as
/// <code>{ "sprites": { "coin": { "x": 0, "y": 0, "w": 64, "h": 64 }, ... } }</code>
/// in pixels from the picture's top-left corner. Load it through
/// <see cref="Content.ContentStore.LoadAtlas"/>, which reads it once.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(string name, ITexture texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = sprites;
    }

    public string Name { get; }
    public ITexture Texture { get; }
    public int Count => _sprites.Count;
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>
    /// Reads a description against its picture. Entries that are not whole rectangles inside the
    /// picture are left out and reported through <paramref name="problems"/>; a description that
    /// is not JSON of this shape throws <see cref="FormatException"/>.
    /// </summary>
    public static SpriteAtlas Parse(string name, ITexture texture, string json, List<string> problems)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("expected an object with a \"sprites\" object");
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                if (!TryRect(entry.Value, out var rect))
                {
                    problems.Add($"sprite '{entry.Name}' needs whole numbers x, y, w and h");
                    continue;
                }
                if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                {
                    problems.Add($"sprite '{entry.Name}' ({rect.X}, {rect.Y}, {rect.Width}x{rect.Height}) is not inside the {texture.Width}x{texture.Height} picture");
                    continue;
                }
                sprites[entry.Name] = new Sprite(entry.Name, texture, rect);
            }
            return new SpriteAtlas(name, texture, sprites);
        }
    }

    /// <summary>The names a description lists, whole rectangles or not; none when it is not JSON of this shape.</summary>
    public static HashSet<string> NamesIn(string json)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Object)
                foreach (var entry in list.EnumerateObject()) names.Add(entry.Name);
        }
        catch (JsonException) { }
        return names;
    }

    private static bool TryRect(JsonElement e, out Rect rect)
    {
        rect = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!Int(e, "x", out var x) || !Int(e, "y", out var y) || !Int(e, "w", out var w) || !Int(e, "h", out var h)) return false;
        rect = new Rect(x, y, w, h);
        return true;
    }

    private static bool Int(JsonElement e, string key, out int value)
    {
        value = 0;
        return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}
