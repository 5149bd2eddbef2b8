using System.Diagnostics;

namespace Vorda.Platform.Tests.Notifications;

/// <summary>
/// A session bus of the test's own: dbus-daemon with a config that listens on a socket in a
/// temporary folder and lets every client own names. The daemon is ended on dispose.
/// </summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    public PrivateBus()
    {
        var daemon = DaemonPath ?? throw new InvalidOperationException("dbus-daemon is not installed.");
        _folder = Path.Combine(Path.GetTempPath(), "vorda-bus-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        var config = Path.Combine(_folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(_folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address=1" }) start.ArgumentList.Add(arg);
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    /// <summary>The daemon found on PATH, or null when dbus is not installed.</summary>
    public static string? DaemonPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A test that needs dbus-daemon; skipped, saying so, where it is not installed.</summary>
internal sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.DaemonPath is null) Skip = "dbus-daemon is not installed (Debian package dbus-daemon); the private-bus test is skipped.";
    }
}
