/*
 * Checks that sound, motion and full-screen choices act at once and outlive a restart. A test
 * builds a MainScreen on a data folder of its own, changes choices through the panel's buttons,
 * the Preferences class or the host's screen, then reads the effect from the running world. A
 * restart is played by disposing one MainScreen and building another on the same folder, so the
 * first must be disposed before the second starts.
 */
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Settings;

namespace Vorda.Game.Tests.Ui;

/// <summary>The settings panel on the booted main screen: each control applies at once and is remembered.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never see each other's
    /// stored choices.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorda-settings-" + Guid.NewGuid().ToString("N"));

    private static SettingsPanel Panel => MainScreen.Find(SettingsBuilder.Name).GetComponent<SettingsPanel>()!;

    /// <summary>
    /// Single throws unless exactly one live voice bears the name, so each call also checks that
    /// the music is not playing twice.
    /// </summary>
    private static NullAudio.Voice Music(MainScreen world) =>
        world.Host.Audio.Live.Values.Single(v => v.Name == nameof(TypeSound.bgm_ingame));

    [Fact]
    public void The_main_screen_starts_the_music_and_the_panel_turns_it_down_and_off_at_once()
    {
        using var world = new MainScreen(dataFolder: _data);
        Assert.Contains(nameof(TypeSound.bgm_ingame), world.Host.Audio.Played);
        Assert.Equal(0.75f, Music(world).Volume, 3);

        MainScreen.Find("BtnSettings").GetComponent<XButton>()!.Click();
        Assert.True(Panel.SceneObject.ActiveSelf);
        // Five clicks take the level from 100% to 50%, a tenth each, and the level scales the 0.75
        // the music starts at: 0.75 * 0.5 = 0.375.
        for (var i = 0; i < 5; i++) Panel.btnMusicDown!.Click();
        Assert.Equal(0.75f * 0.5f, Music(world).Volume, 3);
        Assert.Equal("50%", Panel.txtMusicLevel!.Text);
        Panel.btnMusic!.Click();
        // Switching the music off silences the voice but keeps it live, or Music would throw here.
        Assert.Equal(0f, Music(world).Volume);
        Assert.Equal("Off", Panel.btnMusic.Text);

        Panel.btnReduceMotion!.Click();
        Assert.Equal(Preferences.ReducedParticles, Runtime.Current.ParticleIntensity);
        Panel.btnFullScreen!.Click();
        Assert.True(world.Host.Screen.IsFullscreen);
        Assert.True(Panel.txtNoDevice!.SceneObject.ActiveSelf); // the test host has no sound device
    }

    [Fact]
    public void The_choices_survive_a_restart_and_music_left_off_does_not_start()
    {
        using (var first = new MainScreen(dataFolder: _data))
        {
            // No frame runs between these changes and the end of the block, so they must be stored
            // by the time the world is disposed.
            Preferences.SetMusic(false);
            Preferences.StepSoundLevel(-3);
            Preferences.SetReduceMotion(true);
        }
        using var second = new MainScreen(dataFolder: _data);
        Assert.DoesNotContain(nameof(TypeSound.bgm_ingame), second.Host.Audio.Played);
        Assert.False(Preferences.MusicOn);
        Assert.Equal(0.7f, SoundManager.Instance!.SoundLevel, 3);
        Assert.Equal(Preferences.ReducedParticles, Runtime.Current.ParticleIntensity);
        MainScreen.Find("BtnSettings").GetComponent<XButton>()!.Click();
        Assert.Equal("Off", Panel.btnMusic!.Text);
        Assert.Equal("70%", Panel.txtSoundLevel!.Text);
    }

    [Fact]
    public void Full_screen_switched_with_the_key_is_remembered_and_a_stored_full_screen_comes_back_at_start()
    {
        using (var first = new MainScreen(dataFolder: _data))
        {
            first.Host.Screen.IsFullscreen = true; // as F11 does
            first.Host.Step();
            Assert.True(Preferences.FullScreen);
        }
        using var second = new MainScreen(dataFolder: _data);
        Assert.True(second.Host.Screen.IsFullscreen);
    }

    [Fact]
    public void Levels_stay_between_none_and_full()
    {
        using var world = new MainScreen(dataFolder: _data);
        // Ten steps cover the whole range, so the last four push against the limit. The comparison
        // is exact: the level must land on 0 and then on 1.
        for (var i = 0; i < 14; i++) Preferences.StepMusicLevel(-1);
        Assert.Equal(0f, Preferences.MusicLevel);
        for (var i = 0; i < 14; i++) Preferences.StepMusicLevel(1);
        Assert.Equal(1f, Preferences.MusicLevel);
    }

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
