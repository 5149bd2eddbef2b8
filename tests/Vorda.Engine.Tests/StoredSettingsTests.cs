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
    public void A_writer_killed_mid_write_leaves_a_file_from_before_or_after_the_write()
    {
        Directory.CreateDirectory(_folder);
        var lastReported = 0;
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
            // The counter is written right after the payload, so the kill may fall between them.
            Assert.InRange(s.GetInt("counter"), number - 1, number);
        }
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
        start.ArgumentList.Add(SettingsFile);
        return Process.Start(start) ?? throw new InvalidOperationException("The settings writer did not start.");
    }
}
