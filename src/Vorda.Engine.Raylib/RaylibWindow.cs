using System.Numerics;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Vorda.Engine.Raylib;

/// <summary>The desktop window: size, device input, minimize and close state.</summary>
public sealed class RaylibWindow : IScreen, IInputSource, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private bool _open;

    public RaylibWindow(int width, int height, string title, bool fullscreen, int fps, bool hidden = false)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        _open = true;
        Raylib_cs.Raylib.SetWindowMinSize(240, 320);
        // Escape belongs to the app; closing the window is the only built-in way out.
        Raylib_cs.Raylib.SetExitKey(RlKey.Null);
        if (fps > 0) Raylib_cs.Raylib.SetTargetFPS(fps);
        // Borderless at the monitor's own size: a true full-screen switch would change the
        // monitor's resolution to the window's portrait size.
        if (fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    public void Restore() => Raylib_cs.Raylib.RestoreWindow();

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
        into.Pointer = Raylib_cs.Raylib.GetMousePosition();
        into.PrimaryHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        into.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)code)) into.KeysPressed.Add((Key)code);
        foreach (var key in AllKeys)
            if (key != Key.None && Raylib_cs.Raylib.IsKeyDown((RlKey)(int)key)) into.KeysHeld.Add(key);
    }

    public Vector2 Size => new(Width, Height);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
