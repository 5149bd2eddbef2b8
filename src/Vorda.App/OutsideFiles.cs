using System.Globalization;

namespace Vorda.App;

/// <summary>
/// What the program would otherwise leave outside its data folder. The .NET runtime opens a
/// diagnostics socket and two debugger pipes in the temporary folder at start, which a killed
/// process leaves behind; the runtime has no configuration setting for them, only an
/// environment variable, so the program removes its own at start: nothing can attach to it and
/// nothing is left after a crash. (The graphics driver's shader cache is <see cref="ShaderCache"/>'s.)
/// </summary>
internal static class OutsideFiles
{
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
}
