using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Routines;
using Vorda.Engine.Scenes;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;

namespace Vorda.Game.Core;

/// <summary>
/// The boot scene's component. On its first frame it shows the loading screen, has the
/// controller create or load the profile, and loads the main scene in the background with its
/// activation held back; once that scene is ready the bar completes in one second and the main
/// scene replaces the boot scene.
/// </summary>
public sealed class BootGame : Component
{
    private const float FirstFillTarget = 0.9f;
    private const float LastFillDuration = 1f;
    private const float DotInterval = 0.1f;

    // The label's four states: "Loading" with no to three dots appended.
    private static readonly string[] LoadingTexts = ["Loading", "Loading.", "Loading..", "Loading..."];

    /// <summary>The progress bar, a filled image; set by the scene.</summary>
    public Image? imgProgress;

    /// <summary>The "Loading" label; set by the scene.</summary>
    public Label? _txtLoading;

    private readonly float _timeWaitLoading;
    private Tween? tweenLoading;
    private SceneLoad? _loadScene;
    private bool _initialised;

    public BootGame() => _timeWaitLoading = 2f;

    /// <summary>The background load of the main scene, once it has started.</summary>
    public SceneLoad? MainSceneLoad => _loadScene;

    protected override void OnStart() => InitGame();

    /// <summary>The first frame of the boot scene; runs once.</summary>
    public void InitGame()
    {
        if (_initialised) return;
        _initialised = true;
        if (imgProgress is null || _txtLoading is null)
        {
            Log.Error("BootGame has no progress image or loading label; the boot scene did not set them.");
            return;
        }
        imgProgress.FillAmount = 0f;
        tweenLoading = imgProgress.FillTo(FirstFillTarget, _timeWaitLoading);
        StartRoutine(ILoading());
        StartRoutine(ILoadAsyncScene());
    }

    private IEnumerator ILoading()
    {
        var label = _txtLoading!;
        var wait = Wait.Seconds(DotInterval);
        while (true)
        {
            for (var i = 0; i < LoadingTexts.Length; i++)
            {
                label.Text = LoadingTexts[i];
                yield return wait;
            }
        }
    }

    private IEnumerator ILoadAsyncScene()
    {
        GameController.Instance.RequestInitModel();
        // On disk before the main scene starts loading, which begins in this very call.
        Application.Settings.Save();
        PrefetchFirstPictures();
        var load = SceneObject.Runtime.Scenes.LoadSceneAsync(GameScenes.Gameplay);
        load.AllowSceneActivation = false;
        _loadScene = load;
        var progress = imgProgress!;
        while (!((load.IsDone && progress.FillAmount >= FirstFillTarget) || load.Progress >= FirstFillTarget)) yield return null;
        tweenLoading?.Kill();
        progress.FillTo(1f, LastFillDuration).OnComplete(ReleaseActivation);
    }

    /// <summary>
    /// The stored background is the main screen's first picture: decoded during the loading bar on
    /// a worker thread, so that the main screen's first frame only uploads it. The icons wait for
    /// the catalogue or the calculator, which the main screen does not show.
    /// </summary>
    private void PrefetchFirstPictures()
    {
        var runtime = SceneObject.Runtime;
        if (GameModel.Instance is { profileData: not null } model)
            Ui.SpriteManager.Prefetch(runtime, model.IdBgSelected.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void ReleaseActivation()
    {
        if (_loadScene is not null) _loadScene.AllowSceneActivation = true;
    }
}
