using Vorda.Engine.Backend;
using Vorda.Engine.Content;

namespace Vorda.Game.Ui;

/// <summary>
/// One player of sound with its own clip, volume and mute, like a source placed in the scene.
/// Playback goes through the runtime's audio backend, which plays whole sounds: the channel
/// counts as playing from a play until it is stopped, because the backend does not report the
/// end of a sound.
/// </summary>
public sealed class SoundChannel
{
    public ISound? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>Whether a started clip repeats; kept for the backend's looping sources.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Starts the channel's own clip.</summary>
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        if (!Mute) Audio.Play(Clip, Volume);
    }

    /// <summary>Plays a clip once, over whatever this channel is sounding.</summary>
    public void PlayOneShot(ISound clip)
    {
        IsPlaying = true;
        if (!Mute) Audio.Play(clip, Volume);
    }

    public void Stop() => IsPlaying = false;
}
