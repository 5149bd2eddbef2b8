using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Scenes;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Stage;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Scenes;

/// <summary>
/// A developer's scene of the monster stage: the review popup over a plain background, with a
/// button for every card beneath it (Page Up and Page Down step through them), so every monster
/// and attack can be seen and driven in the window.
/// </summary>
public sealed class StageScene : SceneBuilder
{
    public const string SceneName = "Stage";
    public const int Columns = 16;
    public const float StripHeight = 260;

    private StageSetup? _setup;

    public override string Name => SceneName;

    public override IEnumerator<float> Prepare()
    {
        var content = Runtime.Current.Content;
        _setup = new StageSetup(content.Root);
        // The catalogue's own loader reports a bad file when the scene is built; here it only names the models to read.
        var cards = ConfigManager.Instance?.MontersConfigManager.ListMonterConfig
            ?? (CatalogueAssets.TryReadMonsters(content.PathOf(CatalogueAssets.MontersFile), out var asset, out _) ? asset.ListMonterConfig : []);
        return _setup.Prepare(StageSetup.PrefabsOf(cards));
    }

    public override void Build()
    {
        var cards = ConfigManager.CreateManager().MontersConfigManager.ListMonterConfig;

        var canvas = Canvas.Create("Canvas").SceneObject;
        var backdrop = UiLayout.Fill("Background", canvas).AddComponent<Image>();
        backdrop.Color = new Color(0.07f, 0.08f, 0.14f);
        backdrop.RaycastTarget = false;

        var area = UiLayout.Fill("PopupArea", canvas);
        area.RectTransform.Stretch(0, StripHeight, 0, 0);
        var popup = ReviewPopupBuilder.Place(area, _setup);
        _setup = null;

        var strip = UiLayout.Strip("Cards", canvas, top: false, height: StripHeight);
        strip.AddComponent<Image>().Color = Palette.Bar;
        var driver = canvas.AddComponent<StageSceneDriver>();
        driver.popup = popup;
        for (var i = 0; i < cards.Count; i++)
        {
            var id = cards[i].Id;
            var button = Button($"Card{id:00}", strip, Vector2.Zero, Vector2.Zero, Vector2.Zero, id.ToString("00", CultureInfo.InvariantCulture), Palette.Secondary, 36, 16);
            var rt = button.SceneObject.RectTransform;
            var column = i % Columns;
            var row = i / Columns;
            rt.Stretch(5, 10, 5, 10);
            rt.AnchorMin = new Vector2((float)column / Columns, row == 0 ? 0.5f : 0f);
            rt.AnchorMax = new Vector2((float)(column + 1) / Columns, row == 0 ? 1f : 0.5f);
            var index = i;
            button.OnClicked += _ => driver.Show(index);
        }
        driver.cards = cards;
    }
}

/// <summary>Opens cards in the stage scene: the first at start, then by button or Page Up / Page Down.</summary>
public sealed class StageSceneDriver : Component
{
    public PopupReviewMonter? popup;
    public IReadOnlyList<MonterConfig>? cards;

    private int _index;

    protected override void OnStart()
    {
        if (cards is { Count: > 0 }) Show(0);
    }

    protected override void OnUpdate()
    {
        if (cards is not { Count: > 0 } list) return;
        if (Input.GetKeyDown(Key.PageDown)) Show((_index + 1) % list.Count);
        if (Input.GetKeyDown(Key.PageUp)) Show((_index + list.Count - 1) % list.Count);
        if (Input.GetKeyDown(Key.I)) Describe();
    }

    public void Show(int index)
    {
        if (popup is null || cards is null || index < 0 || index >= cards.Count) return;
        _index = index;
        var card = cards[index];
        popup.ShowPopupMonter(card.Id);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stage shows card {card.Id} ({card.Data?.Name}){(popup._currentMonter is null ? ", without a model" : "")}."));
    }

    /// <summary>Logs how the shown model stands, for whoever drives the window from outside.</summary>
    private void Describe()
    {
        if (popup?._currentMonter is not { } model) return;
        var forward = Vector3.Transform(Vector3.UnitZ, model.LocalRotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stage model {model.SceneObject.Name} faces {yaw:0.0} degrees."));
    }
}
