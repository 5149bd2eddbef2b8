namespace Vorda.App;

/// <summary>
/// What the start does differently on each operating system, decided here from
/// <see cref="OperatingSystem"/> so that every branch can be checked on any machine. Windows keeps a
/// player's program data under %LOCALAPPDATA%, opens links through the shell, and names the
/// runtime's diagnostics endpoints as pipes that vanish with the process; Linux and the other Unix
/// systems follow XDG, hand links to their opener, and get those endpoints as files in the
/// temporary folder, which a killed run would leave behind.
/// </summary>
internal sealed record SystemConventions(bool Windows, bool MacOS)
{
    public static SystemConventions Current { get; } = new(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>%LOCALAPPDATA%\VordaAR on Windows; elsewhere $XDG_DATA_HOME/vorda-ar, else ~/.local/share/vorda-ar.</summary>
    public string DefaultDataDir(Func<string, string?> env)
    {
        if (Windows)
        {
            var local = env("LOCALAPPDATA") is { Length: > 0 } l && Path.IsPathRooted(l) ? l : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, "VordaAR");
        }
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vorda-ar");
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "vorda-ar");
    }

    /// <summary>Whether the runtime's diagnostics socket and debugger pipes are files in the temporary folder.</summary>
    public bool DiagnosticsEndpointsAreFiles => !Windows;

    /// <summary>The program that links are handed to, or null for the shell (Windows).</summary>
    public string? LinkOpener => Windows ? null : MacOS ? "open" : "xdg-open";

    /// <summary>
    /// Whether the program must join the console it was started from to print there: on Windows it
    /// is a windowed program (no console window opens beside the game), so --version, --help and
    /// the messages about bad arguments would otherwise go nowhere.
    /// </summary>
    public bool JoinsParentConsole => Windows;
}
