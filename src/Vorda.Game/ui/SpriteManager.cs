using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Hands out theme backgrounds by name ("BG/" + name in the content) and theme icons by id,
/// loading each on first use and keeping it while the main scene lives, so each file is read at
/// most once a run and switching back to a theme costs no frame. A background is kept at the
/// size that covers the window, not the file's.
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
        // Shown about at the size it is read: no mipmaps.
        var loaded = SceneObject.Runtime.Content.LoadSprite(BgFolder + name, CoverWidth(SceneObject.Runtime.Screen.Width, SceneObject.Runtime.Screen.Height), mipmaps: false);
        if (loaded is null) return null;
        if (!_listSpriteBg.Contains(loaded)) _listSpriteBg.Add(loaded);
        return loaded;
    }

    /// <summary>Starts decoding the background <paramref name="name"/> on a worker thread, at the size <see cref="GetSpirteBg"/> reads it, for a screen about to show it.</summary>
    public void PrefetchBackground(string name)
    {
        foreach (var sprite in _listSpriteBg)
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal)) return;
        Prefetch(SceneObject.Runtime, name);
    }

    /// <inheritdoc cref="PrefetchBackground"/>
    public static void Prefetch(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Content.Prefetch(BgFolder + name, CoverWidth(runtime.Screen.Width, runtime.Screen.Height), mipmaps: false);
    }

    /// <summary>The background the game screen shows, <paramref name="name"/>; null when the content has no picture for it.</summary>
    public Sprite? SelectBackground(string name) => _selectedBg = GetSpirteBg(name);

    /// <summary>The background shown now, if any.</summary>
    public Sprite? SelectedBackground => _selectedBg;

    /// <summary>
    /// The width at which a theme picture (16:9, as the content tool makes them) covers a window
    /// of that size, as the screen shows it; a larger file is read at this width, so a small window
    /// holds no more pixels than it shows.
    /// </summary>
    public static int CoverWidth(int windowWidth, int windowHeight) =>
        Math.Max(1, Math.Max(windowWidth, (int)Math.Ceiling(windowHeight * 16 / 9.0)));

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
