using Vorda.Engine.Backend;

namespace Vorda.Game.Ui;

/// <summary>One entry of the sound table: which clip plays for an identifier.</summary>
public sealed class SoundClip
{
    public TypeSound Type;
    public ISound? Clip;

    public SoundClip() { }

    public SoundClip(TypeSound type, ISound? clip)
    {
        Type = type;
        Clip = clip;
    }
}
