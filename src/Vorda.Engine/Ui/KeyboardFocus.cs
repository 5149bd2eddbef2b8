using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Keyboard focus for the whole UI. Tab and Shift+Tab move it through the controls that opt in
/// (<see cref="IFocusable"/>) in reading order, inside the topmost open <see cref="FocusScope"/>;
/// the arrows move it inside an <see cref="ArrowKeyGroup"/>; Enter and Space press it; Page Up,
/// Page Down, Home and End scroll the list it is in; Ctrl+F goes to the search field. A ring shows
/// where it is once the keyboard has moved it and hides again on a click or on typing that is not
/// navigation, so mouse and keyboard mix freely. Keys it uses are taken out of the frame's input,
/// so what runs after it (the screens' own shortcuts) does not see them twice.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Ring thickness and gap around the control, in window pixels.</summary>
    public const float RingWidth = 3f, RingGap = 4f;

    public static readonly Color RingColor = new(1f, 0.86f, 0.25f);
    public static readonly Color RingShadow = new(0.02f, 0.02f, 0.06f, 0.9f);

    private readonly UiSystem _ui;
    private readonly List<Entry> _candidates = [];
    private readonly List<(FocusScope? Scope, IFocusable? Focused)> _history = [];
    private FocusScope? _scope;

    internal KeyboardFocus(UiSystem ui) => _ui = ui;

    /// <summary>The control that Enter and Space press, if any.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>Whether the ring shows: the keyboard moved the focus last.</summary>
    public bool RingVisible { get; private set; }

    internal void Dispatch(InputState input)
    {
        if (input.PointerPressed)
        {
            RingVisible = false;
            if (FocusableUnder(input.PointerPixels) is { } clicked) Focused = clicked;
        }
        var keys = input.Raw.KeysPressed;
        if (keys.Count == 0) return;
        FollowScope();
        // A field the pointer started editing is where Tab goes on from.
        if (_ui.FocusedField is { } editing && !ReferenceEquals(Focused, editing)) Focused = editing;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        for (var i = 0; i < keys.Count;)
        {
            // A quick Ctrl+F can come and go between two polls: a modifier pressed earlier in the
            // frame's queue counts as held for the keys after it.
            shift |= keys[i] is Key.LeftShift or Key.RightShift;
            control |= keys[i] is Key.LeftControl or Key.RightControl;
            if (Take(keys[i], shift, control)) keys.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>Handles one key; true when it was used here.</summary>
    private bool Take(Key key, bool shift, bool control)
    {
        if (_ui.FocusedField is { } field)
        {
            // While a field takes the typing, only leaving it is ours.
            if (key == Key.Escape)
            {
                field.Blur();
                return true;
            }
            if (key != Key.Tab) return false;
        }
        switch (key)
        {
            case Key.Tab:
                Step(shift ? -1 : 1);
                return true;
            case Key.F when control:
                return FocusSearchField();
            case Key.Left or Key.Right or Key.Up or Key.Down:
                return RingVisible && Focused is not null && Arrow(key);
            case Key.Enter or Key.KeypadEnter or Key.Space:
                return Press();
            case Key.PageUp or Key.PageDown or Key.Home or Key.End:
                return Scroll(key);
            case Key.Escape:
                // The screen's to handle (it closes what is open); the ring shows where the focus goes.
                RingVisible = true;
                return false;
            case Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt:
                return false;
            default:
                // Typing that is not navigation (digits in the calculator) puts the ring away, so
                // Enter goes back to the screen.
                RingVisible = false;
                return false;
        }
    }

    /// <summary>Only while the ring shows: otherwise Enter is the screen's (the calculator's total).</summary>
    private bool Press()
    {
        if (!RingVisible || !IsUsable(Focused)) return false;
        Focused!.PressFromKeyboard();
        return true;
    }

    private void Step(int direction)
    {
        RingVisible = true;
        Collect(_scope);
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder.Instance);
        var at = IndexOf(Focused);
        var next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next].Target);
    }

    private bool Arrow(Key key)
    {
        if (Focused is not Component focused || GroupOf(focused) is not { } group) return false;
        Collect(_scope);
        var from = RectOf(focused).Center;
        var dir = key switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        // The nearest control that way inside the group; up or down out of it, the nearest anywhere.
        var best = Nearest(from, dir, group) ?? (dir.Y != 0 ? Nearest(from, dir, null) : null);
        if (best is not null) SetFocus(best);
        return true;
    }

    private IFocusable? Nearest(Vector2 from, Vector2 dir, SceneObject? group)
    {
        IFocusable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c.Target, Focused)) continue;
            if (group is not null && !IsUnder(((Component)c.Target).SceneObject, group)) continue;
            var d = c.Rect.Center - from;
            var along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Target;
            }
        }
        return best;
    }

    private bool FocusSearchField()
    {
        Collect(_scope);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].Target is not TextField { FindShortcut: true } field) continue;
            SetFocus(field);
            RingVisible = true;
            return true;
        }
        return false;
    }

    /// <summary>The list the focus is in, else the first list on screen in the open scope.</summary>
    private bool Scroll(Key key)
    {
        var scroll = Focused is Component c && IsUsable(Focused) ? ScrollOf(c.SceneObject) : null;
        scroll ??= FirstScroll(_scope);
        if (scroll is null) return false;
        var view = (scroll.Viewport ?? scroll.SceneObject.RectTransform).WorldRect.Height;
        var position = scroll.ScrollPosition;
        scroll.ScrollPosition = key switch
        {
            Key.PageUp => position with { Y = position.Y - view * 0.9f },
            Key.PageDown => position with { Y = position.Y + view * 0.9f },
            Key.Home => position with { Y = 0 },
            _ => position with { Y = scroll.MaxScroll.Y },
        };
        return true;
    }

    private void SetFocus(IFocusable target)
    {
        if (Focused is TextField old && !ReferenceEquals(old, target)) old.Blur();
        Focused = target;
        if (target is TextField field) field.Focus();
        if (target is Component c) ScrollIntoView(c.SceneObject);
    }

    /// <summary>A control in a scrolled list is brought into its view, with a little room.</summary>
    private static void ScrollIntoView(SceneObject obj)
    {
        if (ScrollOf(obj) is not { } scroll) return;
        const float room = 12;
        var view = (scroll.Viewport ?? scroll.SceneObject.RectTransform).WorldRect;
        var item = obj.RectTransform.WorldRect;
        var position = scroll.ScrollPosition;
        if (item.YMax > view.YMax) position.Y -= item.YMax - view.YMax + room;
        else if (item.Y < view.Y) position.Y += view.Y - item.Y + room;
        else return;
        scroll.ScrollPosition = position;
    }

    /// <summary>
    /// Keeps the focus with the topmost scope: a scope that opens takes it (to its default), and
    /// when it closes the focus goes back to where it was.
    /// </summary>
    private void FollowScope()
    {
        var top = TopScope();
        if (!ReferenceEquals(top, _scope))
        {
            var back = -1;
            for (var i = _history.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_history[i].Scope, top)) { back = i; break; }
            if (back >= 0)
            {
                Focused = _history[back].Focused;
                _history.RemoveRange(back, _history.Count - back);
            }
            else
            {
                _history.Add((_scope, Focused));
                Focused = null;
            }
            _scope = top;
        }
        if ((!IsUsable(Focused) || !Inside(Focused!, _scope)) && _scope?.Default is { } first && IsUsable(first) && Inside(first, _scope))
            Focused = first;
    }

    /// <summary>The last active scope in drawing order: the one in front.</summary>
    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].SceneObject.ActiveInHierarchy) FindScope(canvases[i].SceneObject, ref top);
        return top;
    }

    private static void FindScope(SceneObject node, ref FocusScope? top)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope) top = scope;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) FindScope(children[i], ref top);
    }

    /// <summary>Every control that can take the focus inside <paramref name="scope"/> (everything when null).</summary>
    private void Collect(FocusScope? scope)
    {
        _candidates.Clear();
        var order = 0;
        var open = new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        if (scope is not null)
        {
            Walk(scope.SceneObject, open, null, default, ref order);
            return;
        }
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].SceneObject, open, null, default, ref order);
    }

    /// <param name="clip">What the masks above leave in view; a list's mask limits only across its scrolling.</param>
    /// <param name="list">The scrolled list above, whose view stands for its rows in the reading order.</param>
    private void Walk(SceneObject node, Rect clip, ScrollRect? list, Rect listView, ref int order)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return;
        if (node.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return;
        var rect = rt.WorldRect;
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var scroll = node.GetComponent<ScrollRect>();
            var mask = scroll is { IsActiveAndEnabled: true }
                ? scroll.Vertical ? rect with { Y = -1e9f, Height = 2e9f } : rect with { X = -1e9f, Width = 2e9f }
                : rect;
            clip = Intersect(clip, mask);
            if (scroll is { IsActiveAndEnabled: true })
            {
                list = scroll;
                listView = rect;
            }
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IFocusable target || !components[i].IsActiveAndEnabled) continue;
            if (target.CanFocus && Overlaps(rect, clip)) _candidates.Add(new Entry(target, rect, list, list is null ? rect : listView, order++));
            break;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], clip, list, listView, ref order);
    }

    private int IndexOf(IFocusable? target)
    {
        for (var i = 0; i < _candidates.Count; i++)
            if (ReferenceEquals(_candidates[i].Target, target)) return i;
        return -1;
    }

    private IFocusable? FocusableUnder(Vector2 pixels)
    {
        var hit = _ui.Raycast(_ui.ScreenToCanvas(pixels));
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IFocusable f && components[i].IsActiveAndEnabled) return f;
        }
        return null;
    }

    private ScrollRect? FirstScroll(FocusScope? scope)
    {
        var canvasRect = _ui.CanvasRect;
        if (scope is not null) return FindScroll(scope.SceneObject, canvasRect);
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (FindScroll(canvases[i].SceneObject, canvasRect) is { } found) return found;
        return null;
    }

    private static ScrollRect? FindScroll(SceneObject node, Rect screen)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll && screen.Contains(node.RectTransform.WorldRect.Center)) return scroll;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindScroll(children[i], screen) is { } found) return found;
        return null;
    }

    private static ScrollRect? ScrollOf(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) return scroll;
        return null;
    }

    private static SceneObject? GroupOf(Component c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
            if (o.GetComponent<ArrowKeyGroup>() is { IsActiveAndEnabled: true }) return o;
        return null;
    }

    private static bool IsUsable(IFocusable? f) => f is Component { IsActiveAndEnabled: true } && f.CanFocus;

    private static bool Inside(IFocusable f, FocusScope? scope) =>
        scope is null || (f is Component c && IsUnder(c.SceneObject, scope.SceneObject));

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static Rect RectOf(Component c) => c.SceneObject.RectTransform.WorldRect;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>Draws the ring around the focused control, over everything else.</summary>
    internal void DrawRing(IUiPainter painter)
    {
        if (!RingVisible) return;
        FollowScope();
        if (!IsUsable(Focused) || Focused is not Component c) return;
        var s = _ui.ScaleFactor;
        var r = RectOf(c);
        var screen = new Rect(r.X * s - RingGap, (_ui.CanvasRect.Height - r.YMax) * s - RingGap, r.Width * s + 2 * RingGap, r.Height * s + 2 * RingGap);
        Frame(painter, screen, RingWidth + 2, RingShadow);
        Frame(painter, new Rect(screen.X + 1, screen.Y + 1, screen.Width - 2, screen.Height - 2), RingWidth, RingColor);
    }

    private static void Frame(IUiPainter painter, Rect r, float w, Color color)
    {
        painter.FillRect(new Rect(r.X, r.Y, r.Width, w), color);
        painter.FillRect(new Rect(r.X, r.YMax - w, r.Width, w), color);
        painter.FillRect(new Rect(r.X, r.Y + w, w, r.Height - 2 * w), color);
        painter.FillRect(new Rect(r.XMax - w, r.Y + w, w, r.Height - 2 * w), color);
    }

    /// <param name="Place">Where it stands in the reading order: its own rectangle, or its list's view.</param>
    private readonly record struct Entry(IFocusable Target, Rect Rect, ScrollRect? List, Rect Place, int Order);

    /// <summary>
    /// Rows from the top (controls whose heights mostly overlap share a row), then left to right. A
    /// scrolled list reads as one block where its view is, its rows in their own order inside it,
    /// wherever they are scrolled to.
    /// </summary>
    private sealed class ReadingOrder : IComparer<Entry>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(Entry a, Entry b)
        {
            var sameList = ReferenceEquals(a.List, b.List);
            var c = sameList ? Compare(a.Rect, b.Rect) : Compare(a.Place, b.Place);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }

        private static int Compare(Rect a, Rect b)
        {
            var overlap = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
            if (overlap < MathF.Min(a.Height, b.Height) * 0.5f) return b.YMax.CompareTo(a.YMax);
            return a.X.CompareTo(b.X);
        }
    }
}
