/*
 * Drives the main game screen from outside, as the player and the controller do, and checks what
 * it shows. Each test boots a MainScreen, raises requests on MainScreen.Controller or taps buttons
 * through the host, then reads the labels, popups and rectangles of UIGamePlay. Time moves only
 * when the test steps the host, so a check made right after a request proves the effect is
 * immediate. Tests that tap the board first run 20 seconds, because the tutorial tip is open after
 * start.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Scenes;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class UIGamePlayTests
{
    [Fact]
    public void The_first_frame_subscribes_then_starts_the_tip_applies_the_background_shows_the_gold_and_fits_the_banner()
    {
        var seen = new List<string>();
        // Records the state of the screen at the moment the background event is raised, which is
        // how the test can tell the order of steps inside the first frame.
        Action<int> probe = id =>
        {
            var main = UIGamePlay.Instance!;
            seen.Add($"bg {id}, tip {main.PopupTip!.SceneObject.ActiveSelf}, gold '{main.txtGold!.Text}', board shrunk {main._rectBoard!.SizeDelta.Y != 0}");
        };
        using var world = new MainScreen(beforeMain: () => MainScreen.Controller.OnChangeBgSelected += probe);
        var screen = world.Screen;

        // One entry means the event was raised once. At that moment the tip was already open,
        // while the gold was still unwritten and the board still full size, so those two steps
        // come after the background.
        Assert.Equal(["bg 0, tip True, gold '', board shrunk False"], seen);
        // The probe is still attached, so the background event has two subscribers and the others
        // only the screen's own.
        foreach (var name in MainScreen.ControllerEvents) Assert.Equal(name == "OnChangeBgSelected" ? 2 : 1, MainScreen.Subscribers(name));
        Assert.Equal("5", screen.txtGold!.Text);
        Assert.Equal("0", screen._imgBgPlayer1!.Sprite!.Name);
        Assert.Same(screen._imgBgPlayer1.Sprite, screen._imgBgPlayer2!.Sprite);
        // 100 banner pixels at 540 x 960 are 200 canvas units.
        Assert.Equal(new Vector2(0, -205), screen._rectBoard!.SizeDelta);
        // The 200 units of banner and a fixed 5 more make 205.
        Assert.Equal(new Vector2(0, -205), screen._rectPopup!.SizeDelta);
        Assert.True(world.Primary.Banners[^1].Visible);

        // Removed first, so the counts of zero below speak of the screen's own subscriptions.
        MainScreen.Controller.OnChangeBgSelected -= probe;
        world.Host.Runtime.Scenes.Register(new DelegateSceneBuilder("Empty", () => { }));
        // Leaving the scene must detach the screen from the controller; a handler left behind
        // would act on a destroyed screen at the next request.
        world.Host.Runtime.Scenes.LoadScene("Empty");
        foreach (var name in MainScreen.ControllerEvents) Assert.Equal(0, MainScreen.Subscribers(name));
    }

    [Fact]
    public void The_repository_content_gives_the_played_sounds_every_theme_picture_and_every_theme_icon()
    {
        using var world = new MainScreen();
        var table = SoundManager.Instance!.ListSoundCip;
        // Only these three sounds are required to have a clip; each must be non-empty and named
        // after its enum value.
        foreach (var type in new[] { TypeSound.sfx_button_click, TypeSound.bgm_ingame, TypeSound.tap })
            Assert.Contains(table, c => c.Type == type && c.Clip is { Length: > 0 } clip && clip.Name == type.ToString());
        Assert.True(table.Single(c => c.Type == TypeSound.bgm_ingame).Clip!.Length >= 30);

        var sprites = SpriteManager.Instance!;
        // Themes 0 to 7 each need both a background and an icon under the same id, so a new theme
        // needs both files and a higher bound here.
        for (var id = 0; id < 8; id++)
        {
            var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(name, sprites.GetSpirteBg(name)?.Name);
            Assert.Equal(name, sprites.GetSprIconBg(id)?.Name);
        }
        Assert.DoesNotContain(world.Host.Logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning && e.Message.Contains("sound clip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true, 0f)]   // banners off: the areas keep their scene sizes
    [InlineData(true, false, -5f)]  // no primary banner view: h is 0
    [InlineData(true, true, -205f)]
    public void The_board_and_popup_areas_make_room_for_the_banner_only_when_banners_are_in_use(bool useBanner, bool primaryOn, float offset)
    {
        using var world = new MainScreen(settings: [("ads.banner.use", useBanner ? "true" : "false"), ("ads.primary.on", primaryOn ? "true" : "false")]);
        Assert.Equal(new Vector2(0, offset), world.Screen._rectBoard!.SizeDelta);
        Assert.Equal(new Vector2(0, offset), world.Screen._rectPopup!.SizeDelta);

        // The strip's own control keeps its width offset and takes the banner's height.
        var strip = world.Screen._rectBannerTop!;
        // A width of 12 is planted so that the check shows ShowBannerAds changing the height
        // alone.
        strip.SizeDelta = new Vector2(12, 0);
        world.Screen.ShowBannerAds();
        // The offset is -(h + 5), so -5 - offset gives the banner height back: -205 gives 200 and
        // -5 gives 0. With banners off the strip stays at 0.
        Assert.Equal(new Vector2(12, useBanner ? -5 - offset : 0), strip.SizeDelta);
        world.Screen.HideBannerAds();
        // The last banner is looked at only in the case where a primary banner is shown.
        if (useBanner && primaryOn) Assert.False(world.Primary.Banners[^1].Visible);
    }

    [Fact]
    public void A_notice_rises_200_units_in_half_a_second_fades_over_the_next_half_and_stays_invisible()
    {
        using var world = new MainScreen();
        var label = world.Screen.txtNotify!;
        var rect = label.RectTransform;

        MainScreen.Controller.RequestShowNotify("No internet! Please turn on your network!");
        Assert.Equal("No internet! Please turn on your network!", label.Text);
        Assert.Equal(new Vector2(0, -100), rect.AnchoredPosition);
        world.Host.Step(0.25);
        // Halfway through the rise the eased share is about 0.866, so the label stands near 73 and
        // not at the midpoint 0.
        Assert.Equal(-100 + 200 * Easing.Evaluate(Ease.OutCirc, 0.5f), rect.AnchoredPosition.Y, 3);
        Assert.Equal(1f, label.Color.A);
        world.Host.Step(0.25);
        Assert.Equal(100f, rect.AnchoredPosition.Y);
        world.Host.Step(0.25);
        // Halfway through the fade the eased share is 0.75, which leaves an alpha of 0.25.
        Assert.Equal(1 - Easing.Evaluate(Ease.OutQuad, 0.5f), label.Color.A, 3);
        world.Host.Step(0.25);
        // Two more seconds show that nothing resets the label after the fade: it stays transparent
        // at the top.
        world.Host.Step(2);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(100f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_second_notice_within_a_second_starts_over_at_once_and_the_first_fade_never_runs()
    {
        using var world = new MainScreen();
        var label = world.Screen.txtNotify!;
        var rect = label.RectTransform;

        MainScreen.Controller.RequestShowNotify("first");
        world.Host.RunFor(0.75); // risen, half faded
        Assert.True(label.Color.A < 1f);
        MainScreen.Controller.RequestShowNotify("This card has been unlocked!!!");
        // Checked before any step, so the text, the start position and the full opacity must be
        // set within the request itself.
        Assert.Equal(("This card has been unlocked!!!", -100f, Color.White), (label.Text, rect.AnchoredPosition.Y, label.Color));

        // The second case interrupts during the rise, at 0.3 s, before the first notice's fade is
        // due at 0.5 s. A fade left scheduled would dim the second notice.
        MainScreen.Controller.RequestShowNotify("first");
        world.Host.RunFor(0.3);
        MainScreen.Controller.RequestShowNotify("second");
        // 0.6 s after the first notice its fade would be under way; the second is still rising and opaque.
        world.Host.RunFor(0.3);
        Assert.Equal(1f, label.Color.A);
        Assert.True(rect.AnchoredPosition.Y < 100f);
        // Brings the second notice to its own 0.5 s, where its rise ends at 100 whatever the first
        // had done.
        world.Host.RunFor(0.2);
        Assert.Equal(100f, rect.AnchoredPosition.Y);
        Assert.Equal("second", label.Text);
    }

    [Fact]
    public void Coming_soon_keeps_the_labels_drawing_order_while_a_notice_brings_it_to_the_front()
    {
        using var world = new MainScreen();
        var notice = world.Screen.txtNotify!.SceneObject;
        var siblings = notice.Parent!.Children.Count;
        // Sent to the back first, so that any change in drawing order would show.
        notice.SetSiblingIndex(0);

        world.Screen.ShowComingSoon();
        Assert.Equal(0, notice.SiblingIndex);
        Assert.Equal("Coming soon", world.Screen.txtNotify.Text);
        // Coming soon starts the same rise from -100; only the reordering sets it apart from a
        // notice.
        Assert.Equal(-100f, notice.RectTransform.AnchoredPosition.Y);

        MainScreen.Controller.RequestShowNotify("You don't have enough piece!!! Let's collect more.");
        Assert.Equal(siblings - 1, notice.SiblingIndex);
    }

    [Fact]
    public void Rating_unlocks_the_remembered_theme_opens_the_store_stores_the_mark_and_the_popup_never_opens_again()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        var unlocked = new List<int>();
        MainScreen.Controller.OnUnlockBg += unlocked.Add;
        // The rating popup takes no theme of its own: pressing Rate unlocks whichever theme is
        // remembered here.
        GameModel.Instance!.ThemeDataSelected = new ThemeData(4, "Sunken Temple");

        screen.ShowRateUs();
        Assert.True(screen.ratePopup!.ActiveSelf);
        world.Host.Tap(MainScreen.ButtonIn(screen.ratePopup, "Panel/Face/BtnRate").SceneObject);

        Assert.False(screen.ratePopup.ActiveSelf);
        Assert.Equal([4], unlocked);
        Assert.Equal(["market://details?id=com.vorda.ar"], world.Host.Links.Opened);
        Assert.Equal(1, Application.Settings.GetInt("RATE_US"));

        // A different theme is remembered now, so a second unlock would add 6 to the list.
        GameModel.Instance.ThemeDataSelected = new ThemeData(6, "Moonlit Grove");
        screen.ShowRateUs();
        Assert.False(screen.ratePopup.ActiveSelf);
        Assert.Equal([4], unlocked);
    }

    [Fact]
    public void The_pay_money_price_is_written_before_the_popup_shows_or_hides()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        var seenOnOpen = "";
        // The probe runs while the popup is being activated, so it reads the price exactly as the
        // player would first see it. Writing the price after opening would flash the old one.
        screen.payMoneyPopup!.AddComponent<EnableProbe>().OnEnabled = () => seenOnOpen = screen.txtPrice!.Text;

        MainScreen.Controller.RequestShowPoupPayMoney(true, 12500);
        Assert.True(screen.payMoneyPopup.ActiveSelf);
        Assert.Equal("12,500", seenOnOpen);

        MainScreen.Controller.RequestShowPoupPayMoney(false, 0);
        Assert.False(screen.payMoneyPopup.ActiveSelf);
        // The closing request writes its amount too, so the next opening does not start from
        // 12,500.
        Assert.Equal("0", screen.txtPrice!.Text);
    }

    [Fact]
    public void The_gold_follows_the_controller_at_once_in_N0()
    {
        using var world = new MainScreen();
        // No frame is stepped between the change and the check, so the label must be written
        // inside the notification. The values cover zero, both sides of the first separator, two
        // separators and a negative amount.
        foreach (var (gold, text) in new[] { (0, "0"), (999, "999"), (1000, "1,000"), (1234567, "1,234,567"), (-2500, "-2,500") })
        {
            MainScreen.Controller.NotifyOnGoldChange(gold);
            Assert.Equal(text, world.Screen.txtGold!.Text);
        }
    }

    [Fact]
    public void Each_popup_opens_on_its_request_dims_the_board_and_closes_from_its_close_control()
    {
        using var world = new MainScreen();
        world.Host.RunFor(20); // past the first-run tip
        var screen = world.Screen;
        var c = MainScreen.Controller;
        var cards = MainScreen.Find("BtnCards");
        // Two popups open through the controller and two through the screen's own methods; all
        // four must block the board and close alike.
        var cases = new (Action Open, SceneObject Popup)[]
        {
            (() => c.RequestShowPopupVideoReward(true), screen.videoPopup!),
            (() => c.RequestShowPoupPayMoney(true, 300), screen.payMoneyPopup!),
            (screen.ShowPopupWatchVideoBg, screen.videoBgPopup!),
            (screen.ShowRateUs, screen.ratePopup!),
        };
        foreach (var (open, popup) in cases)
        {
            open();
            Assert.True(popup.ActiveSelf, popup.Name);
            // Tapping the cards button normally plays "tap". With the log cleared first, its
            // absence shows that the open popup kept the tap from reaching the board.
            world.Host.Audio.Played.Clear();
            world.Host.Tap(cards);
            Assert.DoesNotContain("tap", world.Host.Audio.Played);
            world.Host.Tap(MainScreen.ButtonIn(popup, "Panel/Face/Close").SceneObject);
            Assert.False(popup.ActiveSelf, popup.Name);
        }
        // Closing the rating popup without rating must not store the mark, or the popup would
        // never be offered again.
        Assert.False(Application.Settings.HasKey("RATE_US"));
    }

    [Fact]
    public void The_mode_controls_play_tap_and_mark_their_mode()
    {
        using var world = new MainScreen();
        // The tip types its messages for about 17 seconds, so 20 seconds see it gone before the
        // first tap.
        world.Host.RunFor(20);
        var screen = world.Screen;
        Assert.Equal([false, true, false], screen._arToggle.Select(t => t.IsOn));

        // The camera mode is on at the start and so is tapped last; each tap then has to change
        // the mode.
        foreach (var (name, index) in new[] { ("BtnCards", 0), ("BtnCalculator", 2), ("BtnCamera", 1) })
        {
            world.Host.Audio.Played.Clear();
            screen.txtNotify!.Text = "";
            world.Host.Tap(MainScreen.Find(name));
            Assert.Contains("tap", world.Host.Audio.Played);
            Assert.True(screen._arToggle[index].IsOn);
            // The modes exclude each other: turning one on must turn the previous one off.
            Assert.Single(screen._arToggle, t => t.IsOn);
        }
    }

    [Fact]
    public void The_card_unlock_and_theme_popups_follow_their_requests_and_a_missing_review_scene_keeps_the_screen()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        MainScreen.Controller.RequestShowPopupVideoReward(true);
        Assert.True(screen.videoPopup!.ActiveSelf);
        MainScreen.Controller.RequestShowPopupVideoReward(false);
        Assert.False(screen.videoPopup.ActiveSelf);
        screen.ShowPopupWatchVideoBg();
        Assert.True(screen.videoBgPopup!.ActiveSelf);
        screen.HidePopupWatchVideoBG();
        Assert.False(screen.videoBgPopup.ActiveSelf);

        // Asks for the scene "2.Review", which is not there to load. The step gives the load time
        // to be tried, and the same screen instance must survive it with the name in the log.
        screen.RequestPressCardModel();
        world.Host.Step();
        Assert.Same(screen, UIGamePlay.Instance);
        Assert.True(world.Host.Logs.Contains("\"2.Review\""));
    }

    /// <summary>
    /// Calls back when its object is enabled, which lets a test look at the screen in the middle of
    /// an activation.
    /// </summary>
    private sealed class EnableProbe : Component
    {
        /// <summary>
        /// Set only after AddComponent returns, so an enable raised during the add itself finds
        /// null and does nothing.
        /// </summary>
        public Action? OnEnabled;
        protected override void OnEnable() => OnEnabled?.Invoke();
    }
}
