using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Settings;

/// <summary>
/// The settings popup behind the main screen's gear: music and sounds on or off with their
/// levels, full screen and reduce motion, a line when there is no sound device, and the version.
/// Every control applies its change at once; the panel only shows and changes the preferences.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string NoSoundDevice = "No sound device was found: music and sounds cannot play.";

    private static readonly Color On = new(0.35f, 0.47f, 0.98f);
    private static readonly Color Off = new(0.24f, 0.27f, 0.4f);

    public XButton? btnMusic;
    public XButton? btnMusicDown;
    public XButton? btnMusicUp;
    public Image? imgMusicLevel;
    public Label? txtMusicLevel;
    public XButton? btnSound;
    public XButton? btnSoundDown;
    public XButton? btnSoundUp;
    public Image? imgSoundLevel;
    public Label? txtSoundLevel;
    public XButton? btnFullScreen;
    public XButton? btnReduceMotion;
    public Label? txtNoDevice;
    public Label? txtAbout;

    protected override void OnCreate()
    {
        Wire(btnMusic, () => Preferences.SetMusic(!Preferences.MusicOn));
        Wire(btnMusicDown, () => Preferences.StepMusicLevel(-1));
        Wire(btnMusicUp, () => Preferences.StepMusicLevel(1));
        Wire(btnSound, () => Preferences.SetSound(!Preferences.SoundOn));
        Wire(btnSoundDown, () => Preferences.StepSoundLevel(-1));
        Wire(btnSoundUp, () => Preferences.StepSoundLevel(1));
        Wire(btnFullScreen, () => Preferences.SetFullScreen(!(SceneObject.Runtime.WindowMode?.IsFullscreen ?? Preferences.FullScreen)));
        Wire(btnReduceMotion, () => Preferences.SetReduceMotion(!Preferences.ReduceMotion));
        if (txtAbout is not null) txtAbout.Text = AppVersion.Line;
    }

    protected override void OnEnable() => Refresh();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the preferences as they are now (F11 may have switched the window since).</summary>
    public void Refresh()
    {
        Preferences.FollowWindow();
        var device = SceneObject.Runtime.AudioBackend.IsAvailable;
        ShowSwitch(btnMusic, Preferences.MusicOn);
        ShowLevel(imgMusicLevel, txtMusicLevel, Preferences.MusicLevel);
        ShowSwitch(btnSound, Preferences.SoundOn);
        ShowLevel(imgSoundLevel, txtSoundLevel, Preferences.SoundLevel);
        ShowSwitch(btnFullScreen, SceneObject.Runtime.WindowMode?.IsFullscreen ?? Preferences.FullScreen);
        ShowSwitch(btnReduceMotion, Preferences.ReduceMotion);
        txtNoDevice?.SceneObject.SetActive(!device);
    }

    private void Wire(XButton? button, Action change)
    {
        if (button is null) return;
        button.RemoveAllListeners();
        button.OnClicked += _ =>
        {
            change();
            Refresh();
        };
    }

    private static void ShowSwitch(XButton? button, bool on)
    {
        if (button is null) return;
        button.Text = on ? "On" : "Off";
        button.Color = on ? On : Off;
    }

    private static void ShowLevel(Image? bar, Label? label, float level)
    {
        if (bar is not null) bar.FillAmount = level;
        if (label is not null) label.Text = ((int)MathF.Round(level * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
