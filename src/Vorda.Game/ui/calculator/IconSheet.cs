using System.Text.Json;
using Vorda.Engine.Content;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// The named icons of the "Icon" atlas (Icon.png with the rectangles of Icon.json), read once.
/// An icon that is missing comes back null, so a control falls back to its caption.
/// </summary>
internal sealed class IconSheet
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private IconSheet() { }

    public Sprite? this[string name] => _sprites.GetValueOrDefault(name);

    public static IconSheet Load(ContentStore content)
    {
        var sheet = new IconSheet();
        var json = content.ReadText("Icon.json");
        if (json is null || content.LoadTexture("Icon") is not { } texture) return sheet;
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var e in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var name = e.GetProperty("name").GetString();
                if (string.IsNullOrEmpty(name)) continue;
                var rect = new Engine.Mathematics.Rect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
                sheet._sprites[name] = new Sprite(name, texture, rect);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"Content file malformed: {content.PathOf("Icon.json")} ({e.Message})");
        }
        return sheet;
    }
}
