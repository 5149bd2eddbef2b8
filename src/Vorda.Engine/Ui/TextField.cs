using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// One line of editable text. A click focuses it (and places the caret); a press anywhere else,
/// Escape or Enter ends the editing. While focused it takes typed characters, Backspace and
/// Delete (repeating while held), Left, Right, Home and End, and Ctrl+A to select everything, which
/// the next key replaces or deletes. <see cref="Placeholder"/> shows while the text is empty.
/// <see cref="Changed"/> is raised on every change of <see cref="Text"/>, from the keyboard or from code.
/// Put an <see cref="Image"/> before it on the same object for a background.
/// </summary>
public sealed class TextField : Graphic, IPointerDownHandler, IPointerShapeSource, IFocusable
{
    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 1f / 30;

    /// <summary>Half a period of the caret's blink, in seconds.</summary>
    public const float BlinkHalfPeriod = 0.53f;

    private string _text = "";
    private int _caret;
    private int _anchor = -1; // start of the selection, -1 when nothing is selected
    private float _scroll;    // pixels the text is shifted left to keep the caret in view
    private double _lastEdit;
    private Key _repeatKey;
    private double _repeatAt;

    public TextField() => Color = new Color(0.1f, 0.1f, 0.12f);

    public string Placeholder { get; set; } = "";
    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color CaretColor { get; set; } = new(0.15f, 0.35f, 0.95f);
    public Color SelectionColor { get; set; } = new(0.55f, 0.7f, 1f, 0.55f);
    public float FontSize { get; set; } = 40;
    public FontStyle Style { get; set; }

    /// <summary>Space between the field's left and right edges and the text, in canvas units.</summary>
    public float Inset { get; set; } = 16;

