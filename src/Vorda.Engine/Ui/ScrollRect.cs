using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

public enum ScrollMovement
{
    /// <summary>The content can be pulled a little past its ends and springs back.</summary>
    Elastic,
    Clamped,
    Unrestricted,
}

/// <summary>
/// Scrolls a content rectangle inside a masked viewport: drag with inertia, a short elastic
/// edge or a hard clamp, the mouse wheel, scroll bars, and paging by whole pages of a given
/// size. The content's pivot is its top-left corner; <see cref="ScrollPosition"/> is how far it
/// has moved from there (right and down), in the viewport's units. A layout group on the
/// content with <see cref="LayoutGroup.FitContent"/> sizes it by its children, and the mask
/// culls the children that are out of view. Motion uses real time, so it goes on while the game
/// is paused.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Speed (units per second) above which a released drag turns the page.</summary>
    public const float FlickSpeed = 400f;

    private Vector2 _position;
    // The motion of a drag, a flick or a page turn in progress belongs to this view, not to a copy of it.
    [NotCopied] private Vector2 _velocity;
    private Vector2 _viewSize, _contentSize;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _dragStartPosition, _dragStartPointer, _lastPosition;
    [NotCopied] private int _dragStartPage;
    [NotCopied] private bool _paging;
    [NotCopied] private double _pageStart;
    [NotCopied] private Vector2 _pageFrom, _pageTo;
    private Scrollbar? _verticalBar, _horizontalBar;
    [NotCopied] private ScrollRect? _forward; // the enclosing view that takes the current drag

    public RectTransform? Content { get; set; }

    /// <summary>The masked rectangle the content shows through; the scroll view's own when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Time the content takes to spring back from past an end, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed a released drag keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units scrolled per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Width (or, scrolling only vertically, height) of a page; 0 turns paging off.</summary>
    public float PageSize { get; set; }

    /// <summary>Seconds a page change takes.</summary>
    public float PageDuration { get; set; } = 0.3f;

    public int Page { get; private set; }

    public event Action<int>? PageChanged;

    public bool IsDragging => _dragging;
    public Vector2 Velocity => _velocity;

    /// <summary>The farthest the content can scroll right and down, from the last measure.</summary>
    public Vector2 MaxScroll
    {
        get
        {
            Measure();
            return Limit;
        }
    }

    /// <summary><see cref="MaxScroll"/> from the last measure.</summary>
    private Vector2 Limit => Vector2.Max(Vector2.Zero, _contentSize - _viewSize);

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => SwapBar(ref _verticalBar, value, OnVerticalBar);
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => SwapBar(ref _horizontalBar, value, OnHorizontalBar);
    }

    /// <summary>Distance scrolled from the top-left. Setting it stops any motion and keeps it inside the ends (unless unrestricted).</summary>
    public Vector2 ScrollPosition
    {
        get => _position;
        set
        {
            Measure();
            _velocity = Vector2.Zero;
            _paging = false;
            _position = Movement == ScrollMovement.Unrestricted ? value : Clamp(value);
            Apply();
        }
    }

    /// <summary>x: 0 at the left, 1 at the right; y: 1 at the top, 0 at the bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxScroll;
            return new Vector2(max.X > 0 ? _position.X / max.X : 0, max.Y > 0 ? 1 - _position.Y / max.Y : 1);
        }
        set
        {
            Measure();
            var max = MaxScroll;
            ScrollPosition = new Vector2(value.X * max.X, (1 - value.Y) * max.Y);
        }
    }

    public int PageCount => PagesOf(MaxScroll);

    private int PagesOf(Vector2 max) => PageSize <= 0 ? 1 : 1 + (int)MathF.Ceiling(PageAxis(max) / PageSize - 0.001f);

    /// <summary>Moves to a whole page (clamped to the pages there are), gliding unless told not to.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (PageSize <= 0) return;
        Measure();
        page = Math.Clamp(page, 0, PageCount - 1);
        var target = WithPageAxis(_position, MathF.Min(page * PageSize, PageAxis(MaxScroll)));
        _velocity = Vector2.Zero;
        if (animate && PageDuration > 0)
        {
            _paging = true;
            _pageStart = SceneObject.Runtime.Time.RealTime;
            _pageFrom = _position;
            _pageTo = target;
        }
        else
        {
            _paging = false;
            _position = target;
            Apply();
        }
        if (page == Page) return;
        Page = page;
        PageChanged?.Invoke(page);
    }

    public void NextPage() => GoToPage(Page + 1);

    public void PreviousPage() => GoToPage(Page - 1);

    /// <summary>Hidden mid-motion: a page turn lands on its page, a fling stops, a drag ends.</summary>
    protected internal override void OnDisable()
    {
        if (_paging)
        {
            _paging = false;
            _position = _pageTo;
            Apply();
        }
        _velocity = Vector2.Zero;
        _dragging = false;
        _forward = null;
    }

    protected internal override void OnUpdate()
    {
        // A press anywhere in the view stops a fling, also on a row's button, which takes the press
        // itself: a moving row under the finger would turn the tap into no click at all. A page
        // turn in progress finishes.
        var input = SceneObject.Runtime.Input;
        if (!input.PointerPressed || _paging || _velocity == Vector2.Zero) return;
        var ui = SceneObject.Runtime.Ui;
        for (var o = ui.Raycast(ui.ScreenToCanvas(input.PointerPixels))?.SceneObject; o is not null; o = o.Parent)
        {
            if (o != SceneObject) continue;
            _velocity = Vector2.Zero;
            return;
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        // A drag across the direction this view scrolls belongs to an enclosing view that scrolls
        // that way (a vertical list on a page of a horizontal pager).
        var moved = e.Position - e.PressPosition;
        var across = MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? !Horizontal : !Vertical;
        if (across && SceneObject.Parent?.GetComponentInParent<ScrollRect>() is { } outer
            && (MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? outer.Horizontal : outer.Vertical))
        {
            _forward = outer;
            outer.OnBeginDrag(e);
            return;
        }
        Measure();
        _dragging = true;
        _paging = false;
        _velocity = Vector2.Zero;
        _dragStartPointer = e.Position;
        _dragStartPosition = _lastPosition = _position;
        _dragStartPage = Page;
    }

    public void OnDrag(PointerEvent e)
    {
        if (_forward is { } outer)
        {
            outer.OnDrag(e);
            return;
        }
        if (!_dragging) return;
        var scale = ViewportScale();
        var moved = (e.Position - _dragStartPointer) / scale;
        // Dragging the content up (canvas y up) scrolls down.
        var wanted = _dragStartPosition + new Vector2(Horizontal ? -moved.X : 0, Vertical ? moved.Y : 0);
        _position = Movement switch
        {
            ScrollMovement.Clamped => Clamp(wanted),
            ScrollMovement.Elastic => Stretch(wanted),
            _ => wanted,
        };
        Apply();
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (_forward is { } outer)
        {
            _forward = null;
            outer.OnEndDrag(e);
            return;
        }
        if (!_dragging) return;
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
        if (PageSize > 0) SnapToPage();
    }

    public void OnScroll(PointerEvent e, float amount)
    {
        if (amount == 0 || _dragging) return;
        // The wheel turns towards the top (or left) when it rolls away from the user.
        if (PageSize > 0)
        {
            GoToPage(Page - Math.Sign(amount));
            return;
        }
        Measure();
        _paging = false;
        _velocity = Vector2.Zero;
        var step = amount * WheelStep;
        var wanted = Vertical ? _position with { Y = _position.Y - step } : _position with { X = _position.X - step };
        _position = Movement == ScrollMovement.Unrestricted ? wanted : Clamp(wanted);
        Apply();
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null) return;
        Measure();
        var dt = SceneObject.Runtime.Time.UnscaledDeltaTime;
        if (_dragging)
        {
            // Speed of the finger, smoothed over a few frames, becomes the fling on release.
            if (dt > 0) _velocity = Vector2.Lerp(_velocity, (_position - _lastPosition) / dt, MathF.Min(1, dt * 10));
            _lastPosition = _position;
        }
        else if (_paging)
        {
            var t = (float)Math.Clamp((SceneObject.Runtime.Time.RealTime - _pageStart) / PageDuration, 0, 1);
            _position = Vector2.Lerp(_pageFrom, _pageTo, 1 - (1 - t) * (1 - t));
            if (t >= 1) _paging = false;
        }
        else if (PageSize > 0 && Page >= PagesOf(Limit))
        {
            // Fewer pages than before (items hidden): glide back to the last page there is.
            GoToPage(Page);
        }
        else if (dt > 0)
        {
            _position = Coast(_position, dt);
        }
        Apply();
        UpdateBars();
    }

    /// <summary>One step of motion after release: spring back from past an end, else glide and slow down.</summary>
    private Vector2 Coast(Vector2 position, float dt)
    {
        var max = Limit;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical))
            {
                _velocity[axis] = 0;
                continue;
            }
            var p = position[axis];
            var v = _velocity[axis];
            var bound = Math.Clamp(p, 0, max[axis]);
            if (Movement == ScrollMovement.Elastic && p != bound)
            {
                p = SmoothDamp(p, bound, ref v, Elasticity, dt);
                if (MathF.Abs(p - bound) < 0.5f)
                {
                    p = bound;
                    v = 0;
                }
            }
            else if (Inertia && v != 0)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1) v = 0;
                p += v * dt;
                if (Movement == ScrollMovement.Clamped && (p < 0 || p > max[axis]))
                {
                    p = Math.Clamp(p, 0, max[axis]);
                    v = 0;
                }
            }
            else
            {
                v = 0;
            }
            // Content that shrank (rows hidden by a filter) leaves a clamped view inside its new end.
            if (Movement == ScrollMovement.Clamped) p = Math.Clamp(p, 0, max[axis]);
            position[axis] = p;
            _velocity[axis] = v;
        }
        return position;
    }

    private void SnapToPage()
    {
        var moved = PageAxis(_position) - PageAxis(_dragStartPosition);
        var speed = PageAxis(_velocity);
        int page;
        if (MathF.Abs(speed) >= FlickSpeed && MathF.Sign(speed) == MathF.Sign(moved)) page = _dragStartPage + MathF.Sign(speed);
        else page = (int)MathF.Round(PageAxis(_position) / PageSize);
        // Glides to the page even when it is the one the drag began on.
        GoToPage(page);
    }

    private float PageAxis(Vector2 v) => Horizontal ? v.X : v.Y;

    private Vector2 WithPageAxis(Vector2 v, float value) => Horizontal ? v with { X = value } : v with { Y = value };

    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, Limit);

    /// <summary>Past an end, the content follows the finger less and less: at most about a view's length.</summary>
    private Vector2 Stretch(Vector2 p)
    {
        var clamped = Clamp(p);
        var over = p - clamped;
        for (var axis = 0; axis < 2; axis++)
        {
            var view = MathF.Max(1, _viewSize[axis]);
            var o = over[axis];
            if (o != 0) clamped[axis] += MathF.Sign(o) * (1 - 1 / (MathF.Abs(o) * 0.55f / view + 1)) * view;
        }
        return clamped;
    }

    /// <summary>Critically damped approach to a target (reaches it in about <paramref name="time"/>).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        time = MathF.Max(0.0001f, time);
        var omega = 2f / time;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    private Vector2 ViewportScale()
    {
        var scale = (Viewport ?? SceneObject.RectTransform).WorldScale;
        return new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }

    /// <summary>Sizes of the viewport and the content, in the viewport's units.</summary>
    private void Measure()
    {
        if (Content is null) return;
        var scale = ViewportScale();
        _viewSize = (Viewport ?? SceneObject.RectTransform).WorldRect.Size / scale;
        _contentSize = Content.WorldRect.Size / scale;
    }

    private void Apply()
    {
        if (Content is null) return;
        var p = new Vector2(-_position.X, _position.Y);
        if (Content.AnchoredPosition != p) Content.AnchoredPosition = p;
    }

    private void UpdateBars()
    {
        var max = Limit;
        var normalized = NormalizedPosition;
        if (_verticalBar is { } v)
        {
            if (v.HideWhenFits) v.SceneObject.SetActive(max.Y > 0.5f);
            v.Size = _contentSize.Y > 0 ? _viewSize.Y / _contentSize.Y : 1;
            v.Set(normalized.Y, notify: false);
        }
        if (_horizontalBar is { } h)
        {
            if (h.HideWhenFits) h.SceneObject.SetActive(max.X > 0.5f);
            h.Size = _contentSize.X > 0 ? _viewSize.X / _contentSize.X : 1;
            h.Set(normalized.X, notify: false);
        }
    }

    private void OnVerticalBar(float value) => NormalizedPosition = NormalizedPosition with { Y = value };

    private void OnHorizontalBar(float value) => NormalizedPosition = NormalizedPosition with { X = value };

    /// <summary>A copied scroll view listens to its own copied bars, not to the original's handlers the copy carried over.</summary>
    protected internal override void OnCopied(Component original, TemplateCopy copy)
    {
        var from = (ScrollRect)original;
        if (_verticalBar is { } v && v != from._verticalBar)
        {
            v.ValueChanged -= from.OnVerticalBar;
            v.ValueChanged += OnVerticalBar;
        }
        if (_horizontalBar is { } h && h != from._horizontalBar)
        {
            h.ValueChanged -= from.OnHorizontalBar;
            h.ValueChanged += OnHorizontalBar;
        }
    }

    private static void SwapBar(ref Scrollbar? field, Scrollbar? value, Action<float> handler)
    {
        if (field is not null) field.ValueChanged -= handler;
        field = value;
        if (value is not null) value.ValueChanged += handler;
    }

    /// <summary>
    /// A scroll view under <paramref name="parent"/>: a masked rectangle that takes drags and the
    /// wheel, with a content rectangle pinned to its top-left corner (and stretched across the
    /// direction it does not scroll). Give the content a layout group to size it by its children.
    /// </summary>
    public static ScrollRect Create(SceneObject parent, string name, bool vertical = true, bool horizontal = false)
    {
        var root = SceneObject.CreateUi(name, parent);
        // Invisible, but it catches drags that start between the items.
        root.AddComponent<Image>().Color = Color.Clear;
        root.AddComponent<RectMask>();
        var content = SceneObject.CreateUi("Content", root).RectTransform;
        content.Pivot = new Vector2(0, 1);
        (content.AnchorMin, content.AnchorMax) = (vertical, horizontal) switch
        {
            (true, false) => (new Vector2(0, 1), new Vector2(1, 1)),   // rows as wide as the view
            (false, true) => (Vector2.Zero, new Vector2(0, 1)),         // columns as tall as the view
            _ => (new Vector2(0, 1), new Vector2(0, 1)),
        };
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>Adds a thin vertical scroll bar along the right edge.</summary>
    public Scrollbar AddVerticalScrollbar(float width, Color track, Color handle)
    {
        var bar = SceneObject.CreateUi("Scrollbar", SceneObject);
        bar.RectTransform.AnchorMin = new Vector2(1, 0);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(1, 0.5f);
        bar.RectTransform.SizeDelta = new Vector2(width, 0);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var trackImage = bar.AddComponent<Image>();
        trackImage.Color = track;
        trackImage.CornerRadius = width / 2;
        var knob = SceneObject.CreateUi("Handle", bar);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = handle;
        knobImage.CornerRadius = width / 2;
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.Handle = knob.RectTransform;
        scrollbar.Vertical = true;
        VerticalScrollbar = scrollbar;
        return scrollbar;
    }
}
