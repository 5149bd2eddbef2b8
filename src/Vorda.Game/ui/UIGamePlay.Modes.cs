using Vorda.Engine.Core;
using Vorda.Game.Ui.Calculator;

namespace Vorda.Game.Ui;

/// <summary>
/// The main screen's three modes: the card list, the camera and the calculator. The camera
/// picture stands behind everything, so the camera mode is simply neither of the other two.
/// The mode is not stored: each control only shows or hides the catalogue and the calculator.
/// </summary>
public sealed partial class UIGamePlay
{
    /// <summary>The card and theme catalogue popup's scene object; until it is placed, the card list says "Coming soon".</summary>
    public SceneObject? popupCardInfo;

    public CaculatorPanel? _caculatorPanel;

    /// <summary>Tells the player when the camera view has no camera behind it.</summary>
    public CameraCaption? _cameraCaption;

    /// <summary>The catalogue in front; it keeps the pages it has built.</summary>
    public void ShowListCard()
    {
        SoundManager.Instance?.PlaySoundFx(TypeSound.tap);
        if (popupCardInfo is null) ShowComingSoon();
        else popupCardInfo.SetActive(true);
        _caculatorPanel?.ClosePanel();
    }

    /// <summary>Nothing in front of the camera picture (or the theme, where no camera plays).</summary>
    public void ShowCameraAR()
    {
        SoundManager.Instance?.PlaySoundFx(TypeSound.tap);
        popupCardInfo?.SetActive(false);
        _caculatorPanel?.ClosePanel();
        _cameraCaption?.ShowIfNoCamera();
    }

    /// <summary>Escape on a board: back to the camera view, with the mode bar showing it.</summary>
    public void ShowCameraMode()
    {
        if (_arToggle.Length > 1) _arToggle[1].IsOn = true;
        ShowCameraAR();
    }

    /// <summary>The calculator, with both players reset every time it is chosen.</summary>
    public void ClickOption3()
    {
        SoundManager.Instance?.PlaySoundFx(TypeSound.tap);
        popupCardInfo?.SetActive(false);
        if (_caculatorPanel is null) ShowComingSoon();
        else _caculatorPanel.InitPanel();
    }
}
