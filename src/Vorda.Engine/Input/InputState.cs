using System.Numerics;
using Vorda.Engine.Backend;

namespace Vorda.Engine.Input;

/// <summary>Input of the current frame, derived from the device poll.</summary>
public sealed class InputState
{
    /// <summary>"Mouse X" is the pointer's horizontal movement this frame in pixels, times this sensitivity.</summary>
    public const float AxisSensitivity = 0.1f;

    private readonly RawInput _raw = new();
    private bool _wasHeld;
    private Vector2 _lastPointer;
    private bool _hasPointer;
    private int _tapsWaiting;

    /// <summary>Clicks kept for the frames after a slow one; more than this are a stuck device, not a player.</summary>
    private const int MaxTapsWaiting = 8;

    internal RawInput Raw => _raw;

    /// <summary>Pointer position in window pixels, from the top-left.</summary>
    public Vector2 PointerPixels => _raw.Pointer;
    public Vector2 PointerDeltaPixels { get; private set; }
    public bool PointerHeld => _raw.PrimaryHeld;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel => _raw.Wheel;
    public IReadOnlyList<Key> KeysPressed => _raw.KeysPressed;

    /// <summary>Characters typed this frame, in order (text fields read these, not key codes).</summary>
    public IReadOnlyList<char> Typed => _raw.Typed;

    internal void Poll(IInputSource source)
    {
        _raw.ClearFrame();
        source.Poll(_raw);
        // A click that began and ended between two polls is shown as held for one frame, so the
        // release (and the click) follows in the next. One that comes while the last is still
        // shown held waits its turn: every click counts, one press and release at a time.
        if (_raw.PrimaryTapped && !_raw.PrimaryHeld) _tapsWaiting = Math.Min(_tapsWaiting + 1, MaxTapsWaiting);
        if (_tapsWaiting > 0 && !_raw.PrimaryHeld && !_wasHeld)
        {
            _raw.PrimaryHeld = true;
            _tapsWaiting--;
        }
        PointerPressed = _raw.PrimaryHeld && !_wasHeld;
        PointerReleased = !_raw.PrimaryHeld && _wasHeld;
        _wasHeld = _raw.PrimaryHeld;
        PointerDeltaPixels = _hasPointer ? _raw.Pointer - _lastPointer : Vector2.Zero;
        _lastPointer = _raw.Pointer;
        _hasPointer = true;
    }

    public bool GetKeyDown(Key key) => _raw.KeysPressed.Contains(key);

    public bool GetKey(Key key) => _raw.KeysHeld.Contains(key);

    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => PointerDeltaPixels.X * AxisSensitivity,
        "Mouse Y" => -PointerDeltaPixels.Y * AxisSensitivity,
        "Mouse ScrollWheel" => _raw.Wheel,
        _ => 0f,
    };
}
