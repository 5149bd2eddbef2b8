using Vorda.Engine.Content;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Game.Ui;

/// <summary>
/// The one sound manager: a music source, an effects source and the table of clips by
/// identifier. It lives across scenes. An identifier without a clip plays nothing and is
/// reported once.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>Folder of the content where each clip is named by its identifier.</summary>
    public const string SoundFolder = "Sounds/";

    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private static readonly TypeSound[] AllTypes = Enum.GetValues<TypeSound>();
    private static readonly string[] TypeNames = BuildNames();

    public AudioSource? bgSource;
    public AudioSource? soundSource;
    public List<SoundClip> ListSoundCip = [];

    private float _volumeMusic = 1f;
    private float _volumeSound = 1f;
    private float _musicLevel = 1f;
    private float _soundLevel = 1f;
    private readonly bool[] _reportedMissing = new bool[TypeNames.Length];

    protected override bool KeepAcrossScenes => true;

    public float VolumeMusic
    {
        get => _volumeMusic;
        set
        {
            _volumeMusic = value;
            if (bgSource is not null) bgSource.Volume = value * _musicLevel;
        }
    }

    public float VolumeSound
    {
        get => _volumeSound;
        set
        {
            _volumeSound = value;
            if (soundSource is not null) soundSource.Volume = value * _soundLevel;
        }
    }

    /// <summary>
    /// The player's own music level from 0 to 1 (the settings panel). It scales whatever volume the
    /// app sets, so the music's own 0.75 and the effects' reset to 1 stay as they are, only quieter.
    /// </summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = Math.Clamp(value, 0f, 1f);
            VolumeMusic = _volumeMusic;
        }
    }

    /// <summary>The player's own level for sound effects, like <see cref="MusicLevel"/>.</summary>
    public float SoundLevel
    {
        get => _soundLevel;
        set
        {
            _soundLevel = Math.Clamp(value, 0f, 1f);
            VolumeSound = _volumeSound;
        }
    }

    /// <summary>Whether the music source is sounding (it may be muted).</summary>
    public bool IsMusicPlaying => bgSource is { IsPlaying: true };

    /// <summary>The persistent sound manager with every clip the content holds; the boot scene calls this.</summary>
    public static SoundManager CreateManager()
    {
        var manager = new SceneObject(nameof(SoundManager)).AddComponent<SoundManager>();
        if (!manager.IsDestroyed) manager.LoadClipsFromContent();
        return manager;
    }

    /// <summary>The two sources sit on the manager's object: the music loops, effects overlap.</summary>
    protected override void OnCreateInstance()
    {
        if (bgSource is null)
        {
            bgSource = AddComponent<AudioSource>();
            bgSource.Loop = true;
        }
        soundSource ??= AddComponent<AudioSource>();
    }

    /// <summary>The text of an identifier's name, without a string made per call.</summary>
    public static string NameOf(TypeSound type) => (uint)type < (uint)TypeNames.Length ? TypeNames[(int)type] : type.ToString();

    /// <summary>Fills the table with every identifier whose clip is in the content folder.</summary>
    public void LoadClipsFromContent()
    {
        var content = SceneObject.Runtime.Content;
        foreach (var type in AllTypes)
        {
            var name = SoundFolder + NameOf(type);
            if (!HasFile(content.PathOf(name))) continue;
            if (content.LoadClip(name) is { } clip) ListSoundCip.Add(new SoundClip(type, clip));
        }
    }

    public void InitSound() { }

    public void PlaySoundFx(TypeSound type)
    {
        VolumeSound = 1f;
        if (Find(type) is not { } entry || soundSource is null) return;
        soundSource.Clip = entry.Clip;
        soundSource.PlayOneShot(entry.Clip);
    }

    public void PlayMusicBg()
    {
        VolumeMusic = 0.75f;
        if (Find(TypeSound.bgm_ingame) is not { } entry || bgSource is null) return;
        bgSource.Clip = entry.Clip;
        bgSource.Play();
    }

    public bool IsSoundPlaying(TypeSound type) =>
        soundSource is { IsPlaying: true } source && string.Equals(source.ClipName, NameOf(type), StringComparison.Ordinal);

    public void OnUpdateMusicSetting(bool isOn)
    {
        if (bgSource is not null) bgSource.Mute = !isOn;
    }

    public void OnUpdateSoundSetting(bool isOn)
    {
        if (soundSource is not null) soundSource.Mute = !isOn;
    }

    private SoundClip? Find(TypeSound type)
    {
        foreach (var entry in ListSoundCip)
            if (entry.Type == type && entry.Clip is not null) return entry;
        var index = (int)type;
        if ((uint)index < (uint)_reportedMissing.Length && !_reportedMissing[index])
        {
            _reportedMissing[index] = true;
            Log.Warning($"No sound clip for \"{NameOf(type)}\"; it plays nothing.");
        }
        return null;
    }

    private static bool HasFile(string pathWithoutExtension)
    {
        foreach (var ext in SoundExtensions)
            if (File.Exists(pathWithoutExtension + ext)) return true;
        return false;
    }

    private static string[] BuildNames()
    {
        var max = 0;
        foreach (var t in Enum.GetValues<TypeSound>()) max = Math.Max(max, (int)t);
        var names = new string[max + 1];
        foreach (var t in Enum.GetValues<TypeSound>()) names[(int)t] = t.ToString();
        return names;
    }
}
