using System.Numerics;
using Vorda.Engine.Input;

namespace Vorda.Engine.Backend;

/// <summary>Raw device input, read once per frame.</summary>
public interface IInputSource
{
    void Poll(RawInput into);
}

/// <summary>One frame of device input; the runtime reuses one instance.</summary>
public sealed class RawInput
{
    /// <summary>Pointer position in pixels from the top-left corner of the window.</summary>
    public Vector2 Pointer;
    public bool PrimaryHeld;
    /// <summary>A whole click (press and release) happened since the last poll while <see cref="PrimaryHeld"/> stayed false.</summary>
    public bool PrimaryTapped;
    public float Wheel;
    /// <summary>Keys that went down since the last poll, in order.</summary>
    public readonly List<Key> KeysPressed = [];
    public readonly List<Key> KeysHeld = [];
    /// <summary>Characters typed since the last poll, in order, as UTF-16 (a pair for a character beyond the BMP).</summary>
    public readonly List<char> Typed = [];

    public void ClearFrame()
    {
        Wheel = 0;
        PrimaryTapped = false;
        KeysPressed.Clear();
        KeysHeld.Clear();
        Typed.Clear();
    }
}
