/*
 * Runs the controller's ways of unlocking a card or theme: paying gold, watching a rewarded video
 * and rating the game. A test prepares the profile and selection, calls Record to log the
 * controller's events, makes the request and compares the log with the expected order. Video tests
 * start from WithVideo and raise the ad's callbacks by hand, so they decide when a video ends or
 * fails. Where a request must change nothing, the profile's JSON is compared before and after.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Tests.Ui;
using Vorda.Platform.Ads.Testing;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>The controller's unlock requests on the booted game, with the scripted ads network's video.</summary>
public class UnlockFlowTests
{
    private static GameModel Model => GameModel.Instance!;
    private static GameController Controller => GameController.Instance;

    /// <summary>The controller's events in the order they were raised.</summary>
    private static List<string> Record()
    {
        // Handlers stay attached for the rest of the test, so call Record after the setup; events
        // raised earlier are not in the list.
        var seen = new List<string>();
        var c = Controller;
        c.OnUnlockMonterCard += id => seen.Add($"unlock {id}");
        c.OnGoldChange += gold => seen.Add($"gold {gold}");
        c.OnShowNotify += text => seen.Add(text);
        c.OnShowPopupVideo += show => seen.Add($"video popup {show}");
        c.OnUnlockBg += id => seen.Add($"theme {id}");
        return seen;
    }

    /// <summary>The game with a rewarded video ready on the primary network.</summary>
    private static MainScreen WithVideo()
    {
        var world = new MainScreen();
        // Takes the newest rewarded ad the primary network has made and reports it as loaded;
        // until then the game has no video ready to show.
        world.Primary.Rewardeds[^1].RaiseLoaded();
        return world;
    }

    /// <summary>
    /// The profile as JSON text, so one string comparison covers all the fields that ProfileJson
    /// writes.
    /// </summary>
    private static string Snapshot() => ProfileJson.Write(Model.profileData!, 0);

    /// <summary>
    /// Card 10 costs 2, so 2 gold leaves 0 and 5 gold leaves 3. Card 14 costs more than 9. Card 3
    /// is already owned, and 50 gold is not touched for it.
    /// </summary>
    public static TheoryData<int, int, int, string[]> GoldCases => new()
    {
        // gold, card, result, events
        { 2, 10, GameController.UnlockPaid, ["unlock 10", "gold 0"] },
        { 5, 10, GameController.UnlockPaid, ["unlock 10", "gold 3"] },
        { 9, 14, GameController.UnlockNotEnoughGold, [GameController.NotEnoughGoldNotice] },
        { 50, 3, GameController.UnlockAlreadyOwned, [GameController.AlreadyUnlockedNotice] },
    };

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void Gold_buys_the_selected_card_when_the_balance_covers_its_price_and_a_refusal_changes_nothing(int gold, int card, int result, string[] events)
    {
        using var world = new MainScreen();
        Model.profileData!.Gold = gold;
        Controller.RequestSelectCard(card);
        // Taken after gold and selection are set, so that only the purchase request itself can
        // make the two snapshots differ.
        var before = Snapshot();
        var seen = Record();

        Assert.Equal(result, Controller.RequestUnlockCardByMoney());

        // Order counts here: a paid unlock raises the card event first and the gold event second,
        // while a refusal raises just its notice.
        Assert.Equal(events, seen);
        if (result == GameController.UnlockPaid)
        {
            Assert.True(Model.IsCardUnlocked(card));
            Assert.Equal(gold - ConfigManager.Instance!.MontersConfigManager.GetMonterConfig(card)!.Data!.Price, Model.GetGold());
        }
        else
        {
            Assert.Equal(before, Snapshot());
        }
    }

    [Fact]
    public void A_selected_card_without_an_entry_or_without_data_is_refused_with_a_warning()
    {
        using var world = new MainScreen();
        Model.profileData!.Gold = 100;
        // The entry stays in the catalogue but loses its data, which is a different case from card
        // 99, where there is no entry at all.
        ConfigManager.Instance!.MontersConfigManager.GetMonterConfig(11)!.Data = null;
        var before = Snapshot();
        var seen = Record();

        // Both cards give the same result code; the two warnings checked at the end are what tells
        // the cases apart.
        foreach (var card in new[] { 99, 11 })
        {
            Controller.RequestSelectCard(card);
            Assert.Equal(GameController.UnlockUnknownCard, Controller.RequestUnlockCardByMoney());
        }

        // The player gets no notice for these refusals; they are reported only in the log.
        Assert.Empty(seen);
        Assert.Equal(before, Snapshot());
        Assert.Single(world.Host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("card 99 has no catalogue entry", StringComparison.Ordinal));
        Assert.Single(world.Host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("card 11 has no data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_unlocks_the_card_asked_for_then_even_if_another_is_selected_when_it_ends()
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        Controller.RequestSelectCard(10);
        Controller.RequestShowPopupVideoReward(true);
        var seen = Record();

        world.Screen.OnClickWatchAds();
        // Changes the selection while the video is playing. The reward must still go to card 10,
        // the one selected when the video was requested.
        Controller.RequestSelectCard(12);
        Assert.Equal(1, video.Shows);
        video.RaiseUserEarnedReward();

        // The popup closes before the unlock is announced, and the list holds no other event.
        Assert.Equal(["video popup False", "unlock 10"], seen);
        Assert.False(world.Screen.videoPopup!.ActiveSelf);
        Assert.True(Model.IsCardUnlocked(10));
        Assert.False(Model.IsCardUnlocked(12));
    }

    [Fact]
    public void A_video_for_a_card_already_owned_still_plays_and_closes_the_popup_without_an_unlock_event()
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        Controller.RequestSelectCard(3);
        Controller.RequestShowPopupVideoReward(true);
        var seen = Record();

        // Calls the controller directly instead of clicking the popup's button, and card 3 is
        // already owned, so the reward has nothing to unlock.
        Controller.RequestUnlockCurrentCard();
        video.RaiseUserEarnedReward();

        Assert.Equal(1, video.Shows);
        // An unlock event would appear in this list, so the single entry shows that closing the
        // popup does not depend on a new unlock.
        Assert.Equal(["video popup False"], seen);
        Assert.False(world.Screen.videoPopup!.ActiveSelf);
    }

    [Fact]
    public void A_video_that_fails_to_show_raises_the_notice_and_leaves_the_popup_and_profile_as_they_were()
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        Controller.RequestSelectCard(10);
        Controller.RequestShowPopupVideoReward(true);
        var before = Snapshot();
        var seen = Record();

        world.Screen.OnClickWatchAds();
        video.RaiseFailedToShow("internal error");

        Assert.Equal([GameController.NoAdsNotice], seen);
        // The popup stays open after the notice, so the player can try again or choose another
        // way.
        Assert.True(world.Screen.videoPopup!.ActiveSelf);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    public void Only_a_device_with_no_connection_at_all_is_told_to_turn_on_its_network(NetworkReachability network, int shows)
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        // Changed after the video was loaded, so the offline case is refused because of the
        // network and not for want of a video.
        world.Host.Network.Current = network;
        Controller.RequestSelectCard(10);
        var seen = Record();

        world.Screen.OnClickWatchAds();
        // A second, separate request. Offline it raises its own notice, which is why two are
        // expected below.
        world.Screen.WatchVideoBg();

        // The card's video takes the one loaded video; the theme's then finds none ready.
        Assert.Equal(shows, video.Shows);
        // With a connection the list is empty, so the theme request that finds no video ready must
        // not be reported as a network problem.
        Assert.Equal(shows == 0 ? [GameController.NoInternetNotice, GameController.NoInternetNotice] : [], seen);
    }

    [Fact]
    public void A_theme_video_unlocks_the_theme_selected_when_it_ends_and_does_not_apply_it()
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        var themes = ConfigManager.Instance!.ThemeConfigManager.ListThemeData;
        Controller.RequestShowPopupVideoRewardBG(themes[2]);
        Assert.True(world.Screen.videoBgPopup!.ActiveSelf);
        var seen = Record();

        world.Screen.WatchVideoBg();
        // Swaps the selection while the video runs. Unlike a card's video, a theme's video reads
        // the selection when it ends, so theme 3 is unlocked and not theme 2.
        Model.ThemeDataSelected = themes[3];
        video.RaiseUserEarnedReward();

        Assert.Equal(["theme 3"], seen);
        Assert.False(world.Screen.videoBgPopup.ActiveSelf);
        // Still theme 0: unlocking adds the theme to the list but leaves the background in use
        // alone.
        Assert.Equal(0, Model.IdBgSelected);
    }

    [Fact]
    public void A_theme_video_that_ends_with_no_theme_selected_warns_and_unlocks_nothing()
    {
        using var world = WithVideo();
        var video = world.Primary.Rewardeds[^1];
        var seen = Record();

        // The theme popup was never opened, so no theme has been selected when the reward arrives.
        world.Screen.WatchVideoBg();
        video.RaiseUserEarnedReward();

        Assert.Empty(seen);
        // Only the theme a new profile starts with is listed.
        Assert.Equal([0], Model.ListThemePref!.Select(t => t.Id));
        Assert.Single(world.Host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no theme selected", StringComparison.Ordinal));
    }

    [Fact]
    public void Rating_unlocks_the_remembered_theme_and_opens_the_store_page()
    {
        using var world = new MainScreen();
        var theme = ConfigManager.Instance!.ThemeConfigManager.ListThemeData[1];
        var seen = Record();

        // Opening the popup with a theme is what makes the controller remember which one the
        // rating will unlock.
        Controller.RequestShowRatingPopup(theme);
        Assert.True(world.Screen.ratePopup!.ActiveSelf);
        world.Screen.RateUsNow();

        Assert.Equal(["theme 1"], seen);
        Assert.Single(world.Host.Links.Opened);
        Assert.StartsWith("market://details?id=", world.Host.Links.Opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Rating_with_nothing_to_open_the_store_still_unlocks_and_shows_the_address_to_copy()
    {
        // Swaps the host's link opener for one that refuses all links, which sends the game to the
        // popup with the address.
        using var world = new MainScreen(links: new NoOpener());
        var theme = ConfigManager.Instance!.ThemeConfigManager.ListThemeData[1];
        var seen = Record();
        Controller.RequestShowRatingPopup(theme);
        world.Screen.RateUsNow();

        Assert.Equal(["theme 1"], seen);
        Assert.True(world.Screen.linkPopup!.ActiveSelf);
        var link = "market://details?id=" + Vorda.Engine.Core.Application.Identifier;
        Assert.Equal(link, world.Screen.txtLink!.Text);
        world.Screen.btnCopyLink!.Click();
        // The full address has to reach the clipboard, and the button's caption then changes to
        // confirm the copy.
        Assert.Equal(link, world.Host.Screen.Clipboard);
        Assert.Equal(Vorda.Game.Ui.UIGamePlay.CopiedCaption, world.Screen.btnCopyLink.Text);
    }

    /// <summary>
    /// Stands for a device on which nothing can open the store page: Open returns false for any
    /// address.
    /// </summary>
    private sealed class NoOpener : ILinkOpener
    {
        public bool Open(string url) => false;
    }
}
