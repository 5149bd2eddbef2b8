/*
 * Boots the game through to its main scene and checks what the player then sees: the gold label,
 * the background picture or colour, and the first-run tip. `BootToMain` takes the whole boot path,
 * so the profile and managers come from a real start. The tests then act through `GameController`
 * or `UIGamePlay` and read the result from the scene's own objects. Tests that need theme pictures
 * point the host at the repository's content folder.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Scenes;

public class GameplaySceneTests
{
    private static bool MainActive(HeadlessHost host) => host.Runtime.Scenes.ActiveScene.Name == GameScenes.Gameplay;

    private static Label Gold() => SceneObject.Find("txtGold")!.GetComponent<Label>()!;

    private static Image Background() => SceneObject.Find("_imgBgPlayer1")!.GetComponent<Image>()!;

    /// <summary>
    /// Call once per host before any lookup. The extra step after activation lets the main scene
    /// run a frame, so what it sets up there is in place for the assertions.
    /// </summary>
    private static void BootToMain(HeadlessHost host)
    {
        BootHarness.Start(host);
        Assert.True(host.RunUntil(() => MainActive(host), timeout: 3));
        host.Step(); // the main scene's first frame
    }

    [Fact]
    public void The_start_ends_on_the_gold_in_N0_format_over_the_stored_background_picture()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder });
        BootToMain(host);

        Assert.Equal("5", Gold().Text);
        var bg = Background();
        Assert.NotNull(bg.Sprite);
        // The 1920 x 1080 theme picture, cut to the window's shape and size.
        Assert.Equal((host.Runtime.Screen.Width, host.Runtime.Screen.Height), (bg.Sprite!.Texture.Width, bg.Sprite.Texture.Height));

        // The starting 5 is too short to show digit grouping; seven digits need two separators.
        GameController.Instance.NotifyOnGoldChange(1234567);
        Assert.Equal("1,234,567", Gold().Text);
        GameController.Instance.RequestApplyBg(1);
        Assert.Equal("1", Background().Sprite!.Texture.Name);
    }

    [Fact]
    public void A_theme_without_a_picture_gets_a_colour_of_its_own_and_one_log_line()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder });
        BootToMain(host);
        var c = GameController.Instance;

        // 40, 41 and 40 again show that the colour depends on the id: different for another id,
        // the same when one returns. Asking for 40 twice also lets the count below prove that a
        // missing picture is logged once and not per request.
        c.RequestApplyBg(40);
        var first = Background().Color;
        Assert.Null(Background().Sprite);
        c.RequestApplyBg(41);
        Assert.NotEqual(first, Background().Color);
        c.RequestApplyBg(40);
        Assert.Equal(first, Background().Color);
        // A negative id is handled like a missing picture: no sprite, and a colour other than
        // white.
        c.RequestApplyBg(-3);
        Assert.Null(Background().Sprite);
        Assert.NotEqual(Color.White, Background().Color);

        var missing = host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(Path.Combine("BG", "40"), StringComparison.Ordinal));
        Assert.Equal(1, missing);
        // Going back to a theme with a picture must also reset the colour to white, or the picture
        // would be tinted by the last substitute colour.
        c.RequestApplyBg(0);
        Assert.NotNull(Background().Sprite);
        Assert.Equal(Color.White, Background().Color);
    }

    [Fact]
    public void The_main_scene_lets_go_of_the_controller_when_it_is_destroyed()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder });
        BootToMain(host);
        // Held from before the scene change, because the label cannot be looked up once its scene
        // is gone. Its text shows whether anything still writes to it.
        var label = Gold();
        host.Runtime.Scenes.Register(new Vorda.Engine.Scenes.DelegateSceneBuilder("Empty", () => { }));
        // Only what happens once the main scene is gone matters here (the boot managers log their own start).
        host.Logs.Clear();
        host.Runtime.Scenes.LoadScene("Empty");

        // A handler left subscribed would turn the held label from "5" into "99", or log an error
        // while working on destroyed objects.
        GameController.Instance.NotifyOnGoldChange(99);
        GameController.Instance.RequestApplyBg(2);
        Assert.Equal("5", label.Text);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_run_tip_steps_out_of_sight_while_the_catalogue_or_the_calculator_is_open()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder });
        BootToMain(host);
        Assert.True(SceneObject.Find("PopupTip")!.ActiveSelf);
        // The tip is hidden through the group's alpha and not by deactivating it, so the test
        // watches both: alpha switches between 0 and 1 while `PopupTip` stays active.
        var group = SceneObject.Find("TipHolder")!.GetComponent<FadeGroup>()!;
        var main = UIGamePlay.Instance!;
        Assert.Equal(1f, group.Alpha);

        main.ClickOption3();
        // Alpha is read after a step, which gives the scene a frame to react to the click.
        host.Step();
        Assert.Equal(0f, group.Alpha);
        main.ShowCameraAR();
        host.Step();
        Assert.Equal(1f, group.Alpha);
        main.ShowListCard();
        host.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.True(SceneObject.Find("PopupTip")!.ActiveSelf); // still typing underneath
    }

    [Fact]
    public void A_process_killed_after_the_first_start_keeps_its_first_run_profile()
    {
        // Both hosts must share one data folder, so the test names it itself; the GUID keeps
        // parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "vorda-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposing without pause or quit is what a killed process leaves behind.
            using (var first = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder }))
            {
                BootToMain(first);
                Assert.True(GameController.Instance.isFirstInit);
                Assert.True(SceneObject.Find("PopupTip")!.ActiveSelf);
            }

            // Opened only after the first host is disposed. As a `using` inside the `try`, it is
            // itself disposed before `finally` deletes the folder.
            using var second = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder });
            BootToMain(second);
            Assert.False(GameController.Instance.isFirstInit);
            Assert.Null(SceneObject.Find("PopupTip"));
            Assert.Equal("5", Gold().Text);
            Assert.Equal(Enumerable.Range(0, 10), GameModel.Instance!.GetListMonterPref().Select(p => p.Id));
            // An unreadable profile would be replaced by one with the same 5 gold and ids 0 to 9,
            // so those checks alone cannot prove that the stored one was read. The absent log line
            // can.
            Assert.False(second.Logs.Contains("could not be read"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
