namespace Vorda.Engine.Backend;

/// <summary>A decoded clip held by the audio backend.</summary>
public interface ISound
{
    string Name { get; }

    /// <summary>Length in seconds; 0 when the file gave no length.</summary>
    double Duration { get; }
}

/// <summary>
/// Sound playback through voices: each play gets its own voice, so plays of one clip overlap
/// and each can be turned down or stopped alone. A backend without a device hands out voices
/// all the same and plays nothing, so the callers' state never depends on a sound card.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    ISound? LoadSound(string path);

    /// <summary>Starts a voice of <paramref name="sound"/>; the id is never 0.</summary>
    int Play(ISound sound, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Stops a voice; an id that has already ended is ignored.</summary>
    void Stop(int voice);

    /// <summary>Silences all sound without forgetting any volume (full-screen ads).</summary>
    bool Muted { get; set; }
}
