namespace Vorda.Engine.Raylib;

/// <summary>
/// Matches the primary-button events seen on the watcher's own connection against the button
/// state the window library reports at each poll, and finds the whole clicks (a press and its
/// release) that the library never showed. Either side may see an event a poll before the other:
/// an edge the library shows first is owed to the watcher and cancels its event when it comes;
/// whatever stays unmatched for a few polls is dropped.
/// </summary>
internal sealed class LostClicks
{
    private const int PatiencePolls = 10;
    private int _presses;
    private int _releases;
    private int _age;

    /// <summary>
    /// One poll: the watcher's new presses and releases (ignored while the pointer is off the
    /// window), and the library's button state before and now. True when a click went unseen.
    /// </summary>
    public bool Poll(int presses, int releases, bool pointerInside, bool heldBefore, bool heldNow)
    {
        if (pointerInside)
        {
            _presses += presses;
            _releases += releases;
        }
        if (heldNow && !heldBefore) _presses--;
        if (!heldNow && heldBefore) _releases--;
        var lost = false;
        if (!heldNow && !heldBefore && _presses > 0 && _releases > 0)
        {
            _presses--;
            _releases--;
            lost = true;
        }
        if (_presses == 0 && _releases == 0) _age = 0;
        else if (++_age > PatiencePolls)
        {
            _presses = _releases = 0;
            _age = 0;
        }
        return lost;
    }
}
