/*
 * Checks how the camera, card list and calculator modes replace one another on the main screen,
 * and how the camera picture, theme and boards are layered. Tests boot a MainScreen, switch modes
 * by tapping the mode bar or calling the screen's methods, then read which objects are active.
 * Where the catalogue's contents matter, a small popup is put in its place. The last two tests
 * cover the camera canvas, first with no device and then with a scripted one delivering a frame.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Stage;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;
using Vorda.Platform;
using Vorda.Platform.Camera.Testing;

namespace Vorda.Game.Tests.Ui;

public sealed class ModesTests
{
    private static CaculatorPanel Calculator(UIGamePlay screen) => screen._caculatorPanel!;

    /// <summary>Takes <paramref name="value"/> from a player through its controls and lets the count finish.</summary>
    private static void Take(MainScreen world, Player player, int value)
    {
        CalculatorWorld.Step(player, value).Click();
        player._btnAccept!.Click();
        // Runs just past the count, so callers read the final life points and not a value on the
        // way down.
        world.Host.RunFor(Player.CountSeconds + 0.1);
    }

    /// <summary>A stand-in for the catalogue popup with one built page, so a test can see it kept.</summary>
    private static SceneObject Catalogue(UIGamePlay screen)
    {
        var popup = UiLayout("popupCardInfo", screen._rectPopup!.SceneObject);
        UiLayout("Page 1", popup);
        // Starts closed, so a later check that it is open proves the mode button opened it.
        popup.SetActive(false);
        // The screen shows and hides whatever this field holds, so from here on the mode buttons
        // act on the small popup.
        screen.popupCardInfo = popup;
        return popup;
    }

    private static SceneObject UiLayout(string name, SceneObject parent) => Vorda.Game.Scenes.UiLayout.Fill(name, parent);

    [Fact]
    public void The_main_screen_starts_in_the_camera_mode_with_the_calculator_closed()
    {
        using var world = new MainScreen();
        Assert.False(Calculator(world.Screen).SceneObject.ActiveSelf);
        Assert.True(world.Screen._arToggle[1].IsOn);
    }

    [Fact]
    public void The_calculator_draws_over_the_first_run_tip_that_shares_its_board_area()
    {
        using var world = new MainScreen();
        var tip = world.Screen.PopupTip!.SceneObject.Parent!; // the holder that hides it under open boards
        var panel = Calculator(world.Screen).SceneObject;
        // Sibling indexes can be compared only under one parent, where the higher index is drawn
        // later and so on top.
        Assert.Same(tip.Parent, panel.Parent);
        Assert.True(panel.SiblingIndex > tip.SiblingIndex);
    }

    [Fact]
    public void Choosing_the_calculator_again_resets_both_players_and_leaving_and_coming_back_resets_it_too()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        var panel = Calculator(screen);
        world.Host.Tap(MainScreen.Find("BtnCalculator"));
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // Taken once and used in every round, so the test also needs the same player objects to be
        // reset, not replaced.
        var (p1, p2) = (panel._listPlayer[0], panel._listPlayer[1]);

        // Three ways back to the calculator: choosing it while it is open, coming from the camera,
        // and coming from the card list.
        foreach (var leave in new Action[] { () => { }, screen.ShowCameraAR, screen.ShowListCard })
        {
            Take(world, p1, 1000);
            Take(world, p2, 500);
            // Each round starts from 8000: 8000 - 1000 = 7000 and 8000 - 500 = 7500. The different
            // amounts would reveal the two players being mixed up.
            Assert.Equal((7000, 7500), (p1.LifePoint, p2.LifePoint));
            leave();
            screen.ClickOption3();
            Assert.True(panel.SceneObject.ActiveInHierarchy);
            Assert.Equal((Player.StartLifePoint, Player.StartLifePoint), (p1.LifePoint, p2.LifePoint));
            // The history must go too, or it would list changes that no longer add up to the life
            // points.
            Assert.Equal((0, 0), (p1.HistoryCount, p2.HistoryCount));
        }
    }

    [Fact]
    public void Each_mode_shows_only_its_own_screen_and_the_catalogue_keeps_its_pages()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        var panel = Calculator(screen);
        var popup = Catalogue(screen);
        var page = popup.FindChild("Page 1");

        // The screen starts on the camera, so these six taps make each possible change between the
        // three modes exactly once. The camera rows expect both other screens closed.
        var steps = new (string Button, bool Catalogue, bool Calculator)[]
        {
            ("BtnCards", true, false), ("BtnCalculator", false, true), ("BtnCards", true, false),
            ("BtnCamera", false, false), ("BtnCalculator", false, true), ("BtnCamera", false, false),
        };
        foreach (var (button, catalogue, calculator) in steps)
        {
            // Emptied before each tap, so the sound found below belongs to this tap and not an
            // earlier one.
            world.Host.Audio.Played.Clear();
            world.Host.Tap(MainScreen.Find(button));
            world.Host.Step();
            Assert.Contains("tap", world.Host.Audio.Played);
            Assert.Equal(catalogue, popup.ActiveSelf);
            Assert.Equal(calculator, panel.SceneObject.ActiveSelf);
        }
        // A page rebuilt on reopening would have the same name but be a different object, so
        // identity is compared.
        Assert.Same(page, popup.FindChild("Page 1"));
        Assert.False(page!.IsDestroyed);
    }

    [Fact]
    public void Without_a_catalogue_the_card_list_says_coming_soon_and_still_closes_the_calculator()
    {
        using var world = new MainScreen();
        var screen = world.Screen;
        // The main scene places the catalogue; this is the screen without one.
        screen.popupCardInfo = null;
        // Opened first so that the card list has a calculator to close, even though it has no
        // catalogue to show.
        screen.ClickOption3();
        screen.ShowListCard();
        Assert.Equal(Vorda.Game.Ui.UIGamePlay.ComingSoon, screen.txtNotify!.Text);
        Assert.False(Calculator(screen).SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_no_camera_the_main_screen_logs_it_and_the_theme_stays_behind_an_empty_camera_canvas()
    {
        using var world = new MainScreen();
        world.Host.RunFor(0.5);
        Assert.True(world.Host.Logs.Contains(PhoneCamera.NoCamera, LogLevel.Information));
        var picture = MainScreen.Find("CanvasCamera").GetComponent<PhoneCamera>()!.background!;
        // With the picture disabled the canvas draws nothing over the theme, whose image is
        // checked next.
        Assert.False(picture.Enabled);
        Assert.True(world.Screen._imgBgPlayer1!.IsActiveAndEnabled);
        Assert.Equal(CanvasLayer.Back, MainScreen.Find("CanvasCamera").GetComponent<Canvas>()!.Layer);
    }

    [Fact]
    public void A_camera_picture_stands_in_front_of_the_theme_behind_the_stage_and_every_mode()
    {
        // Filled in by the callback during boot, so it is set by the time the constructor returns.
        ScriptedCameraDevices? cameras = null;
        using var world = new MainScreen(beforeMain: () =>
        {
            // Install takes a complete set of services, so the settings and ads already in place
            // are carried over and only the cameras are new. It happens before the main scene
            // starts, in time for its PhoneCamera to find the device.
            var current = PlatformServices.Current;
            cameras = new ScriptedCameraDevices(Runtime.Current);
            cameras.Devices.Add(ScriptedCameraDevices.Device("rear"));
            PlatformServices.Install(new PlatformServices { Settings = current.Settings, PrimaryAds = current.PrimaryAds, OvraAds = current.OvraAds, Cameras = cameras });
        });
        var camera = MainScreen.Find("CanvasCamera").GetComponent<PhoneCamera>()!;
        // The camera counts as available once opened, before any frame has come.
        Assert.True(camera.camAvailable);
        // Sends one 1280 by 720 frame through the most recently opened camera; the short run after
        // it lets the picture appear.
        cameras!.Opened[^1].Deliver(1280, 720);
        world.Host.RunFor(0.2);
        Assert.True(camera.background!.Enabled);

        var theme = MainScreen.Find("CanvasBackground").GetComponent<Canvas>()!;
        var canvas = camera.GetComponent<Canvas>()!;
        Assert.Equal(CanvasLayer.Back, canvas.Layer);
        // Within a layer the higher sort order is drawn in front, which puts the picture over the
        // theme.
        Assert.True(canvas.SortOrder > theme.SortOrder);
        // The calculator draws over it (a front canvas), and the picture keeps playing under it.
        world.Screen.ClickOption3();
        world.Host.Step();
        Assert.True(camera.camAvailable && camera.background.Enabled);
    }
}
