using System.ComponentModel;
using System.Diagnostics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Desktop;

/// <summary>
/// Hands links to the desktop's opener (xdg-open) as a single argument, never through a shell.
/// Only web and store links are passed on; anything else is refused and logged.
/// </summary>
public sealed class DesktopLinkOpener(string opener = "xdg-open") : ILinkOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market"];

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            Log.Warning($"Link not opened: '{url}' is not a web or store link.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link not opened: {opener} is not available ({e.Message}).");
            return false;
        }
    }
}
