/*
 * Checks how RichText.Parse cuts marked-up text into styled spans. Both tests let Parse fill a
 * list, and Describe turns each span into a short text that is joined with "|" and compared with
 * one expected string. The theory parses with rich text on, the other test with it off. Both pass
 * size 40, the size that Describe treats as the base and leaves unmarked.
 */
using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class RichTextTests
{
    /// <summary>
    /// Spans are written as "text" plus "/b", "/i", "/#RRGGBB" and "/size" when they differ from
    /// the base (size 40); "|" separates spans and "⏎" is a line break.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "a|b/b|c")]
    [InlineData("<i><b>x</b></i>y", "x/b/i|y")]
    [InlineData("<B>caps</B>", "caps/b")]
    [InlineData("x<br>y<br/>z", "x|⏎|y|⏎|z")]
    [InlineData("one\ntwo", "one|⏎|two")]
    [InlineData("<color=#FF8000>o</color>k", "o/#FF8000|k")]
    [InlineData("<color=red>r</color>", "r/#FF0000")]
    [InlineData("<size=20>s<size=10>t</size>u</size>v", "s/20|t/10|u/20|v")]
    [InlineData("<b>open to the end", "open to the end/b")]
    [InlineData("</b>stray close", "stray close")]
    [InlineData("a<unknown>b", "a<unknown>b")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<size=0>no</size>", "<size=0>no")]
    [InlineData("<color=#GGGGGG>bad</color>", "<color=#GGGGGG>bad")]
    [InlineData("<b", "<b")]
    public void Rich_text_splits_into_styled_spans(string text, string expected)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, 40, FontStyle.Normal, rich: true, spans);
        Assert.Equal(expected, string.Join("|", spans.Select(s => Describe(text, s))));
    }

    [Fact]
    public void Plain_labels_show_tags_as_written()
    {
        var spans = new List<TextSpan>();
        RichText.Parse("<b>x</b>", 40, FontStyle.Italic, rich: false, spans);
        // With rich off the tags stay in one span, and the italic base style passed to Parse shows
        // up as "/i".
        Assert.Equal("<b>x</b>/i", string.Join("|", spans.Select(s => Describe("<b>x</b>", s))));
    }

    private static string Describe(string text, TextSpan s)
    {
        if (s.LineBreak) return "⏎";
        // Start and Length index the source text, tags included: in "a<b>b</b>c" the bold span
        // starts at 4 with length 1.
        var d = text.Substring(s.Start, s.Length);
        if (s.Style.HasFlag(FontStyle.Bold)) d += "/b";
        if (s.Style.HasFlag(FontStyle.Italic)) d += "/i";
        if (s.Color is { } c) d += string.Create(CultureInfo.InvariantCulture, $"/#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");
        if (s.Size != 40) d += "/" + s.Size.ToString(CultureInfo.InvariantCulture);
        return d;
    }

    /// <summary>
    /// Rounds first because the cast cuts off decimals, and a channel stored as 128/255 may come
    /// back slightly under 128.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(v * 255);
}
