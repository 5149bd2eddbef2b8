using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Turned and mirrored rectangles are hit where they are drawn, not where their layout put them.</summary>
public sealed class TurnedUiTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static (SceneObject Bar, SceneObject Tip) Bar(float angle, Vector2 scale)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        // A wide bar centred on the canvas with a small square at its right end.
        var bar = SceneObject.CreateUi("Bar", canvas);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        bar.AddComponent<Image>();
        bar.RectTransform.Angle = angle;
        bar.RectTransform.LocalScale = new Vector3(scale, 1);
        var tip = SceneObject.CreateUi("Tip", bar);
        tip.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(50, 50));
        tip.AddComponent<Image>();
        return (bar, tip);
    }

    /// <summary>Rows: angle, scale x, scale y, a point as an offset from the centre, what it hits.</summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 175f, 0f, "Tip")]
    [InlineData(0f, 1f, 1f, 0f, 150f, null)]
    // A quarter turn stands the bar up: its right end is now at the top.
    [InlineData(90f, 1f, 1f, 0f, 175f, "Tip")]
    [InlineData(90f, 1f, 1f, 0f, -150f, "Bar")]
    [InlineData(90f, 1f, 1f, 175f, 0f, null)]
    [InlineData(-90f, 1f, 1f, 0f, -175f, "Tip")]
    // Mirrored left to right: the tip shows at the left end.
    [InlineData(0f, -1f, 1f, -175f, 0f, "Tip")]
    [InlineData(0f, -1f, 1f, 175f, 0f, "Bar")]
    // Mirrored and a quarter turn: the tip ends up at the bottom.
    [InlineData(90f, -1f, 1f, 0f, -175f, "Tip")]
    // A mirror in y of a bar that is symmetric in y changes nothing.
    [InlineData(0f, 1f, -1f, 175f, 0f, "Tip")]
    // Half a turn at twice the size: the tip is at the far left, 350 units out.
    [InlineData(180f, 2f, 2f, -350f, 0f, "Tip")]
    public void Hits_follow_the_turn_and_mirror_about_the_pivot(float angle, float sx, float sy, float dx, float dy, string? expected)
    {
        using var host = new HeadlessHost();
        Bar(angle, new Vector2(sx, sy));
        Assert.Equal(expected, host.Runtime.Ui.Raycast(Centre + new Vector2(dx, dy))?.SceneObject.Name);
    }

    [Fact]
    public void Turns_nest_and_the_angle_reads_back()
    {
        using var host = new HeadlessHost();
        var (bar, tip) = Bar(90, Vector2.One);
        // The tip itself turns about its own centre; the bar's turn still carries it to the top.
        tip.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        tip.RectTransform.AnchoredPosition = new Vector2(-25, 0);
        Assert.Null(host.Runtime.Ui.Raycast(Centre + new Vector2(0, 175 + 33)));
        tip.RectTransform.Angle = 45;
        Assert.Equal("Tip", host.Runtime.Ui.Raycast(Centre + new Vector2(0, 175))?.SceneObject.Name);
        // A 45 degree square reaches further along its diagonals: 25·√2 ≈ 35 units from its centre.
        Assert.Equal("Tip", host.Runtime.Ui.Raycast(Centre + new Vector2(0, 175 + 33))?.SceneObject.Name);
        Assert.Equal(90f, bar.RectTransform.Angle, 3);
        bar.RectTransform.Angle = 270;
        Assert.Equal(-90f, bar.RectTransform.Angle, 3);
        bar.RectTransform.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.Equal(30f, bar.RectTransform.Angle, 3);
    }

    [Fact]
    public void A_turned_subtree_draws_inside_one_transform_and_a_mirror_keeps_the_layout()
    {
        using var host = new HeadlessHost();
        var (bar, tip) = Bar(0, new Vector2(-1, 1));
        // Layout is unchanged by the mirror: the tip is still laid out at the right end.
        Assert.Equal(new Mathematics.Rect(690, 935, 50, 50), tip.RectTransform.WorldRect);
        Assert.Equal(new Mathematics.Rect(340, 910, 400, 100), bar.RectTransform.WorldRect);
        host.Step();
        Assert.Equal(1, host.Renderer.Painter.Transforms);
        Assert.Equal(0, host.Renderer.Painter.OpenTransforms);
        Assert.Equal(2, host.Renderer.Painter.DrawCalls);
    }
}
