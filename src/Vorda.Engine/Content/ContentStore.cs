using Vorda.Engine.Backend;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Content;

/// <summary>
/// The app's read-only content folder: textures and sounds by name relative to it ("BG/3" finds
/// BG/3.png), loaded once and cached. A missing file is logged once, naming the file, and
/// comes back as null so the feature can go on without it.
/// </summary>
public sealed class ContentStore
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];

    private readonly Dictionary<string, ITexture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ISound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _atlasNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly IResourceBackend _resources;
    private readonly IAudioBackend _audio;

    internal ContentStore(string root, IResourceBackend resources, IAudioBackend audio)
    {
        Root = root;
        _resources = resources;
        _audio = audio;
    }

    public string Root { get; }

    public IResourceBackend Backend => _resources;

    /// <summary>The full path of a content file; names never leave the content folder.</summary>
    public string PathOf(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException($"'{relative}' is outside the content folder.", nameof(relative));
        return full;
    }

    public ITexture? LoadTexture(string name) => LoadTexture(name, 0);

    /// <summary>Whether a picture of this name is there, for pictures that are optional (no error when not).</summary>
    public bool HasPicture(string name) => _textures.TryGetValue(name, out var t) ? t is not null : Resolve(name, ImageExtensions) is not null;

    /// <summary>
    /// The picture <paramref name="name"/> at most <paramref name="maxWidth"/> pixels wide (0: as
    /// the file is). Each size is read once and kept; a smaller copy is its own texture, for
    /// places that only ever draw the picture small.
    /// </summary>
    public ITexture? LoadTexture(string name, int maxWidth, bool mipmaps = true)
    {
        var key = KeyOf(name, maxWidth);
        if (_textures.TryGetValue(key, out var cached)) return cached;
        var path = Resolve(name, ImageExtensions);
        var texture = path is null ? null : !mipmaps ? _resources.LoadTexture(path, maxWidth, mipmaps: false) : maxWidth > 0 ? _resources.LoadTexture(path, maxWidth) : _resources.LoadTexture(path);
        if (texture is null) Log.Error($"Content file missing or unreadable: {Path.Combine(Root, name)}");
        _textures[key] = texture;
        return texture;
    }

    /// <summary>
    /// Starts decoding the picture <paramref name="name"/> (at most <paramref name="maxWidth"/>
    /// wide, with or without mipmaps as it will be loaded) off the main thread, for a screen about
    /// to show it: the load then only uploads it.
    /// </summary>
    public void Prefetch(string name, int maxWidth = 0, bool mipmaps = true)
    {
        if (_textures.ContainsKey(KeyOf(name, maxWidth)) || Resolve(name, ImageExtensions) is not { } path) return;
        _resources.Prefetch(path, maxWidth, mipmaps);
    }

    public Sprite? LoadSprite(string name) => LoadSprite(name, 0);

    /// <inheritdoc cref="LoadTexture(string, int, bool)"/>
    public Sprite? LoadSprite(string name, int maxWidth, bool mipmaps = true)
    {
        var key = KeyOf(name, maxWidth);
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        var sprite = LoadTexture(name, maxWidth, mipmaps) is { } t ? new Sprite(t) : null;
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// Frees the full-size picture <paramref name="name"/> and forgets it: the next request reads
    /// the file again. For pictures one owner holds alone (the selected theme's background); a
    /// sprite handed out before must no longer be drawn. A picture that was never read, or
    /// was missing, is left as it is.
    /// </summary>
    public void Release(string name)
    {
        if (!_textures.TryGetValue(name, out var texture) || texture is null) return;
        _textures.Remove(name);
        _sprites.Remove(name);
        _resources.Unload(texture);
    }

    /// <summary>
    /// The part of the picture <paramref name="name"/> that covers a window of this size (see
    /// <see cref="CoverCrop"/>), kept per size; null, logged once, when the file is missing.
    /// </summary>
    public Sprite? LoadCover(string name, int windowWidth, int windowHeight)
    {
        var key = CoverKeyOf(name, windowWidth, windowHeight);
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        var path = Resolve(name, ImageExtensions);
        var texture = path is null ? null : _resources.LoadCover(path, windowWidth, windowHeight);
        if (texture is null && _missing.Add(name)) Log.Error($"Content file missing or unreadable: {Path.Combine(Root, name)}");
        var sprite = texture is null ? null : new Sprite(texture);
        _sprites[key] = sprite;
        if (texture is not null) _textures[key] = texture;
        return sprite;
    }

    /// <summary>
    /// Starts cutting <see cref="LoadCover"/>'s picture off the main thread; true once loading it
    /// costs no more than an upload (or it is loaded, or there is no such file).
    /// </summary>
    public bool PrefetchCover(string name, int windowWidth, int windowHeight) =>
        _sprites.ContainsKey(CoverKeyOf(name, windowWidth, windowHeight)) || Resolve(name, ImageExtensions) is not { } path
        || _resources.PrefetchCover(path, windowWidth, windowHeight);

    /// <summary>Frees the cut of <paramref name="name"/> for that window size, as <see cref="Release(string)"/> does.</summary>
    public void ReleaseCover(string name, int windowWidth, int windowHeight) => Release(CoverKeyOf(name, windowWidth, windowHeight));

    private static string CoverKeyOf(string name, int windowWidth, int windowHeight) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}#{windowWidth}x{windowHeight}");

    private static string KeyOf(string name, int maxWidth) =>
        maxWidth > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}@{maxWidth}") : name;

    /// <summary>
    /// A sprite atlas: the picture <paramref name="name"/> and its description <paramref name="name"/>.json,
    /// read once. Null, with an error naming the file, when either is missing or the description is
    /// malformed; a bad entry is reported and left out, the rest of the atlas still loads.
    /// </summary>
    public SpriteAtlas? LoadAtlas(string name)
    {
        if (_atlases.TryGetValue(name, out var cached)) return cached;
        _atlases[name] = null;
        var json = ReadText(name + ".json");
        var texture = json is null ? null : LoadTexture(name);
        if (json is null || texture is null) return null;
        var problems = new List<string>();
        SpriteAtlas atlas;
        try { atlas = SpriteAtlas.Parse(name, texture, json, problems); }
        catch (FormatException e)
        {
            Log.Error($"Sprite atlas {Path.Combine(Root, name + ".json")} is malformed: {e.Message}");
            return null;
        }
        foreach (var problem in problems) Log.Error($"Sprite atlas {Path.Combine(Root, name + ".json")}: {problem}; left out.");
        _atlases[name] = atlas;
        return atlas;
    }

    /// <summary>
    /// Whether the atlas <paramref name="name"/> lists a sprite <paramref name="sprite"/>, from its
    /// description alone when the atlas is not loaded yet: the picture is neither read nor waited for.
    /// </summary>
    public bool AtlasLists(string name, string sprite)
    {
        if (_atlases.TryGetValue(name, out var atlas)) return atlas?.GetSprite(sprite) is not null;
        if (!_atlasNames.TryGetValue(name, out var names))
            _atlasNames[name] = names = ReadText(name + ".json") is { } json ? SpriteAtlas.NamesIn(json) : [];
        return names.Contains(sprite);
    }

    public ISound? LoadSound(string name)
    {
        if (_sounds.TryGetValue(name, out var cached)) return cached;
        var path = Resolve(name, SoundExtensions);
        var sound = path is null ? null : _audio.LoadSound(path);
        if (sound is null) Log.Error($"Content file missing or unreadable: {Path.Combine(Root, name)}");
        _sounds[name] = sound;
        return sound;
    }

    /// <summary>A clip by name ("Sounds/tap" finds Sounds/tap.wav or .ogg); null, logged once, when missing.</summary>
    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var cached)) return cached;
        var clip = LoadSound(name) is { } s ? new AudioClip(s) : null;
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Reads a text file of the content folder; null, with an error logged, when it is missing.</summary>
    public string? ReadText(string name)
    {
        string path;
        try { path = PathOf(name); }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content file missing or unreadable: {path} ({e.Message})");
            return null;
        }
    }

    private string? Resolve(string name, string[] extensions)
    {
        string full;
        try { full = PathOf(name); }
        catch (ArgumentException) { return null; }
        if (Path.HasExtension(full) && File.Exists(full)) return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}
