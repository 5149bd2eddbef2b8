/*
 * Runs the program on a data folder that does not exist yet, ends it, and checks the Unix mode of
 * the folder and everything below it.
 */
namespace Vorda.App.Tests;

/// <summary>What a run creates in a new data folder is its user's alone.</summary>
[Collection("desktop")]
public sealed class DataFolderModeTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-mode-").FullName;

    [DesktopFact]
    public void Every_file_and_folder_a_run_creates_is_the_owners_alone()
    {
        var data = Path.Combine(_folder, "data");
        using var app = desktop.StartApp("--data-dir", data, "--quit-after", "60");
        // Ended once the run has written its log and its first analytics line.
        Assert.True(DesktopSession.WaitFor(() => File.Exists(Path.Combine(data, "analytics.jsonl")) && desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        desktop.End(app);
        // The enumeration leaves out its own root, so the data folder is added by hand.
        var made = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Prepend(data).ToList();
        // These two checks keep the mode test from passing on an empty or half-written folder.
        Assert.Contains(Path.Combine(data, "analytics.jsonl"), made);
        Assert.Contains(Path.Combine(data, "logs", "vorda-ar.log"), made);
        // One bit for group or others is enough to fail: 0644 keeps 0044 under this mask, while
        // 0600 and 0700 keep nothing.
        var open = made.Where(p => (File.GetUnixFileMode(p) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) != 0);
        Assert.True(!open.Any(), "readable by others: " + string.Join(", ", open.Select(p => $"{p} {File.GetUnixFileMode(p)}")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
