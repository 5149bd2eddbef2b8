namespace Vorda.Engine.Raylib;

/// <summary>
/// Opening a window without a display crashes inside the native library, beyond any catch; so
/// the host checks first and explains.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks reachable, otherwise the message to show.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        var wayland = env("WAYLAND_DISPLAY");
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "No display: DISPLAY is not set. Run the program on a desktop, or under a virtual display: xvfb-run -a vorda-ar"
                : null;
        // Local X displays (":0", ":99.0") have a socket; remote ones are trusted as given.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            var socket = $"/tmp/.X11-unix/X{number}";
            if (!File.Exists(socket) && !Directory.Exists(socket))
                return $"No display: DISPLAY is {display} but no X server listens there ({socket} is missing). Start one, or run under xvfb-run -a vorda-ar";
        }
        return null;
    }
}
