/*
 * Fades one group over the UI: showing takes its alpha from 0 to 1 in 0.1 s, hiding takes it from
 * 1 to 0 in 0.5 s and then deactivates it.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>A full-screen cover faded in and out over the whole UI; it lives across scenes.</summary>
public sealed class CoverUI : SingletonComponent<CoverUI>
{
    public FadeGroup? _canvasGroup;
    private Tween? _tweenFade;

    protected override bool KeepAcrossScenes => true;

    /// <summary>
    /// Stays true through the fade-out, until the group is deactivated; false without a group.
    /// </summary>
    public bool IsShown => _canvasGroup is { SceneObject.ActiveSelf: true };

    public void ShowBgCover()
    {
        if (_canvasGroup is not { } group) return;
        _tweenFade?.Complete();
        group.Alpha = 0f;
        group.SceneObject.SetActive(true);
        _tweenFade = group.FadeTo(1f, 0.1f).SetEase(Ease.OutCirc);
    }

    public void HideBGCover()
    {
        if (_canvasGroup is not { } group) return;
        // Ended first, so the state set below wins over whatever the old fade leaves.
        _tweenFade?.Complete();
        group.SceneObject.SetActive(true);
        group.Alpha = 1f;
        _tweenFade = group.FadeTo(0f, 0.5f).SetEase(Ease.OutCirc).OnComplete(() => group.SceneObject.SetActive(false));
    }
}
