namespace Vorda.Game.Core;

/// <summary>
/// The player's stored profile. The field order is the key order of the stored JSON text, so
/// fields are never reordered and no public property is added.
/// </summary>
public sealed class ProfileData
{
    public int IdBgSelected;
    public int Gold;

    /// <summary>First opening of the app, in milliseconds since 1970-01-01 of the local clock.</summary>
    public float TimeFirstOpenApp;

    /// <summary>Seconds played in earlier runs; this run's time is added only in the stored text.</summary>
    public float TimePlayedInGame;

    public List<MonterPref> ListMonterPref;

    /// <summary>May be missing (null) in a stored profile; the first theme unlock gives it a list.</summary>
    public List<ThemePref>? ListThemePref;

    public ProfileData()
    {
        IdBgSelected = 0;
        Gold = 5;
        TimeFirstOpenApp = 0;
        TimePlayedInGame = 0;
        ListMonterPref = [];
        ListThemePref = [new ThemePref(0)];
    }

    /// <summary>Adds <paramref name="value"/>, which may be negative, to the gold balance; the sum stops at the ends of the range, never wraps.</summary>
    public void UpdateGold(int value) => Gold = (int)Math.Clamp((long)Gold + value, int.MinValue, int.MaxValue);
}
