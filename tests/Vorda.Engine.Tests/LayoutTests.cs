using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// Rows: window size, then anchor min, anchor max, pivot, anchored position and size delta
    /// (x, y pairs), then the expected rectangle (x, y, width, height) in canvas units.
    /// </summary>
    [Theory]
    // 540x960 is 1080x1920 units (0.5 px per unit); 1920x1080 is 1920x1080 units.
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(540, 960, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 960f, 1840f, 100f, 50f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 1800f, 1000f, 100f, 50f)]
    [InlineData(540, 960, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, -100f, 200f, 50f, 50f, 980f, 200f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, -100f, 200f, 50f, 50f, 1820f, 200f)]
    [InlineData(1920, 1080, 0.25f, 0f, 0.75f, 1f, 0f, 1f, 10f, -10f, 0f, 0f, 490f, -10f, 960f, 1080f)]
    public void Rect_transforms_resolve_against_the_scaled_canvas(
        int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Width = width, Height = height });
        var canvas = Canvas.Create("Canvas");
        var obj = SceneObject.CreateUi("Box", canvas.SceneObject);
        var rt = obj.RectTransform;
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, w, h), rt.WorldRect);
        Assert.Equal(Math.Min(width, height) / 1080f, canvas.ScaleFactor);
    }

    [Fact]
    public void Stretch_insets_nesting_and_a_resize_follow_the_window()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Width = 1920, Height = 1080 });
        var canvas = Canvas.Create("Canvas").SceneObject;
        var panel = SceneObject.CreateUi("Panel", canvas);
        panel.RectTransform.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var badge = SceneObject.CreateUi("Badge", panel);
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(50, 50));
        Assert.Equal(new Rect(10, 20, 1880, 1020), panel.RectTransform.WorldRect);
        Assert.Equal(new Rect(1835, 985, 50, 50), badge.RectTransform.WorldRect);

        // Portrait phone size: the short side is still 1080 units, the long side grows.
        host.Screen.Width = 540;
        host.Screen.Height = 960;
        Assert.Equal(new Rect(0, 0, 1080, 1920), host.Runtime.Ui.CanvasRect);
        Assert.Equal(new Rect(10, 20, 1040, 1860), panel.RectTransform.WorldRect);
        Assert.Equal(new Rect(995, 1825, 50, 50), badge.RectTransform.WorldRect);
        // The badge's top-right corner in window pixels (y down).
        Assert.Equal(new Vector2(522.5f, 22.5f), host.Runtime.Ui.CanvasToScreen(new Vector2(1045, 1875)));
        Assert.Equal(new Vector2(1045, 1875), host.Runtime.Ui.ScreenToCanvas(new Vector2(522.5f, 22.5f)));
    }
}
