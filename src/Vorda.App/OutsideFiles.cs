using System.Globalization;
using System.Runtime.InteropServices;

namespace Vorda.App;

/// <summary>
/// What the program would otherwise leave outside its data folder. The .NET runtime opens a
/// diagnostics socket and two debugger pipes in the temporary folder at start, which a killed
/// process leaves behind; the runtime has no configuration setting for them, only an
/// environment variable, so the program removes its own at start: nothing can attach to it and
/// nothing is left after a crash. The graphics driver keeps compiled shaders in a cache of its
/// own (Mesa under ~/.cache/mesa_shader_cache); before the window opens the cache is pointed
/// into the data folder, unless the user chose a place for it.
/// </summary>
internal static partial class OutsideFiles
{
    public const string ShaderCacheFolder = "shader-cache";

    /// <summary>Removes this process's diagnostics endpoints; returns how many there were.</summary>
    public static int RemoveDiagnosticsEndpoints()
    {
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var removed = 0;
        try
        {
            var temp = Path.GetTempPath();
            foreach (var pattern in new[] { $"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*-in", $"clr-debug-pipe-{pid}-*-out" })
            {
                foreach (var path in Directory.EnumerateFileSystemEntries(temp, pattern))
                {
                    try
                    {
                        File.Delete(path);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Points the driver's shader cache into the data folder (Mesa and NVIDIA read these variables).</summary>
    public static void KeepShaderCacheIn(string dataFolder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var cache = Path.Combine(dataFolder, ShaderCacheFolder);
        foreach (var name in new[] { "MESA_SHADER_CACHE_DIR", "__GL_SHADER_DISK_CACHE_PATH" })
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) continue;
            // The driver reads the process environment itself, which Environment.SetEnvironmentVariable does not change.
            if (SetEnv(name, cache, 0) == 0) Environment.SetEnvironmentVariable(name, cache);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
