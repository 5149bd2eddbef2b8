using Vorda.Engine.Backend;

namespace Vorda.Engine.Content;

/// <summary>A sound from the content folder, ready to play on an <see cref="AudioSource"/>.</summary>
public sealed class AudioClip(ISound sound)
{
    /// <summary>The file's name without folder or extension ("tap" for Sounds/tap.wav).</summary>
    public string Name => Sound.Name;

    /// <summary>Seconds.</summary>
    public double Length => Sound.Duration;

    public ISound Sound { get; } = sound;

    public override string ToString() => Name;
}
