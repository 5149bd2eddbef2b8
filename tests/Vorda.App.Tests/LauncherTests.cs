using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// The release's launcher (scripts/linux/vorda-ar) in front of a stand-in program that prints where
/// the .NET host would unpack a single-file build. Folders that cannot be written are made by
/// putting a plain file where a parent folder should be, which holds even for root.
/// </summary>
public sealed class LauncherTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-launcher-").FullName;

    [Theory]
    // A single-file build unpacks under the data folder ...
    [InlineData(true, "data", "home", "temp", null, 0, "DATA/vorda-ar/bundle")]
    [InlineData(true, null, "home", "temp", null, 0, "HOME/.local/share/vorda-ar/bundle")]
    // ... else in a folder of the user's own in the temporary folder ...
    [InlineData(true, null, "blocked", "temp", null, 0, "TEMP/vorda-ar-UID")]
    [InlineData(true, "blocked", null, "temp", null, 0, "TEMP/vorda-ar-UID")]
    // ... and says why it cannot start when neither can be written.
    [InlineData(true, null, "blocked", "blocked", null, 1, "neither")]
    // A folder the user chose wins, and a folder build needs no unpacking at all.
    [InlineData(true, null, "blocked", "blocked", "/chosen", 0, "/chosen")]
    [InlineData(false, null, "blocked", "blocked", null, 0, "")]
    public void The_launcher_picks_where_a_single_file_build_unpacks(bool singleFile, string? data, string? home, string temp, string? chosen, int exit, string expected)
    {
        var release = Path.Combine(_folder, "release");
        Directory.CreateDirectory(Path.Combine(release, "app"));
        var launcher = Path.Combine(release, "vorda-ar");
        File.Copy(Path.Combine(RepositoryFiles.Root, "scripts", "linux", "vorda-ar"), launcher);
        var program = Path.Combine(release, "app", "vorda-ar");
        File.WriteAllText(program, "#!/bin/sh\necho \"${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-}\"\n");
        if (!singleFile) File.WriteAllText(Path.Combine(release, "app", "vorda-ar.dll"), "");
        foreach (var file in new[] { launcher, program }) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(_folder, "blocked"), "a file, so nothing can be made under it");

        var start = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        if (data is not null) start.Environment["XDG_DATA_HOME"] = Place(data);
        if (home is not null) start.Environment["HOME"] = Place(home);
        start.Environment["TMPDIR"] = Place(temp);
        if (chosen is not null) start.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = chosen;
        var (code, output) = RunFreshlyWritten(start);

        Assert.Equal(exit, code);
        var uid = Environment.GetEnvironmentVariable("UID") ?? Run("id", "-u");
        var wanted = expected.Replace("DATA", Place("data"), StringComparison.Ordinal).Replace("HOME", Place("home"), StringComparison.Ordinal)
            .Replace("TEMP", Place("temp"), StringComparison.Ordinal).Replace("UID", uid, StringComparison.Ordinal);
        if (exit == 0) Assert.Equal(wanted, output.Trim());
        else Assert.Contains(wanted, output, StringComparison.Ordinal);
        if (exit == 0 && wanted.Length > 0 && wanted != "/chosen")
        {
            Assert.True(Directory.Exists(wanted), $"{wanted} was not made");
            // The folder it makes (the data folder, on the way to bundle/) is the user's alone, as the program makes it.
            var made = wanted.EndsWith("/bundle", StringComparison.Ordinal) ? Path.GetDirectoryName(wanted)! : wanted;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
        }
    }

    /// <summary>A place under the test's folder; "blocked" is a folder below a plain file, which nobody can make.</summary>
    private string Place(string name) => name == "blocked" ? Path.Combine(_folder, "blocked", "below") : Path.Combine(_folder, name);

    /// <summary>
    /// Runs a script this test has just written. While another test forks, its child holds our
    /// write handle until it execs, and starting the script then fails with "Text file busy":
    /// that moment passes, so the start is tried again.
    /// </summary>
    private static (int Code, string Output) RunFreshlyWritten(ProcessStartInfo start)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var p = Process.Start(start)!;
                var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
                Assert.True(p.WaitForExit(10_000));
                if (attempt < 5 && output.Contains("Text file busy", StringComparison.Ordinal)) { DesktopSession.PauseAsync(100).Wait(); continue; }
                return (p.ExitCode, output);
            }
            catch (System.ComponentModel.Win32Exception e) when (e.NativeErrorCode == TextFileBusy && attempt < 5)
            {
                DesktopSession.PauseAsync(100).Wait();
            }
        }
    }

    private const int TextFileBusy = 26;

    private static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
