using System.Globalization;
using System.Text.Json;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;
using Vorda.Game.Config;

namespace Vorda.Game.Core;

/// <summary>
/// The profile store: owns the live profile, makes the first-run profile, loads the stored one,
/// and writes it to the stored settings. A write happens on pause and on quit, and at the end of
/// every frame in which the profile changed, so a crash loses at most the frame it happened in.
/// </summary>
public sealed class GameModel : SingletonComponent<GameModel>
{
    public const string KEY_USER = "KEY_USER";

    /// <summary>Cards 0 to 9 are free in the first-run profile.</summary>
    public const int FreeCardCount = 10;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    // A default no stored text can be the same object as: it tells "not a text" from any text.
    private static readonly string NotText = new('\0', 1);

    /// <summary>The live profile; null until the boot sequence creates or loads it.</summary>
    public ProfileData? profileData;

    /// <summary>Stored-settings key of the first-run flag.</summary>
    public string FIST_INIT;

    private readonly ProfileSnapshot _stored = new();
    private int _currentIndexSelected;

    public GameModel() => FIST_INIT = "FIRST_INIT";

    protected override bool KeepAcrossScenes => true;

    /// <summary>The card id last picked in the catalogue for an unlock.</summary>
    public int CurrentIndexSelected => _currentIndexSelected;

    /// <summary>The theme last picked for a rating or video unlock.</summary>
    public ThemeData? ThemeDataSelected { get; set; }

    public List<ThemePref>? ListThemePref
    {
        get => Profile.ListThemePref;
        set => Profile.ListThemePref = value;
    }

    public int IdBgSelected
    {
        get => Profile.IdBgSelected;
        set => Profile.IdBgSelected = value;
    }

    /// <summary>Profile writes of this run, for diagnostics.</summary>
    internal int SaveCount { get; private set; }

    private ProfileData Profile => profileData ?? throw new InvalidOperationException("The profile is not made yet; the boot sequence creates or loads it.");

    /// <summary>The first-run profile: a new profile with the free cards, stamped with the first opening.</summary>
    public void InitModel()
    {
        profileData = new ProfileData { TimeFirstOpenApp = (float)GetMilisecond(Time.Now) };
        for (var id = 0; id < FreeCardCount; id++) UnlockNewMonterCard(id);
    }

    /// <summary>
    /// Adopts the stored profile, or makes a new one when none is stored. A stored text that
    /// cannot be read is kept under another key and reported; a first-run profile takes its place.
    /// </summary>
    public void LoadDataUser()
    {
        var settings = Application.Settings;
        if (!settings.HasKey(KEY_USER))
        {
            profileData = new ProfileData();
            _stored.Clear();
            return;
        }
        var text = settings.GetString(KEY_USER, NotText);
        if (ReferenceEquals(text, NotText))
        {
            KeepStoredProfileAside("could not be read (it holds a number, not a profile text)");
            InitModel();
            _stored.Clear();
            return;
        }
        try
        {
            profileData = ProfileJson.Read(text);
            _stored.Capture(profileData);
        }
        catch (JsonException e)
        {
            KeepStoredProfileAside($"could not be read ({e.Message})");
            InitModel();
            _stored.Clear();
        }
    }

    /// <summary>The key under which this start kept a stored profile it could not use, or null.</summary>
    public string? KeptAsideKey { get; private set; }

    /// <summary>
    /// Keeps whatever is stored under "KEY_USER" (a text, or a number where the text belongs)
    /// under a free key of its own, before a new profile takes its place, and reports it.
    /// </summary>
    public void KeepStoredProfileAside(string why)
    {
        var settings = Application.Settings;
        if (!settings.HasKey(KEY_USER)) return;
        var text = settings.GetString(KEY_USER, NotText);
        var number = ReferenceEquals(text, NotText);
        var aside = number ? KeepAsideNumber() : KeepAside(text);
        KeptAsideKey = aside;
        Log.Error($"The stored profile under \"{KEY_USER}\" {why}; its {(number ? "number" : "text")} was kept under \"{aside}\" and a first-run profile was made.");
    }

