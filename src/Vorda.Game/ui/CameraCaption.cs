using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Stage;

namespace Vorda.Game.Ui;

/// <summary>
/// A short caption over the theme when the camera view has no camera: it shows for a few seconds
/// and fades. It comes up when the camera turns out to be missing and each time the player picks
/// the camera view without one.
/// </summary>
public sealed class CameraCaption : Component
{
    public const string Text = "No camera found \u2014 showing the theme";
    public const float HoldSeconds = 2.5f, FadeSeconds = 0.8f;

    public Label? label;
    public PhoneCamera? camera;

    private Tween? _fade;
    private Action? _show;

    // Its fields are set after it is added, so it looks at them on its first frame.
    protected override void OnStart()
    {
        _show = Show;
        if (label is not null && _fade is null) label.Color = label.Color with { A = 0 };
        if (camera is null) return;
        camera.BecameUnavailable += _show;
        // The camera may have found out first, in the same frame.
        ShowIfNoCamera();
    }

    protected override void OnDestroy()
    {
        if (camera is not null) camera.BecameUnavailable -= _show;
    }

    /// <summary>The camera view was chosen: say so if there is no camera behind it.</summary>
    public void ShowIfNoCamera()
    {
        if (camera is { Unavailable: true }) Show();
    }

    public void Show()
    {
        if (label is null) return;
        _fade?.Kill();
        label.Text = Text;
        label.Color = Color.White;
        _fade = label.FadeTo(0f, FadeSeconds).SetDelay(HoldSeconds);
    }
}
