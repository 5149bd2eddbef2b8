using Vorda.Engine.Content;

namespace Vorda.Game.Ui;

/// <summary>One entry of the sound table: which clip plays for an identifier.</summary>
public sealed class SoundClip
{
    public TypeSound Type;
    public AudioClip? Clip;

    public SoundClip() { }

    public SoundClip(TypeSound type, AudioClip? clip)
    {
        Type = type;
        Clip = clip;
    }
}
