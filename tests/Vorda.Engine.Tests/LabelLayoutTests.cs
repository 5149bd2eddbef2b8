using System.Numerics;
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

        label.Rich = false;
        host.Step();
        Assert.Equal(1, label.LineCount);
        Assert.Equal(48f, label.PreferredHeight, 3);

        label.LineSpacing = 2;
        host.Step();
        Assert.Equal(96f, label.PreferredHeight, 3);
    }
}
