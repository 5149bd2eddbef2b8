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
        Span<Color> colors = stackalloc Color[8];
        Span<float> sizes = stackalloc float[8];
        int colorDepth = 0, sizeDepth = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryTag(text, i, out var end, out var tag, out var value))
            {
                i++;
                continue;
            }
            var style = Style(baseStyle, bold, italic);
            Color? color = colorDepth > 0 ? colors[colorDepth - 1] : null;
            var size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
            var known = true;
            switch (tag)
            {
                case "b": bold++; break;
                case "/b": bold = Math.Max(0, bold - 1); break;
                case "i": italic++; break;
                case "/i": italic = Math.Max(0, italic - 1); break;
                case "br": break;
                case "color" when colorDepth < colors.Length && TryColor(value, out var c): colors[colorDepth++] = c; break;
                case "/color": colorDepth = Math.Max(0, colorDepth - 1); break;
                case "size" when sizeDepth < sizes.Length && float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0: sizes[sizeDepth++] = s; break;
                case "/size": sizeDepth = Math.Max(0, sizeDepth - 1); break;
                default: known = false; break;
            }
            if (!known)
            {
                i++;
                continue;
            }
            AddPlain(text, runStart, i - runStart, style, color, size, into);
            if (tag == "br") into.Add(new TextSpan(i, 0, style, color, size, LineBreak: true));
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

    private static FontStyle Style(FontStyle baseStyle, int bold, int italic) =>
        baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    private static bool TryTag(string text, int open, out int end, out string tag, out string value)
    {
        end = text.IndexOf('>', open + 1);
        tag = value = "";
        if (end < 0 || end - open > 40) return false;
        var inner = text.AsSpan(open + 1, end - open - 1).Trim();
        end++;
        var eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            value = inner[(eq + 1)..].Trim().Trim('"').ToString();
            inner = inner[..eq].Trim();
        }
        tag = inner.ToString().ToLowerInvariant() switch
        {
            "br" or "br/" or "br /" => "br",
            var t => t,
        };
        return tag.Length > 0;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        (bool ok, color) = value.ToLowerInvariant() switch
        {
            "white" => (true, Color.White),
            "black" => (true, Color.Black),
            "red" => (true, new Color(1, 0, 0)),
            "green" => (true, new Color(0, 0.5f, 0)),
            "blue" => (true, new Color(0, 0, 1)),
            "yellow" => (true, new Color(1, 0.92f, 0.016f)),
            "orange" => (true, new Color(1, 0.65f, 0)),
            "grey" or "gray" => (true, Color.Grey),
            _ => (false, Color.White),
        };
        return ok;
    }
}
