using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Game.Tests.Ui;
using Vorda.Platform.Camera.Testing;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Tests.Stage.Scan;

/// <summary>Cards found in the camera picture of the main screen get captions that stay on their own card.</summary>
public sealed class CardCaptionTests
{
    /// <summary>A column of a printed page: one card right above the next, ten pixels apart.</summary>
    private static readonly CardCorners Upper = new(new(560, 80), new(700, 80), new(700, 280), new(560, 280));
    private static readonly CardCorners Lower = new(new(560, 290), new(700, 290), new(700, 490), new(560, 490));

    [Fact]
    public void On_a_page_each_caption_sits_on_its_own_card_and_covers_no_other()
    {
        ScriptedCameraDevices? cameras = null;
        var recogniser = new FakeRecogniser();
        using var world = new MainScreen(width: 1280, height: 720, recogniser: recogniser, cameras: runtime =>
        {
            cameras = new ScriptedCameraDevices(runtime);
            cameras.Devices.Add(ScriptedCameraDevices.Device("rear"));
            return cameras;
        });
        var host = world.Host;
        var report = new ScanReport { Width = 1280, Height = 720 };
        report.Cards.Add(new FoundCard(1, Upper, 1));
        report.Cards.Add(new FoundCard(5, Lower, 1));
        // A card, then the other, each found again every picture, as the recogniser follows them.
        for (var i = 0; i < 30; i++)
        {
            cameras!.Opened[^1].Deliver(1280, 720);
            host.Step(1 / 60.0);
            recogniser.Raise(report);
            host.Step(1 / 60.0);
        }

        var upper = Box(host, Upper);
        var lower = Box(host, Lower);
        var (upperCaption, lowerCaption) = (Caption("Caption01"), Caption("Caption05"));
        Assert.True(upper.Contains(upperCaption.Center), $"{upperCaption} is not on {upper}");
        Assert.True(lower.Contains(lowerCaption.Center), $"{lowerCaption} is not on {lower}");
        Assert.False(Overlap(upperCaption, lower), $"{upperCaption} covers the card below, {lower}");
        Assert.False(Overlap(lowerCaption, upper), $"{lowerCaption} covers the card above, {upper}");
    }

    private static Rect Caption(string name)
    {
        var caption = SceneObject.Find(name) ?? throw new InvalidOperationException($"No shown caption '{name}'.");
        return caption.RectTransform.WorldRect;
    }

    /// <summary>The card's box on the canvas: the picture fills the 1280 × 720 window pixel for pixel.</summary>
    private static Rect Box(Engine.Hosting.HeadlessHost host, in CardCorners corners)
    {
        var ui = host.Runtime.Ui;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = ui.ScreenToCanvas(corners[i]);
            (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        }
        return Rect.FromMinMax(min, max);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
