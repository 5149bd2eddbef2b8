using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A rich text label. The layout (line breaks, wrapping, alignment) is worked out when the text,
/// its size or its box changes, and reused every frame after that. The runtime's layout pass
/// does it before drawing; reading <see cref="PreferredHeight"/> or <see cref="LineCount"/> after
/// a change does it at once, so code that sets a text can read its size in the same frame.
/// </summary>
public sealed class Label : Graphic
{
    // Room for a few spans and runs from the start: a label first laid out when a list scrolls it
    // into view then fills these without growing them (most labels are one word or line).
    private readonly List<TextSpan> _spans = new(InitialRuns);
    private readonly List<Run> _runs = new(InitialRuns);
    private const int InitialRuns = 4;
    private string _text = "";
    // The layout cache goes with the runs above: a template copy lays itself out afresh.
    [NotCopied] private bool _dirty = true;
    [NotCopied] private float _laidWidth = -1, _laidHeight = -1, _laidScale = -1;
    private float _fontSize = 40;
    private TextAlign _align = TextAlign.MiddleCenter;
    private bool _wrap = true;
    private FontStyle _style;
    private bool _rich = true;
    private float _lineSpacing = 1f;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _dirty = true;
        }
    }

    public float FontSize { get => _fontSize; set { _fontSize = value; _dirty = true; } }
    public TextAlign Alignment { get => _align; set { _align = value; _dirty = true; } }
    public bool Wrap { get => _wrap; set { _wrap = value; _dirty = true; } }
    public FontStyle Style { get => _style; set { _style = value; _dirty = true; } }
    public bool Rich { get => _rich; set { _rich = value; _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }

    /// <summary>Height the current text needs at the label's width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLaidOut();
            return _preferredHeight;
        }
    }

    /// <summary>Lines of the current text at the label's width.</summary>
    public int LineCount
    {
        get
        {
            EnsureLaidOut();
            return _lineCount;
        }
    }

    /// <summary>Width of the current text's widest line at the label's width, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLaidOut();
            return _preferredWidth;
        }
    }

    private float _preferredHeight, _preferredWidth;
    private int _lineCount;

    private void EnsureLaidOut()
    {
        if (!_dirty || SceneObject is null || SceneObject.IsDestroyed || SceneObject.Transform is not RectTransform rt) return;
        var ui = SceneObject.Runtime.Ui;
        LayOutIn(ui.FontMetrics, rt.WorldRect, rt.WorldScale, ui.ScaleFactor);
    }

    /// <summary>Lays the text out for a box in canvas units, unless that layout is already current.</summary>
    internal void LayOutIn(IFontMetrics metrics, Rect rect, Vector2 scale, float scaleFactor)
    {
        var pixelScale = scaleFactor * scale.Y;
        var width = rect.Width * scaleFactor;
        var height = rect.Height * scaleFactor;
        if (_dirty || width != _laidWidth || height != _laidHeight || pixelScale != _laidScale) Layout(metrics, width, height, pixelScale);
    }

    protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0f || _text.Length == 0) return;
        // Laid out by the layout pass already; this only catches a change made while drawing.
        LayOutIn(SceneObject.Runtime.Ui.FontMetrics, rect, scale, ctx.ScaleFactor);
        var screen = ctx.ToScreen(rect);
        foreach (var run in _runs)
        {
            var c = run.Color is { } rc ? rc with { A = rc.A * color.A } : color;
            ctx.Painter.DrawText(_text, run.Start, run.Length, new Vector2(screen.X + run.X, screen.Y + run.Y), run.Size, run.Style, c);
        }
    }

    private void Layout(IFontMetrics metrics, float width, float height, float pixelScale)
    {
        _dirty = false;
        _laidWidth = width;
        _laidHeight = height;
        _laidScale = pixelScale;
        _runs.Clear();
        RichText.Parse(_text, _fontSize, _style, _rich, _spans);

        var lineStart = 0; // index in _runs of the current line's first run
        float x = 0, y = 0, lineHeight = 0, lineWidth = 0, widest = 0;
        var lines = 0;
        foreach (var span in _spans)
        {
            var size = span.Size * pixelScale;
            lineHeight = MathF.Max(lineHeight, metrics.LineHeight(size) * _lineSpacing);
            if (span.LineBreak)
            {
                FinishLine();
                continue;
            }
            var i = span.Start;
            var end = span.Start + span.Length;
            while (i < end)
            {
                // A word with the spaces after it.
                var w = i;
                while (w < end && _text[w] != ' ') w++;
                while (w < end && _text[w] == ' ') w++;
                var wordWidth = metrics.MeasureText(_text.AsSpan(i, w - i), size, span.Style);
                var visibleWidth = metrics.MeasureText(_text.AsSpan(i, w - i).TrimEnd(' '), size, span.Style);
                if (_wrap && x > 0 && x + visibleWidth > width + 0.5f)
                {
                    FinishLine();
                    lineHeight = metrics.LineHeight(size) * _lineSpacing;
                }
                AddRun(i, w - i, x, size, span, wordWidth);
                x += wordWidth;
                lineWidth = x - (wordWidth - visibleWidth); // trailing spaces do not count
                i = w;
            }
        }
        FinishLine();

        var total = y;
        _preferredHeight = pixelScale > 0 ? total / pixelScale : 0;
        _preferredWidth = pixelScale > 0 ? widest / pixelScale : 0;
        _lineCount = lines;
        var vertical = (int)_align / 3;
        var offsetY = vertical switch { 0 => 0f, 1 => (height - total) / 2, _ => height - total };
        for (var r = 0; r < _runs.Count; r++) _runs[r] = _runs[r] with { Y = _runs[r].Y + offsetY };
        return;

        void FinishLine()
        {
            var horizontal = (int)_align % 3;
            var shift = horizontal switch { 0 => 0f, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            for (var r = lineStart; r < _runs.Count; r++)
            {
                var run = _runs[r];
                // Centre each run vertically on the line's tallest text.
                _runs[r] = run with { X = run.X + shift, Y = y + (lineHeight - metrics.LineHeight(run.Size) * _lineSpacing) / 2 };
            }
            y += lineHeight;
            widest = MathF.Max(widest, lineWidth);
            lines++;
            lineStart = _runs.Count;
            x = 0;
            lineWidth = 0;
            lineHeight = 0;
        }
    }

    private void AddRun(int start, int length, float x, float size, TextSpan span, float width)
    {
        // Words of one style that follow each other in the text become one draw.
        if (_runs.Count > 0)
        {
            var last = _runs[^1];
            if (last.Start + last.Length == start && last.Style == span.Style && last.Size == size && last.Color == span.Color
                && MathF.Abs(last.X + last.Width - x) < 0.01f)
            {
                _runs[^1] = last with { Length = last.Length + length, Width = last.Width + width };
                return;
            }
        }
        _runs.Add(new Run(start, length, x, 0, size, span.Style, span.Color, width));
    }

    private readonly record struct Run(int Start, int Length, float X, float Y, float Size, FontStyle Style, Color? Color, float Width);
}
