namespace Vorda.Engine.Core;

/// <summary>
/// Whether the current frame may look different from the last one. The runtime sees for itself
/// running tweens, registered animators and particles, device input and a changed window; a
/// renderer that skips still frames also compares what the UI pass draws. Anything else that
/// changes the picture without going through those (a 3D object moved by code, a texture
/// refilled) calls <see cref="Report"/> in the frame it does so.
/// </summary>
public sealed class FrameActivity
{
    private long _reports;
    private long _seen;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private bool _lastPaused;

    /// <summary>Says that this frame changed what shows; cheap enough to call every frame.</summary>
    public void Report() => _reports++;

    /// <summary>
    /// Reports a change to the running world's activity, when a world is running: for backends
    /// whose work changes the picture behind the frame's back (a texture refilled in place).
    /// </summary>
    public static void ReportOnCurrent() => Runtime.CurrentOrNull?.Activity.Report();

    /// <summary>How many reports there have been since the runtime started.</summary>
    public long Reports => _reports;

    /// <summary>The verdict for the frame being drawn: true when something moved or was reported.</summary>
    public bool Moved { get; private set; }

    /// <summary>Seconds of real time after the last input during which the picture keeps the full rate.</summary>
    public const double InputHoldSeconds = 0.25;

    /// <summary>
    /// Nothing asks for the full frame rate: no input within <see cref="InputHoldSeconds"/>, no
    /// tween (UI animations answer input), nothing that plays once. What still moves then is a
    /// loop playing on by itself (a monster's idle) or a picture source, which a renderer may
    /// draw at the idle rate.
    /// </summary>
    public bool Calm { get; private set; }

    private double _lastInput = double.NegativeInfinity;

    internal void Decide(Runtime runtime)
    {
        var input = runtime.Input;
        var raw = input.Raw;
        var screen = runtime.Screen;
        var inputNow = input.PointerHeld || input.PointerPressed || input.PointerReleased
            || input.PointerDeltaPixels.X != 0 || input.PointerDeltaPixels.Y != 0
            || raw.Wheel != 0 || raw.KeysPressed.Count > 0 || raw.KeysHeld.Count > 0 || raw.Typed.Count > 0;
        var now = runtime.Time.RealTimeNow;
        if (inputNow) _lastInput = now;
        var moved = _reports != _seen
            || runtime.Tweens.Count > 0
            || runtime.AnimatedCount > 0
            || inputNow
            || screen.Width != _lastWidth || screen.Height != _lastHeight
            || runtime.IsPaused != _lastPaused;
        Calm = now - _lastInput > InputHoldSeconds && runtime.Tweens.Count == 0 && !runtime.AnyAnimatedAtFullRate;
        _seen = _reports;
        _lastWidth = screen.Width;
        _lastHeight = screen.Height;
        _lastPaused = runtime.IsPaused;
        Moved = moved;
    }
}
