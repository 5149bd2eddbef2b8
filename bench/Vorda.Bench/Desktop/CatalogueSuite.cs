using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Bench.Desktop;

/// <summary>
/// The catalogue's cards page while it scrolls up and down without pause, against the empty
/// frame. On the way it times the first open: from the card control's call until the frame that
/// shows the 32 card and 8 theme items just built has been drawn, printed in milliseconds and in
/// frames of 60 fps (target: at most 2), opened a quarter of a second after the pointer came over
/// the card control (which starts decoding the grid's pictures), as a player's click comes.
/// </summary>
public sealed class CatalogueScrollSuite : ScreenSuite
{
    private const double FrameAt60 = 1.0 / 60;

    /// <summary>From the pointer reaching the card control to the click: a quick player's.</summary>
    private const double HoverToClick = 0.25;

    private double _settledAt = -1;
    private double _hoveredAt = -1;
    private double _openedAt = -1;
    private double _openStart;
    private bool _reported;

    public override string Name => "catalogue scrolling";

    public override double? RatioTarget => 2.0;

    public override void Drive(Runtime runtime)
    {
        if (_openedAt >= 0 || runtime.Scenes.ActiveScene.Name != GameScenes.Gameplay || UIGamePlay.Instance is not { } main) return;
        // A second for the main screen's managers to start and its first animations to end.
        if (_settledAt < 0) _settledAt = runtime.Time.RealTime;
        if (runtime.Time.RealTime - _settledAt < 1) return;
        // The pointer comes over the card control, and the click follows.
        if (_hoveredAt < 0)
        {
            _hoveredAt = runtime.Time.RealTime;
            main.popupCardInfo?.Parent?.GetComponent<CataloguePreloader>()?.PrefetchPictures();
        }
        if (runtime.Time.RealTime - _hoveredAt < HoverToClick) return;
        _openStart = runtime.Time.RealTimeNow;
        main.ShowListCard();
        _openedAt = runtime.Time.RealTime;
        var popup = main.popupCardInfo!.GetComponent<PopupCardInfo>()!;
        popup._content!.Parent!.AddComponent<BenchScroller>();
    }

    public override void StopMoving(Runtime runtime)
    {
        if (UIGamePlay.Instance?.popupCardInfo?.GetComponent<PopupCardInfo>()?._content?.Parent?.GetComponent<BenchScroller>() is { } scroller) scroller.DestroyComponent();
    }

    public override bool Landed(Runtime runtime)
    {
        if (_openedAt < 0) return false;
        if (!_reported)
        {
            // Landed runs right after the frame that followed the open: that frame built nothing more, it drew.
            _reported = true;
            var ms = (runtime.Time.RealTimeNow - _openStart) * 1000;
            var frames = (int)Math.Ceiling(ms / (FrameAt60 * 1000));
            var popup = UIGamePlay.Instance!.popupCardInfo!.GetComponent<PopupCardInfo>()!;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"catalogue first open ({popup.CardItems.Count} cards, {popup.ThemeItems.Count} themes, {runtime.Screen.Width}x{runtime.Screen.Height}): {ms:0.0} ms, {frames} frame(s) at 60 fps (target <= 2) {(frames <= 2 ? "pass" : "MISS")}"));
        }
        // The first opening starts reading the monster models on worker threads, once; the
        // scrolling rows are the steady state after it.
        if (UIGamePlay.Instance!.popupCardInfo?.Parent?.GetComponent<CataloguePreloader>() is { IsReadingModels: true }) return false;
        if (runtime.Time.RealTime - _openedAt < 0.5) return false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"catalogue scrolling ({runtime.Screen.Width}x{runtime.Screen.Height}) is measured in the steady state: from {runtime.Time.RealTime - _openedAt:0.00} s after the first open, once its loading (the models, read once on workers) has finished"));
        return true;
    }
}

/// <summary>Moves a scroll view from top to bottom and back, as a function of the time, every frame.</summary>
public sealed class BenchScroller : Component
{
    private ScrollRect? _scroll;

    protected override void OnCreate() => _scroll = GetComponent<ScrollRect>();

    protected override void OnUpdate()
    {
        if (_scroll is null) return;
        var t = SceneObject.Runtime.Time.RealTime;
        _scroll.ScrollPosition = new Vector2(0, _scroll.MaxScroll.Y * (0.5f + 0.5f * MathF.Sin((float)t * 2f)));
    }
}
