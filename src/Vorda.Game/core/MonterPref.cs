namespace Vorda.Game.Core;

/// <summary>An unlocked card of the profile. The entry's presence is what unlocks the card.</summary>
public sealed class MonterPref
{
    public int Id;
    public bool IsUnlocked;

    public MonterPref(int id)
    {
        Id = id;
        IsUnlocked = true;
    }
}
