using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// Arranges one player's half so that the confirmation board hides neither the name nor the
/// total: in a wide half (the stacked halves of a portrait window) the board stands beside the
/// total, in a tall one (side by side in landscape) below it, above the step row. The content
/// keeps its designed size and shrinks evenly when the half is smaller. Moves things only when
/// the half's shape flips.
/// </summary>
public sealed class PlayerLayout : Component, ILayoutController
{
    public static readonly Vector2 WideDesign = new(1040, 560), TallDesign = new(1000, 1040);
    public static readonly Vector2 BoardSize = new(440, 250);

    public RectTransform? mode;
    public RectTransform? life;
    public RectTransform? history;
    public RectTransform? board;

    private bool? _tall;

    /// <summary>True while the board stands below the total (the last shape laid out).</summary>
    public bool IsTall => _tall ?? false;

    void ILayoutController.Layout(Rect parent)
    {
        var tall = parent.Height > parent.Width * 0.8f;
        var fit = GetComponent<FitInside>();
        if (fit is not null) fit.Size = tall ? TallDesign : WideDesign;
        if (tall == _tall) return;
        _tall = tall;
        var left = new Vector2(0, 0.5f);
        var centre = new Vector2(0.5f, 0.5f);
        if (tall)
        {
            mode?.Place(left, new Vector2(40, 250), mode.SizeDelta);
            life?.Place(centre, new Vector2(70, 250), new Vector2(600, 220));
            history?.Place(centre, new Vector2(70, 110), new Vector2(700, 60));
            board?.Place(centre, new Vector2(0, -110), BoardSize);
        }
        else
        {
            mode?.Place(left, new Vector2(30, 25), mode.SizeDelta);
            life?.Place(centre, new Vector2(-140, 50), new Vector2(400, 200));
            history?.Place(centre, new Vector2(-140, -70), new Vector2(400, 56));
            board?.Place(new Vector2(1, 0.5f), new Vector2(-20, 25), BoardSize);
        }
        if (life?.SceneObject.GetComponent<NumberLabel>() is { } total) total.FontSize = tall ? 180 : 140;
    }
}
