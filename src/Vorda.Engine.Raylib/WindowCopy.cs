using System.Runtime.InteropServices;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Puts a frame on screen by copying the window's back buffer, or a rectangle of it, to the
/// front, where the GL driver can (GLX with the copy-sub-buffer extension). Unlike a swap, a copy
/// leaves the back buffer as it was, so the next frame may redraw only what changed and copy
/// only that. Where the driver cannot, frames are swapped and drawn whole.
/// </summary>
internal static unsafe class WindowCopy
{
    private static readonly delegate* unmanaged<nint> CurrentDisplay;
    private static readonly delegate* unmanaged<nint> CurrentDrawable;
    private static readonly delegate* unmanaged<nint, nint, int, int, int, int, void> CopySubBuffer;
    private static readonly delegate* unmanaged<nint, int, byte*> QueryExtensions;
    private static readonly delegate* unmanaged<nint, int> DefaultScreen;
    private static readonly delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>> SetErrorHandler;
    private static readonly delegate* unmanaged<nint, int, int> Sync;
    private static bool _failed;

    /// <summary>0 until asked with a context current, then 1 when the driver copies, -1 when not.</summary>
    private static int _copies;

    static WindowCopy()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        var (display, drawable, extensions, address) = (GlLibrary.Export("glXGetCurrentDisplay"), GlLibrary.Export("glXGetCurrentDrawable"),
            GlLibrary.Export("glXQueryExtensionsString"), GlLibrary.Export("glXGetProcAddressARB"));
        if (display == 0 || drawable == 0 || extensions == 0 || address == 0
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)) return;
        var copy = GlLibrary.Export("glXCopySubBufferMESA");
        if (copy == 0)
        {
            // A UTF-8 literal ends in a zero byte past its length.
            fixed (byte* name = "glXCopySubBufferMESA"u8) copy = ((delegate* unmanaged<byte*, nint>)address)(name);
        }
        if (copy == 0) return;
        CurrentDisplay = (delegate* unmanaged<nint>)display;
        CurrentDrawable = (delegate* unmanaged<nint>)drawable;
        QueryExtensions = (delegate* unmanaged<nint, int, byte*>)extensions;
        DefaultScreen = (delegate* unmanaged<nint, int>)screen;
        SetErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>>)handler;
        Sync = (delegate* unmanaged<nint, int, int>)sync;
        CopySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>Whether frames reach the screen by copying (asked once the window's context is current).</summary>
    public static bool Available
    {
        get
        {
            if (_copies == 0 && CopySubBuffer != null && CurrentDisplay() is var display and not 0)
                _copies = Listed(display) ? 1 : -1;
            return _copies > 0;
        }
    }

    /// <summary>
    /// Copies pixels x0 ≤ x &lt; x1, y0 ≤ y &lt; y1 (rows counted up from the bottom) to the screen;
    /// the GL work before it is flushed. False when the server refused it: the driver's buffer is
    /// not yet the window's size (being resized), which Xlib would otherwise answer by ending the
    /// program. Waits for the server's answer, as a swap does.
    /// </summary>
    public static bool Copy(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return true;
        var display = CurrentDisplay();
        _failed = false;
        var previous = SetErrorHandler(&Refused);
        CopySubBuffer(display, CurrentDrawable(), x0, y0, x1 - x0, y1 - y0);
        Sync(display, 0);
        SetErrorHandler(previous);
        return !_failed;
    }

    [UnmanagedCallersOnly]
    private static int Refused(nint display, nint error)
    {
        _failed = true;
        return 0;
    }

    /// <summary>Whether the display's GLX lists the extension: a function pointer alone says nothing of the server.</summary>
    private static bool Listed(nint display)
    {
        var list = QueryExtensions(display, DefaultScreen(display));
        if (list == null) return false;
        var names = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(list);
        foreach (var name in names.Split((byte)' '))
            if (names[name].SequenceEqual("GLX_MESA_copy_sub_buffer"u8)) return true;
        return false;
    }
}
