using Vorda.Engine.Backend;
using Vorda.Engine.Core;

namespace Vorda.Engine.Content;

/// <summary>Shortcuts to the running world's sound.</summary>
public static class Audio
{
    public static void Play(ISound? sound, float volume = 1f)
    {
        if (sound is not null) Runtime.Current.AudioBackend.Play(sound, volume);
    }

    public static bool Muted
    {
        get => Runtime.Current.AudioBackend.Muted;
        set => Runtime.Current.AudioBackend.Muted = value;
    }
}
