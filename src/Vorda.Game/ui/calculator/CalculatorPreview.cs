using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// A developer scene with the calculator alone over a theme background, placed where the main
/// screen's board area would be (--scene Calculator).
/// </summary>
public static class CalculatorPreview
{
    public const string Name = "Calculator";

    public static void Build()
    {
        if (SoundManager.Instance is null) SoundManager.CreateManager();
        var canvas = Canvas.Create("Canvas").SceneObject;
        canvas.AddComponent<ButtonHover>();
        var bg = UiLayout.Fill("Background", canvas).AddComponent<Image>();
        bg.Sprite = canvas.Runtime.Content.LoadSprite("BG/0");
        bg.PreserveAspect = false;

        var area = SceneObject.CreateUi("BoardArea", canvas);
        area.RectTransform.Stretch(24, 200, 24, 170);
        CalculatorBuilder.Build(area).InitPanel();
    }
}
