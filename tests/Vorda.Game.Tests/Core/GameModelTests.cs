/*
 * Tests GameModel, which holds the player's profile and stores it as JSON under one settings key.
 * StartModel creates the managers and steps one frame, but makes no profile: a test calls
 * InitModel or LoadDataUser for that. Changes are made in memory and written at the end of a
 * frame, on pause or on quit, so tests step or pause the host before reading storage through
 * StoredProfile. SaveCount shows how often a write happened. Play time comes from GameManager and
 * is added to the loaded time when the profile is saved.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Core;
using Vorda.Game.Tests.Scenes;

namespace Vorda.Game.Tests.Core;

public class GameModelTests
{
    /// <summary>
    /// The step lets the new managers start. The returned model has no profile yet, and asking it
    /// for gold at this point throws.
    /// </summary>
    private static GameModel StartModel(HeadlessHost host)
    {
        CoreSetup.CreateManagers();
        host.Step();
        return GameModel.Instance!;
    }

    /// <summary>
    /// Reads back what was stored instead of the live model, so it shows a change only after the
    /// settings have been written.
    /// </summary>
    private static ProfileData StoredProfile(HeadlessHost host) =>
        ProfileJson.Read(BootHarness.ReadStored(host).GetString(GameModel.KEY_USER));

    [Fact]
    public void Card_unlocks_append_once_per_id_and_keep_the_order()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.InitModel();

        Assert.True(model.UnlockNewMonterCard(42));
        // A first-run profile already owns cards 0 to 9, so 3 is refused as a duplicate just as
        // the second 42 is.
        Assert.False(model.UnlockNewMonterCard(3));
        Assert.False(model.UnlockNewMonterCard(42));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 42], model.GetListMonterPref().Select(c => c.Id));
        // The getter hands out the profile's own list and not a copy, so an edit made through it
        // changes the profile.
        Assert.Same(model.profileData!.ListMonterPref, model.GetListMonterPref());

        // An entry whose flag says not unlocked is a locked card.
        model.GetListMonterPref()[0].IsUnlocked = false;
        Assert.False(model.IsCardUnlocked(0));
        Assert.False(model.IsCardUnlocked(10));
    }

    [Fact]
    public void Theme_unlocks_append_once_and_a_profile_without_a_theme_list_gets_an_empty_one_first()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.InitModel();
        // Despite its name, this call changes the profile: true means the theme was not in the
        // list and has now been added.
        Assert.False(model.CanUnlockBg(0));
        Assert.True(model.CanUnlockBg(2));
        Assert.Equal([0, 2], model.ListThemePref!.Select(t => t.Id));

        model.ListThemePref = null;
        Assert.True(model.CanUnlockBg(4));
        // Theme 0 is not put back when the missing list is created; only the requested theme is in
        // it.
        Assert.Equal([4], model.ListThemePref!.Select(t => t.Id));
    }

    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 6, false, 5)]
    [InlineData(5, 0, true, 5)]
    [InlineData(0, 1, false, 0)]
    public void Paying_gold_subtracts_the_price_only_when_the_balance_covers_it(int gold, int price, bool paid, int after)
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.InitModel();
        // UpdateGoldUser adds an amount, so the difference from the current balance is passed. For
        // a target of 0 with 5 gold that is -5.
        model.UpdateGoldUser(gold - model.GetGold());
        Assert.Equal(paid, model.IsPaidMoneyToUnlockCard(price));
        Assert.Equal(after, model.GetGold());
    }

    [Fact]
    public void Milliseconds_count_from_1970_as_wall_clock_values_and_the_first_run_is_stamped()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        Assert.Equal(0, model.GetMilisecond(new DateTime(1970, 1, 1)));
        // One day is 86,400,000 ms, and 1.5 seconds add 1500. The Local and Utc values both count
        // from 1970 as written, with no time zone shift.
        Assert.Equal(86_400_000 + 1500, model.GetMilisecond(new DateTime(1970, 1, 2, 0, 0, 1, 500, DateTimeKind.Local)));
        Assert.Equal(86_400_000, model.GetMilisecond(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));

        // Without a profile: now, and no play time.
        Assert.Equal(model.GetMilisecond(host.Calendar.Now), model.GetMilisecondFirstDateInit());
        // Without a profile these two getters return defaults, whereas GetGold throws.
        Assert.Equal(0, model.GetTimeUserPlayed());

        model.InitModel();
        // The stamp is stored as a float, which for present-day dates moves in steps of 131,072
        // ms, about two minutes. The expected value has to be rounded the same way or the
        // comparison would fail.
        var expected = (float)model.GetMilisecond(host.Calendar.Now);
        Assert.Equal(expected, model.profileData!.TimeFirstOpenApp);
        Assert.Equal((double)expected, model.GetMilisecondFirstDateInit());
    }

    [Fact]
    public void Without_a_stored_profile_loading_makes_a_new_one_with_no_card()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.LoadDataUser();
        var p = model.profileData!;
        // Loading with nothing stored gives 5 gold and theme 0 but no cards, unlike InitModel,
        // after which cards 0 to 9 are owned.
        Assert.Equal((5, 0, 0), (p.Gold, p.IdBgSelected, p.ListMonterPref.Count));
        Assert.Equal([0], p.ListThemePref!.Select(t => t.Id));
    }

    [Fact]
    public void An_unreadable_stored_profile_is_kept_aside_reported_and_replaced_by_a_first_run_profile()
    {
        using var host = new HeadlessHost();
        // Fixes the clock, because the key for the kept copy is built from the date and time down
        // to the second.
        host.Calendar.Start = new DateTime(2026, 12, 30, 10, 0, 0);
        var model = StartModel(host);
        var settings = Application.Settings;
        settings.SetString(GameModel.KEY_USER, "{\"Gold\":\"lots\"");
        // Occupies the key the copy would normally get. The model must then add "-2" instead of
        // overwriting the older copy.
        settings.SetString("KEY_USER.unreadable-20261230-100000", "older");

        model.LoadDataUser();
        Assert.Equal(5, model.GetGold());
        // An unreadable profile is replaced by one with the ten starting cards, so the player is
        // not left without any.
        Assert.Equal(Enumerable.Range(0, 10), model.GetListMonterPref().Select(c => c.Id));
        Assert.Equal("{\"Gold\":\"lots\"", settings.GetString("KEY_USER.unreadable-20261230-100000-2"));
        Assert.Equal("older", settings.GetString("KEY_USER.unreadable-20261230-100000"));
        Assert.True(host.Logs.Contains("The stored profile under \"KEY_USER\" could not be read", LogLevel.Error));
        Assert.True(host.Logs.Contains("kept under \"KEY_USER.unreadable-20261230-100000-2\"", LogLevel.Error));

        host.Step(); // the new profile is written at the end of the frame
        Assert.Equal(5, StoredProfile(host).Gold);
        Assert.Equal("{\"Gold\":\"lots\"", BootHarness.ReadStored(host).GetString("KEY_USER.unreadable-20261230-100000-2"));
    }

    [Theory]
    [InlineData("42", "42")]
    [InlineData("-7", "-7")]
    [InlineData("1.5", "1.5")]
    public void A_stored_profile_that_is_a_number_is_kept_aside_as_that_number(string stored, string kept)
    {
        // The settings file has to exist before the host starts, so the test makes its own data
        // folder and deletes it at the end.
        var folder = Path.Combine(Path.GetTempPath(), "vorda-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"KEY_USER\": {stored}}}");
        try
        {
            using var host = new HeadlessHost(new() { DataFolder = folder, Now = new DateTime(2026, 12, 30, 10, 0, 0) });
            var model = StartModel(host);

            model.LoadDataUser();
            host.Step();

            Assert.Equal(5, model.GetGold());
            Assert.True(host.Logs.Contains("kept under \"KEY_USER.unreadable-20261230-100000\"", LogLevel.Error));
            var onDisk = File.ReadAllText(Path.Combine(folder, "settings.json"));
            // Looks at the raw file because the value must stay a JSON number; with quotes around
            // it, this text would not be found.
            Assert.Contains($"\"KEY_USER.unreadable-20261230-100000\": {kept}", onDisk, StringComparison.Ordinal);
            Assert.Equal(5, StoredProfile(host).Gold);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_frame_with_changes_writes_once_and_a_frame_without_writes_nothing()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.InitModel();
        host.Step();
        // Starting the profile causes a write of its own, so later checks count from here.
        var writes = model.SaveCount;

        model.UnlockNewMonterCard(30);
        model.CanUnlockBg(3);
        model.UpdateGoldUser(-2);
        model.IdBgSelected = 3;
        host.Step();
        // Four changes in one frame, across cards, themes, gold and background, still cause a
        // single write.
        Assert.Equal(writes + 1, model.SaveCount);
        var stored = StoredProfile(host);
        // Gold is 5 - 2 = 3, and the selected background also happens to be 3.
        Assert.Equal((3, 3), (stored.Gold, stored.IdBgSelected));
        Assert.Contains(stored.ListMonterPref, c => c.Id == 30);
        Assert.Equal([0, 3], stored.ListThemePref!.Select(t => t.Id));

        host.RunFor(2); // play time alone does not write
        model.UnlockNewMonterCard(30); // nor does a change that changes nothing
        host.Step();
        Assert.Equal(writes + 1, model.SaveCount);

        // This goes past the model's methods, so the model has to find the change by itself at the
        // end of the frame.
        model.GetListMonterPref()[0].IsUnlocked = false; // a field changed directly is noticed too
        host.Step();
        Assert.Equal(writes + 2, model.SaveCount);
        Assert.False(StoredProfile(host).ListMonterPref[0].IsUnlocked);
    }

    [Fact]
    public void Pausing_and_quitting_write_the_profile_and_resuming_does_not()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        model.InitModel();
        host.Step();
        var writes = model.SaveCount;

        // Nothing has changed since the last write, yet pausing writes anyway, within the same
        // call and without a step.
        host.Runtime.SetPaused(true);
        Assert.Equal(writes + 1, model.SaveCount);
        host.Runtime.SetPaused(false);
        Assert.Equal(writes + 1, model.SaveCount);

        // No step follows, so the write at the end of the frame cannot save this change; quitting
        // has to do it.
        model.profileData!.Gold = 1; // changed and quit before the frame ends
        host.Runtime.Quit();
        Assert.Equal(writes + 2, model.SaveCount);
        Assert.Equal(1, StoredProfile(host).Gold);
    }

    [Fact]
    public void The_stored_play_time_is_the_loaded_time_plus_this_run_counted_once()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        // Stored after StartModel and before LoadDataUser, so the load finds 100 seconds already
        // played.
        Application.Settings.SetString(GameModel.KEY_USER, "{\"TimePlayedInGame\":100.0}");
        model.LoadDataUser();
        Assert.Equal(0f, GameManager.Instance!.TimeGamePlayed, tolerance: 0.02f);

        host.RunFor(30);
        model.SaveData();
        // The second save checks that the run is added to the loaded time and not to the last
        // saved total: 100 + 30 = 130, where counting twice would give 160.
        model.SaveData();
        Application.Settings.Save(); // what the end of the frame would write
        var played = GameManager.Instance.TimeGamePlayed;
        Assert.Equal(30f, played, tolerance: 0.1f);
        Assert.Equal(100 + played, StoredProfile(host).TimePlayedInGame, tolerance: 0.001f);
        // The getter still returns the loaded 100 seconds; this run's time goes into the stored
        // value only.
        Assert.Equal(100, model.GetTimeUserPlayed());
    }

    [Fact]
    public void Time_spent_paused_is_not_play_time()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        Application.Settings.SetString(GameModel.KEY_USER, "{\"TimePlayedInGame\":100.0}");
        model.LoadDataUser();

        host.RunFor(10);
        host.Runtime.SetPaused(true);
        // Ten minutes of frames pass while paused. Counting them would give 615 seconds instead of
        // 10 + 5 = 15.
        host.RunFor(600); // minimized, the window still runs frames
        host.Runtime.SetPaused(false);
        host.RunFor(5);

        Assert.Equal(15f, GameManager.Instance!.TimeGamePlayed, tolerance: 0.1f);
        model.SaveData();
        Application.Settings.Save(); // what the end of the frame would write
        Assert.Equal(115f, StoredProfile(host).TimePlayedInGame, tolerance: 0.1f);
    }

    [Fact]
    public void Operations_that_need_the_profile_before_it_exists_say_so()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        // StartModel does not create a profile, so this is the state before InitModel or
        // LoadDataUser has run.
        var e = Assert.Throws<InvalidOperationException>(() => model.GetGold());
        Assert.Contains("not made yet", e.Message, StringComparison.Ordinal);
        model.SaveData(); // nothing to write
        // Saving without a profile must not create the key, or the next start would find a stored
        // profile to load.
        Assert.False(Application.Settings.HasKey(GameModel.KEY_USER));
    }

    [Fact]
    public void A_second_profile_store_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var model = StartModel(host);
        var second = new SceneObject("GameModel 2");
        // The second component gives way as soon as it is added, taking its whole scene object
        // with it, so Instance keeps pointing to the model that holds the profile.
        second.AddComponent<GameModel>();
        Assert.True(second.IsDestroyed);
        Assert.Same(model, GameModel.Instance);
    }
}
