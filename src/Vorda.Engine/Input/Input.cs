/*
 * Forwards each call to the input state of the runtime that is current at that moment, so answers
 * change only when that runtime polls or another becomes current.
 */
using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Input;

/// <summary>Shortcuts to the running world's input.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Pointer position in window pixels, from the top-left.</summary>
    public static Vector2 MousePosition => State.PointerPixels;
    /// <summary>
    /// Button 0 is the only one known; other numbers give false without touching the runtime.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static float GetAxis(string axis) => State.GetAxis(axis);
}
