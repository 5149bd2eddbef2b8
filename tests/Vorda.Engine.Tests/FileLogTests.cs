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
            using (var logs = LogSetup.Create(console: false, folder, now: null, minimum, capture))
            {
                Log.Use(logs.CreateLogger(LogSetup.Category));
                Log.Debug("Update Camera");
                Log.Info("shown");
            }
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
        Assert.Single(report.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["first line", "second line", "third line"], capture.Messages);
    }
}
