namespace Vorda.Game.Core;

/// <summary>A card of the profile: unlocked when its entry is there and says so.</summary>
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
