using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Settings;

/// <summary>
/// Puts the settings gear where the window's shape leaves room: the top bar's left end in
/// portrait, under the mode buttons at the foot of the rail in landscape.
/// </summary>
public sealed class GearPlace : Component, ILayoutController
{
    public float Size { get; set; } = 110;

    private bool? _portrait;

    void ILayoutController.Layout(Rect parent)
    {
        var portrait = ScreenShape.IsPortrait(parent);
        if (portrait == _portrait) return;
        _portrait = portrait;
        var rt = SceneObject.RectTransform;
        var top = (BoardLayout.TopBarHeight - Size) / 2;
        if (portrait) rt.Place(new Vector2(0, 1), new Vector2(30, -top), new Vector2(Size, Size));
        else rt.Place(Vector2.Zero, new Vector2((BoardLayout.RailWidth - Size) / 2, 30), new Vector2(Size, Size));
    }
}
