using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Storage;
using Writer = Vorda.Engine.Tests.SettingsWriter.Program;

namespace Vorda.Engine.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorda-settings-" + Guid.NewGuid().ToString("N"));

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private HeadlessHost Host() => new(new HeadlessHostOptions { DataFolder = _folder });

    private string[] AsideFiles() => Directory.GetFiles(_folder, "settings.json.unreadable-*");

    [Fact]
    public void Ints_floats_and_strings_round_trip_and_keep_their_kind()
    {
        using (Host())
        {
            var s = Application.Settings;
            s.SetInt("KEY_USER", 42);
            s.SetInt("NEGATIVE", -7);
            s.SetFloat("ZERO", 0f);
            s.SetFloat("THREE", 3f);
            s.SetFloat("RATE", 0.75f);
            s.SetFloat("HUGE", 1e20f);
            s.SetString("NAME", "Ĉu \"quoted\"\nline");
            s.SetString("EMPTY", "");
            s.SetInt("GONE", 1);
            s.DeleteKey("GONE");
            s.SetInt("CHANGED", 1);
            s.SetFloat("CHANGED", 1f);
            // Not a number is kept as the file holds it, so the value does not change on the next start.
            s.SetFloat("NAN", float.NaN);
            Assert.Equal(0f, s.GetFloat("NAN", -1));
        }

        var text = File.ReadAllText(SettingsFile);
        Assert.Contains("\"ZERO\": 0.0", text, StringComparison.Ordinal);
        Assert.Contains("\"THREE\": 3.0", text, StringComparison.Ordinal);
        Assert.Contains("\"KEY_USER\": 42", text, StringComparison.Ordinal);

        using (var host = Host())
        {
            var s = Application.Settings;
            Assert.Equal((42, -7), (s.GetInt("KEY_USER"), s.GetInt("NEGATIVE")));
            Assert.Equal((0f, 3f, 0.75f, 1e20f), (s.GetFloat("ZERO", -1), s.GetFloat("THREE"), s.GetFloat("RATE"), s.GetFloat("HUGE")));
            Assert.Equal(("Ĉu \"quoted\"\nline", ""), (s.GetString("NAME"), s.GetString("EMPTY", "default")));
            // A value read as the wrong kind gives the default, as it was stored.
            Assert.Equal((-1, -1f, "none"), (s.GetInt("ZERO", -1), s.GetFloat("KEY_USER", -1), s.GetString("KEY_USER", "none")));
            Assert.Equal(1f, s.GetFloat("CHANGED"));
            Assert.False(s.HasKey("GONE"));
            Assert.True(s.HasKey("EMPTY"));
            Assert.Empty(host.Logs.Entries);
        }
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_under_a_new_name_and_never_overwritten()
    {
        Directory.CreateDirectory(_folder);
        string[] broken = ["{ \"KEY_USER\": 4", "[1, 2]", "{\"FLAG\": true}"];
        foreach (var contents in broken)
        {
            File.WriteAllText(SettingsFile, contents);
            // The same moment each time: every copy kept aside still needs a name of its own.
            using var host = Host();
            Assert.True(host.Logs.Contains("could not be read", LogLevel.Error));
            Assert.False(Application.Settings.HasKey("KEY_USER"));
            Application.Settings.SetInt("KEY_USER", 1);
        }

        var kept = AsideFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(broken.Order(StringComparer.Ordinal), kept);
        Assert.All(AsideFiles(), f => Assert.StartsWith("settings.json.unreadable-20261230-100000", Path.GetFileName(f), StringComparison.Ordinal));
        using var again = Host();
        Assert.Equal(1, Application.Settings.GetInt("KEY_USER"));
        Assert.Empty(again.Logs.Entries);
    }

    [Fact]
    public void Changes_are_written_once_at_the_end_of_their_frame_and_at_once_on_pause_and_quit()
    {
        using (var host = Host())
        {
            var s = Application.Settings;
            host.Step();
            var writes = s.WriteCount;

            s.SetInt("GOLD", 5);
            s.SetString("NAME", "Ada");
            s.DeleteKey("NAME");
            s.SetInt("GOLD", 6);
            // Until the frame ends the file does not have them: a crash now loses this frame only.
            Assert.False(File.Exists(SettingsFile) && File.ReadAllText(SettingsFile).Contains("GOLD", StringComparison.Ordinal));
            Assert.True(s.HasUnsavedChanges);
            host.Step();
            Assert.Equal(writes + 1, s.WriteCount);
            Assert.Equal(6, Stored().GetInt("GOLD"));
            Assert.False(Stored().HasKey("NAME"));

            host.RunFor(1); // frames without changes write nothing
            s.SetInt("GOLD", 6); // nor does a change to the same value
            host.Step();
            Assert.Equal(writes + 1, s.WriteCount);

            // A pause or a quit may be the last thing the program does: they write at once.
            s.SetInt("GOLD", 7);
            host.Runtime.SetPaused(true);
            Assert.Equal((writes + 2, 7), (s.WriteCount, Stored().GetInt("GOLD")));
            s.SetInt("GOLD", 8);
            host.Runtime.SetPaused(false);
            Assert.Equal(writes + 2, s.WriteCount);
            host.Runtime.Quit();
            Assert.Equal((writes + 3, 8), (s.WriteCount, Stored().GetInt("GOLD")));
            s.SetInt("GOLD", 9); // after the quit step, as the host shuts down
        }
        Assert.Equal(9, Stored().GetInt("GOLD"));
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_kept_in_memory_and_done_when_it_can_be()
    {
        Directory.CreateDirectory(_folder);
        using var host = Host();
        var s = Application.Settings;
        // A folder where the file belongs: every rename over it fails.
        Directory.CreateDirectory(SettingsFile);
        for (var i = 1; i <= 3; i++)
        {
            s.SetInt("GOLD", i);
            host.Step();
        }
        Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Stored settings could not be written to", StringComparison.Ordinal));
        Assert.Equal(3, s.GetInt("GOLD"));
        Assert.True(s.HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(_folder, ".settings.json.*.tmp")); // no half-written copies left about

        Directory.Delete(SettingsFile);
        host.Runtime.Quit(); // the quit tries again even though nothing changed since
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(3, Stored().GetInt("GOLD"));
        Assert.True(host.Logs.Contains("are written to", LogLevel.Information));
    }

    private StoredSettings Stored() => new(SettingsFile, new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));

    /// <summary>Files that are not text, or hold text that no string can be made of, in a value or a key.</summary>
    public static TheoryData<string, byte[]> NotText => new()
    {
        { "a byte that is not UTF-8 in a value", [.. "{\"KEY_USER\": \"ab"u8, 0xFF, .. "c\"}"u8] },
        { "a byte that is not UTF-8 in a key", [.. "{\"KEY"u8, 0xC3, 0x28, .. "\": 1}"u8] },
        { "a sequence cut short at the end", [.. "{\"A\": \"\u00e9\", \"B\": \""u8, 0xE2, 0x82, .. "\"}"u8] },
        { "a lone high surrogate escape in a value", "{\"KEY_USER\": \"x\\ud800y\"}"u8.ToArray() },
        { "a lone low surrogate escape in a key", "{\"\\udc00\": \"v\"}"u8.ToArray() },
        { "a number no float can hold", "{\"RATE\": 1e999}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_that_is_not_valid_text_is_kept_aside_byte_for_byte_and_reported(string what, byte[] contents)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsFile, contents);
        using (var host = Host())
        {
            Assert.True(host.Logs.Contains("could not be read", LogLevel.Error), what);
            Assert.Equal(0, Application.Settings.Count);
            Application.Settings.SetInt("FIRST_INIT", 1);
            host.Step();
        }
        Assert.Equal(contents, File.ReadAllBytes(Assert.Single(AsideFiles())));
        Assert.Equal(1, Stored().GetInt("FIRST_INIT"));
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_reads_as_any_other()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF, .. "{\"KEY_USER\": \"Ĉu\", \"FIRST_INIT\": 1}"u8]);
        using var host = Host();
        Assert.Equal(("Ĉu", 1), (Application.Settings.GetString("KEY_USER"), Application.Settings.GetInt("FIRST_INIT")));
        Assert.Empty(host.Logs.Entries);
        Assert.Empty(AsideFiles());
    }

    /// <summary>What the kernel answers a user who may not write the folder (the tests run with every right).</summary>
    public static TheoryData<string> MoveFailures => ["access", "io"];

    [Theory]
    [MemberData(nameof(MoveFailures))]
    public void A_file_that_cannot_be_kept_aside_is_reported_left_untouched_and_never_written_over(string failure)
    {
        using var host = Host(); // for its log; the store under test is made below
        byte[] contents = [.. "{\"KEY_USER\": \"x"u8, 0xFF, .. "\"}"u8];
        File.WriteAllBytes(SettingsFile, contents);
        var clock = new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Local));
        Exception Refusal() => failure == "access" ? new UnauthorizedAccessException("Access to the path is denied.") : new IOException("Read-only file system");

        var s = new StoredSettings(SettingsFile, clock, moveAside: (_, _) => throw Refusal());

        Assert.True(s.IsReadOnly);
        Assert.True(host.Logs.Contains("nor kept aside", LogLevel.Error));
        Assert.True(host.Logs.Contains("will not be saved", LogLevel.Error));
        s.SetInt("FIRST_INIT", 1);
        Assert.Equal(1, s.GetInt("FIRST_INIT")); // the run goes on with its changes in memory
        s.Save();
        Assert.Equal(contents, File.ReadAllBytes(SettingsFile));
        Assert.Empty(AsideFiles());
        Assert.Empty(Directory.GetFiles(_folder, ".settings.json.*.tmp"));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_file_from_before_or_after_the_write()
    {
        Directory.CreateDirectory(_folder);
        var lastReported = 0;
        var interrupted = 0;
        for (var round = 0; round < 6; round++)
        {
            using (var child = StartWriter())
            using (var watcher = new FileSystemWatcher(_folder))
            {
                // Once armed, the next change in the folder (a write under way) kills the writer.
                var armed = 0;
                FileSystemEventHandler kill = (_, _) =>
                {
                    if (Volatile.Read(ref armed) == 1) KillQuietly(child);
                };
                watcher.NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName;
                watcher.Changed += kill;
                watcher.Created += kill;
                watcher.EnableRaisingEvents = true;

                // Each line is a write that has returned; let it get into its loop first.
                var lines = 0;
                while (child.StandardOutput.ReadLine() is { } line)
                {
                    lastReported = int.Parse(line, CultureInfo.InvariantCulture);
                    if (++lines == 10) Volatile.Write(ref armed, 1);
                    if (lines == 30) KillQuietly(child); // the watcher missed its moment
                }
                child.WaitForExit();
                Assert.InRange(lines, 10, 30);
            }

            if (Directory.GetFiles(_folder, ".settings.json.*.tmp").Length > 0) interrupted++;
            using var host = Host();
            var s = Application.Settings;
            Assert.Empty(host.Logs.Entries);
            Assert.Empty(AsideFiles());
            // The temporary file of the interrupted write is cleared away at the next start.
            Assert.Empty(Directory.GetFiles(_folder, ".settings.json.*.tmp"));
            var payload = s.GetString("payload");
            var number = int.Parse(payload[..payload.IndexOf(':', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            Assert.Equal(Writer.Payload(number), payload);
            Assert.True(number >= lastReported, $"payload {number} is older than the last finished write {lastReported}");
            // Changed in the same frame, so written together: never one without the other.
            Assert.Equal(number, s.GetInt("counter"));
        }
        // The kills must have caught writes under way, or the test showed nothing.
        Assert.True(interrupted > 0, "no kill landed in the middle of a write");
    }

    private static void KillQuietly(Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { } // already gone
    }

    private Process StartWriter()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vorda.Engine.Tests.SettingsWriter.dll"));
        start.ArgumentList.Add(_folder);
        return Process.Start(start) ?? throw new InvalidOperationException("The settings writer did not start.");
    }
}
