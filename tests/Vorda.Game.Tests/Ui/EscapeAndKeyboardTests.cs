/*
 * Drives the booted main screen by key presses and checks what closes, what gains focus and
 * whether the runtime is asked to quit. Each test boots its own MainScreen, opens things through
 * the screen, the controller or the keyboard, then taps keys and reads the resulting state. The
 * order of opening matters, because Escape goes to the thing opened last. The helpers read the
 * running game through static lookups, so they work only while a test's world is alive.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Ui;

/// <summary>Escape and the keyboard on the booted main screen: what is open closes first, then the app asks before it quits.</summary>
public sealed class EscapeAndKeyboardTests
{
    /// <summary>
    /// False means the object exists but it or an ancestor is inactive; a name that matches nothing
    /// throws in Find, so a misspelt name cannot pass as closed.
    /// </summary>
    private static bool Open(string name) => MainScreen.Find(name).ActiveInHierarchy;

    /// <summary>
    /// Looked up at each use, because every test boots a new host.
    /// </summary>
    private static KeyboardFocus Keyboard => Runtime.Current.Ui.Keyboard;

    [Fact]
    public void Escape_closes_the_latest_open_thing_first_and_with_nothing_open_asks_then_quits()
    {
        using var world = new MainScreen();
        var host = world.Host;
        world.Screen.ShowListCard();
        MainScreen.Controller.RequestSelectCard(10);
        MainScreen.Controller.RequestShowPopupVideoReward(true);
        host.Step();
        // Both are open with the popup opened last, so the first Escape must take the popup and
        // leave the catalogue.
        Assert.True(Open("videoPopup") && Open(CatalogueBuilder.Name));

        host.TapKey(Key.Escape);
        Assert.False(Open("videoPopup"));
        Assert.True(Open(CatalogueBuilder.Name));
        host.TapKey(Key.Escape);
        Assert.False(Open(CatalogueBuilder.Name));
        Assert.True(world.Screen._arToggle[1].IsOn); // back to the camera view
        Assert.False(host.Runtime.QuitRequested);

        host.TapKey(Key.Escape);
        Assert.True(QuitConfirmation.Instance!.IsOpen);
        Assert.False(host.Runtime.QuitRequested);
        // Escape on the open question counts as a yes, so it takes two presses to quit from a bare
        // screen.
        host.TapKey(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_notice_raised_over_a_popup_goes_first_then_the_popup()
    {
        using var world = new MainScreen();
        var host = world.Host;
        MainScreen.Controller.RequestSelectCard(10);
        MainScreen.Controller.RequestShowPopupVideoReward(true);
        world.Screen.ShowNotifyContent("No ads to load! Please comeback later!");
        host.Step();
        host.TapKey(Key.Escape);
        // The notice counts as gone when its text has alpha 0; the popup under it must not have
        // used the same key press.
        Assert.Equal(0f, world.Screen.txtNotify!.Color.A);
        Assert.True(Open("videoPopup"));
        host.TapKey(Key.Escape);
        Assert.False(Open("videoPopup"));

        // A notice that has faded by itself is off the stack.
        world.Screen.ShowNotifyContent("This card has been unlocked!!!");
        // Long enough for the notice to fade unaided. Were it still on the stack, the next Escape
        // would go to it and the quit question would stay closed.
        host.RunFor(1.2);
        host.TapKey(Key.Escape);
        Assert.True(QuitConfirmation.Instance!.IsOpen);
    }

    [Fact]
    public void In_the_calculator_Escape_cancels_a_pending_change_before_it_closes_the_calculator()
    {
        using var world = new MainScreen();
        var host = world.Host;
        world.Screen.ClickOption3();
        host.Step();
        // A digit key opens a player's board with a change pending, without a tap on the board.
        host.TapKey(Key.D5);
        var panel = world.Screen._caculatorPanel!;
        var players = new List<Vorda.Game.Ui.Calculator.Player>();
        panel.SceneObject.GetComponentsInChildren(players);
        // Single throws for no match or for two, so this also proves that exactly one board
        // opened.
        var player = players.Single(p => p.IsBoardShown);
        var before = player.LifePoint;

        host.TapKey(Key.Escape);
        Assert.False(player.IsBoardShown);
        // The typed 5 was dropped with the board instead of being taken from or added to the life
        // points.
        Assert.Equal(before, player.LifePoint);
        Assert.True(panel.SceneObject.ActiveSelf);
        host.TapKey(Key.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Enter", true)]
    [InlineData("Stay", false)]
    [InlineData("Close", false)]
    [InlineData("Outside", false)]
    public void The_quit_question_quits_on_Enter_and_stays_on_Stay_its_close_control_or_a_tap_beside_it(string answer, bool quits)
    {
        using var world = new MainScreen();
        var host = world.Host;
        host.TapKey(Key.Escape);
        var confirmation = QuitConfirmation.Instance!;
        var popup = confirmation.panel!;
        switch (answer)
        {
            case "Enter": host.TapKey(Key.Enter); break;
            case "Stay": confirmation.btnStay!.Click(); break;
            case "Close": MainScreen.ButtonIn(popup.FindChild("Panel")!.FindChild("Face")!, "Close").Click(); break;
            // The case for "Outside". It calls the dimmed backdrop's click handler directly, with
            // no pointer event, so no hit test takes part.
            default: popup.FindChild("Dim")!.GetComponent<TapOutside>()!.OnPointerClick(null!); break;
        }
        host.Step();
        Assert.Equal(quits, host.Runtime.QuitRequested);
        // The same as saying IsOpen equals quits: Enter leaves the question open while the quit
        // goes through, and the other three answers close it.
        Assert.Equal(!quits, !confirmation.IsOpen);
    }

    [Fact]
    public void Escape_while_typing_leaves_the_search_field_and_closes_nothing()
    {
        using var world = new MainScreen();
        var host = world.Host;
        world.Screen.ShowListCard();
        host.Step();
        // Control is held across the tap of F to make the search shortcut, then released so that
        // the later Escape arrives unmodified.
        host.Input.HoldKey(Key.LeftControl, true);
        host.TapKey(Key.F);
        host.Input.HoldKey(Key.LeftControl, false);
        var field = MainScreen.Find("inputSearch").GetComponent<TextField>()!;
        Assert.True(field.IsFocused);

        host.TapKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.True(Open(CatalogueBuilder.Name));
        Assert.Equal(0, OpenStack.Count - 1); // the catalogue alone is open
        // The pattern is also false when Instance is null, so the check holds whether or not the
        // question has been built.
        Assert.False(QuitConfirmation.Instance is { IsOpen: true });
    }

    [Fact]
    public void A_card_is_unlocked_with_the_keyboard_alone_and_claiming_it_closes_the_unlock_popup()
    {
        using var world = new MainScreen();
        var host = world.Host;
        // Taps the keys one after another, so each press acts on the focus left by the one before.
        void Keys(params Key[] keys)
        {
            foreach (var k in keys) host.TapKey(k);
        }
        // Past the gear to Cards in the mode bar, open it; past Camera, Calculator, the gear, the two
        // tabs, Print cards, All and Owned to Locked.
        Keys(Key.Tab, Key.Tab, Key.Enter);
        Assert.True(Open(CatalogueBuilder.Name));
        // Eight stops are passed and the ninth Tab lands on Locked. Adding, removing or reordering
        // a focusable control on this path changes the count.
        Keys(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter);
        Assert.Equal(CardFilter.Locked, MainScreen.Find(CatalogueBuilder.Name).GetComponent<PopupCardInfo>()!.Filter);
        Keys(Key.Tab, Key.Tab); // through the search field to the first locked card
        var card = Assert.IsType<XButton>(Keyboard.Focused);
        // The focused button is a child of the card, so the card's name is read from its parent.
        Assert.Equal("Card10", card.SceneObject.Parent!.Name);
        host.TapKey(Key.Enter);
        Assert.True(Open("videoPopup"));

        Keys(Key.Tab, Key.Enter); // from Watch video to the gold
        // The card is unlocked as soon as the gold is paid, before the reward is claimed.
        Assert.True(GameModel.Instance!.IsCardUnlocked(10));
        // Gives the reward time to appear and its claim button time to take the focus.
        host.RunFor(1.2);
        Assert.Equal("_btnClaim", Assert.IsType<XButton>(Keyboard.Focused).Name);
        host.TapKey(Key.Enter);
        host.RunFor(0.7);
        Assert.False(Open("videoPopup"));
        Assert.False(Open("_popupReward"));
        // Claiming closes the reward and the unlock popup beneath it, but goes no further down
        // than the catalogue.
        Assert.True(Open(CatalogueBuilder.Name));
    }
}
