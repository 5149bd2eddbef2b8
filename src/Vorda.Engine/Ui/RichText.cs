/*
 * Turns a label's string into an ordered list of spans, each carrying the style, colour and size
 * in force for its characters. Parse makes one pass over the text, asks TryTag about each '<', and
 * keeps counters for bold and italic and small stacks for colour and size. Whenever a tag is
 * accepted, the text since the previous one is flushed through AddPlain, which also splits it at
 * newlines. Spans hold indexes only, so they must be read against the same string.
 */
using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>A styled stretch of a label's text: indexes into the original string, never a copy.</summary>
public readonly record struct TextSpan(int Start, int Length, FontStyle Style, Color? Color, float Size, bool LineBreak);

/// <summary>
/// Splits rich text into styled spans. Understood tags: &lt;br&gt;, &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]|name&gt; and &lt;size=N&gt; with their closing tags. Anything else that
/// looks like a tag is shown as it is written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The caller's list is cleared and refilled, so it can be reused between layouts. With rich
    /// off, tags stay visible as text but newlines still break lines; an empty text gives an empty
    /// list.
    /// </summary>
    public static void Parse(string text, float baseSize, FontStyle baseStyle, bool rich, List<TextSpan> into)
    {
        into.Clear();
        if (!rich)
        {
            AddPlain(text, 0, text.Length, baseStyle, null, baseSize, into);
            return;
        }
        var bold = 0;
        var italic = 0;
        // Stacks of the open colours and sizes, the innermost last. They live on the call stack,
        // which limits nesting to eight of each; an opening tag beyond that is shown as text.
        Span<Color> colors = stackalloc Color[8];
        Span<float> sizes = stackalloc float[8];
        int colorDepth = 0, sizeDepth = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryTag(text, i, out var end, out var tag, out var valueStart, out var valueLength))
            {
                i++;
                continue;
            }
            var value = text.AsSpan(valueStart, valueLength);
            // Style, colour and size are taken before the switch changes the state, because the
            // text waiting to be flushed precedes this tag.
            var style = Style(baseStyle, bold, italic);
            Color? color = colorDepth > 0 ? colors[colorDepth - 1] : null;
            var size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
            var known = true;
            switch (tag)
            {
                case Tag.Bold: bold++; break;
                case Tag.BoldEnd: bold = Math.Max(0, bold - 1); break;
                case Tag.Italic: italic++; break;
                case Tag.ItalicEnd: italic = Math.Max(0, italic - 1); break;
                case Tag.Break: break;
                // The guard fails on a full stack or an unreadable colour, and the tag then falls
                // to the default case and is shown as written.
                case Tag.Color when colorDepth < colors.Length && TryColor(value, out var c): colors[colorDepth++] = c; break;
                // Depth stops at zero, so a closing tag with nothing open is swallowed without
                // effect.
                case Tag.ColorEnd: colorDepth = Math.Max(0, colorDepth - 1); break;
                // The size replaces the base size rather than scaling it. Invariant culture keeps
                // "1.5" readable everywhere, and the check rejects zero, negatives and NaN.
                case Tag.Size when sizeDepth < sizes.Length && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0: sizes[sizeDepth++] = s; break;
                case Tag.SizeEnd: sizeDepth = Math.Max(0, sizeDepth - 1); break;
                default: known = false; break;
            }
            if (!known)
            {
                // Steps past the '<' only and leaves runStart alone, so the unknown tag joins the
                // surrounding text and a real tag inside it can still be found.
                i++;
                continue;
            }
            // For "a<b>c</b>", the first tag flushes "a" (0, length 1) and moves runStart to 4;
            // the closing tag flushes "c" (4, length 1) in bold.
            AddPlain(text, runStart, i - runStart, style, color, size, into);
            if (tag == Tag.Break) into.Add(new TextSpan(i, 0, style, color, size, LineBreak: true));
            i = end;
            runStart = end;
        }
        AddPlain(text, runStart, text.Length - runStart, Style(baseStyle, bold, italic), colorDepth > 0 ? colors[colorDepth - 1] : null,
            sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize, into);
    }

    private static void AddPlain(string text, int start, int length, FontStyle style, Color? color, float size, List<TextSpan> into)
    {
        // Newlines inside plain text break lines too.
        var end = start + length;
        // Start of the current line. "a\n\nb" gives text at 0, breaks at 1 and 2, then text at 3;
        // empty lines add only their break.
        var s = start;
        for (var i = start; i < end; i++)
        {
            if (text[i] != '\n') continue;
            if (i > s) into.Add(new TextSpan(s, i - s, style, color, size, false));
            into.Add(new TextSpan(i, 0, style, color, size, LineBreak: true));
            s = i + 1;
        }
        if (end > s) into.Add(new TextSpan(s, end - s, style, color, size, false));
    }

    /// <summary>
    /// Tags only add to the base style, so a closing bold tag cannot remove bold that the label
    /// itself asks for.
    /// </summary>
    private static FontStyle Style(FontStyle baseStyle, int bold, int italic) =>
        baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    private enum Tag { Other, Bold, BoldEnd, Italic, ItalicEnd, Break, Color, ColorEnd, Size, SizeEnd }

    /// <summary>Reads a tag at <paramref name="open"/> without allocating (labels lay out while the frame runs).</summary>
    private static bool TryTag(string text, int open, out int end, out Tag tag, out int valueStart, out int valueLength)
    {
        end = text.IndexOf('>', open + 1);
        tag = Tag.Other;
        valueStart = valueLength = 0;
        // Gives up when there is no '>' or it lies more than 40 characters on, so a lone '<' in
        // prose stays text.
        if (end < 0 || end - open > 40) return false;
        var innerStart = open + 1;
        var inner = text.AsSpan(innerStart, end - innerStart);
        // From here end is the index just after '>', where Parse resumes.
        end++;
        var eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            // The value, trimmed of spaces and then of quotes, as an index range into the text.
            var v = inner[(eq + 1)..];
            // Leading spaces and quotes are counted because the result must be an index into the
            // text: for a text that is just <color= "red">, from is 8, one quote is skipped, and
            // valueStart is 9 with length 3.
            var from = innerStart + eq + 1 + (v.Length - v.TrimStart().Length);
            v = v.Trim();
            var quotes = v.Length - v.TrimStart('"').Length;
            v = v.Trim('"');
            valueStart = from + quotes;
            valueLength = v.Length;
            inner = inner[..eq];
        }
        inner = inner.Trim();
        if (inner.IsEmpty) return false;
        tag = Name(inner, "b") ? Tag.Bold
            : Name(inner, "/b") ? Tag.BoldEnd
            : Name(inner, "i") ? Tag.Italic
            : Name(inner, "/i") ? Tag.ItalicEnd
            : Name(inner, "br") || Name(inner, "br/") || Name(inner, "br /") ? Tag.Break
            : Name(inner, "color") ? Tag.Color
            : Name(inner, "/color") ? Tag.ColorEnd
            : Name(inner, "size") ? Tag.Size
            : Name(inner, "/size") ? Tag.SizeEnd
            : Tag.Other;
        // An unrecognised name still returns true, with Tag.Other, which Parse rejects in its
        // default case.
        return true;
    }

    private static bool Name(ReadOnlySpan<char> inner, string name) => inner.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Hex is tried first, then the names, ignoring case. On failure the colour is set to white,
    /// but Parse pushes it only when the result is true.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        (bool ok, color) = value switch
        {
            _ when Name(value, "white") => (true, Color.White),
            _ when Name(value, "black") => (true, Color.Black),
            _ when Name(value, "red") => (true, new Color(1, 0, 0)),
            _ when Name(value, "green") => (true, new Color(0, 0.5f, 0)),
            _ when Name(value, "blue") => (true, new Color(0, 0, 1)),
            _ when Name(value, "yellow") => (true, new Color(1, 0.92f, 0.016f)),
            _ when Name(value, "orange") => (true, new Color(1, 0.65f, 0)),
            _ when Name(value, "grey") || Name(value, "gray") => (true, Color.Grey),
            _ => (false, Color.White),
        };
        return ok;
    }
}
