namespace Vorda.Game.Core;

/// <summary>An unlocked background theme of the profile.</summary>
public sealed class ThemePref
{
    public int Id;

    public ThemePref() { }

    public ThemePref(int id) => Id = id;
}
