using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// A box under the top of the window, over every screen, that tells the player progress is not
/// being saved, naming the data folder, for as long as the stored settings cannot be written.
/// It checks the folder on its first frame (so a read-only folder shows at once, not only at the
/// first change) and then follows every write; it hides again once a write succeeds. The same
/// box tells the player, for a while, anything else the start must say about their progress
/// (<see cref="Tell"/>); a failing write takes its place.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "SaveNotice";

    /// <summary>Above the screens and their popups, below the full-screen ads.</summary>
    public const int CanvasSortOrder = 20000;

    private static readonly Color Strip = new(0.62f, 0.1f, 0.1f, 0.92f);

    public SceneObject? strip;
    public Label? txtNotice;

    private string? _shownFailure;
    private string? _told;
    private double _toldUntil;
    private bool _showingTold;

    /// <summary>How long a told message stays: long enough to read a path.</summary>
    public const double TellSeconds = 12;

    /// <summary>Places the notice on a canvas of its own; one call in the scene builder.</summary>
    public static SaveNotice Create()
    {
        var canvas = Canvas.Create(ObjectName, CanvasSortOrder).SceneObject;
        var strip = SceneObject.CreateUi("Strip", canvas);
        // Below the top bar of the screens (gold, mode buttons), so it never hides what it warns about.
        var rect = strip.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -230);
        rect.SizeDelta = new Vector2(1000, 120);
        var face = strip.AddComponent<Image>();
        face.Color = Strip;
        face.CornerRadius = 30;
        var text = SceneObject.CreateUi("txtNotice", strip);
        text.RectTransform.Stretch(24, 8, 24, 8);
        var label = text.AddComponent<Label>();
        label.FontSize = 36;
        label.Alignment = TextAlign.MiddleCenter;
        label.Color = Color.White;
        label.Text = "";
        var notice = canvas.AddComponent<SaveNotice>();
        notice.strip = strip;
        notice.txtNotice = label;
        strip.SetActive(false);
        return notice;
    }

    /// <summary>The notice's text for the folder the settings live in.</summary>
    public static string TextFor(string folder) => $"Progress cannot be saved: the folder {folder} cannot be written.";

    public bool IsShown => strip is { ActiveSelf: true };

    protected override void OnStart()
    {
        Application.Settings.CheckWritable();
        Refresh();
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="TellSeconds"/> seconds, unless a write failure is shown.</summary>
    public void Tell(string text)
    {
        _told = text;
        _toldUntil = SceneObject.Runtime.Time.RealTimeNow + TellSeconds;
        _shownFailure = "";
        Refresh();
    }

    // Compared by reference: the text is built only when the failure changes, never per frame.
    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var settings = Application.Settings;
        var failure = settings.WriteFailure;
        var tell = failure is null && _told is not null && SceneObject.Runtime.Time.RealTimeNow < _toldUntil;
        if (ReferenceEquals(failure, _shownFailure) && tell == _showingTold) return;
        _shownFailure = failure;
        _showingTold = tell;
        if (!tell && failure is null) _told = null;
        if (txtNotice is not null)
        {
            if (failure is not null) txtNotice.Text = TextFor(Path.GetDirectoryName(Path.GetFullPath(settings.FilePath)) ?? settings.FilePath);
            else if (tell) txtNotice.Text = _told!;
        }
        if (strip is not null) strip.RectTransform.SizeDelta = new Vector2(1000, tell ? 200 : 120);
        strip?.SetActive(failure is not null || tell);
    }
}
