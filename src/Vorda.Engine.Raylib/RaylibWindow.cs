using System.Numerics;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Vorda.Engine.Raylib;

/// <summary>The desktop window: size, device input, minimize and close state.</summary>
public sealed class RaylibWindow : IScreen, IWindowMode, IClipboard, IInputSource, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly XButtonWatch? _buttons;
    private readonly LostClicks _lostClicks = new();
    private bool _open;
    private bool _libraryHeld;
    private bool _fullscreen;
    private WindowPlacement? _windowed;
    private (int X, int Y, int Width, int Height) _seen;
    private double _nextLook;

    public RaylibWindow(int width, int height, string title, bool fullscreen, int fps, bool hidden = false)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        _open = true;
        Raylib_cs.Raylib.SetWindowMinSize(240, 320);
        // Escape belongs to the app; closing the window is the only built-in way out.
        Raylib_cs.Raylib.SetExitKey(RlKey.Null);
        if (fps > 0) Raylib_cs.Raylib.SetTargetFPS(fps);
        if (fullscreen) ToggleFullscreen();
        _buttons = XButtonWatch.TryOpen();
        _seen = (0, 0, width, height);
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    /// <summary>The window's close button, or the window gone (destroyed from outside, its X connection lost).</summary>
    public bool CloseRequested => XConnectionLoss.WindowLost || Raylib_cs.Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    public void Restore() => Raylib_cs.Raylib.RestoreWindow();

    /// <summary>Out of the taskbar if minimized, then raised and given the keyboard.</summary>
    public void BringToFront()
    {
        if (IsMinimized) Restore();
        Raylib_cs.Raylib.SetWindowFocused();
    }

    /// <summary>Shows a window that was opened hidden.</summary>
    public void Show() => Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    public bool IsFullscreen => _fullscreen;

    /// <summary>The key that switches full screen on and off.</summary>
    public const Key FullscreenKey = Key.F11;

    /// <summary>
    /// Goes full screen or back. Full screen is borderless at the monitor's own size: a true
    /// full-screen switch would change the monitor's resolution to the window's portrait size.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen) _windowed = Windowed();
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != _fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// The windowed size and place (the one before full screen, while full screen) and the
    /// full-screen state; once the window is gone, the last place seen while it was there.
    /// </summary>
    public WindowPlacement Placement => (_fullscreen && _windowed is { } w ? w : XConnectionLoss.WindowLost ? LastSeen() : Windowed()) with { Fullscreen = _fullscreen };

    private WindowPlacement LastSeen() => new(_seen.X, _seen.Y, _seen.Width, _seen.Height, false);

    /// <summary>Notes the windowed place about once a second, for a window that may be destroyed from outside.</summary>
    private void NoteWhereWindowIs()
    {
        if (_fullscreen || XConnectionLoss.WindowLost || Now < _nextLook) return;
        _nextLook = Now + 1;
        var at = Raylib_cs.Raylib.GetWindowPosition();
        _seen = ((int)at.X, (int)at.Y, Width, Height);
    }

    /// <summary>Moves the window where it was kept, or onto the primary screen when that place is off every screen.</summary>
    public void MoveTo(WindowPlacement placement)
    {
        var screens = new List<Mathematics.Rect>();
        for (var i = 0; i < Raylib_cs.Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            screens.Add(new Mathematics.Rect(at.X, at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }
        // The primary monitor is the first one the library reports.
        var (x, y) = (placement with { Width = Width, Height = Height }).PositionOn(screens);
        Raylib_cs.Raylib.SetWindowPosition(x, y);
    }

    private WindowPlacement Windowed()
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Width, Height, false);
    }

    /// <summary>Seconds on the window library's own monotonic clock.</summary>
    public double Now => Raylib_cs.Raylib.GetTime();

    /// <summary>
    /// Ends a frame that drew nothing: sleeps until <paramref name="time"/> on <see cref="Now"/>,
    /// then reads the window's events, as presenting a frame would have done.
    /// </summary>
    public void IdleUntil(double time)
    {
        SystemWait.Sleep(time - Raylib_cs.Raylib.GetTime());
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>Shows a PNG as the window's icon; a missing file leaves the default icon.</summary>
    public void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    public void Poll(RawInput into)
    {
        NoteWhereWindowIs();
        into.Pointer = Raylib_cs.Raylib.GetMousePosition();
        var held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        into.PrimaryHeld = held;
        if (_buttons is not null)
        {
            int presses = 0, releases = 0;
            _buttons.Drain(ref presses, ref releases);
            into.PrimaryTapped = _lostClicks.Poll(presses, releases, Raylib_cs.Raylib.IsCursorOnScreen(), _libraryHeld, held);
        }
        _libraryHeld = held;
        into.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)code)) into.KeysPressed.Add((Key)code);
        // Typed text comes as code points, already shaped by the keyboard layout and dead keys.
        for (var cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                into.Typed.Add((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                into.Typed.Add((char)(0xD800 + ((cp - 0x10000) >> 10)));
                into.Typed.Add((char)(0xDC00 + ((cp - 0x10000) & 0x3FF)));
            }
        }
        foreach (var key in AllKeys)
            if (key != Key.None && Raylib_cs.Raylib.IsKeyDown((RlKey)(int)key)) into.KeysHeld.Add(key);
    }

    public Vector2 Size => new(Width, Height);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _buttons?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
