/*
 * Puts unusual profile or settings values into a running game and checks that cards and themes can
 * still be unlocked or chosen. Each test starts a main screen and edits the live model or
 * settings. It then goes through the controller, or through the catalogue popup that Open reaches
 * by tapping the button, and reads the result back from GameModel.
 */
using Vorda.Engine.Core;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Tests.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>Stored profiles that older files or hand edits left in odd shapes: every lock still has its way out.</summary>
public class ReachableUnlockTests
{
    private static GameModel Model => GameModel.Instance!;

    private static PopupCardInfo Open(MainScreen world)
    {
        world.Host.Tap(MainScreen.Find("BtnCards"));
        world.Host.Step();
        return world.Screen.popupCardInfo!.GetComponent<PopupCardInfo>()!;
    }

    [Fact]
    public void A_card_entry_marked_not_unlocked_is_a_locked_card_that_gold_and_a_video_can_unlock()
    {
        using var world = new MainScreen();
        var cards = Model.GetListMonterPref();
        // An entry in the list is not enough to own a card; its IsUnlocked flag decides.
        cards.Add(new MonterPref(12) { IsUnlocked = false });
        cards.Add(new MonterPref(13) { IsUnlocked = false });
        Assert.False(Model.IsCardUnlocked(12));

        Model.profileData!.Gold = 100;
        MainScreen.Controller.RequestSelectCard(12);
        Assert.Equal(GameController.UnlockPaid, MainScreen.Controller.RequestUnlockCardByMoney());
        Assert.True(Model.IsCardUnlocked(12));
        // The price comes from the loaded catalogue, so the test holds when the card's price is
        // changed, as long as 100 gold covers it.
        Assert.Equal(100 - ConfigManager.Instance!.MontersConfigManager.GetMonterConfig(12)!.Data!.Price, Model.GetGold());

        var unlocked = new List<int>();
        MainScreen.Controller.OnUnlockMonterCard += unlocked.Add;
        MainScreen.Controller.UnlockCard(13); // what an earned video does
        Assert.Equal([13], unlocked);
        Assert.True(Model.IsCardUnlocked(13));
        Assert.Single(cards, c => c.Id == 13); // the entry is turned, not doubled
    }

    [Fact]
    public void Theme_0_can_always_be_chosen_even_when_the_stored_list_does_not_name_it()
    {
        using var world = new MainScreen();
        Model.ListThemePref = null; // a stored profile without a theme list
        // With the list set to null, this unlock makes a list that names theme 2 and not theme 0.
        // Applying theme 2 then makes the later choice of theme 0 a real change.
        MainScreen.Controller.RequestUnlockBg(2);
        MainScreen.Controller.RequestApplyBg(2);
        Assert.True(Model.IsThemeUnlocked(0));
        var popup = Open(world);
        var theme0 = popup.ThemeItems.Single(t => t.ThemeData!.Id == 0);
        Assert.True(theme0.IsUnlocked);
        theme0.OnSelectItem();
        Assert.Equal(0, Model.IdBgSelected);
    }

    [Fact]
    public void A_rating_already_given_unlocks_the_rating_theme_a_new_profile_lacks()
    {
        using var world = new MainScreen();
        // Set before the popup opens, because opening it is what turns the stored rating into an
        // unlocked theme.
        Application.Settings.SetInt("RATE_US", 1);
        var rated = ConfigManager.Instance!.ThemeConfigManager.ListThemeData.First(t => t.Type == TypeReward.RATE);
        Assert.False(Model.IsThemeUnlocked(rated.Id));
        var popup = Open(world);
        Assert.True(popup.ThemeItems.Single(t => t.ThemeData!.Id == rated.Id).IsUnlocked);
        // Checks the model as well as the item, so the unlock is more than a change in the popup's
        // display.
        Assert.True(Model.IsThemeUnlocked(rated.Id));
    }
}
