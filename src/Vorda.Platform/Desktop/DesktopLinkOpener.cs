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
        if (LinkToHand(url) is not { } link)
        {
            Log.Warning($"Link not opened: '{LoggedAddress.Of(url)}' is not a web or store link.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(link);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link not opened: {opener} is not available ({e.Message}).");
            return false;
        }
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
