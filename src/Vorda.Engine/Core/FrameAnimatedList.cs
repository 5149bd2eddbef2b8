using Vorda.Engine.Logging;

namespace Vorda.Engine.Core;

/// <summary>
/// The animators and particle systems stepped once per frame after the tweens. One may add or
/// remove any other (or itself) while the list is being stepped: a removed one is skipped at once
/// and its slot cleared after the pass; an added one is first stepped in the next frame. A
/// failing step is logged with the name of what failed and the rest are still stepped.
/// </summary>
internal sealed class FrameAnimatedList
{
    private readonly List<IFrameAnimated?> _items = [];
    private bool _stepping;
    private bool _holes;

    public int Count => _items.Count - (_holes ? CountHoles() : 0);

    public void Add(IFrameAnimated animated)
    {
        ArgumentNullException.ThrowIfNull(animated);
        if (!_items.Contains(animated)) _items.Add(animated);
    }

    public void Remove(IFrameAnimated animated)
    {
        var i = _items.IndexOf(animated);
        if (i < 0) return;
        if (_stepping)
        {
            _items[i] = null;
            _holes = true;
        }
        else _items.RemoveAt(i);
    }

    public void Step(float deltaTime)
    {
        _stepping = true;
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            if (a is Component { IsDestroyed: true })
            {
                // Its object went away without taking it off the list.
                _items[i] = null;
                _holes = true;
                continue;
            }
            try { a.Animate(deltaTime); }
            catch (Exception e) { Log.Error($"{Describe(a)} failed to animate: {e.Message}", e); }
        }
        _stepping = false;
        if (_holes)
        {
            _holes = false;
            _items.RemoveAll(static x => x is null);
        }
    }

    public void Clear() => _items.Clear();

    public bool AnyFullRate()
    {
        for (var i = 0; i < _items.Count; i++)
            if (_items[i] is { FullRate: true } a && a is not Component { IsDestroyed: true }) return true;
        return false;
    }

    private static string Describe(IFrameAnimated a) =>
        a is Component c ? $"{c.GetType().Name} on '{c.Name}'" : a.GetType().Name;

    private int CountHoles()
    {
        var n = 0;
        foreach (var x in _items)
            if (x is null) n++;
        return n;
    }
}
