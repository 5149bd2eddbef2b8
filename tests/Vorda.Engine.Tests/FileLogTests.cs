/*
 * Checks the logging set-up against real files in temporary folders: which levels get through, how
 * level names are read, what a failed write does, and how symbolic links in the log path are
 * treated. A CapturingLogSink beside the file provider shows what other sinks receive. Loggers are
 * disposed before their files are read. Log is static, so the test that redirects it must put a
 * null logger back.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Tests;

public sealed class FileLogTests
{
    [Theory]
    [InlineData(LogLevel.Information, "")]
    [InlineData(LogLevel.Debug, "Update Camera")]
    public void Debug_lines_reach_the_sinks_and_the_file_only_at_the_debug_level(LogLevel minimum, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorda-log-" + Guid.NewGuid().ToString("N"));
        var capture = new CapturingLogSink();
        try
        {
            // The block ends before the file is read, so the provider has let go of it by then.
            using (var logs = LogSetup.Create(console: false, folder, now: null, minimum, capture))
            {
                Log.Use(logs.CreateLogger(LogSetup.Category));
                Log.Debug("Update Camera");
                Log.Info("shown");
            }
            // The information line passes at both levels and is filtered out, leaving only what
            // the debug call produced. The same expected text then decides whether the file must
            // hold the debug line.
            Assert.Equal(expected, string.Join(" ", capture.Messages.Where(m => m != "shown")));
            var file = File.ReadAllText(Path.Combine(folder, FileLoggerProvider.FileName));
            Assert.Equal(expected.Length > 0, file.Contains(" debug Update Camera", StringComparison.Ordinal));
            Assert.Contains(" info shown", file, StringComparison.Ordinal);
        }
        finally
        {
            Log.Use(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("debug", true, LogLevel.Debug)]
    [InlineData(" Warning ", true, LogLevel.Warning)]
    [InlineData("info", true, LogLevel.Information)]
    [InlineData("verbose", false, LogLevel.Information)]
    public void Log_levels_read_as_a_setting_names_them(string text, bool ok, LogLevel level)
    {
        // Case and surrounding spaces are ignored, and a short form such as "info" is accepted. An
        // unknown name returns false and still sets the level to Information.
        Assert.Equal(ok, LogSetup.TryParseLevel(text, out var read));
        Assert.Equal(level, read);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_reported_once_and_logging_goes_on_without_it()
    {
        // /dev/full answers every write with "no space left on device", as a full disk does.
        var console = new StringWriter();
        var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        var capture = new CapturingLogSink();
        // The provider takes an open stream, the path to name in its report, and a writer for that
        // report, so the failure message can be read back here.
        using (var logs = LoggerFactory.Create(b => b.AddProvider(new FileLoggerProvider(full, "/dev/full", null, console)).AddProvider(capture)))
        {
            var logger = logs.CreateLogger(LogSetup.Category);
            logger.LogInformation("first line");
            logger.LogError(new InvalidOperationException("boom"), "second line");
            logger.LogWarning("third line");
        }

        var report = console.ToString();
        Assert.Contains("Log file /dev/full could not be written (", report, StringComparison.Ordinal);
        Assert.Contains("); logging to it stops.", report, StringComparison.Ordinal);
        // Three lines were logged but only one report line may appear. The other provider must
        // still receive all three.
        Assert.Single(report.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["first line", "second line", "third line"], capture.Messages);
    }

    [Fact]
    public void Links_planted_at_the_log_folder_or_file_are_not_written_through()
    {
        var root = Directory.CreateTempSubdirectory("vorda-loglink-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            var logs = Path.Combine(data, "logs");
            Directory.CreateSymbolicLink(logs, elsewhere);
            // The link leads out of the folder that holds it, so the provider opens no file and
            // leaves FilePath null.
            using (var outside = new FileLoggerProvider(logs, null)) Assert.Null(outside.FilePath);
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));

            // A link to a folder inside the data folder is the user's own arrangement, and is kept.
            Directory.Delete(logs);
            var inside = Directory.CreateDirectory(Path.Combine(data, "kept-logs")).FullName;
            Directory.CreateSymbolicLink(logs, inside);
            using (var within = new FileLoggerProvider(logs, null)) Assert.NotNull(within.FilePath);
            // Nothing has been logged yet, so creating the provider is enough to create the file,
            // and it lands in the link's target.
            Assert.True(File.Exists(Path.Combine(inside, FileLoggerProvider.FileName)));

            // A link at the log file's own name is turned over as a link; its target is not touched.
            var victim = Path.Combine(elsewhere, "victim.txt");
            File.WriteAllText(victim, "precious");
            // The provider above left a real file under this name, which must go before a link can
            // take its place.
            File.Delete(Path.Combine(inside, FileLoggerProvider.FileName));
            File.CreateSymbolicLink(Path.Combine(inside, FileLoggerProvider.FileName), victim);
            using (var provider = new FileLoggerProvider(logs, null))
            using (var factory = LoggerFactory.Create(b => b.AddProvider(provider)))
                factory.CreateLogger(LogSetup.Category).LogInformation("a line");
            Assert.Equal("precious", File.ReadAllText(victim));
            // A null LinkTarget means that the name no longer belongs to a link.
            Assert.Null(new FileInfo(Path.Combine(inside, FileLoggerProvider.FileName)).LinkTarget);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
