using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Hands out theme backgrounds by name ("BG/" + name in the content) and theme icons by id,
/// loading each on first use and keeping it while the main scene lives; the selected
/// background alone is freed when another one replaces it.
/// </summary>
public sealed class SpriteManager : SingletonComponent<SpriteManager>
{
    public const string BgFolder = "BG/";
    public const string IconAtlas = "Icon";

    private readonly List<Sprite> _listSpriteBg = [];
    private Sprite? _selectedBg;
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
    /// The background the game screen shows, <paramref name="name"/>: the one it replaces is
    /// freed, unless something else asked for it through <see cref="GetSpirteBg"/>, so only
    /// one full-screen picture stays in memory for the selection. Null when the content has
    /// no picture for the name; the previous one is freed all the same.
    /// </summary>
    public Sprite? SelectBackground(string name)
    {
        var previous = _selectedBg;
        if (previous is not null && string.Equals(previous.Name, name, StringComparison.Ordinal)) return previous;
        Sprite? next = null;
        foreach (var sprite in _listSpriteBg)
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal)) next = sprite;
        next ??= SceneObject.Runtime.Content.LoadSprite(BgFolder + name);
        _selectedBg = next;
        if (previous is not null && !_listSpriteBg.Contains(previous)) SceneObject.Runtime.Content.Release(BgFolder + previous.Name);
        return next;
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
