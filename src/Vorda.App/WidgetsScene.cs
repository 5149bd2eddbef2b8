using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.App;

/// <summary>A small scene of the widgets at work, shown until the game's own scenes take over.</summary>
internal static class WidgetsScene
{
    public const string Name = "Widgets";

    public static void Build()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var bg = SceneObject.CreateUi("Background", canvas);
        bg.RectTransform.Stretch();
        bg.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.22f);

        var title = Ui("Title", canvas, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1000, 120));
        var label = title.AddComponent<Label>();
        label.Text = "<b>Vorda AR</b><br><size=36><color=#9fb4ff>widgets at work</color></size>";
        label.FontSize = 64;

        var ring = Ui("Ring", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(300, 300));
        var fill = ring.AddComponent<Image>();
        fill.Color = new Color(0.98f, 0.75f, 0.2f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0;
        fill.FillTo(1, 3).SetEase(Ease.InOutSine);

        var bar = Ui("Bar", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(800, 40));
        bar.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var barFill = Ui("Fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        barFill.RectTransform.Stretch();
        var barImage = barFill.AddComponent<Image>();
        barImage.Color = new Color(0.3f, 0.85f, 0.55f);
        barImage.Type = ImageType.Filled;
        barImage.FillAmount = 0;
        barImage.FillTo(1, 2);

        var counter = Ui("Counter", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 90)).AddComponent<Label>();
        counter.FontSize = 60;
        var value = 0;
        Tweens.To(() => value, v => { value = v; counter.Text = v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture); }, 8000, 2);

        var button = Ui("Button", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(420, 120));
        var face = button.AddComponent<Image>();
        face.Color = new Color(0.35f, 0.45f, 0.95f);
        face.CornerRadius = 30;
        var press = button.AddComponent<Button>();
        var caption = Ui("Caption", button, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        caption.RectTransform.Stretch();
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "Tap me";
        captionLabel.FontSize = 48;
        var taps = 0;
        press.Clicked += () => captionLabel.Text = $"Tapped {++taps}";

        TurningCubeWidget.Add(canvas, new Vector2(0, -600), 460);
    }

    private static SceneObject Ui(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.RectTransform.Place(anchor, position, size);
        return o;
    }
}
