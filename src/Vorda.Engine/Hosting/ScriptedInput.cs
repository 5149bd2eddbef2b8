using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Input;

namespace Vorda.Engine.Hosting;

/// <summary>Input that a test scripts: a pointer it moves, presses and releases, and keys it taps.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Key> _pending = [];
    private readonly HashSet<Key> _held = [];
    private readonly List<char> _typed = [];

    public Vector2 Pointer { get; set; }
    public bool PrimaryHeld { get; set; }
    public float Wheel { get; set; }

    /// <summary>The key goes down in the next frame, and up again after it.</summary>
    public void TapKey(Key key) => _pending.Add(key);

    /// <summary>The characters arrive as typed text in the next frame.</summary>
    public void Type(string text) => _typed.AddRange(text);

    public void HoldKey(Key key, bool held)
    {
        if (held && _held.Add(key)) _pending.Add(key);
        else if (!held) _held.Remove(key);
    }

    public void Poll(RawInput into)
    {
        into.Pointer = Pointer;
        into.PrimaryHeld = PrimaryHeld;
        into.Wheel = Wheel;
        Wheel = 0;
        into.KeysPressed.AddRange(_pending);
        into.KeysHeld.AddRange(_held);
        _pending.Clear();
        into.Typed.AddRange(_typed);
        _typed.Clear();
    }
}
