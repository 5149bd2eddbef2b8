using Vorda.Engine.Storage;

namespace Vorda.Engine.Tests;

/// <summary>Whole-file writes against links that someone else planted, and the modes the files get.</summary>
public sealed class PlantedFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-planted-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_link_planted_where_the_temporary_file_goes_is_never_followed()
    {
        var target = Path.Combine(_folder, "settings.json");
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // At the names a write or a write check used to take: this process's id, and the fixed check name.
        foreach (var name in new[] { $".settings.json.{Environment.ProcessId}.tmp", ".settings.json.write-check.tmp" })
            File.CreateSymbolicLink(Path.Combine(_folder, name), victim);

        AtomicFile.WriteAllText(target, "{}");
        var stored = new StoredSettings(Path.Combine(_folder, "other.json"), new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 1, 1)));
        File.CreateSymbolicLink(Path.Combine(_folder, ".other.json.write-check.tmp"), victim);
        stored.CheckWritable(); // may say no (the name is taken), but must not write through the link

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(target));
    }

    [Fact]
    public void New_files_and_folders_are_the_owners_alone_and_a_replacement_keeps_the_mode_it_replaces()
    {
        if (OperatingSystem.IsWindows()) return;
        var fresh = Path.Combine(_folder, "new", "settings.json");
        AtomicFile.WriteAllText(fresh, "{}");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(fresh));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(fresh)!));

        var chosen = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(fresh, chosen);
        AtomicFile.WriteAllText(fresh, "{\"a\": 1}");
        Assert.Equal(chosen, File.GetUnixFileMode(fresh));
    }
}
