using Vorda.Engine.Backend;
using Vorda.Engine.Core;

namespace Vorda.Engine.Content;

/// <summary>Shortcuts to the running world's sound.</summary>
public static class Audio
{
    /// <summary>Plays a sound once, with no source to stop or follow it.</summary>
    public static void Play(ISound? sound, float volume = 1f)
    {
        if (sound is not null) Runtime.Current.AudioBackend.Play(sound, Math.Clamp(volume, 0f, 1f), loop: false);
    }

    public static void Play(AudioClip? clip, float volume = 1f) => Play(clip?.Sound, volume);

    public static bool Muted
    {
        get => Runtime.Current.AudioBackend.Muted;
        set => Runtime.Current.AudioBackend.Muted = value;
    }
}
