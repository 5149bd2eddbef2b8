/*
 * Plants a profile in the stored settings before the game model is initialised, then checks what
 * the start makes of it. `Start` fixes the clock, creates the managers and lets the test write its
 * settings, and only then requests the model. Each unusable text must end up under a dated key,
 * with a first-run profile in its place and one notice to take.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Core;

namespace Vorda.Game.Tests.Core;

/// <summary>A stored profile the start cannot use is kept aside, never lost, and the player is told once.</summary>
public class KeptProfileTests
{
    private const string Thousand = "{\"IdBgSelected\":0,\"Gold\":1000,\"TimeFirstOpenApp\":0.0,\"TimePlayedInGame\":0.0,\"ListMonterPref\":[{\"Id\":3,\"IsUnlocked\":true}],\"ListThemePref\":[{\"Id\":0}]}";

    /// <summary>
    /// `stored` runs after the first step and before `RequestInitModel`, so the start finds the
    /// planted values. The fixed clock yields the key suffix 20261230-100000.
    /// </summary>
    private static GameController Start(HeadlessHost host, Action<Vorda.Engine.Storage.StoredSettings> stored)
    {
        host.Calendar.Start = new DateTime(2026, 12, 30, 10, 0, 0);
        CoreSetup.CreateManagers();
        host.Step();
        stored(Application.Settings);
        GameController.Instance.RequestInitModel();
        return GameController.Instance;
    }

    /// <summary>
    /// The second case is a readable profile with 1000 gold; it is unusable only because the
    /// first-run flag is missing.
    /// </summary>
    public static TheoryData<string, bool, string> Unusable => new()
    {
        // What is stored under "KEY_USER", whether the first-run flag is there, what must be kept.
        { "{\"Gold\":\"lots\"", true, "{\"Gold\":\"lots\"" },
        { Thousand, false, Thousand },
        { "not even json", false, "not even json" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_profile_is_kept_aside_and_replaced_by_a_first_run_profile(string text, bool flag, string kept)
    {
        using var host = new HeadlessHost();
        var controller = Start(host, s =>
        {
            s.SetString(GameModel.KEY_USER, text);
            if (flag) s.SetInt("FIRST_INIT", 1);
        });
        var model = GameModel.Instance!;
        Assert.Equal(5, model.GetGold());
        Assert.Equal(Enumerable.Range(0, 10), model.GetListMonterPref().Select(c => c.Id));
        Assert.Equal([0], model.ListThemePref!.Select(t => t.Id));
        Assert.Equal(kept, Application.Settings.GetString("KEY_USER.unreadable-20261230-100000"));
        Assert.True(host.Logs.Contains("kept under \"KEY_USER.unreadable-20261230-100000\"", LogLevel.Error));

        var notice = controller.TakeStartNotice();
        Assert.NotNull(notice);
        Assert.Contains("KEY_USER.unreadable-20261230-100000", notice);
        Assert.Contains(Application.Settings.FilePath, notice);
        Assert.Null(controller.TakeStartNotice());
    }

    [Fact]
    public void A_first_run_with_nothing_stored_keeps_nothing_and_says_nothing()
    {
        using var host = new HeadlessHost();
        var controller = Start(host, _ => { });
        Assert.True(controller.isFirstInit);
        Assert.Null(controller.TakeStartNotice());
        // The two entries are the flag and the profile; a copy kept aside would be a third.
        Assert.Equal(2, Application.Settings.Count);
    }
}
