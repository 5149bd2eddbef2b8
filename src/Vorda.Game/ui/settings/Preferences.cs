using Vorda.Engine.Core;
using Vorda.Engine.Storage;

namespace Vorda.Game.Ui.Settings;

/// <summary>
/// The player's own preferences, kept in the stored settings under keys of their own beside the
/// profile: music and sounds (each on or off, and a level), full screen and reduce motion. Each is
/// applied the moment it changes, and all of them when the main screen starts.
/// </summary>
public static class Preferences
{
    public const string MusicKey = "PREF_MUSIC";
    public const string MusicLevelKey = "PREF_MUSIC_LEVEL";
    public const string SoundKey = "PREF_SOUND";
    public const string SoundLevelKey = "PREF_SOUND_LEVEL";
    public const string FullScreenKey = "PREF_FULL_SCREEN";
    public const string ReduceMotionKey = "PREF_REDUCE_MOTION";

    /// <summary>How much of an attack's particles show while motion is reduced.</summary>
    public const float ReducedParticles = 0.3f;

    /// <summary>Levels move in tenths.</summary>
    public const float LevelStep = 0.1f;

    private static StoredSettings Stored => Application.Settings;

    public static bool MusicOn => Stored.GetInt(MusicKey, 1) != 0;
    public static bool SoundOn => Stored.GetInt(SoundKey, 1) != 0;
    public static float MusicLevel => Level(MusicLevelKey);
    public static float SoundLevel => Level(SoundLevelKey);
    public static bool FullScreen => Stored.GetInt(FullScreenKey) != 0;
    public static bool ReduceMotion => Stored.GetInt(ReduceMotionKey) != 0;

    /// <summary>Everything at once, at the start of the main screen; music starts there when it is on.</summary>
    public static void ApplyAll()
    {
        ApplyMusic();
        ApplySound();
        ApplyMotion();
        // Only ever into full screen here: a window started full screen from the command line stays so.
        if (FullScreen && Runtime.Current.WindowMode is { IsFullscreen: false } window) window.SetFullscreen(true);
    }

    public static void SetMusic(bool on)
    {
        Stored.SetInt(MusicKey, on ? 1 : 0);
        ApplyMusic();
    }

    public static void SetSound(bool on)
    {
        Stored.SetInt(SoundKey, on ? 1 : 0);
        ApplySound();
    }

    /// <summary>One step up (+1) or down (-1), held between 0 and 1.</summary>
    public static void StepMusicLevel(int steps)
    {
        Stored.SetFloat(MusicLevelKey, Stepped(MusicLevel, steps));
        ApplyMusic();
    }

    public static void StepSoundLevel(int steps)
    {
        Stored.SetFloat(SoundLevelKey, Stepped(SoundLevel, steps));
        ApplySound();
    }

    public static void SetFullScreen(bool on)
    {
        Stored.SetInt(FullScreenKey, on ? 1 : 0);
        Runtime.Current.WindowMode?.SetFullscreen(on);
    }

    public static void SetReduceMotion(bool on)
    {
        Stored.SetInt(ReduceMotionKey, on ? 1 : 0);
        ApplyMotion();
    }

    /// <summary>F11 switches the window too: the stored choice follows it.</summary>
    public static void FollowWindow()
    {
        if (Runtime.Current.WindowMode is { } window && window.IsFullscreen != FullScreen)
            Stored.SetInt(FullScreenKey, window.IsFullscreen ? 1 : 0);
    }

    private static void ApplyMusic()
    {
        if (SoundManager.Instance is not { } sounds) return;
        sounds.MusicLevel = MusicLevel;
        sounds.OnUpdateMusicSetting(MusicOn);
        if (MusicOn && !sounds.IsMusicPlaying) sounds.PlayMusicBg();
    }

    private static void ApplySound()
    {
        if (SoundManager.Instance is not { } sounds) return;
        sounds.SoundLevel = SoundLevel;
        sounds.OnUpdateSoundSetting(SoundOn);
    }

    private static void ApplyMotion() => Runtime.Current.ParticleIntensity = ReduceMotion ? ReducedParticles : 1f;

    private static float Level(string key) => Math.Clamp(Stored.GetFloat(key, 1f), 0f, 1f);

    /// <summary>Whole tenths, so ten steps down from full reach exactly zero.</summary>
    private static float Stepped(float level, int steps) => Math.Clamp(MathF.Round(level / LevelStep + steps) * LevelStep, 0f, 1f);
}
