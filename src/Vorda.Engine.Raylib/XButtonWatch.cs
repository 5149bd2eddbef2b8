using System.Runtime.InteropServices;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Sees every press and release of the primary button on an X display. The window library keeps
/// only the button's state at each poll, so a press and release between two polls (a touchpad
/// tap, a quick click) leave no trace there. This watcher has an X connection of its own and
/// listens to the raw button events of the root window, which X hands to every client that asks
/// without taking them from the window. Without X or its input extension it sees nothing.
/// </summary>
internal sealed unsafe partial class XButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;

    private readonly byte[] _map = new byte[32];
    private int _mapLength;

    private XButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>A watcher on the display of $DISPLAY, or null where there is none to watch.</summary>
    public static XButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return Open(static () => XOpenDisplay(0), SelectRawButtons, static display => XCloseDisplay(display), static (display, opcode) => new XButtonWatch(display, opcode));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library at all: nothing was opened
        }
    }

    /// <summary>
    /// Opens a connection, asks it for raw button events, and hands it over; on every other path
    /// (no input extension, a library missing after the display opened) the connection is closed.
    /// </summary>
    internal static T? Open<T>(Func<nint> open, Func<nint, int?> selectRawButtons, Action<nint> close, Func<nint, int, T> make) where T : class
    {
        var display = open();
        if (display == 0) return null;
        var handedOver = false;
        try
        {
            if (selectRawButtons(display) is not { } opcode) return null;
            var watch = make(display, opcode);
            handedOver = true;
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (!handedOver) close(display);
        }
    }

    /// <summary>The input extension's opcode once raw button events are selected, or null where the server lacks the extension.</summary>
    private static int? SelectRawButtons(nint display)
    {
        int opcode, ev, err;
        // From version 2.1 on, raw events reach every client that asks even while another holds a grab
        // (a press gives the window under the pointer an implicit grab until the release).
        int major = 2, minor = 2;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (XQueryExtension(display, name, &opcode, &ev, &err) == 0 || XIQueryVersion(display, &major, &minor) != 0) return null;
        }
        var bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return opcode;
    }

    /// <summary>
    /// Whether the physical button <paramref name="physical"/> is the primary one under the user's
    /// button map (raw events carry physical numbers; a left-handed map makes button 3 the primary).
    /// </summary>
    internal static bool IsPrimary(int physical, ReadOnlySpan<byte> map) =>
        map.IsEmpty ? physical == 1 : physical >= 1 && physical <= map.Length && map[physical - 1] == 1;

    /// <summary>Reads the pointer's button map, which the user may change at any time (a MappingNotify says so).</summary>
    private void ReadButtonMap()
    {
        fixed (byte* map = _map)
            _mapLength = Math.Clamp(XGetPointerMapping(_display, map, _map.Length), 0, _map.Length);
    }

    /// <summary>Adds the primary-button presses and releases that arrived since the last call.</summary>
    public void Drain(ref int presses, ref int releases)
    {
        if (_display == 0) return;
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type == MappingNotify)
            {
                ReadButtonMap();
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var evtype = cookie->EvType;
            var button = *(int*)((byte*)cookie->Data + 56);
            XFreeEventData(_display, cookie);
            if (!IsPrimary(button, _map.AsSpan(0, _mapLength))) continue;
            if (evtype == XIRawButtonPress) presses++;
            else if (evtype == XIRawButtonRelease) releases++;
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(nint display, byte* map, int count);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
