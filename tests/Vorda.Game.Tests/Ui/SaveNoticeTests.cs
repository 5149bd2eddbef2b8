using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Tests.Scenes;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

/// <summary>
/// The notice on a data folder that cannot be written. The tests run as any user, root included,
/// so the folder is blocked by directories where files must go rather than by permissions.
/// </summary>
public sealed class SaveNoticeTests
{
    private static string NoticeText() => SceneObject.Find("txtNotice")!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("writable", false, false)]
    [InlineData("takes no new file", true, true)]
    [InlineData("settings file cannot be replaced", false, true)]
    public void The_player_is_told_when_progress_cannot_be_saved_naming_the_folder(string folder, bool atStart, bool afterAChange)
    {
        using var host = new HeadlessHost();
        // Taking no new file blocks the start-up check and every write; a settings file that cannot be replaced only the writes.
        if (folder == "takes no new file") Directory.CreateDirectory(Path.Combine(host.DataFolder, ".settings.json.write-check.tmp"));
        if (folder != "writable") Directory.CreateDirectory(Path.Combine(host.DataFolder, "settings.json", "held"));
        var notice = SaveNotice.Create();
        host.Step();
        Assert.Equal(atStart, notice.IsShown);

        Application.Settings.SetInt("RATE_US", 1);
        host.Step(); // the change is written at the end of this frame ...
        host.Step(); // ... and the notice reads the outcome in the next

        Assert.Equal(afterAChange, notice.IsShown);
        if (afterAChange)
        {
            Assert.Equal($"Progress cannot be saved: the folder {host.DataFolder} cannot be written.", NoticeText());
            Assert.True(host.Logs.Contains("Stored settings c", LogLevel.Error));
        }
    }

    [Fact]
    public void A_told_message_stays_long_enough_to_read_and_a_failing_write_takes_its_place()
    {
        using var host = new HeadlessHost();
        var notice = SaveNotice.Create();
        host.Step();
        notice.Tell("Your saved progress could not be used.");
        host.Step();
        Assert.True(notice.IsShown);
        Assert.Equal("Your saved progress could not be used.", NoticeText());

        Directory.CreateDirectory(Path.Combine(host.DataFolder, "settings.json", "held"));
        Application.Settings.SetInt("RATE_US", 1);
        host.Step();
        host.Step();
        Assert.Equal($"Progress cannot be saved: the folder {host.DataFolder} cannot be written.", NoticeText());

        Directory.Delete(Path.Combine(host.DataFolder, "settings.json"), recursive: true);
        Application.Settings.SetInt("RATE_US", 2);
        host.RunFor(SaveNotice.TellSeconds + 1);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void The_notice_goes_once_a_write_succeeds_again()
    {
        using var host = new HeadlessHost();
        var blocker = Path.Combine(host.DataFolder, "settings.json");
        Directory.CreateDirectory(Path.Combine(blocker, "held"));
        var notice = SaveNotice.Create();
        Application.Settings.SetInt("RATE_US", 1);
        host.Step();
        host.Step();
        Assert.True(notice.IsShown);

        Directory.Delete(blocker, recursive: true); // space freed, folder fixed
        Application.Settings.SetInt("RATE_US", 2);
        host.Step();
        host.Step();
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void The_main_scene_places_the_notice()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder });
        Directory.CreateDirectory(Path.Combine(host.DataFolder, ".settings.json.write-check.tmp"));
        BootHarness.Start(host);
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == GameScenes.Gameplay, timeout: 3));
        host.Step();
        Assert.True(SceneObject.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!.IsShown);
    }
}
