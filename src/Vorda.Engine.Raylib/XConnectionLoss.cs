using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Outlives a window destroyed from outside (another client closing it, `xdotool windowclose`) and
/// an X connection the server closes. The X library's default answer to both is to end the
/// process at once, so the quit save never runs: play time and the window's place were lost.
/// Here an X error marks the window lost (the host quits through the normal quit path), and a
/// lost connection runs the last save before the process ends, since the X library ends it when
/// its handler returns.
/// </summary>
public static unsafe partial class XConnectionLoss
{
    private const string X11 = "libX11.so.6";
    private static int _errors;
    private static Action? _lastSave;

    /// <summary>True once the X server reported an error about this program's window or requests.</summary>
    public static bool WindowLost => Volatile.Read(ref _errors) > 0;

    /// <summary>Installs the handlers, on X systems, once the window is open. <paramref name="lastSave"/> runs if the connection goes.</summary>
    public static void Watch(Action lastSave)
    {
        _lastSave = lastSave;
        if (!DisplayCheck.DesktopIsX11OrWayland) return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The first error is named; later ones (every call on a window that is gone fails) are only counted.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (Interlocked.Increment(ref _errors) == 1)
            Log.Warning($"The window is gone: the X server answered request {error->RequestCode} with error {error->ErrorCode}{ErrorName(error->ErrorCode)}. Quitting.");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // From here on nothing asks X again: the window's place comes from what was last seen.
        Interlocked.Increment(ref _errors);
        Log.Warning("The connection to the X server was lost: saving and quitting.");
        try { _lastSave?.Invoke(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The last save failed: {e.Message}");
        }
        Log.Info("Vorda AR closed.");
        Environment.Exit(0);
        return 0;
    }

    private static string ErrorName(byte code) => code switch
    {
        3 => " (BadWindow)",
        9 => " (BadDrawable)",
        8 => " (BadMatch)",
        _ => "",
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
    [LibraryImport(X11)] private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
