using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Core;

namespace Vorda.Game.Scenes;

/// <summary>
/// Shows the gold and the selected background through the controller, the way the main screen
/// will: it subscribes on its first frame, applies the stored background, asks for the gold, and
/// unsubscribes when destroyed.
/// </summary>
public sealed class GameplayPreview : Component
{
    // Stand-ins for themes whose picture is not in the content yet.
    private static readonly Color[] ThemeColours =
    [
        new(0.16f, 0.27f, 0.48f),
        new(0.42f, 0.2f, 0.45f),
        new(0.13f, 0.4f, 0.34f),
        new(0.55f, 0.3f, 0.18f),
        new(0.2f, 0.22f, 0.26f),
        new(0.5f, 0.18f, 0.24f),
    ];

    public Image? imgBg;
    public RatioFitter? bgFitter;
    public Label? txtGold;

    private Action<int>? _showGold;
    private Action<int>? _showBg;

    protected override void OnStart()
    {
        var controller = GameController.Instance;
        _showGold = ShowGold;
        _showBg = ShowBackground;
        controller.OnGoldChange += _showGold;
        controller.OnChangeBgSelected += _showBg;
        if (GameModel.Instance is { profileData: not null } model) controller.RequestApplyBg(model.IdBgSelected);
        controller.RequestGetGoldUser(_showGold);
    }

    protected override void OnDestroy()
    {
        var controller = GameController.Instance;
        controller.OnGoldChange -= _showGold;
        controller.OnChangeBgSelected -= _showBg;
    }

    private void ShowGold(int gold)
    {
        if (txtGold is not null) txtGold.Text = gold.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void ShowBackground(int id)
    {
        if (imgBg is null) return;
        // The content store logs a missing picture once, naming the file.
        var sprite = SceneObject.Runtime.Content.LoadSprite("BG/" + id.ToString(CultureInfo.InvariantCulture));
        imgBg.Sprite = sprite;
        imgBg.Color = sprite is null ? ThemeColours[(int)((uint)id % ThemeColours.Length)] : Color.White;
        if (bgFitter is not null)
        {
            bgFitter.Mode = sprite is null ? RatioMode.None : RatioMode.EnvelopeParent;
            if (sprite is not null) bgFitter.AspectRatio = sprite.Aspect;
        }
    }
}
