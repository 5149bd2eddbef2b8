/*
 * Sets the system cursor through raylib for a requested shape, and logs each shape only the first
 * time it is shown.
 */
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Raylib;

/// <summary>The window's system pointer. Needs the window open.</summary>
public sealed class RaylibCursor : IPointerCursor
{
    /// <summary>
    /// Indexed by the numeric value of the shape.
    /// </summary>
    private readonly bool[] _logged = new bool[3];

    /// <summary>The shape last handed to the window, and how many times one was.</summary>
    public PointerShape Current { get; private set; }
    /// <summary>
    /// Grows on every call to Show, even when the shape equals Current.
    /// </summary>
    public int Changes { get; private set; }

    public void Show(PointerShape shape)
    {
        Raylib_cs.Raylib.SetMouseCursor(ToSystem(shape));
        Current = shape;
        Changes++;
        var i = (int)shape;
        // The length check lets a shape numbered 3 or higher skip the log instead of running past
        // the array.
        if (i < _logged.Length && !_logged[i])
        {
            _logged[i] = true;
            Log.Debug(shape switch
            {
                PointerShape.Hand => "Pointer: hand over a control.",
                PointerShape.Text => "Pointer: text cursor over a field.",
                _ => "Pointer: arrow.",
            });
        }
    }

    /// <summary>
    /// Any shape without a case of its own gets the default cursor.
    /// </summary>
    public static MouseCursor ToSystem(PointerShape shape) => shape switch
    {
        PointerShape.Hand => MouseCursor.PointingHand,
        PointerShape.Text => MouseCursor.IBeam,
        _ => MouseCursor.Default,
    };
}
