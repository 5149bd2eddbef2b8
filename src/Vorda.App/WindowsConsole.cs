using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vorda.App;

/// <summary>The console of the command prompt a windowed Windows program was started from.</summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Joins the parent's console, if there is one; before anything is printed, so the output goes there.</summary>
    public static void JoinParent()
    {
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
