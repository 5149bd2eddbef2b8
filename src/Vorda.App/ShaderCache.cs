using System.Runtime.InteropServices;

namespace Vorda.App;

/// <summary>
/// Where the graphics driver keeps the shaders it compiles. Mesa maps its cache files into memory,
/// so a cache on a full or read-only disk kills the process with SIGBUS before any output, beyond
/// any catch. The cache therefore goes to $XDG_CACHE_HOME/vorda-ar (else ~/.cache/vorda-ar) only
/// when that folder takes a file and has room to spare; otherwise the driver is told to keep no
/// cache at all. A user's own choice of cache folder (or of no cache) is left as it is.
/// </summary>
internal static partial class ShaderCache
{
    /// <summary>Room the driver's cache needs besides its index: a few megabytes, with a margin.</summary>
    public const long NeededBytes = 64L << 20;

    private static readonly string[] UserChoices = ["MESA_SHADER_CACHE_DIR", "MESA_SHADER_CACHE_DISABLE", "__GL_SHADER_DISK_CACHE_PATH", "__GL_SHADER_DISK_CACHE"];

    /// <summary>What was decided: the folder used (null when the cache is off) and the variables to set.</summary>
    public sealed record Choice(string? Folder, IReadOnlyList<(string Name, string Value)> Variables, string? Why);

    /// <summary>The folder the cache belongs in, or null where no home is known.</summary>
    public static string? Folder(Func<string, string?> env)
    {
        var xdg = env("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vorda-ar");
        return env("HOME") is { Length: > 0 } home && Path.IsPathRooted(home) ? Path.Combine(home, ".cache", "vorda-ar") : null;
    }

    /// <summary>
    /// The decision, from the environment and a check of the folder (null when it can hold the
    /// cache, else why not).
    /// </summary>
    public static Choice Decide(Func<string, string?> env, Func<string, string?> problemWith)
    {
        if (UserChoices.Any(name => !string.IsNullOrEmpty(env(name)))) return new Choice(null, [], null);
        var folder = Folder(env);
        var why = folder is null ? "no home folder is known" : problemWith(folder);
        if (why is null) return new Choice(folder, [("MESA_SHADER_CACHE_DIR", folder!), ("__GL_SHADER_DISK_CACHE_PATH", folder!)], null);
        return new Choice(null, [("MESA_SHADER_CACHE_DISABLE", "true"), ("__GL_SHADER_DISK_CACHE", "0")], why);
    }

    /// <summary>Null when <paramref name="folder"/> can be made, takes a new file and has <see cref="NeededBytes"/> free.</summary>
    public static string? ProblemWith(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            var free = new DriveInfo(folder).AvailableFreeSpace;
            return free < NeededBytes ? $"{folder} has only {free / 1024} KiB free" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"{folder} cannot be written: {e.Message}";
        }
    }

    /// <summary>Applies the decision to this process before the window opens; returns it for the log.</summary>
    public static Choice Apply()
    {
        if (!OperatingSystem.IsLinux()) return new Choice(null, [], null);
        var choice = Decide(Environment.GetEnvironmentVariable, ProblemWith);
        foreach (var (name, value) in choice.Variables)
        {
            // The driver reads the process environment itself, which Environment.SetEnvironmentVariable does not change.
            if (SetEnv(name, value, 0) == 0) Environment.SetEnvironmentVariable(name, value);
        }
        return choice;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
