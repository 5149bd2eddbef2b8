using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>Sound on the default audio device; without one, silence and a single warning.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> _loaded = [];

    public RaylibAudio()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No audio device could be opened; sound is off.");
    }

    public bool IsAvailable { get; }
    public bool Muted { get; set; }

    public ISound? LoadSound(string path)
    {
        if (!IsAvailable || !File.Exists(path)) return null;
        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound)) return null;
        _loaded.Add(sound);
        return new RaylibSound(Path.GetFileNameWithoutExtension(path), sound);
    }

    public void Play(ISound sound, float volume)
    {
        if (Muted || !IsAvailable || sound is not RaylibSound s) return;
        Raylib_cs.Raylib.SetSoundVolume(s.Sound, Math.Clamp(volume, 0, 1));
        Raylib_cs.Raylib.PlaySound(s.Sound);
    }

    public void Dispose()
    {
        foreach (var s in _loaded) Raylib_cs.Raylib.UnloadSound(s);
        _loaded.Clear();
        if (IsAvailable) Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed record RaylibSound(string Name, Sound Sound) : ISound;
}
