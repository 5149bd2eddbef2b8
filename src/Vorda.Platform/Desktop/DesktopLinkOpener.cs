using System.ComponentModel;
using System.Diagnostics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Desktop;

/// <summary>
/// Hands links to the desktop's opener (xdg-open) as a single argument, never through a command
/// shell; with no opener named (Windows) the system's shell opens the link in the default browser.
/// Only web and store links are passed on; anything else is refused and logged.
/// </summary>
public sealed class DesktopLinkOpener(string? opener = "xdg-open") : ILinkOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market"];

    public bool Open(string url)
    {
        if (LinkToHand(url) is not { } link)
        {
            Log.Warning($"Link not opened: '{LoggedAddress.Of(url)}' is not a web or store link.");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(link, opener));
            // The shell may hand the link to a browser that is already running and start nothing.
            return process is not null || opener is null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link not opened: {opener ?? "the shell"} is not available ({e.Message}).");
            return false;
        }
    }

    /// <summary>How a checked link is started: as the one argument of the opener, or by the shell when there is none.</summary>
    internal static ProcessStartInfo StartInfo(string link, string? opener)
    {
        if (opener is null) return new ProcessStartInfo(link) { UseShellExecute = true };
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(link);
        return start;
    }

    /// <summary>
    /// The text handed to the opener, or null for a link that is refused. The link is checked as
    /// an address but passed on exactly as built: the parsed form rewrites store links
    /// ("market://details?id=…" gains a slash before the query), which stores do not accept.
    /// </summary>
    internal static string? LinkToHand(string url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
            return null;
        // The opener reads a leading '-' or a space-padded text as something else than one link.
        return url.AsSpan().Trim().Length == url.Length ? url : null;
    }
}
