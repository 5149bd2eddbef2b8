using System.Runtime.InteropServices;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Opening a window on a display that cannot be opened crashes inside the native library, beyond
/// any catch; so the host first opens the display itself, the way the window library will (the
/// library we ship talks to X only), and explains what is wrong. Where the desktop is not X or
/// Wayland (Windows, macOS) the window library uses the system's own and there is nothing to check.
/// </summary>
public static partial class DisplayCheck
{
    private const string Hint = "Run the program on a desktop, or under a virtual display: xvfb-run -a vorda-ar";

    /// <summary>Whether this system's desktops are X11 or Wayland, where the window needs an X display.</summary>
    public static bool DesktopIsX11OrWayland => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>Null when the display can be opened, otherwise the message to show.</summary>
    public static string? Problem(Func<string, string?> env) => Problem(DesktopIsX11OrWayland, env, OpenX11);

    /// <summary>
    /// The decision: on X11 and Wayland systems the X display of DISPLAY must open
    /// (<paramref name="openX"/> gives null when it does, else why not).
    /// </summary>
    public static string? Problem(bool x11OrWayland, Func<string, string?> env, Func<string, string?> openX)
    {
        if (!x11OrWayland) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? $"No display: DISPLAY is not set. {Hint}"
                : "No display: this is a Wayland desktop without XWayland (DISPLAY is not set), and the window needs an X display. Enable XWayland in the desktop's settings, or run under a virtual display: xvfb-run -a vorda-ar";
        var shown = LogText.Quote(display);
        // Local X displays (":0", ":99.0") have a socket: its absence is the likeliest mistake, said plainly.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            var socket = $"/tmp/.X11-unix/X{number}";
            if (!File.Exists(socket) && !Directory.Exists(socket))
                return $"No display: DISPLAY is {shown} but no X server listens there ({socket} is missing). Start one, or run under xvfb-run -a vorda-ar";
        }
        return openX(display) is { } why ? $"No display: DISPLAY is {shown} but it cannot be opened ({why}). {Hint}" : null;
    }

    /// <summary>Opens and closes the X display named <paramref name="display"/>; null when it opened.</summary>
    private static unsafe string? OpenX11(string display)
    {
        try
        {
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* p = name)
            {
                var connection = XOpenDisplay(p);
                if (connection == 0) return "the X server there is gone, refused this program, or the name is not a display";
                XCloseDisplay(connection);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library libX11.so.6 is not installed";
        }
    }

    [LibraryImport("libX11.so.6")] private static unsafe partial nint XOpenDisplay(byte* name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
}