    /// <summary>Space kept free at the right edge (for a clear control inside the box); <see cref="Inset"/> when not set.</summary>
    public float? RightInset { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether Ctrl+F brings the keyboard here (the one search field of a screen).</summary>
    public bool FindShortcut { get; set; }

    /// <summary>Whether it takes clicks and the keyboard focus.</summary>
    public bool Interactable { get; set; } = true;

    bool IFocusable.CanFocus => Interactable && FadeGroup.AllowsInteraction(SceneObject);

    void IFocusable.PressFromKeyboard() => Focus();

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    public bool IsFocused => SceneObject.Runtime.Ui.FocusedField == this;
    public int CaretIndex => _caret;
    public bool HasSelection => _anchor >= 0 && _anchor != _caret;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            _caret = Math.Min(_caret, _text.Length);
            _anchor = -1;
            Changed?.Invoke(_text);
        }
    }

    public void Focus()
    {
        var ui = SceneObject.Runtime.Ui;
        if (ui.FocusedField == this) return;
        ui.FocusedField = this;
        _lastEdit = SceneObject.Runtime.Time.RealTime;
    }

    public void Blur()
    {
        var ui = SceneObject.Runtime.Ui;
        if (ui.FocusedField == this) ui.FocusedField = null;
        _anchor = -1;
        _repeatKey = Key.None;
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    protected internal override void OnDisable() => Blur();

    public PointerShape PointerShape => PointerShape.Text;

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        Focus();
        _anchor = -1;
        _caret = IndexAt(e.Position);
        _lastEdit = SceneObject.Runtime.Time.RealTime;
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused) return;
        var runtime = SceneObject.Runtime;
        var input = runtime.Input;
        if (input.PointerPressed && !PressedOnMe(runtime.Ui, input))
        {
            Blur();
            return;
        }
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            // Held, or pressed earlier in this frame's queue (a quick Ctrl+A between two polls).
            control |= key is Key.LeftControl or Key.RightControl;
            if (control && key == Key.A) SelectAll();
            else if (key is Key.Enter or Key.KeypadEnter)
            {
                Submitted?.Invoke(_text);
                Blur();
                return;
            }
            else if (key == Key.Escape)
            {
                Blur();
                return;
            }
            else if (Edit(key))
            {
                _repeatKey = key;
                _repeatAt = runtime.Time.RealTime + RepeatDelay;
            }
        }
        if (!control)
        {
            var typed = input.Typed;
            for (var i = 0; i < typed.Count; i++)
            {
                var c = typed[i];
                if (c >= ' ' && c != '\u007f') Insert(c);
            }
        }
        Repeat(runtime.Time.RealTime, input);
    }

    private bool PressedOnMe(UiSystem ui, InputState input)
    {
        var hit = ui.Raycast(ui.ScreenToCanvas(input.PointerPixels));
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
            if (o == SceneObject) return true;
        return false;
    }

    /// <summary>Held editing keys repeat after a delay, on real time.</summary>
    private void Repeat(double now, InputState input)
    {
        if (_repeatKey == Key.None) return;
        if (!input.GetKey(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        while (now >= _repeatAt)
        {
            Edit(_repeatKey);
            _repeatAt += RepeatInterval;
        }
    }

    /// <summary>Applies an editing or caret key; false for keys that are not one.</summary>
    private bool Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (!DeleteSelection() && _caret > 0)
                {
                    var n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                    Replace(_caret - n, n, "");
                }
                break;
            case Key.Delete:
                if (!DeleteSelection() && _caret < _text.Length)
                {
                    var n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                    Replace(_caret, n, "");
                }
                break;
            case Key.Left:
                _caret = HasSelection ? Math.Min(_anchor, _caret) : Step(-1);
                _anchor = -1;
                break;
            case Key.Right:
                _caret = HasSelection ? Math.Max(_anchor, _caret) : Step(1);
                _anchor = -1;
                break;
            case Key.Home:
                _caret = 0;
                _anchor = -1;
                break;
            case Key.End:
                _caret = _text.Length;
                _anchor = -1;
                break;
            default:
                return false;
        }
        _lastEdit = SceneObject.Runtime.Time.RealTime;
        return true;
    }

    private int Step(int direction)
    {
        var i = Math.Clamp(_caret + direction, 0, _text.Length);
        // Never stop between the halves of a surrogate pair.
        if (i > 0 && i < _text.Length && char.IsSurrogatePair(_text[i - 1], _text[i])) i = Math.Clamp(i + direction, 0, _text.Length);
        return i;
    }

    /// <summary>Types one character over the selection (one change, not a deletion and an insertion).</summary>
    private void Insert(char c)
    {
        var start = HasSelection ? Math.Min(_anchor, _caret) : _caret;
        var length = HasSelection ? Math.Abs(_anchor - _caret) : 0;
        if (CharacterLimit > 0 && _text.Length - length >= CharacterLimit) return;
        Replace(start, length, c.ToString());
    }

    private bool DeleteSelection()
    {
        if (!HasSelection)
        {
            _anchor = -1;
            return false;
        }
        var start = Math.Min(_anchor, _caret);
        var length = Math.Abs(_anchor - _caret);
        _anchor = -1;
        Replace(start, length, "");
        return true;
    }

    private void Replace(int start, int length, string with)
    {
        _text = string.Concat(_text.AsSpan(0, start), with, _text.AsSpan(start + length));
        _caret = start + with.Length;
        _anchor = -1;
        _lastEdit = SceneObject.Runtime.Time.RealTime;
        Changed?.Invoke(_text);
    }

    private float PixelSize(float scaleY) => FontSize * SceneObject.Runtime.Ui.ScaleFactor * scaleY;

    /// <summary>The caret place nearest to a point in canvas units.</summary>
    private int IndexAt(Vector2 point)
    {
        var ui = SceneObject.Runtime.Ui;
        var rt = SceneObject.RectTransform;
        var rect = rt.WorldRect;
        var size = PixelSize(rt.WorldScale.Y);
        var x = (point.X - rect.X - Inset) * ui.ScaleFactor + _scroll;
        var metrics = ui.FontMetrics;
        var before = 0f;
        for (var i = 1; i <= _text.Length; i++)
        {
            if (i < _text.Length && char.IsSurrogatePair(_text[i - 1], _text[i])) continue;
            var width = metrics.MeasureText(_text.AsSpan(0, i), size, Style);
            if (x < (before + width) / 2) return PreviousStop(i);
            before = width;
        }
        return _text.Length;
    }

    private int PreviousStop(int i)
    {
        var j = i - 1;
        if (j > 0 && char.IsLowSurrogate(_text[j]) && char.IsHighSurrogate(_text[j - 1])) j--;
        return Math.Max(0, j);
    }

    protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        var metrics = SceneObject.Runtime.Ui.FontMetrics;
        var screen = ctx.ToScreen(rect);
        var size = FontSize * ctx.ScaleFactor * scale.Y;
        var inset = Inset * ctx.ScaleFactor * scale.X;
        var rightInset = (RightInset ?? Inset) * ctx.ScaleFactor * scale.X;
        var inner = MathF.Max(0, screen.Width - inset - rightInset);
        var lineHeight = metrics.LineHeight(size);
        var top = screen.Y + (screen.Height - lineHeight) / 2;
        var focused = IsFocused;

        // Keep the caret in view: shift the text left when it runs past the right edge.
        var caretX = _caret == 0 ? 0 : metrics.MeasureText(_text.AsSpan(0, _caret), size, Style);
        var full = _text.Length == 0 ? 0 : metrics.MeasureText(_text, size, Style);
        if (caretX - _scroll > inner) _scroll = caretX - inner;
        if (caretX - _scroll < 0) _scroll = caretX;
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, full - inner));
        var left = screen.X + inset - _scroll;

        ctx.Painter.PushClip(screen with { X = screen.X + inset * 0.5f, Width = MathF.Max(0, screen.Width - rightInset) });
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0)
            {
                var p = PlaceholderColor * StateTint;
                ctx.Painter.DrawText(Placeholder, 0, Placeholder.Length, new Vector2(left, top), size, Style | FontStyle.Italic, p with { A = p.A * alpha });
            }
        }
        else
        {
            if (focused && HasSelection)
            {
                var a = metrics.MeasureText(_text.AsSpan(0, Math.Min(_anchor, _caret)), size, Style);
                var b = metrics.MeasureText(_text.AsSpan(0, Math.Max(_anchor, _caret)), size, Style);
                ctx.Painter.FillRect(new Rect(left + a, top, b - a, lineHeight), SelectionColor with { A = SelectionColor.A * alpha });
            }
            ctx.Painter.DrawText(_text, 0, _text.Length, new Vector2(left, top), size, Style, EffectiveColor(alpha));
        }
        if (focused && !HasSelection && CaretShows(SceneObject.Runtime.Time.RealTime))
        {
            var width = MathF.Max(1, MathF.Round(size / 14));
            ctx.Painter.FillRect(new Rect(left + caretX - width / 2, top, width, lineHeight), CaretColor with { A = CaretColor.A * alpha });
        }
        ctx.Painter.PopClip();
    }

    /// <summary>The caret is on for half a period after each edit, then blinks.</summary>
    internal bool CaretShows(double now) => (now - _lastEdit) % (2 * BlinkHalfPeriod) < BlinkHalfPeriod;
}
