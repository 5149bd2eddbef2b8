/*
 * Checks the controller through which requests reach the game model and come back as events or
 * callbacks. Start creates the managers, runs one frame and normally loads the profile; tests that
 * need special stored data pass init as false, write the settings and then call RequestInitModel
 * themselves. Controller, model and settings are reached through static members, so each test
 * makes its own host and disposes it at the end. What is stored is checked only after a further
 * frame, since settings reach the disk at the end of a frame.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Tests.Scenes;

namespace Vorda.Game.Tests.Core;

public class GameControllerTests
{
    /// <summary>
    /// Pass false for init when the stored flag or profile must be in place first, because
    /// RequestInitModel is what reads them.
    /// </summary>
    private static GameController Start(HeadlessHost host, bool init = true)
    {
        CoreSetup.CreateManagers();
        host.Step();
        if (init) GameController.Instance.RequestInitModel();
        return GameController.Instance;
    }

    [Fact]
    public void The_first_run_stores_the_flag_and_the_first_run_profile_at_once()
    {
        using var host = new HeadlessHost();
        var controller = Start(host);

        Assert.True(controller.isFirstInit);
        host.Step(); // stored settings reach the disk together as the frame ends
        var disk = BootHarness.ReadStored(host);
        Assert.Equal(1, disk.GetInt("FIRST_INIT"));
        var stored = ProfileJson.Read(disk.GetString(GameModel.KEY_USER));
        // A first run starts with 5 gold, theme 0 selected and the ten cards 0 to 9, each flagged
        // as unlocked.
        Assert.Equal((5, 0), (stored.Gold, stored.IdBgSelected));
        Assert.Equal(Enumerable.Range(0, 10), stored.ListMonterPref.Select(c => c.Id));
        Assert.All(stored.ListMonterPref, c => Assert.True(c.IsUnlocked));
        Assert.Equal([0], stored.ListThemePref!.Select(t => t.Id));
        // The profile keeps the time as a float, so the expected value is rounded the same way
        // before it is compared.
        Assert.Equal((float)GameModel.Instance!.GetMilisecond(host.Calendar.Now), stored.TimeFirstOpenApp);
    }

    [Fact]
    public void A_later_run_adopts_the_stored_profile_and_is_not_a_first_run()
    {
        // Both hosts are given the same folder, so it outlives the first one. The random name
        // keeps parallel and earlier runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "vorda-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder }))
            {
                var c = Start(first);
                c.UnlockCard(17);
                c.RequestApplyBg(2);
                // This frame's end writes the unlocked card and the chosen theme to disk, before
                // the first host is disposed and the second one reads them.
                first.Step();
            }
            // Declared inside the try block, this host is disposed before the finally clause
            // deletes its folder.
            using var second = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder });
            var controller = Start(second);
            Assert.False(controller.isFirstInit);
            Assert.True(GameModel.Instance!.IsCardUnlocked(17));
            Assert.Equal(2, GameModel.Instance.IdBgSelected);
            // The ten cards of the first run plus card 17. A count of 10 would mean that the
            // stored profile was replaced by a new one.
            Assert.Equal(11, GameModel.Instance.GetListMonterPref().Count);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_flag_without_a_profile_gives_a_new_profile_with_no_card_and_no_first_run()
    {
        using var host = new HeadlessHost();
        Start(host, init: false);
        // The flag alone decides whether this is a first run. With it set and no profile stored,
        // the player gets the usual 5 gold and theme 0, but not the ten starting cards.
        Application.Settings.SetInt("FIRST_INIT", 1);
        var controller = GameController.Instance;
        controller.RequestInitModel();
        Assert.False(controller.isFirstInit);
        Assert.Equal(5, GameModel.Instance!.GetGold());
        Assert.Empty(GameModel.Instance.GetListMonterPref());
        Assert.Equal([0], GameModel.Instance.ListThemePref!.Select(t => t.Id));
    }

    [Fact]
    public void Requests_raise_their_events_only_when_something_changed_except_apply_which_always_does()
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        var raised = new List<string>();
        c.OnUnlockMonterCard += id => raised.Add($"card {id}");
        c.OnUnlockBg += id => raised.Add($"bg {id}");
        c.OnChangeBgSelected += id => raised.Add($"apply {id}");

        // Card 12 is new once and then already owned, while card 3 and theme 0 come with the first
        // run. Five unlock requests therefore raise two events, but both apply requests raise
        // theirs, although the second selects the theme that is already selected.
        c.UnlockCard(12);
        c.UnlockCard(12);
        c.UnlockCard(3);
        c.RequestUnlockBg(0);
        c.RequestUnlockBg(4);
        c.RequestUnlockBg(4);
        c.RequestApplyBg(4);
        c.RequestApplyBg(4);

        Assert.Equal(["card 12", "bg 4", "apply 4", "apply 4"], raised);
        Assert.Equal(4, GameModel.Instance!.IdBgSelected);
    }

    [Fact]
    public void Relays_pass_their_arguments_to_the_subscribed_handlers()
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        var raised = new List<string>();
        c.OnShowPopupCardInfo += () => raised.Add("show info");
        c.OnHidePopupCardInfo += () => raised.Add("hide info");
        c.OnShowPopupVideo += show => raised.Add($"video {show}");
        c.OnShowPopupPayMoney += (show, price) => raised.Add($"pay {show} {price}");
        c.OnShowNotify += info => raised.Add($"notify {info}");
        c.OnGoldChange += gold => raised.Add($"gold {gold}");

        c.RequestShowPopupCardInfo();
        c.RequestHidePopupCardInfo();
        c.RequestShowPopupVideoReward(true);
        c.RequestShowPoupPayMoney(false, 30);
        c.RequestShowNotify("Not enough piece!");
        c.NotifyOnGoldChange(7);
        // This last request adds nothing to the list: seven calls leave six entries.
        c.RequestShowPopupVideo();

        Assert.Equal(["show info", "hide info", "video True", "pay False 30", "notify Not enough piece!", "gold 7"], raised);
    }

    [Fact]
    public void Raising_with_no_handler_does_nothing_and_a_removed_handler_is_not_called()
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        // An event without subscribers is null in C#, so each of these calls would throw if the
        // raising method did not allow for that.
        c.NotifyOnShowPopupCardInfo();
        c.NotifyOnHidePopupCardInfo();
        c.NotifyOnUnlockMonterCard(1);
        c.NotifyOnShowNotify("x");
        c.NotifyOnShowPopupVideo(true);
        c.NotifyOnShowPopupPayMoney(true, 1);
        c.NotifyOnGoldChange(1);
        c.NotifyOnUnlockBg(1);
        c.NotifyOnChangeBgSelected(1);

        var calls = 0;
        // The handler is kept in a variable because removal needs an equal delegate; writing the
        // lambda a second time would make a different one and remove nothing.
        Action<int> handler = _ => calls++;
        c.OnGoldChange += handler;
        c.OnGoldChange -= handler;
        c.NotifyOnGoldChange(2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Answers_come_through_callbacks_and_an_absent_callback_is_fine()
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        int? gold = null;
        bool? gyro = null;
        List<MonterPref>? cards = null;
        // The callbacks run before the request returns: the values are checked below with no frame
        // in between.
        c.RequestGetGoldUser(g => gold = g);
        c.RequestCheckGygroScope(g => gyro = g);
        c.GetAllCardUnlocked(l => cards = l);
        c.RequestGetGoldUser(null);
        c.RequestCheckGygroScope(null);
        c.GetAllCardUnlocked(null);

        Assert.Equal(5, gold);
        Assert.False(gyro);
        // The callback receives the model's own list and not a copy, so whoever changes it changes
        // the profile.
        Assert.Same(GameModel.Instance!.GetListMonterPref(), cards);

        c.RequestSelectCard(23);
        Assert.Equal(23, GameModel.Instance.CurrentIndexSelected);
    }

    [Fact]
    public void Unlocking_by_rating_takes_the_selected_theme_and_without_one_only_warns()
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        var unlocked = new List<int>();
        c.OnUnlockBg += unlocked.Add;

        // No theme has been selected yet, so the request must raise no event and leave the owned
        // themes as they were.
        c.RequestUnlockBgRating();
        Assert.Empty(unlocked);
        Assert.True(host.Logs.Contains("RequestUnlockBgRating: no theme is selected", LogLevel.Warning));
        Assert.Equal([0], GameModel.Instance!.ListThemePref!.Select(t => t.Id));

        // The request carries no id; the theme to unlock is the one last stored in the model, here
        // 6.
        GameModel.Instance.ThemeDataSelected = new ThemeData(6, "Volcano") { Type = TypeReward.RATE };
        c.RequestUnlockBgRating();
        Assert.Equal([6], unlocked);
    }

    // The first opening is stamped as a float, good to about a minute, so the cases keep minutes from a day's edge.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(23.9, 0)]
    [InlineData(24.1, 1)]
    [InlineData(24 * 40 + 5, 40)]
    [InlineData(-30, -1)]
    public void Retention_is_the_whole_days_since_the_first_opening_truncated_toward_zero(double hoursLater, int days)
    {
        using var host = new HeadlessHost();
        var c = Start(host);
        // The first opening was stamped in Start, so moving the calendar now sets the time since
        // then. 965 hours are 40.2 days and give 40. Minus 30 hours are -1.25 days and give -1,
        // where rounding down would give -2.
        host.Calendar.Start = host.Calendar.Start.AddHours(hoursLater);
        Assert.Equal(days, c.GetUserRetaintion());
    }

    /// <summary>
    /// The result is the hour of the day-long cycle, not the total: 3000 + 600 seconds give 1, 23
    /// hours plus 3599 seconds still give 23, one second more wraps to 0, and 26 hours give 2. The
    /// case of a million days needs a sum wider than float, because floats of that size are 8192
    /// seconds apart and the added 3600 would be lost. A negative total gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(3000f, 600, 1)]
    [InlineData(3600f * 23, 3599, 23)]
    [InlineData(3600f * 23, 3600, 0)]
    [InlineData(3600f * 26, 0, 2)]
    [InlineData(3600f * 24 * 1e6f, 3600, 1)]
    [InlineData(-3600f * 5, 0, 0)]
    public void Played_hours_are_the_hours_component_of_earlier_runs_plus_this_one(float earlier, float thisRun, int hours)
    {
        using var host = new HeadlessHost();
        var c = Start(host, init: false);
        Application.Settings.SetInt("FIRST_INIT", 1);
        // The invariant culture keeps the decimal separator a point, as JSON requires, whatever
        // the machine's language.
        Application.Settings.SetString(GameModel.KEY_USER, $"{{\"TimePlayedInGame\":{earlier.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        c.RequestInitModel();
        // Set after loading, so that the loaded time and this run's time are two separate parts of
        // the sum.
        GameManager.Instance!.TimeGamePlayed = thisRun;
        Assert.Equal(hours, c.GetTimeUserPlayed());
    }

    // The file holds any float the player's disk gave it; analytics asks on every event, so no value may throw.
    [Theory]
    [InlineData("3.0E+38")]
    [InlineData("-3.0E+38")]
    [InlineData("1.0E+30")]
    public void Played_hours_stay_in_range_for_any_stored_play_time(string stored)
    {
        using var host = new HeadlessHost();
        var c = Start(host, init: false);
        Application.Settings.SetInt("FIRST_INIT", 1);
        Application.Settings.SetString(GameModel.KEY_USER, $"{{\"TimePlayedInGame\":{stored}}}");
        c.RequestInitModel();
        // Shows that the extreme value really was loaded. If the profile had been rejected and
        // replaced, the range check below would pass without testing anything.
        Assert.Equal(float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture), GameModel.Instance!.profileData!.TimePlayedInGame);

        // A TimeSpan cannot hold this many seconds and converting them directly would throw, so
        // the hours must be worked out within a limited range.
        Assert.InRange(c.GetTimeUserPlayed(), 0, 23);
    }

    [Fact]
    public void The_controller_is_one_object_until_the_runtime_is_disposed()
    {
        GameController first;
        using (var host = new HeadlessHost())
        {
            first = GameController.Instance;
            // The flag serves as a mark on this object: the next controller must be a different
            // one and must start with the flag cleared.
            first.isFirstInit = true;
            Assert.Same(first, GameController.Instance);
        }
        using var next = new HeadlessHost();
        Assert.NotSame(first, GameController.Instance);
        Assert.False(GameController.Instance.isFirstInit);
    }
}