    /// <summary>Writes the live profile under "KEY_USER", with this run's play time added.</summary>
    public void SaveData()
    {
        if (profileData is null) return;
        var played = profileData.TimePlayedInGame + (GameManager.Instance?.TimeGamePlayed ?? 0f);
        Application.Settings.SetString(KEY_USER, ProfileJson.Write(profileData, played));
        _stored.Capture(profileData);
        SaveCount++;
    }

    /// <summary>
    /// Unlocks a card: false when it was unlocked already. An entry stored as not unlocked (by an
    /// older file, or by hand) is turned unlocked in its place rather than doubled.
    /// </summary>
    public bool UnlockNewMonterCard(int id)
    {
        var cards = Profile.ListMonterPref;
        foreach (var card in cards)
        {
            if (card.Id != id) continue;
            if (card.IsUnlocked) return false;
            card.IsUnlocked = true;
            return true;
        }
        cards.Add(new MonterPref(id));
        return true;
    }

    /// <summary>True when the card list has an entry with this id that is unlocked.</summary>
    public bool IsCardUnlocked(int id)
    {
        foreach (var card in Profile.ListMonterPref)
            if (card.Id == id) return card.IsUnlocked;
        return false;
    }

    /// <summary>Theme 0, the default, can always be chosen, whether or not the stored list names it.</summary>
    public bool IsThemeUnlocked(int id)
    {
        if (id == 0) return true;
        foreach (var theme in Profile.ListThemePref ?? [])
            if (theme.Id == id) return true;
        return false;
    }

    /// <summary>Unlocks a theme: false when it was unlocked already.</summary>
    public bool CanUnlockBg(int id)
    {
        var themes = Profile.ListThemePref ??= [];
        foreach (var theme in themes)
            if (theme.Id == id) return false;
        themes.Add(new ThemePref(id));
        return true;
    }

    public bool IsPaidMoneyToUnlockCard(int price)
    {
        var profile = Profile;
        // A price below zero would pay the player; such a card is not for sale.
        if (price < 0 || profile.Gold < price) return false;
        profile.Gold -= price;
        return true;
    }

    public void UpdateGoldUser(int value) => Profile.UpdateGold(value);

    public int GetGold() => Profile.Gold;

    public List<MonterPref> GetListMonterPref() => Profile.ListMonterPref;

    public void SelectIndexCard(int id) => _currentIndexSelected = id;

    /// <summary>Milliseconds from 1970-01-01 00:00 to <paramref name="date"/>, both read as wall-clock values.</summary>
    public double GetMilisecond(DateTime date) => (date - Epoch).TotalMilliseconds;

    public double GetMilisecondFirstDateInit() => profileData is null ? GetMilisecond(Time.Now) : profileData.TimeFirstOpenApp;

    public double GetTimeUserPlayed() => profileData?.TimePlayedInGame ?? 0;

    protected override void OnLateUpdate()
    {
        if (profileData is not null && !_stored.Matches(profileData)) SaveData();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnQuit() => SaveData();

    private static string KeepAside(string text)
    {
        var key = FreeAsideKey();
        Application.Settings.SetString(key, text);
        return key;
    }

    private static string KeepAsideNumber()
    {
        var settings = Application.Settings;
        var key = FreeAsideKey();
        // The store answers the default for a kind it does not hold: two defaults tell an integer from a float.
        if (settings.GetInt(KEY_USER, 1) == settings.GetInt(KEY_USER, 2)) settings.SetInt(key, settings.GetInt(KEY_USER));
        else settings.SetFloat(key, settings.GetFloat(KEY_USER));
        return key;
    }

    private static string FreeAsideKey()
    {
        var settings = Application.Settings;
        var stem = $"{KEY_USER}.unreadable-{Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var key = stem;
        for (var n = 2; settings.HasKey(key); n++) key = $"{stem}-{n}";
        return key;
    }
}
