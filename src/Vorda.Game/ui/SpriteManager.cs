using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Hands out theme backgrounds by name ("BG/" + name in the content) and theme icons by id,
/// loading each on first use and keeping it while the main scene lives.
/// </summary>
public sealed class SpriteManager : SingletonComponent<SpriteManager>
{
    public const string BgFolder = "BG/";
    public const string IconAtlas = "Icon";

    private readonly List<Sprite> _listSpriteBg = [];
    private SpriteAtlas? _atlastIconTheme;
    private bool _atlasLoaded;
    private readonly HashSet<int> _missingIcons = [];

    /// <summary>Backgrounds loaded so far, in load order.</summary>
    public IReadOnlyList<Sprite> LoadedBackgrounds => _listSpriteBg;

    /// <summary>
    /// The background named <paramref name="name"/>, or null when the content has no picture
    /// for it. A missing picture is logged once by the content store and never cached here,
    /// so a later name cannot be handed an empty entry.
    /// </summary>
    public Sprite? GetSpirteBg(string name)
    {
        foreach (var sprite in _listSpriteBg)
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal)) return sprite;
        var loaded = SceneObject.Runtime.Content.LoadSprite(BgFolder + name);
        if (loaded is null) return null;
        if (!_listSpriteBg.Contains(loaded)) _listSpriteBg.Add(loaded);
        return loaded;
    }

    /// <summary>
    /// The icon of theme <paramref name="id"/>: the sprite named by its decimal text in the "Icon"
    /// atlas, loaded on the first call. Null when the atlas or the icon is missing; a missing
    /// icon is reported once.
    /// </summary>
    public Sprite? GetSprIconBg(int id)
    {
        if (!_atlasLoaded)
        {
            _atlasLoaded = true;
            _atlastIconTheme = SceneObject.Runtime.Content.LoadAtlas(IconAtlas);
        }
        if (_atlastIconTheme is null) return null;
        if (_atlastIconTheme.GetSprite(id.ToString(CultureInfo.InvariantCulture)) is { } sprite) return sprite;
        if (_missingIcons.Add(id)) Log.Warning($"The \"{IconAtlas}\" atlas has no icon named \"{id}\".");
        return null;
    }
}
