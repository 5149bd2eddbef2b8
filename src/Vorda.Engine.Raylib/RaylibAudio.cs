/*
 * Plays clips through raylib and gives callers integer voice ids in place of device handles.
 * LoadSound makes the clip, Play adds a voice for it to _voices, and SetVolume, SetLoop and Stop
 * find that voice again by its id. Update has to be called regularly: raylib does not loop these
 * sounds itself, and a finished voice keeps its alias until Update releases it. IsAvailable,
 * settled in the constructor, decides whether clips get samples at all.
 */
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Content;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Sound on the default audio device. Each voice is an alias of its clip's decoded samples, so
/// plays of one clip overlap; looping voices are restarted as they end. Without a device clips
/// are read for their lengths only, voices are handed out all the same, and nothing is heard.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<RaylibSound> _loaded = [];
    private readonly List<Voice> _voices = [];
    private int _nextVoice;
    private bool _muted;

    public RaylibAudio()
    {
        // Goes before InitAudioDevice, because the probing done there is what sets off the
        // messages to be silenced.
        AlsaQuiet.Install();
        Raylib_cs.Raylib.InitAudioDevice();
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No audio device could be opened; sound is off.");
    }

    public bool IsAvailable { get; }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (IsAvailable) Raylib_cs.Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public ISound? LoadSound(string path)
    {
        if (!File.Exists(path)) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        // Stays out of _loaded, as there are no samples for Dispose to unload.
        if (!IsAvailable) return new RaylibSound(name, ClipLength.Seconds(path), default, Playable: false);
        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound)) return null;
        var rate = sound.Stream.SampleRate;
        // Frames over rate gives seconds, so 88200 frames at 44100 Hz last 2; a rate of 0 gives 0
        // instead of a division by zero.
        var loaded = new RaylibSound(name, rate == 0 ? 0 : (double)sound.FrameCount / rate, sound, Playable: true);
        _loaded.Add(loaded);
        return loaded;
    }

    public int Play(ISound sound, float volume, bool loop)
    {
        var id = ++_nextVoice;
        // After int.MaxValue the next id is 1 again, so an id is never 0 or negative.
        if (_nextVoice == int.MaxValue) _nextVoice = 0;
        // An unplayable clip still uses up an id, but no voice is stored, so later calls with that
        // id do nothing.
        if (sound is not RaylibSound { Playable: true } s) return id;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(s.Sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        Raylib_cs.Raylib.PlaySound(alias);
        _voices.Add(new Voice(id, alias, loop));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        var i = Find(voice);
        if (i >= 0) Raylib_cs.Raylib.SetSoundVolume(_voices[i].Alias, Math.Clamp(volume, 0, 1));
    }

    public void SetLoop(int voice, bool loop)
    {
        var i = Find(voice);
        // Voice is a read-only struct, so the entry is replaced by a changed copy; Update reads
        // the flag once the sound has ended.
        if (i >= 0) _voices[i] = _voices[i] with { Loop = loop };
    }

    public void Stop(int voice)
    {
        var i = Find(voice);
        if (i >= 0) Release(i);
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        // Runs backwards because Release removes entry i, which shifts only entries already
        // visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Alias);
            else Release(i);
        }
    }

    public void Dispose()
    {
        // Aliases play from their clip's samples, so voices go before clips, and the device closes
        // last.
        for (var i = _voices.Count - 1; i >= 0; i--) Release(i);
        foreach (var s in _loaded) Raylib_cs.Raylib.UnloadSound(s.Sound);
        _loaded.Clear();
        if (IsAvailable) Raylib_cs.Raylib.CloseAudioDevice();
    }

    private int Find(int voice)
    {
        // A linear search; -1 covers voices that were stopped, have finished or were never stored.
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void Release(int index)
    {
        var alias = _voices[index].Alias;
        Raylib_cs.Raylib.StopSound(alias);
        Raylib_cs.Raylib.UnloadSoundAlias(alias);
        _voices.RemoveAt(index);
    }

    private readonly record struct Voice(int Id, Sound Alias, bool Loop);

    private sealed record RaylibSound(string Name, double Duration, Sound Sound, bool Playable) : ISound;
}
