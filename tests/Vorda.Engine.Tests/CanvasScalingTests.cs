using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class CanvasScalingTests
{
    private static readonly CanvasScaling Capped = new(0.5f, 1800f);

    [Theory]
    // Window size, then the canvas it shows with the capped scaling.
    [InlineData(480, 480, 1080, 1080)]   // small: the short side is the reference
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1280, 720, 2560, 1440)]  // capped at half a pixel per unit: more canvas, same sizes
    [InlineData(1920, 1080, 3200, 1800)] // past the largest short side: it grows with the window again
    [InlineData(2560, 1440, 3200, 1800)]
    [InlineData(1920, 1200, 2880, 1800)]
    public void A_capped_canvas_shows_more_units_in_a_large_window_up_to_its_largest_short_side(int width, int height, float unitsWide, float unitsHigh)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Width = width, Height = height });
        var ui = host.Runtime.Ui;
        Assert.Equal(Math.Min(width, height) / 1080f, ui.ScaleFactor);
        ui.Scaling = Capped;
        var canvas = ui.CanvasRect;
        Assert.Equal(unitsWide, canvas.Width, 1);
        Assert.Equal(unitsHigh, canvas.Height, 1);
        var top = ui.CanvasToScreen(new Vector2(canvas.Width / 2, canvas.Height));
        Assert.Equal(width / 2f, top.X, 2);
        Assert.Equal(0, top.Y, 2);
    }

    [Fact]
    public void A_labels_preferred_width_is_its_widest_line()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var label = SceneObject.CreateUi("Label", canvas).AddComponent<Label>();
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 300));
        label.FontSize = 40;
        // The headless font is 0.5 em a character: 29 of them do not fit in 500 units, so the long word wraps.
        label.Text = "aaaa " + new string('b', 24);
        Assert.Equal(2, label.LineCount);
        Assert.Equal(24 * 20, label.PreferredWidth, 1);
        label.Text = "";
        Assert.Equal(0, label.PreferredWidth);
    }
}
