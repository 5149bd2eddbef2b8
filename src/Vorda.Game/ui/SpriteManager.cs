using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Hands out theme backgrounds by name ("BG/" + name in the content) and theme icons by id,
/// loading each on first use and keeping it while the main scene lives, so each file is read at
/// most once a run and switching back to a theme costs no frame. A background is kept cut to the
/// window's shape (the part the screen shows); when the window changes shape the selected one is
/// cut again from the file's kept bytes off the main thread, and the old cut is shown until then.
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
    // The window size the kept backgrounds were cut for; 0 until the first is loaded.
    private int _cutWidth, _cutHeight;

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
        (_cutWidth, _cutHeight) = CutSize;
        var loaded = SceneObject.Runtime.Content.LoadCover(BgFolder + name, _cutWidth, _cutHeight);
        if (loaded is null) return null;
        if (!_listSpriteBg.Contains(loaded)) _listSpriteBg.Add(loaded);
        return loaded;
    }

    /// <summary>Starts cutting the background <paramref name="name"/> on a worker thread, at the shape <see cref="GetSpirteBg"/> reads it, for a screen about to show it.</summary>
    public void PrefetchBackground(string name)
    {
        foreach (var sprite in _listSpriteBg)
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal)) return;
        var (width, height) = CutSize;
        SceneObject.Runtime.Content.PrefetchCover(BgFolder + name, width, height);
    }

    /// <summary>The shape backgrounds are cut for: the kept ones', else the window's as it is now.</summary>
    private (int Width, int Height) CutSize =>
        _cutWidth == 0 ? (SceneObject.Runtime.Screen.Width, SceneObject.Runtime.Screen.Height) : (_cutWidth, _cutHeight);

    /// <summary>Starts cutting the background <paramref name="name"/> for the window as it is now, before the main scene exists.</summary>
    public static void Prefetch(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Content.PrefetchCover(BgFolder + name, runtime.Screen.Width, runtime.Screen.Height);
    }

    /// <summary>The background the game screen shows, <paramref name="name"/>; null when the content has no picture for it.</summary>
    public Sprite? SelectBackground(string name) => _selectedBg = GetSpirteBg(name);

    /// <summary>The background shown now, if any.</summary>
    public Sprite? SelectedBackground => _selectedBg;

    protected override void OnUpdate()
    {
        var screen = SceneObject.Runtime.Screen;
        if (_cutWidth == 0 || (screen.Width == _cutWidth && screen.Height == _cutHeight)) return;
        // Asked again each frame while the window changes: a newer size replaces the cut on its way.
        if (_selectedBg is { } shown && !SceneObject.Runtime.Content.PrefetchCover(BgFolder + shown.Name, screen.Width, screen.Height)) return;
        Recut(screen.Width, screen.Height);
    }

    // The selected background is cut for the new shape and handed to the screen; the other cuts
    // are freed (each theme shows its icon in the catalogue) and cut again when next asked for.
    private void Recut(int width, int height)
    {
        var content = SceneObject.Runtime.Content;
        var selected = _selectedBg is { } shown ? content.LoadCover(BgFolder + shown.Name, width, height) : null;
        foreach (var old in _listSpriteBg) content.ReleaseCover(BgFolder + old.Name, _cutWidth, _cutHeight);
        _listSpriteBg.Clear();
        (_cutWidth, _cutHeight) = (width, height);
        _selectedBg = selected;
        if (selected is null) return;
        _listSpriteBg.Add(selected);
        UIGamePlay.Instance?.ShowRecutBackground(selected);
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
