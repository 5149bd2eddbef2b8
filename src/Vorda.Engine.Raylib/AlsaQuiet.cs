using System.Runtime.InteropServices;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The system sound library prints its own complaints ("ALSA lib ... cannot find card") to
/// stderr while the audio device is probed, dozens of lines on a machine without a sound card.
/// The program reports a missing device itself, once; so the library's error handler is
/// replaced with one that drops the text. Where the library is absent nothing changes.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; one that reads none of the extra arguments is safe to call that way.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
        // The library stays loaded for the life of the process, so the handler stays valid.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
