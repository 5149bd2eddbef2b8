/*
 * Checks what a sheet download does to its target file and to the log. The constructor puts
 * "previous" in the target, so a test can tell a replaced file from one left alone. Run takes a
 * routine through its request: it starts it, waits for the task it yielded and steps one frame to
 * let it go on. One test downloads nothing and only checks the addresses built from the settings.
 */
using System.Collections;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Routines;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

/// <summary>The stepped download routines against a real HTTP server on the loopback interface.</summary>
public sealed class DownloadTests : IDisposable
{
    private const string Sheet = "Id,Name,TypeReward\n0,Stone,NONE\n";

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The key is the path that URL.ExportAddress builds for "themes-doc", without the query; the
    /// recorded requests do include the query.
    /// </summary>
    private readonly LoopbackServer _server = new(new() { ["/spreadsheets/u/3/d/themes-doc/export"] = Sheet });
    private readonly ConfigManager _manager;
    private readonly string _path;

    public DownloadTests()
    {
        // Field initialisers run before this body, so the host already exists when the scene
        // object is made.
        _manager = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        _path = Path.Combine(_host.DataFolder, "ThemeConfig.csv");
        File.WriteAllText(_path, "previous");
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_successful_download_replaces_the_file_on_a_later_frame()
    {
        var url = URL.ExportAddress(_server.Root, "themes-doc");

        var routine = Run(_manager.Download(url, _path));

        Assert.True(routine.IsDone);
        Assert.Equal(Sheet, File.ReadAllText(_path));
        // Assert.Single also hands back its one element, so this proves that a success takes a
        // single request.
        Assert.Equal("/spreadsheets/u/3/d/themes-doc/export?format=csv&id=themes-doc&gid=0", Assert.Single(_server.Requests));
        Assert.False(_host.Logs.Contains("Download file error:"));
    }

    /// <summary>
    /// Words stand in for addresses because this data is static, while the server and the path
    /// belong to each test's instance.
    /// </summary>
    public static TheoryData<string> FailingAddresses => new() { "not found", "refused", "not http" };

    [Theory]
    [MemberData(nameof(FailingAddresses))]
    public void A_failed_download_logs_and_keeps_the_previous_file(string kind)
    {
        var url = kind switch
        {
            "refused" => URL.ExportAddress(LoopbackServer.RefusedRoot(), "themes-doc"),
            "not http" => "file://" + _path,
            _ => URL.ExportAddress(_server.Root, "no-such-doc"),
        };

        var routine = Run(_manager.Download(url, _path));

        Assert.True(routine.IsDone);
        Assert.Equal("previous", File.ReadAllText(_path));
        Assert.True(_host.Logs.Contains("Download file error:", LogLevel.Error));
        // Only here does a server answer, so only here is there a status code to log.
        if (kind == "not found") Assert.True(_host.Logs.Contains("404"));
    }

    [Fact]
    public void A_sheet_past_the_size_limit_is_refused_and_the_previous_file_kept()
    {
        // Tests both sides of the limit: one byte more is refused, the exact size is accepted. The
        // letters are ASCII, so the text's length equals its size in UTF-8 bytes.
        using var server = new LoopbackServer(new() { ["/huge.csv"] = new string('a', (int)SheetRequest.MaxSheetBytes + 1), ["/big.csv"] = new string('b', (int)SheetRequest.MaxSheetBytes) });

        Run(_manager.Download(server.Root + "/huge.csv", _path));
        Assert.Equal("previous", File.ReadAllText(_path));
        Assert.True(_host.Logs.Contains("Download file error: the sheet is larger than 8 MB; it was refused", LogLevel.Error));

        // Runs after the refused sheet, since its success overwrites the "previous" text that the
        // first check needs.
        Run(_manager.Download(server.Root + "/big.csv", _path));
        Assert.Equal(SheetRequest.MaxSheetBytes, new FileInfo(_path).Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_as_a_write_error()
    {
        var blocked = Path.Combine(_path, "ThemeConfig.csv"); // a "folder" that is a file

        // The address is a good one, so the request succeeds and the error can come only from
        // storing the answer.
        Run(CSVExtensions.DownLoadCSV(URL.ExportAddress(_server.Root, "themes-doc"), blocked));

        Assert.True(_host.Logs.Contains("Error writefile", LogLevel.Error));
        Assert.Equal("previous", File.ReadAllText(_path));
    }

    [Fact]
    public void The_logging_download_writes_the_answer_to_the_log_and_stores_nothing()
    {
        // This overload takes a path too, yet the file there must still hold its old text.
        Run(CSVExtensions.Download(URL.ExportAddress(_server.Root, "themes-doc"), _path));

        Assert.True(_host.Logs.Contains(Sheet, LogLevel.Information));
        Assert.Equal("previous", File.ReadAllText(_path));
    }

    [Fact]
    public void The_sheet_addresses_come_from_the_app_settings()
    {
        Vorda.Platform.PlatformServices.Install(new Vorda.Platform.PlatformServices
        {
            Settings = new Vorda.Platform.AppSettings()
                .Set(URL.HostKey, "sheets.example.org")
                .Set(URL.MontersDocumentKey, "m/1?x")
                .Set(URL.ThemeDocumentKey, "t2"),
        });

        // The id "m/1?x" is escaped to m%2F1%3Fx in both places; left as it is, its slash would
        // add a path segment and its question mark would start the query too early.
        Assert.Equal("https://sheets.example.org/spreadsheets/u/3/d/m%2F1%3Fx/export?format=csv&id=m%2F1%3Fx&gid=0", URL.MontersConfigURL);
        Assert.Equal("https://sheets.example.org/spreadsheets/u/3/d/t2/export?format=csv&id=t2&gid=0", URL.ThemeConfigURL);
    }

    /// <summary>
    /// Starts the routine on the runtime, waits for the request it yielded to finish (real I/O,
    /// not a timed wait), then steps the frame in which the routine resumes.
    /// </summary>
    private Routine Run(IEnumerator body)
    {
        // Starting runs the body to its first yield, so body.Current already holds the request
        // when it is read below.
        var routine = _manager.StartRoutine(body);
        Assert.False(routine.IsDone);
        // A routine whose first yield is anything but a Task fails here, so Run suits only
        // routines that begin with a request.
        var request = Assert.IsAssignableFrom<Task>(body.Current);
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)), "the request never finished");
        // The task is complete by now, so one frame is enough for the routine to resume.
        _host.Step();
        return routine;
    }
}
