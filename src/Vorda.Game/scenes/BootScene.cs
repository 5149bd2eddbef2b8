using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Monetization;
using Vorda.Game.Notifications;
using Vorda.Game.Ui;

namespace Vorda.Game.Scenes;

/// <summary>
/// The boot scene: the persistent managers first, then the loading screen and the boot
/// component, whose first frame comes after every manager has registered itself.
/// </summary>
public static class BootScene
{
    public const string Name = "0.Boot";

    /// <summary>
    /// Each step creates the objects of one group of persistent managers, in this order, before
    /// the boot component exists. A new group of managers adds its creation call here.
    /// </summary>
    private static readonly Action[] ManagerSteps =
    [
        CoreSetup.CreateManagers,
        static () => ConfigManager.CreateManager(),
        static () => SoundManager.CreateManager(),
        static () => LocalPushManager.CreateManager(RecallSceneData.Default),
        static () => MonetizationSetup.CreateManagers(
            static () => GameController.Instance.GetUserRetaintion(),
            static () => GameController.Instance.GetTimeUserPlayed()),
    ];

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.13f);
    private static readonly Color Glow = new(0.25f, 0.32f, 0.7f, 0.22f);
    private static readonly Color Accent = new(0.62f, 0.71f, 1f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Fill = new(0.98f, 0.76f, 0.22f);
    private static readonly Vector2 ContentSize = new(1000, 1000);

    public static void Build()
    {
        Runtime.Current.Ui.Scaling = ScreenShape.Scaling;
        foreach (var step in ManagerSteps) step();
        var (progress, label) = BuildLoadingScreen();
        var boot = new SceneObject(nameof(BootGame)).AddComponent<BootGame>();
        boot.imgProgress = progress;
        boot._txtLoading = label;
    }

    private static (Image Progress, Label Loading) BuildLoadingScreen()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        UiLayout.Fill("Background", canvas).AddComponent<Image>().Color = Backdrop;

        // Everything but the backdrop in one centred box that shrinks to fit a small window.
        var content = UiLayout.Box("Content", canvas, UiLayout.Centre, Vector2.Zero, ContentSize);
        content.AddComponent<FitInside>().Size = ContentSize;

        var glow = UiLayout.Box("Glow", content, UiLayout.Centre, new Vector2(0, 40), new Vector2(820, 820)).AddComponent<Image>();
        glow.Color = Glow;
        glow.CornerRadius = 410;
        glow.RaycastTarget = false;

        var title = UiLayout.Box("Title", content, UiLayout.Centre, new Vector2(0, 130), new Vector2(1000, 170)).AddComponent<Label>();
        title.Text = "<b>Vorda AR</b>";
        title.FontSize = 130;
        var subtitle = UiLayout.Box("Subtitle", content, UiLayout.Centre, new Vector2(0, 10), new Vector2(1000, 70)).AddComponent<Label>();
        subtitle.Text = "monster card collection";
        subtitle.FontSize = 44;
        subtitle.Color = Accent;

        var track = UiLayout.Box("ProgressTrack", content, UiLayout.Centre, new Vector2(0, -170), new Vector2(720, 40)).AddComponent<Image>();
        track.Color = Track;
        track.CornerRadius = 20;
        var progress = UiLayout.Fill("imgProgress", track.SceneObject, inset: 6).AddComponent<Image>();
        progress.Color = Fill;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        // Left-aligned in a centred box just as wide as "Loading...", so the word stays put while the
        // dots cycle and the longest text stands centred.
        const float size = 48;
        var width = canvas.Runtime.Ui.FontMetrics.MeasureText("Loading...", size, FontStyle.Normal) + 4;
        var loading = UiLayout.Box("txtLoading", content, UiLayout.Centre, new Vector2(0, -260), new Vector2(width, 80)).AddComponent<Label>();
        loading.FontSize = size;
        loading.Alignment = TextAlign.MiddleLeft;
        loading.Wrap = false;
        loading.Style = FontStyle.Normal;
        loading.Color = Accent;
        loading.Text = "Loading";
        return (progress, loading);
    }
}
