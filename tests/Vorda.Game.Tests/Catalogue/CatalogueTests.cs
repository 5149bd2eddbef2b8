/*
 * Drives the catalogue popup inside a booted main screen and checks what its cards and themes show
 * and how unlocks, tabs, filters and search change them. A typical test creates a MainScreen, gets
 * the popup from Open, picks items by id with Card or Theme, and compares the small tuples from
 * Look and Marks. Changes also go in through the GameController and GameModel singletons, so a
 * MainScreen has to exist first. The expected values rest on a starting profile that owns the
 * first ten of 32 cards. The second class skips the catalogue and steps through the review popup.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Tests.Ui;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>The catalogue popup on the booted game: opened with the mode bar's card control.</summary>
public class CatalogueTests
{
    /// <summary>
    /// A property rather than a stored value, so each use reads the singleton as it is at that
    /// moment.
    /// </summary>
    private static GameModel Model => GameModel.Instance!;

    /// <summary>
    /// Goes through the real button and runs one more frame before reading the popup. It can be
    /// called again after the popup was left, which is how reopening is tested.
    /// </summary>
    private static PopupCardInfo Open(MainScreen world)
    {
        world.Host.Tap(MainScreen.Find("BtnCards"));
        world.Host.Step();
        return world.Screen.popupCardInfo!.GetComponent<PopupCardInfo>()!;
    }

    /// <summary>
    /// Single throws when no item or more than one has the id, so each lookup also checks that the
    /// card was built exactly once.
    /// </summary>
    private static CardItemView Card(PopupCardInfo popup, int id) => popup.CardItems.Single(c => c.MonterData!.Id == id);

    private static ItemThemeView Theme(PopupCardInfo popup, int id) => popup.ThemeItems.Single(t => t.ThemeData!.Id == id);

    /// <summary>The back of a card's picture, as the content store hands it out at that width.</summary>
    private static Engine.Ui.Sprite? BackOf(CardItemView item, int width) =>
        item.SceneObject.Runtime.Content.LoadSprite(CardBack.Of(ConfigManager.Instance!.MontersConfigManager.GetMonterConfig(item.MonterData!.Id)!.imgSpr!), width);

    /// <summary>How an item looks: picture colour, ask mark, price row.</summary>
    private static (Color Picture, bool Ask, bool Price) Look(CardItemView item) =>
        (item.imgIcon!.Color, item.txtAsk!.SceneObject.ActiveSelf, item.objPrice!.ActiveSelf);

    /// <summary>
    /// The order is lock, rate, in use. An unlocked theme that is not selected gives three times
    /// false.
    /// </summary>
    private static (bool Lock, bool Rate, bool InUse) Marks(ItemThemeView item) =>
        (item._objLock!.ActiveSelf, item._objRate!.ActiveSelf, item._objSelected!.ActiveSelf);

    [Fact]
    public void The_first_open_builds_every_card_and_theme_in_catalogue_order_once_and_reopening_keeps_them()
    {
        // The extra profile entry goes in before Open, because the items are built on the first
        // open and have to see it then.
        using var world = new MainScreen();
        // An entry that exists but is not unlocked counts as locked.
        Model.profileData!.ListMonterPref.Add(new MonterPref(12) { IsUnlocked = false });
        var popup = Open(world);

        var cards = ConfigManager.Instance!.MontersConfigManager.ListMonterConfig;
        // Two orders are checked against the configuration: the popup's own list of items, and the
        // children of the content object, which is the order the layout shows.
        Assert.Equal(cards.Select(c => c.Id), popup.CardItems.Select(i => i.MonterData!.Id));
        Assert.Equal(cards.Select(c => c.Id), popup._content!.Children.Select(c => c.GetComponent<CardItemView>()!.MonterData!.Id));
        Assert.Equal(ConfigManager.Instance.ThemeConfigManager.ListThemeData.Select(t => t.Id), popup.ThemeItems.Select(t => t.ThemeData!.Id));
        Assert.Equal((Color.White, false, false), Look(Card(popup, 3)));
        // A locked card shows its back, whose monster is a black silhouette, under the ask mark.
        Assert.Equal((Color.White, true, true), Look(Card(popup, 10)));
        Assert.Equal((Color.White, true, true), Look(Card(popup, 12)));
        // At the size the grid draws it in this 540 x 960 window (half the reference scale): 115 pixels, read 128 wide.
        Assert.Equal(128, CardItemView.GridPictureWidthAt(world.Host.Runtime.Ui.ScaleFactor));
        Assert.Same(BackOf(Card(popup, 10), 128), Card(popup, 10).imgIcon!.Sprite);
        Assert.Equal(128, Card(popup, 10).imgIcon!.Sprite!.Texture.Width);
        Assert.NotSame(BackOf(Card(popup, 3), 128), Card(popup, 3).imgIcon!.Sprite);
        Assert.Equal("2", Card(popup, 10).txtPrice!.Text);
        Assert.Equal(cards[10].Data!.Name, Card(popup, 10).txtName!.Text);
        // Card 12 has a profile entry but is not unlocked, so the count stays at 10 instead of 11.
        Assert.Equal("10 / 32", popup.txtProgress!.Text);

        // ToArray keeps the items of the first open apart from the popup's own list, so a rebuild
        // on the second open would show up as different items or as more than 32 children.
        var first = popup.CardItems.ToArray();
        world.Host.Tap(MainScreen.Find("BtnCamera"));
        Open(world);
        Assert.Equal(first, popup.CardItems);
        Assert.Equal(32, popup._content.Children.Count);
    }

    /// <summary>
    /// The width drawn is rounded up to a step of 64 and kept between 64 and 256. A picture is 230
    /// units wide, so a scale of 0.6667 draws 153 pixels and reads 192, while 1.5 would draw 345
    /// and is held at 256.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]     // 540 x 960: drawn 115 wide
    [InlineData(0.6667f, 192)]  // 1280 x 720: 153
    [InlineData(1f, 256)]       // 1920 x 1080: 230
    [InlineData(1.5f, 256)]     // never more than the grid's widest copy
    [InlineData(0.1f, 64)]      // nor less than one step
    public void The_grid_reads_its_pictures_as_wide_as_the_window_draws_them(float pixelsPerUnit, int width) =>
        Assert.Equal(width, CardItemView.GridPictureWidthAt(pixelsPerUnit));

    [Fact]
    public void Theme_marks_follow_the_kind_and_the_selection_and_a_locked_theme_of_no_kind_ignores_taps()
    {
        using var world = new MainScreen();
        var themes = ConfigManager.Instance!.ThemeConfigManager.ListThemeData;
        // The theme is added to the configuration before the popup opens, so that an item is built
        // for it. Its kind is NONE, so it shows the plain lock but has no unlock popup to lead to.
        themes.Add(new ThemeData(8, "Closed Gate") { Type = TypeReward.NONE });
        var popup = Open(world);

        Assert.Equal((false, false, true), Marks(Theme(popup, 0)));
        Assert.Equal((false, true, false), Marks(Theme(popup, 1)));
        Assert.Equal((true, false, false), Marks(Theme(popup, 2)));
        Assert.Equal((true, false, false), Marks(Theme(popup, 8)));

        // The whole profile is written out before and after the tap, with the same second
        // argument, so a change to any saved value would make the two texts differ.
        var before = ProfileJson.Write(Model.profileData!, 0);
        Theme(popup, 8).OnSelectItem();
        Assert.False(world.Screen.ratePopup!.ActiveSelf);
        Assert.False(world.Screen.videoBgPopup!.ActiveSelf);
        Assert.Equal(before, ProfileJson.Write(Model.profileData!, 0));

        // No theme has the id 99, so the selection matches none of them and the in-use mark has to
        // go out everywhere, theme 0 included.
        popup.OnChangeBg(99);
        Assert.All(popup.ThemeItems, t => Assert.False(t._objSelected!.ActiveSelf));
    }

    [Fact]
    public void Locked_themes_open_their_unlock_popups_and_an_unlocked_theme_is_applied_and_marked_in_use()
    {
        using var world = new MainScreen();
        var popup = Open(world);

        Theme(popup, 1).OnSelectItem();
        Assert.True(world.Screen.ratePopup!.ActiveSelf);
        world.Screen.HideRateUs();
        // Tapping a locked theme only records it as the one chosen and opens the video popup. It
        // becomes the background further down, by the same tap once it is unlocked.
        Theme(popup, 2).OnSelectItem();
        Assert.True(world.Screen.videoBgPopup!.ActiveSelf);
        Assert.Equal(2, Model.ThemeDataSelected!.Id);

        // An unlock while the popup is hidden still reaches the theme items.
        world.Host.Tap(MainScreen.Find("BtnCamera"));
        GameController.Instance.RequestUnlockBg(2);
        Assert.Equal((false, false, false), Marks(Theme(popup, 2)));
        // No theme has this id. Nothing is asserted about it directly: the call just has to return
        // without throwing and leave the steps below working.
        GameController.Instance.RequestUnlockBg(42);

        Theme(popup, 2).OnSelectItem();
        Assert.Equal(2, Model.IdBgSelected);
        Assert.Equal([false, false, true], popup.ThemeItems.Take(3).Select(t => t.IsUsing));
        Assert.Equal("2", world.Screen._imgBgPlayer1!.Sprite!.Name);
    }

    [Fact]
    public void Tabs_slide_whole_pages_and_a_tap_during_a_slide_finishes_it_first()
    {
        using var world = new MainScreen();
        var popup = Open(world);
        var card = popup._rectCard!;
        var theme = popup._rectTheme!;
        float X(Vector2 p) => p.X;

        // A page is 1080 units wide. The cards start at 0 with the themes waiting at 1080, and one
        // click moves both a page to the left. The 0.6 seconds give the slide time to end.
        popup.btnTheme!.Click();
        world.Host.RunFor(0.6);
        Assert.Equal((-1080f, 0f), (X(card.AnchoredPosition), X(theme.AnchoredPosition)));
        // Clicking the tab that is already open moves the card page one more width, to -2160,
        // while the theme page stays at 0. The click on the card tab below then has to bring the
        // cards back to exactly 0 from there.
        popup.btnTheme.Click();
        world.Host.RunFor(0.6);
        Assert.Equal((-2160f, 0f), (X(card.AnchoredPosition), X(theme.AnchoredPosition)));
        popup.btnCard!.Click();
        world.Host.RunFor(0.6);
        Assert.Equal((0f, 1080f), (X(card.AnchoredPosition), X(theme.AnchoredPosition)));

        popup.btnTheme.Click();
        // Only 0.1 seconds pass, and the range check proves that the slide is still under way.
        // Without that, the next click would not be interrupting anything.
        world.Host.Step(0.1);
        Assert.InRange(X(card.AnchoredPosition), -1079f, -1f);
        popup.btnCard.Click();
        // The running slide ended at its target before the new one started from there.
        Assert.Equal((-1080f, 0f), (X(card.AnchoredPosition), X(theme.AnchoredPosition)));
        world.Host.RunFor(0.6);
        Assert.Equal((0f, 1080f), (X(card.AnchoredPosition), X(theme.AnchoredPosition)));
    }

    [Fact]
    public void An_unlock_changes_only_its_own_item_and_the_progress()
    {
        using var world = new MainScreen();
        var popup = Open(world);
        // Look returns plain values, so this array keeps the old appearance even though the items
        // themselves change.
        var before = popup.CardItems.Select(Look).ToArray();

        GameController.Instance.UnlockCard(10);

        var after = popup.CardItems.Select(Look).ToArray();
        // Items are compared by position, which also relies on the unlock leaving their order
        // alone.
        for (var i = 0; i < before.Length; i++)
            if (popup.CardItems[i].MonterData!.Id == 10) Assert.Equal((Color.White, false, false), after[i]);
            else Assert.Equal(before[i], after[i]);
        Assert.Equal("11 / 32", popup.txtProgress!.Text);
        // 11 of 32 is 0.34375, compared to four decimals.
        Assert.Equal(11f / 32, popup.imgProgress!.FillAmount, 4);
    }

    [Fact]
    public void A_locked_card_opens_the_unlock_popup_and_gold_unlocks_it_there_with_the_reward_and_the_new_gold()
    {
        using var world = new MainScreen();
        var popup = Open(world);
        // The locked cards start below the first rows: scroll them into view.
        popup._content!.Parent!.GetComponent<Engine.Ui.ScrollRect>()!.ScrollPosition = new Vector2(0, 600);
        world.Host.Step();

        world.Host.Tap(Card(popup, 10).imgIcon!.SceneObject);
        Assert.Equal(10, Model.CurrentIndexSelected);
        Assert.True(world.Screen.videoPopup!.ActiveSelf);
        var panel = world.Screen.videoPopup.GetComponent<CardUnlockPanel>()!;
        Assert.Equal((Color.White, "2"), (panel.imgCard!.Color, panel.txtPrice!.Text));
        // The panel's picture is compared with the back loaded at width 0, not at the 128 used for
        // the grid.
        Assert.Same(BackOf(Card(popup, 10), 0), panel.imgCard.Sprite);
        Assert.Equal(ConfigManager.Instance!.MontersConfigManager.GetMonterConfig(10)!.Data!.Name, panel.txtName!.Text);

        world.Host.Tap(panel.btnPay!.SceneObject);
        world.Host.RunFor(1);

        // The label has to show the balance after the price of 2 was paid. The panel stays open
        // but changes state: the unlocked sign appears and the pay button goes.
        Assert.Equal("3", world.Screen.txtGold!.Text);
        Assert.True(world.Screen.videoPopup.ActiveSelf);
        Assert.Equal((Color.White, true, false), (panel.imgCard.Color, panel.objUnlocked!.ActiveSelf, panel.btnPay.SceneObject.ActiveSelf));
        Assert.True(world.Screen._popupReward!.SceneObject.ActiveSelf);
        Assert.Equal(10, world.Screen._popupReward.Shown!.Id);
        Assert.Equal((Color.White, false, false), Look(Card(popup, 10)));
    }

    [Fact]
    public void The_reward_popup_opens_for_an_unlock_and_for_nothing_else()
    {
        using var world = new MainScreen();
        var reward = world.Screen._popupReward!;
        // Three requests that are not card unlocks: applying a background, unlocking one and
        // showing the video reward popup. The second that follows gives a reward popup time to
        // appear if one of them wrongly led to it.
        GameController.Instance.RequestApplyBg(0);
        GameController.Instance.RequestUnlockBg(3);
        GameController.Instance.RequestShowPopupVideoReward(true);
        world.Host.RunFor(1);
        Assert.False(reward.SceneObject.ActiveSelf);

        GameController.Instance.UnlockCard(20);
        world.Host.RunFor(1);
        Assert.Equal(20, reward.Shown!.Id);
        reward._btnClaim!.Click();
        world.Host.RunFor(1);
        Assert.False(reward.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Filter_and_search_hide_items_without_rebuilding_or_reordering_and_clearing_shows_all()
    {
        using var world = new MainScreen();
        var popup = Open(world);
        // A copy of the children in their first order, compared at the end to show that filtering
        // only switched items on and off.
        var order = popup._content!.Children.ToArray();
        // Reads the active items anew on each call, so the same helper serves after every filter,
        // unlock and query.
        string[] Shown() => popup.CardItems.Where(c => c.SceneObject.ActiveSelf).Select(c => c.txtName!.Text).ToArray();
        var names = popup.CardItems.Select(c => c.txtName!.Text).ToArray();

        world.Host.Tap(MainScreen.Find("btnFilterOwned"));
        Assert.Equal(names[..10], Shown());
        world.Host.Tap(MainScreen.Find("btnFilterLocked"));
        Assert.Equal(names[10..], Shown());

        // An unlock under the locked filter takes the card out of the list.
        GameController.Instance.UnlockCard(10);
        Assert.Equal(names[11..], Shown());
        world.Host.RunFor(1);
        // The unlock opened the reward popup, so it is claimed and given a second to close before
        // the next taps on the filter and the search field.
        world.Host.Tap(world.Screen._popupReward!._btnClaim!.SceneObject);
        world.Host.RunFor(1);

        world.Host.Tap(MainScreen.Find("btnFilterAll"));
        var field = popup.inputSearch!;
        // The tap gives the field focus, without which typed text does not reach it. Three
        // capitals of a name are typed to show that the search ignores case.
        world.Host.Tap(field.SceneObject);
        world.Host.Input.Type(names[4].ToUpperInvariant()[..3]);
        world.Host.Step();
        Assert.Equal((CardFilter.All, names[4].ToUpperInvariant()[..3]), (popup.Filter, field.Text));
        // Assert.All also passes on an empty list, so this line makes sure that the search found
        // something.
        Assert.Contains(names[4], Shown());
        Assert.All(Shown(), n => Assert.Contains(names[4][..3], n, StringComparison.OrdinalIgnoreCase));

        // Setting the text from code raises the field's change event just as typing does, so the
        // list is filtered again without a key press.
        field.Text = "";
        Assert.Equal(names, Shown());
        Assert.Equal(order, popup._content.Children);
    }

    [Fact]
    public void A_search_that_finds_nothing_says_so_with_the_filter_and_a_new_query_or_filter_starts_the_list_at_the_top()
    {
        using var world = new MainScreen();
        var popup = Open(world);
        var scroll = popup.scrollCards!;
        scroll.ScrollPosition = new Vector2(0, 600);
        // Confirms that the list really moved, since the later check for 0 would prove nothing if
        // it had stayed at the top.
        Assert.True(scroll.ScrollPosition.Y > 0);
        world.Host.Tap(MainScreen.Find("btnFilterLocked"));
        Assert.Equal(0, scroll.ScrollPosition.Y);

        scroll.ScrollPosition = new Vector2(0, 300);
        var field = popup.inputSearch!;
        world.Host.Tap(field.SceneObject);
        // The locked filter is still on, which is why the message below names both the query and
        // the filter.
        world.Host.Input.Type("zzz");
        world.Host.Step();
        Assert.Equal(0, scroll.ScrollPosition.Y);
        Assert.True(popup.txtNoMatch!.SceneObject.ActiveSelf);
        Assert.Equal("No cards match \"zzz\" (filter: Locked)", popup.txtNoMatch.Text);
        Assert.True(popup.btnClearSearch!.SceneObject.ActiveSelf);

        // Clearing empties the query and leaves the field focused, so that a new one can be typed
        // at once. The message and the clear button go with the query.
        popup.btnClearSearch.Click();
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
        Assert.False(popup.txtNoMatch.SceneObject.ActiveSelf);
        Assert.False(popup.btnClearSearch.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Splitting letters from their accents is not enough for the third row: Ø and the dotless ı
    /// have no such split in Unicode, so they need a mapping of their own to become o and i.
    /// </summary>
    [Theory]
    [InlineData("Éon", "eon")]
    [InlineData("AETHON", "aethon")]
    [InlineData("Çağrı Žár Øre", "cagri zar ore")]
    [InlineData("", "")]
    public void Search_folds_case_and_accents(string text, string folded) => Assert.Equal(folded, CardSearch.Fold(text));

    [Fact]
    public void An_unlocked_card_opens_its_monster_in_the_review_popup()
    {
        using var world = new MainScreen();
        var popup = Open(world);

        // Card 3 is in the first rows, so it can be tapped without scrolling. Being unlocked, it
        // leads to the review popup and the unlock popup stays closed.
        world.Host.Tap(Card(popup, 3).imgIcon!.SceneObject);
        world.Host.Step();

        var review = world.Screen.PopupReviewMonter!;
        Assert.True(review.SceneObject.ActiveSelf);
        Assert.Equal(3, review.CurrentConfig!.Id);
        Assert.NotNull(review._currentMonter);
        Assert.False(world.Screen.videoPopup!.ActiveSelf);
    }
}

/// <summary>
/// Steps through the review popup by button and by key, with both ways mixed in one run so that
/// they have to share the same position.
/// </summary>
public class ReviewStepperTests
{
    [Fact]
    public void Previous_and_next_step_through_the_unlocked_cards_in_catalogue_order_and_wrap()
    {
        using var world = new MainScreen();
        // The unlocked cards are now 0 to 9 and 14, and the review starts at 8, close to the end
        // of that list.
        GameController.Instance.UnlockCard(14);
        GameController.Instance.RequestShowPopupReviewMonter(8);
        var review = world.Screen.PopupReviewMonter!;
        var stepper = review.GetComponent<ReviewStepper>()!;
        world.Host.Step();
        var seen = new List<int>();

        // Next goes from 8 to 9, then over the locked 10 to 13 to 14, then round to 0. Previous
        // goes from 0 back round to 14 and then to 9. The id is noted after each step.
        stepper.btnNext!.Click();
        seen.Add(review.CurrentConfig!.Id);
        world.Host.TapKey(Engine.Input.Key.PageDown);
        seen.Add(review.CurrentConfig!.Id);
        world.Host.TapKey(Engine.Input.Key.PageDown);
        seen.Add(review.CurrentConfig!.Id);
        stepper.btnPrevious!.Click();
        seen.Add(review.CurrentConfig!.Id);
        world.Host.TapKey(Engine.Input.Key.PageUp);
        seen.Add(review.CurrentConfig!.Id);

        Assert.Equal([9, 14, 0, 14, 9], seen);
        Assert.NotNull(review._currentMonter);
    }
}
