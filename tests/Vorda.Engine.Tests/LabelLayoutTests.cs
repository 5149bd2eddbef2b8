/*
 * Checks when a label's text is laid out again and which font metrics are used, through LineCount
 * and PreferredHeight. The Label helper needs a live host, so each test creates its host first.
 * Heights come out in canvas units: a 40-unit line is 48 high at 1.2 em.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>The host measures 0.5 em per character and 1.2 em per line; labels are 40 units, 20 pixels at 540x960.</summary>
public sealed class LabelLayoutTests
{
    private static Label Label(string text, Vector2 size)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var obj = SceneObject.CreateUi("Label", canvas);
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void Changing_rich_or_line_spacing_lays_the_text_out_again()
    {
        using var host = new HeadlessHost();
        var label = Label("<b>a</b><br>b", new Vector2(1000, 400));
        host.Step();
        Assert.Equal(2, label.LineCount);
        Assert.Equal(96f, label.PreferredHeight, 3);

        // With rich text off the tags are plain characters: 13 of them at 20 units make 260, which
        // fits the 1000-unit box on one line.
        label.Rich = false;
        host.Step();
        Assert.Equal(1, label.LineCount);
        Assert.Equal(48f, label.PreferredHeight, 3);

        // Spacing scales the line height, so a single line now measures 2 x 48 = 96.
        label.LineSpacing = 2;
        host.Step();
        Assert.Equal(96f, label.PreferredHeight, 3);
    }

    private sealed class Writer : Component
    {
        public Label? Target;
        public readonly List<(int Lines, float Height)> Seen = [];

        protected internal override void OnUpdate()
        {
            Target!.Text = Target.Text + "<br>more";
            // Read straight after the text is set, before the frame's own layout pass, so the
            // label must lay itself out on demand. The first update sees 2 lines and the second 3.
            Seen.Add((Target.LineCount, Target.PreferredHeight));
        }
    }

    [Fact]
    public void Sizes_can_be_read_in_the_frame_that_sets_the_text()
    {
        using var host = new HeadlessHost();
        var label = Label("one", new Vector2(1000, 400));
        var writer = label.SceneObject.AddComponent<Writer>();
        writer.Target = label;
        host.Step();
        host.Step();
        Assert.Equal([(2, 96f), (3, 144f)], writer.Seen);
    }

    private sealed class WideMetrics : IFontMetrics
    {
        public int Measured;

        public float MeasureText(ReadOnlySpan<char> text, float size, FontStyle style)
        {
            // Counts calls, so the test can tell that this object was asked and not the host's
            // default metrics.
            Measured++;
            // One em per character, twice the host's default. The default would give 100 pixels
            // for the test's text, which fits on one line.
            return text.Length * size;
        }

        public float LineHeight(float size) => size * 2;
    }

    [Fact]
    public void The_layout_pass_measures_through_the_hosts_metrics_before_drawing()
    {
        var metrics = new WideMetrics();
        using var host = new HeadlessHost(new HeadlessHostOptions { FontMetrics = metrics });
        // Ten characters of 20 pixels each: 200 pixels against a box of 150 pixels, so two lines.
        var label = Label("aaaa bbbbb", new Vector2(300, 400));
        // A canvas that is never drawn (its only graphic is hidden) still gets its text laid out.
        label.Color = label.Color with { A = 0 };
        host.Step();
        Assert.True(metrics.Measured > 0);
        Assert.Equal(2, label.LineCount);
        // Two lines of 2 em at 40 units each.
        Assert.Equal(160f, label.PreferredHeight, 3);
    }
}
