using System.Globalization;
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>A number label puts every glyph where a label with the same text puts it, and allocates nothing per value.</summary>
public sealed class NumberLabelTests
{
    /// <summary>Glyphs of different widths, so a glyph placed by a wrong count or a fixed advance shows.</summary>
    private sealed class ProportionalMetrics : IFontMetrics
    {
        public static float Advance(char c, float size) => c switch
        {
            '1' => 0.31f, ',' or '.' or ' ' or '\u00A0' or '\u202F' => 0.23f, '-' => 0.37f, '=' => 0.6f, >= '0' and <= '9' => 0.55f + (c - '0') * 0.01f, _ => 0.5f,
        } * size;

        public float MeasureText(ReadOnlySpan<char> text, float size, FontStyle style)
        {
            var width = 0f;
            foreach (var c in text) width += Advance(c, size) * ((style & FontStyle.Bold) != 0 ? 1.1f : 1f);
            return width;
        }

        public float LineHeight(float size) => size * 1.2f;
    }

    private readonly record struct Glyph(char Char, float X, float Y, float Size, FontStyle Style, Color Color);

    /// <summary>Each drawn character with its pen position, worked out from the draws as the painter would.</summary>
    private sealed class GlyphPainter : IUiPainter
    {
        public readonly List<Glyph> Glyphs = [];
        public int TextCalls;

        public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color)
        {
            TextCalls++;
            var metrics = new ProportionalMetrics();
            for (var i = 0; i < length; i++)
                Glyphs.Add(new Glyph(text[start + i], position.X + metrics.MeasureText(text.AsSpan(start, i), size, style), position.Y, size, style, color));
        }

        public void FillRect(Rect rect, Color color, float cornerRadius = 0) { }
        public void DrawTexture(ITexture texture, Rect source, Rect target, Color tint) { }
        public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { }
        public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror) { }
        public void PopTransform() { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    private static List<Glyph> Drawn(HeadlessHost host)
    {
        host.Step();
        var painter = new GlyphPainter();
        host.Runtime.Ui.Draw(painter, CanvasLayer.Front);
        return painter.Glyphs;
    }

    private static SceneObject Box(string name, Vector2 size)
    {
        var canvas = Canvas.Create("Canvas" + name).SceneObject;
        var obj = SceneObject.CreateUi(name, canvas);
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(13, -7), size);
        return obj;
    }

    /// <summary>Invariant number formats with another group separator and sign, as the locales' own are.</summary>
    private static NumberFormatInfo Format(string group, string negative = "-")
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = group;
        format.NegativeSign = negative;
        return format;
    }

    public static TheoryData<long, string, bool, string, string> Numbers => new()
    {
        { 0, "", false, ",", "-" },
        { 8000, "", false, ",", "-" },
        { -50, "", false, ",", "-" },
        { 1111, "", false, ",", "-" },
        { 7500, "= ", true, ",", "-" },
        { -1234567, "", true, ".", "-" },
        { 20000, "", true, "\u202F", "-" },       // a narrow no-break space between groups
        { -987654321, "+", true, "\u00A0", "\u2212" }, // a minus sign of its own
        { long.MinValue, "", true, ",", "-" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Glyphs_land_where_a_label_with_the_same_text_puts_them_at_every_alignment(long value, string prefix, bool groups, string group, string negative)
    {
        var format = Format(System.Text.RegularExpressions.Regex.Unescape(group), System.Text.RegularExpressions.Regex.Unescape(negative));
        var text = prefix + value.ToString(groups ? "N0" : "D", format);
        using var host = new HeadlessHost(new HeadlessHostOptions { FontMetrics = new ProportionalMetrics() });
        // The same box twice, told apart by colour.
        var label = Box("Label", new Vector2(900, 300)).AddComponent<Label>();
        label.Text = text;
        label.Wrap = false;
        label.Color = new Color(1, 0.5f, 0.25f);
        var number = Box("Number", new Vector2(900, 300)).AddComponent<NumberLabel>();
        number.Prefix = prefix;
        number.GroupSeparators = groups;
        number.Format = format;
        number.Value = value;
        number.Color = new Color(0.25f, 0.5f, 1);
        Assert.Equal(text, number.Text);

        foreach (var align in Enum.GetValues<TextAlign>())
        {
            label.FontSize = number.FontSize = 72;
            label.Style = number.Style = FontStyle.Bold;
            label.Alignment = number.Alignment = align;

            var glyphs = Drawn(host);
            var expected = glyphs.FindAll(g => g.Color == label.Color);
            var actual = glyphs.FindAll(g => g.Color == number.Color);
            Assert.Equal(text.Length, expected.Count);
            Assert.Equal(text, new string(actual.Select(g => g.Char).ToArray()));
            for (var i = 0; i < expected.Count; i++)
            {
                Assert.True(MathF.Abs(expected[i].X - actual[i].X) < 1e-3f && MathF.Abs(expected[i].Y - actual[i].Y) < 1e-3f,
                    $"{align} '{text}' glyph {i}: label ({expected[i].X}, {expected[i].Y}), number ({actual[i].X}, {actual[i].Y})");
                Assert.Equal(expected[i] with { X = 0, Y = 0, Color = default }, actual[i] with { X = 0, Y = 0, Color = default });
            }
        }
    }

    [Fact]
    public void A_new_value_is_drawn_in_its_frame_without_allocating_and_a_box_change_lays_it_out_again()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FontMetrics = new ProportionalMetrics() });
        var obj = Box("Number", new Vector2(600, 200));
        var number = obj.AddComponent<NumberLabel>();
        number.GroupSeparators = true;
        number.Prefix = "= ";
        number.Alignment = TextAlign.MiddleRight;
        number.Value = 1;
        Drawn(host);

        long Count(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                number.Value = 8000 - i * 37;
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Count(120);
        Assert.Equal(0, Count(120));

        number.Value = -4321;
        Assert.Equal("= -4,321", new string(Drawn(host).Select(g => g.Char).ToArray()));
        var right = Drawn(host)[^1];
        obj.RectTransform.SizeDelta = new Vector2(800, 200);
        var wider = Drawn(host)[^1];
        // Right-aligned in a box 200 units wider about the same centre: the last glyph moves 100 units right.
        Assert.Equal(right.X + 100 * host.Runtime.Ui.ScaleFactor, wider.X, 3);
    }

    [Fact]
    public void A_copied_number_label_counts_on_its_own()
    {
        using var host = new HeadlessHost();
        var template = Box("Number", new Vector2(600, 200));
        var original = template.AddComponent<NumberLabel>();
        original.Prefix = "+";
        original.Value = 12;
        Drawn(host);
        var copy = Templates.Copy(template, template.Parent!).GetComponent<NumberLabel>()!;
        copy.Value = 345;
        var glyphs = new string(Drawn(host).Select(g => g.Char).ToArray());
        Assert.Equal("+12+345", glyphs);
        Assert.Equal("+345", copy.Text);
    }
}
