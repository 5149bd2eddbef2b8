using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Scenes;

/// <summary>The main scene until the main screen lands: the selected background and the gold.</summary>
public static class GameplayScene
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Coin = new(0.98f, 0.76f, 0.22f);

    public static void Build()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var backdrop = UiLayout.Fill("Background", canvas);
        var picture = UiLayout.Fill("imgBg", backdrop).AddComponent<Image>();
        var fitter = picture.AddComponent<RatioFitter>();
        fitter.Mode = RatioMode.EnvelopeParent;

        var panel = UiLayout.Box("GoldPanel", canvas, UiLayout.Top, new Vector2(0, -70), new Vector2(380, 120)).AddComponent<Image>();
        panel.Color = Panel;
        panel.CornerRadius = 60;
        var coin = UiLayout.Box("Coin", panel.SceneObject, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(76, 76)).AddComponent<Image>();
        coin.Color = Coin;
        coin.CornerRadius = 38;
        var gold = UiLayout.Box("txtGold", panel.SceneObject, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(230, 100)).AddComponent<Label>();
        gold.FontSize = 64;
        gold.Alignment = TextAlign.MiddleLeft;
        gold.Wrap = false;
        gold.Text = "";

        var preview = canvas.AddComponent<GameplayPreview>();
        preview.imgBg = picture;
        preview.bgFitter = fitter;
        preview.txtGold = gold;

        SaveNotice.Create();
    }
}
