/*
 * Checks the sound manager's volumes, clip lookup, missing-clip warnings, mute settings and single
 * instance. Tests get a manager from the fixture with a chosen clip table, or from CreateManager,
 * which builds the table from the content's sound files. They play effects and music, then compare
 * the manager's state with what the host's audio recorded. Effects and music have separate
 * sources, so volume, mute and playing state are checked on each.
 */
using Vorda.Engine.Core;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class SoundManagerTests
{
    [Fact]
    public void Every_effect_resets_the_effects_volume_to_one_and_the_music_to_three_quarters()
    {
        using var ui = new UiFixture();
        var sounds = ui.Sounds(TypeSound.tap, TypeSound.bgm_ingame);
        // Both volumes are moved off their defaults first, so the values after playing can only
        // come from the reset.
        sounds.VolumeSound = 0.2f;
        sounds.VolumeMusic = 0.1f;
        Assert.Equal(0.2f, sounds.soundSource!.Volume);

        sounds.PlaySoundFx(TypeSound.tap);
        Assert.Equal(1f, sounds.VolumeSound);
        Assert.Equal(1f, sounds.soundSource.Volume);

        sounds.PlayMusicBg();
        Assert.Equal(0.75f, sounds.VolumeMusic);
        Assert.Equal(0.75f, sounds.bgSource!.Volume);
        Assert.Equal("bgm_ingame", sounds.bgSource.Clip!.Name);
        Assert.True(sounds.bgSource.IsPlaying);
        Assert.Equal(["tap", "bgm_ingame"], ui.Played);
    }

    [Fact]
    public void The_first_entry_of_an_identifier_plays_and_only_the_latest_effect_counts_as_playing()
    {
        using var ui = new UiFixture();
        var sounds = ui.Sounds(TypeSound.tap, TypeSound.unlock);
        // The second entry has the same type but another clip name, so the played name tells which
        // entry was chosen.
        sounds.ListSoundCip.Add(new SoundClip(TypeSound.tap, FakeSound.Clip("tap-second")));

        Assert.False(sounds.IsSoundPlaying(TypeSound.tap));
        sounds.PlaySoundFx(TypeSound.tap);
        Assert.Equal(["tap"], ui.Played);
        Assert.True(sounds.IsSoundPlaying(TypeSound.tap));

        sounds.PlaySoundFx(TypeSound.unlock);
        // The tap clip lasts a second and no time has passed, so it is the newer effect, not the
        // clip's end, that makes this false.
        Assert.False(sounds.IsSoundPlaying(TypeSound.tap));
        Assert.True(sounds.IsSoundPlaying(TypeSound.unlock));
        // The one-second clips end on the clock, with or without a sound card.
        ui.Host.Step(1.01);
        Assert.False(sounds.IsSoundPlaying(TypeSound.unlock));
        // The music channel is not looked at.
        sounds.ListSoundCip.Add(new SoundClip(TypeSound.bgm_ingame, FakeSound.Clip("bgm_ingame")));
        // Music is now playing, yet the query below answers false because it looks at the effects
        // source alone.
        sounds.PlayMusicBg();
        Assert.False(sounds.IsSoundPlaying(TypeSound.bgm_ingame));
    }

    [Fact]
    public void An_identifier_without_a_clip_warns_once_for_itself_and_never_stops_the_click_before_it()
    {
        using var ui = new UiFixture();
        var sounds = ui.Sounds(TypeSound.tap);
        var button = SceneObject.CreateUi("Button", ui.Canvas).AddComponent<XButton>();
        var clicks = 0;
        button.OnClicked += _ => clicks++;

        button.Click();
        // Clicks and music are each requested twice, so a count of one below shows that the
        // warning is not repeated.
        button.Click();
        sounds.PlayMusicBg();
        sounds.PlayMusicBg();

        Assert.Equal(2, clicks);
        Assert.Empty(ui.Played);
        Assert.Equal(1, ui.Warnings("\"sfx_button_click\""));
        Assert.Equal(1, ui.Warnings("\"bgm_ingame\""));
        // This type has a clip and was never requested, so it must not appear in a warning.
        Assert.Equal(0, ui.Warnings("\"tap\""));
        // The music volume is reset even when there is no clip to play.
        Assert.Equal(0.75f, sounds.VolumeMusic);
    }

    [Fact]
    public void The_settings_mute_each_channel_alone_and_the_table_comes_from_the_sound_files_of_the_content()
    {
        using var ui = new UiFixture(sounds: ["tap", "sfx_button_click"]);
        var sounds = SoundManager.CreateManager();
        // The names were given in the opposite order, so the table's order does not follow the
        // order of the files passed in.
        Assert.Equal([TypeSound.sfx_button_click, TypeSound.tap], sounds.ListSoundCip.Select(c => c.Type));
        Assert.DoesNotContain(ui.Host.Logs.Entries, e => e.Message.Contains("missing", StringComparison.Ordinal));

        var voices = ui.Host.Audio.Live;
        sounds.OnUpdateSoundSetting(false);
        sounds.PlaySoundFx(TypeSound.tap);
        // A muted effect still starts and has a live voice, only at volume 0. That is why turning
        // the setting back on can raise the same voice to 1 without playing it again.
        Assert.Equal(0f, voices.Values.Single(v => v.Name == "tap").Volume);
        Assert.True(sounds.bgSource is { Mute: false });
        sounds.OnUpdateSoundSetting(true);
        Assert.Equal(1f, voices.Values.Single(v => v.Name == "tap").Volume);
        sounds.OnUpdateMusicSetting(false);
        // Just the music is off now, because the effects were turned on again above.
        Assert.True(sounds.bgSource!.Mute);
        Assert.False(sounds.soundSource!.Mute);
    }

    [Fact]
    public void A_second_sound_manager_removes_itself_and_the_first_lives_across_scenes()
    {
        using var ui = new UiFixture();
        var first = ui.Sounds();
        var second = new SceneObject("Again").AddComponent<SoundManager>();
        Assert.Same(first, SoundManager.Instance);
        // The newcomer destroys its whole object, not only its component, and the static instance
        // stays with the first.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.IsKeptAcrossScenes);
    }
}
