using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Game.Ui;

/// <summary>
/// The one stack of what is open, for Escape. A text field that is being typed in is on top of it
/// by nature: the keyboard focus takes that Escape first and only leaves the field. Below come the
/// popups, boards and notices, latest first (<see cref="Closable"/>). With nothing open, Escape asks
/// before quitting.
/// </summary>
public static class OpenStack
{
    private static readonly List<Closable> Open = [];
    private static bool _resetRegistered;

    public static int Count => Open.Count;

    public static Closable? Top => Open.Count == 0 ? null : Open[^1];

    internal static void Opened(Closable item)
    {
        if (!_resetRegistered)
        {
            _resetRegistered = true;
            Statics.RegisterReset(static () => Open.Clear());
        }
        Open.Remove(item);
        Open.Add(item);
    }

    internal static void Closed(Closable item) => Open.Remove(item);

    /// <summary>Escape: closes what is on top, or with nothing open asks whether to quit.</summary>
    public static void Back()
    {
        if (Top is { } top)
        {
            try { top.close?.Invoke(); }
            catch (Exception e) { Log.Error($"Closing '{top.Name}' failed: {e.Message}", e); }
            // A close that left its object open must not hold Escape for ever.
            Open.Remove(top);
            return;
        }
        QuitConfirmation.Open();
    }
}
