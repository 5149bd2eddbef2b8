using System.Globalization;
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// A one-line label that shows an integer, for counters that change every frame. The number is
/// formatted into a buffer it owns and drawn glyph run by glyph run out of a fixed alphabet
/// (the prefix, the digits, the sign and the group separator), so a new value allocates nothing.
/// It lays out and aligns like a <see cref="Label"/> holding the same text on one line; the
/// layout pass lays it out before drawing, as it does labels.
/// </summary>
public sealed class NumberLabel : Graphic
{
    // Long enough for any long with group separators of a few characters each, and its sign.
    private const int NumberChars = 64;

    private long _value;
    private string _prefix = "";
    private bool _groups;
    private NumberFormatInfo _format = NumberFormatInfo.InvariantInfo;
    private float _fontSize = 40;
    private TextAlign _align = TextAlign.MiddleCenter;
    private FontStyle _style;

    // The alphabet: the prefix, then the characters a number of the format can hold.
    private string _alphabet = "";
    private int _numberStart; // index in the alphabet of the number's characters
    // The buffers are each label's own: a template copy makes its own and lays itself out afresh.
    [NotCopied] private char[] _chars = new char[NumberChars];
    [NotCopied] private int _length; // prefix and number, in _chars
    [NotCopied] private int[] _runStart = new int[NumberChars + 1]; // per run: where it starts in _chars
    [NotCopied] private int[] _runAlphabet = new int[NumberChars + 1]; // and in the alphabet
    [NotCopied] private float[] _runX = new float[NumberChars + 1];
    [NotCopied] private int _runs;
    [NotCopied] private float _y, _size;
    [NotCopied] private bool _dirty = true;
    [NotCopied] private float _laidWidth = -1, _laidHeight = -1, _laidScale = -1;

    public NumberLabel()
    {
        RaycastTarget = false;
        BuildAlphabet();
    }

    public long Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            _dirty = true;
        }
    }

    /// <summary>Text shown before the number ("= ", "+"); set once, it costs nothing per value.</summary>
    public string Prefix
    {
        get => _prefix;
        set
        {
            value ??= "";
            if (_prefix == value) return;
            _prefix = value;
            BuildAlphabet();
        }
    }

    /// <summary>Whether thousands are grouped with the format's separator ("7,500" rather than "7500").</summary>
    public bool GroupSeparators { get => _groups; set { _groups = value; _dirty = true; } }

    /// <summary>The sign and group separator of a culture; invariant unless set.</summary>
    public NumberFormatInfo Format
    {
        get => _format;
        set
        {
            value ??= NumberFormatInfo.InvariantInfo;
            if (ReferenceEquals(_format, value)) return;
            _format = value;
            BuildAlphabet();
        }
    }

    public float FontSize { get => _fontSize; set { _fontSize = value; _dirty = true; } }
    public TextAlign Alignment { get => _align; set { _align = value; _dirty = true; } }
    public FontStyle Style { get => _style; set { _style = value; _dirty = true; } }

    /// <summary>The text shown, built when asked: for tests and tools, never for drawing.</summary>
    public string Text
    {
        get
        {
            Span<char> number = stackalloc char[NumberChars];
            var written = FormatNumber(number);
            return string.Concat(_prefix, number[..written]);
        }
    }

    private void BuildAlphabet()
    {
        // Everything a number of this format can print, whatever its negative pattern.
        _alphabet = string.Concat(_prefix, "0123456789", _format.NegativeSign, _format.NumberGroupSeparator, "() ");
        _numberStart = _prefix.Length;
        _dirty = true;
    }

    private int FormatNumber(Span<char> into)
    {
        var ok = _groups ? _value.TryFormat(into, out var written, "N0", _format) : _value.TryFormat(into, out written, "D", _format);
        return ok ? written : 0;
    }

    /// <summary>Lays the number out for a box in canvas units, unless that layout is already current.</summary>
    internal void LayOutIn(IFontMetrics metrics, Rect rect, Vector2 scale, float scaleFactor)
    {
        var pixelScale = scaleFactor * scale.Y;
        var width = rect.Width * scaleFactor;
        var height = rect.Height * scaleFactor;
        if (_dirty || width != _laidWidth || height != _laidHeight || pixelScale != _laidScale) Layout(metrics, width, height, pixelScale);
    }

    private void Layout(IFontMetrics metrics, float width, float height, float pixelScale)
    {
        _dirty = false;
        _laidWidth = width;
        _laidHeight = height;
        _laidScale = pixelScale;
        _size = _fontSize * pixelScale;
        if (_chars.Length < _prefix.Length + NumberChars)
        {
            // Only a longer prefix gets here, once.
            var capacity = _prefix.Length + NumberChars;
            _chars = new char[capacity];
            _runStart = new int[capacity + 1];
            _runAlphabet = new int[capacity + 1];
            _runX = new float[capacity + 1];
        }

        _prefix.CopyTo(_chars);
        _length = _prefix.Length + FormatNumber(_chars.AsSpan(_prefix.Length));

        // Runs of characters that follow each other in the alphabet are one draw; the prefix is one.
        // Each starts where the pen stands after the text before it, as when the whole is drawn.
        _runs = 0;
        var i = 0;
        if (_prefix.Length > 0)
        {
            AddRun(0, 0, 0);
            i = _prefix.Length;
        }
        var previous = -2;
        for (; i < _length; i++)
        {
            var at = _alphabet.IndexOf(_chars[i], _numberStart);
            if (at < 0) at = _alphabet.Length - 1; // not printable by this format: a space
            if (at != previous + 1)
                AddRun(i, at, metrics.MeasureText(_chars.AsSpan(0, i), _size, _style));
            previous = at;
        }
        _runStart[_runs] = _length;

        // One line, aligned as a label aligns its only line.
        var lineWidth = metrics.MeasureText(_chars.AsSpan(0, _length).TrimEnd(' '), _size, _style);
        var horizontal = (int)_align % 3;
        var shift = horizontal switch { 0 => 0f, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
        for (var r = 0; r < _runs; r++) _runX[r] += shift;
        var lineHeight = metrics.LineHeight(_size);
        _y = ((int)_align / 3) switch { 0 => 0f, 1 => (height - lineHeight) / 2, _ => height - lineHeight };
    }

    private void AddRun(int start, int alphabetStart, float x)
    {
        _runStart[_runs] = start;
        _runAlphabet[_runs] = alphabetStart;
        _runX[_runs] = x;
        _runs++;
    }

    protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0f) return;
        // Laid out by the layout pass already; this only catches a change made while drawing.
        LayOutIn(SceneObject.Runtime.Ui.FontMetrics, rect, scale, ctx.ScaleFactor);
        var screen = ctx.ToScreen(rect);
        for (var r = 0; r < _runs; r++)
        {
            var length = _runStart[r + 1] - _runStart[r];
            ctx.Painter.DrawText(_alphabet, _runAlphabet[r], length, new Vector2(screen.X + _runX[r], screen.Y + _y), _size, _style, color);
        }
    }
}
