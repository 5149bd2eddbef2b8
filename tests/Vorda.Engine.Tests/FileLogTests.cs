using Microsoft.Extensions.Logging;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Tests;

public sealed class FileLogTests
{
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
