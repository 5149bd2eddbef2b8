/*
 * Checks that stored settings survive a file that cannot be loaded and a value that cannot be
 * saved. A bad file is moved aside under a new name and the store starts empty, while a failed
 * save is reported and tried again later. The tests share one temporary folder per instance, which
 * each host or store uses for its settings.json, so whatever is placed there first is what gets
 * loaded.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Storage;

namespace Vorda.Engine.Tests;

/// <summary>Settings files that someone made too large to work with, or that are not files at all.</summary>
public sealed class HostileSettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-hostile-").FullName;

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Finds the files moved out of the way, whatever ending their names were given.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_folder, "settings.json.unreadable-*");

    private HeadlessHost Host() => new(new HeadlessHostOptions { DataFolder = _folder });

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_too_large_to_keep_working_with_is_kept_aside_at_load()
    {
        // Valid, but one value is as large as the whole limit.
        using (var file = File.Create(SettingsFile))
        {
            file.Write("{\"KEY_USER\": \""u8);
            // The text before the value is 14 bytes and the text after it 2, so 14 + (limit - 15)
            // + 2 makes the file exactly one byte larger than the limit.
            file.Write(Enumerable.Repeat((byte)'a', (int)StoredSettings.MaxFileBytes - 15).ToArray());
            file.Write("\"}"u8);
        }
        using (var host = Host())
        {
            Assert.True(host.Logs.Contains("could not be read", LogLevel.Error));
            Assert.Equal(0, Application.Settings.Count);
            // The store must stay usable after the failed load, and the step below writes it to a
            // fresh file.
            Application.Settings.SetInt("FIRST_INIT", 1);
            host.Step();
        }
        Assert.Equal(StoredSettings.MaxFileBytes + 1, new FileInfo(Assert.Single(AsideFiles())).Length);
        Assert.Equal("{\n  \"FIRST_INIT\": 1\n}", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_value_that_cannot_be_written_is_a_failed_save_and_the_rest_is_saved_once_it_is_gone()
    {
        using var host = Host();
        var s = Application.Settings;
        s.SetInt("GOLD", 5);
        s.SetString("NAME", new string('a', 170_000_000)); // beyond what the JSON writer takes in one value
        host.Step();
        Assert.NotNull(s.WriteFailure);
        Assert.True(s.LastWriteFailed);
        Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Stored settings could not be written to", StringComparison.Ordinal));
        // One bad value fails the whole save: no file appears, not even one holding GOLD.
        Assert.False(File.Exists(SettingsFile));

        s.DeleteKey("NAME");
        // Removing the value is enough for the next step to save again and clear the failure.
        host.Step();
        Assert.Null(s.WriteFailure);
        Assert.Contains("\"GOLD\": 5", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_is_kept_aside_without_being_opened()
    {
        using var host = Host(); // for its log; the store under test is made below
        Assert.Equal(0, Run("mkfifo", SettingsFile));
        StoredSettings? store = null;
        // Opening a FIFO for reading blocks until something opens it for writing. The load
        // therefore runs on its own thread, with a time limit, and as a background thread it
        // cannot keep the process alive.
        var load = new Thread(() => store = new StoredSettings(SettingsFile, new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 1, 1)))) { IsBackground = true };
        load.Start();
        var loaded = load.Join(TimeSpan.FromSeconds(20));
        if (!loaded)
        {
            // Let the blocked open go, so the test ends instead of hanging the run.
            using var unblock = new FileStream(SettingsFile, FileMode.Open, FileAccess.Write);
        }
        Assert.True(loaded, "loading the settings hung on a FIFO");
        Assert.True(host.Logs.Contains("could not be read", LogLevel.Error));
        store!.SetInt("FIRST_INIT", 1);
        store.Save();
        Assert.Single(AsideFiles());
        // A second store reads the value back from disk, which shows that an ordinary file now
        // stands where the FIFO was.
        Assert.Equal(1, new StoredSettings(SettingsFile, new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 1, 1))).GetInt("FIRST_INIT"));
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        // Arguments go in one by one without a shell, so a path needs no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
