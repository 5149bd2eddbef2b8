using Vorda.Engine.Content;

namespace Vorda.Engine.Backend;

/// <summary>
/// Audio with no device: clips are read for their names and lengths only, voices are handed out
/// and remembered while they live, nothing is heard. Tests read what was played and at what volume.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    private int _nextVoice;

    public bool IsAvailable => false;
    public bool Muted { get; set; }

    /// <summary>The name of every sound started, in order (not while muted).</summary>
    public List<string> Played { get; } = [];

    /// <summary>The voices that have not been stopped, by id.</summary>
    public Dictionary<int, Voice> Live { get; } = [];

    public ISound? LoadSound(string path) =>
        File.Exists(path) ? new NamedSound(Path.GetFileNameWithoutExtension(path), ClipLength.Seconds(path)) : null;

    public int Play(ISound sound, float volume, bool loop)
    {
        var id = ++_nextVoice;
        if (!Muted) Played.Add(sound.Name);
        Live[id] = new Voice(sound.Name, volume, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live.TryGetValue(voice, out var v)) Live[voice] = v with { Volume = volume };
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live.TryGetValue(voice, out var v)) Live[voice] = v with { Loop = loop };
    }

    public void Stop(int voice) => Live.Remove(voice);

    public readonly record struct Voice(string Name, float Volume, bool Loop);

    private sealed record NamedSound(string Name, double Duration) : ISound;
}
