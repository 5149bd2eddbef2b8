/*
 * Keeps a flat copy of the profile's values, by which GameModel tells whether the live profile
 * differs from the stored text. GameModel calls Capture after a successful load or a save, and
 * Matches in its late update, where false leads to SaveData. Both methods must cover the same
 * fields in the same layout: a field left out of Matches would change without triggering that
 * write.
 */
namespace Vorda.Game.Core;

/// <summary>
/// The contents of the profile as last stored, compared every frame without allocating, so a
/// change made by any request is noticed and written once at the end of that frame.
/// </summary>
internal sealed class ProfileSnapshot
{
    /// <summary>
    /// Two entries per card, the id and then 1 or 0 for IsUnlocked: unlocked cards 3 and 7 are held
    /// as 3, 1, 7, 1.
    /// </summary>
    private readonly List<int> _cards = [];
    private readonly List<int> _themes = [];
    private bool _captured;
    /// <summary>
    /// Tells a missing theme list from an empty one; both leave _themes empty.
    /// </summary>
    private bool _hasThemes;
    private int _idBgSelected;
    private int _gold;
    private float _timeFirstOpenApp;
    private float _timePlayedInGame;

    public void Capture(ProfileData profile)
    {
        _captured = true;
        _idBgSelected = profile.IdBgSelected;
        _gold = profile.Gold;
        _timeFirstOpenApp = profile.TimeFirstOpenApp;
        _timePlayedInGame = profile.TimePlayedInGame;
        _cards.Clear();
        foreach (var card in profile.ListMonterPref)
        {
            _cards.Add(card.Id);
            _cards.Add(card.IsUnlocked ? 1 : 0);
        }
        _themes.Clear();
        _hasThemes = profile.ListThemePref is not null;
        if (profile.ListThemePref is { } themes)
            foreach (var theme in themes) _themes.Add(theme.Id);
    }

    /// <summary>Forgets the stored state, so the next comparison reports a change.</summary>
    public void Clear() => _captured = false;

    public bool Matches(ProfileData profile)
    {
        if (!_captured) return false;
        if (profile.IdBgSelected != _idBgSelected || profile.Gold != _gold) return false;
        if (!SameBits(profile.TimeFirstOpenApp, _timeFirstOpenApp) || !SameBits(profile.TimePlayedInGame, _timePlayedInGame)) return false;
        var cards = profile.ListMonterPref;
        // The count check keeps index 2 * i + 1 in range below.
        if (cards is null || cards.Count * 2 != _cards.Count) return false;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card is null || card.Id != _cards[2 * i] || (card.IsUnlocked ? 1 : 0) != _cards[2 * i + 1]) return false;
        }
        var themes = profile.ListThemePref;
        if ((themes is not null) != _hasThemes) return false;
        if (themes is null) return true;
        if (themes.Count != _themes.Count) return false;
        for (var i = 0; i < themes.Count; i++)
            if (themes[i] is not { } theme || theme.Id != _themes[i]) return false;
        return true;
    }

    /// <summary>
    /// With ==, NaN never equals itself, so an unchanged NaN would look like a change.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
