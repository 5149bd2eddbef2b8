namespace Vorda.Engine.Backend;

public interface ISound
{
    string Name { get; }
}

/// <summary>Sound playback. A backend without a device plays nothing and says so once.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    ISound? LoadSound(string path);

    void Play(ISound sound, float volume);

    /// <summary>Silences all sound without forgetting the volume (full-screen ads).</summary>
    bool Muted { get; set; }
}
