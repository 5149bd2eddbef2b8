/*
 * Maps each sound identifier to a function that synthesises its samples. An effect method creates
 * its own Synth of fixed length, mixes tones and filtered noise into it, and ends in Done, which
 * scales the peak and hands back the buffer; the music entry comes from MusicLoop and does its own
 * scaling. The table holds only delegates, so nothing is synthesised until a caller such as
 * SoundsJob invokes them. Fixed noise seeds keep the samples repeatable.
 */
namespace Vorda.ContentTool.Sounds;

/// <summary>
/// The recipe of every sound the app names, by its identifier. Effects are short, soft-edged and
/// mostly bell-like; nothing is louder than half scale, so a burst of clicks never grates.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Shared by the effects, the music and the WAV header, so pitch and duration stay right only
    /// while all three use it. Synth.Tone skips partials at or above half of it, 11025 Hz.
    /// </summary>
    public const int SampleRate = 22050;
    private const double EffectPeak = 0.5;

    /// <summary>
    /// Pairs of frequency multiple and weight. The 4.16 multiple is off the harmonic series, which
    /// gives a slightly metallic ring: a 440 Hz note gets a partial at 1830.4 Hz.
    /// </summary>
    private static readonly (double, double)[] Bell = [(1, 1), (2, 0.28), (3, 0.1), (4.16, 0.04)];
    private static readonly (double, double)[] Soft = [(1, 1), (2, 0.2)];
    private static readonly (double, double)[] Hollow = [(1, 1), (3, 0.25), (5, 0.08)];

    /// <summary>Every identifier, in the order of the app's sound table, with its recipe.</summary>
    public static IReadOnlyList<(string Name, Func<float[]> Make)> All { get; } =
    [
        ("sfx_button_click", ButtonClick),
        ("bgm_ingame", MusicLoop.Make),
        ("open_popup", OpenPopup),
        ("close_popup", ClosePopup),
        ("wrong_card", WrongCard),
        ("deal_card", DealCard),
        ("card_to_foundation", CardToFoundation),
        ("hint", Hint),
        ("undo", Undo),
        ("winning", Winning),
        ("tap", Tap),
        ("level_up", LevelUp),
        ("unlock", Unlock),
        ("tap_card", TapCard),
    ];

    private static float[] ButtonClick()
    {
        // The buffer length is a hard end, because Synth drops unwrapped samples past it. A longer
        // layer needs a longer buffer here.
        var s = new Synth(SampleRate, 0.07f);
        s.Tone(0, 1320, 0.07, 1, 0.001, 0.012, [(1, 1), (2.7, 0.15)]);
        s.Noise(0, 0.03, 0.25, 0.0005, 0.006, 3500, 2000, seed: 11);
        return Done(s);
    }

    private static float[] Tap()
    {
        var s = new Synth(SampleRate, 0.14f);
        // The glide is in semitones over the whole note, so -3 takes 700 Hz down to about 589 Hz.
        s.Tone(0, 700, 0.14, 1, 0.002, 0.03, Soft, glide: -3);
        s.Noise(0, 0.04, 0.2, 0.001, 0.008, 1800, 900, seed: 12);
        return Done(s);
    }

    private static float[] OpenPopup()
    {
        var s = new Synth(SampleRate, 0.45f);
        // The noise cutoff sweeps upwards under two rising notes; ClosePopup reverses both the
        // sweep and the notes.
        s.Noise(0, 0.22, 0.35, 0.06, 0.08, 700, 3200, seed: 21);
        s.Tone(0.02, Synth.Note(76), 0.4, 0.7, 0.004, 0.1, Bell);
        s.Tone(0.09, Synth.Note(83), 0.36, 0.6, 0.004, 0.12, Bell);
        return Done(s);
    }

    private static float[] ClosePopup()
    {
        var s = new Synth(SampleRate, 0.45f);
        s.Noise(0, 0.22, 0.35, 0.02, 0.08, 3200, 700, seed: 22);
        s.Tone(0.01, Synth.Note(83), 0.4, 0.6, 0.004, 0.09, Bell);
        s.Tone(0.08, Synth.Note(76), 0.36, 0.6, 0.004, 0.11, Bell);
        return Done(s);
    }

    private static float[] WrongCard()
    {
        var s = new Synth(SampleRate, 0.42f);
        s.Tone(0, Synth.Note(57), 0.2, 1, 0.005, 0.08, Hollow);
        // Starts at 0.13 s while the first note still sounds until 0.2 s, so the two overlap
        // instead of leaving a gap.
        s.Tone(0.13, Synth.Note(53), 0.28, 1, 0.005, 0.1, Hollow);
        return Done(s);
    }

    private static float[] DealCard()
    {
        var s = new Synth(SampleRate, 0.18f);
        s.Noise(0, 0.18, 1, 0.025, 0.045, 1200, 4200, seed: 31);
        return Done(s);
    }

    private static float[] CardToFoundation()
    {
        var s = new Synth(SampleRate, 0.55f);
        s.Tone(0, 190, 0.12, 1, 0.002, 0.035, Soft, glide: -5);
        s.Tone(0.03, Synth.Note(79), 0.5, 0.45, 0.003, 0.16, Bell);
        return Done(s);
    }

    private static float[] Hint()
    {
        var s = new Synth(SampleRate, 0.8f);
        s.Tone(0, Synth.Note(81), 0.6, 0.7, 0.004, 0.18, Bell);
        s.Tone(0.13, Synth.Note(88), 0.65, 0.55, 0.004, 0.22, Bell);
        return Done(s);
    }

    private static float[] Undo()
    {
        var s = new Synth(SampleRate, 0.2f);
        s.Tone(0, 880, 0.2, 1, 0.004, 0.06, Soft, glide: -7);
        return Done(s);
    }

    private static float[] Unlock()
    {
        var s = new Synth(SampleRate, 1.0f);
        int[] notes = [72, 76, 79, 84];
        // Each note starts 0.07 s later and is 0.07 s shorter, so all four end together at 0.9 s,
        // inside the 1 s buffer.
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.07, Synth.Note(notes[i]), 0.9 - i * 0.07, 0.55, 0.003, 0.3, Bell);
        s.Tone(0.28, Synth.Note(96), 0.6, 0.12, 0.01, 0.2, Soft); // a faint sparkle on top
        return Done(s);
    }

    private static float[] LevelUp()
    {
        var s = new Synth(SampleRate, 1.5f);
        int[] run = [67, 72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++) s.Tone(i * 0.085, Synth.Note(run[i]), 0.5, 0.5, 0.003, 0.15, Bell);
        // The chord enters at 0.46 s, after the last run note starts at 0.34 s, and ends at 1.46
        // s, just inside the buffer.
        foreach (var n in (int[])[72, 76, 79]) s.Tone(0.46, Synth.Note(n), 1.0, 0.35, 0.01, 0.45, Bell);
        return Done(s);
    }

    private static float[] Winning()
    {
        var s = new Synth(SampleRate, 2.2f);
        int[] run = [60, 64, 67, 72, 76, 79];
        for (var i = 0; i < run.Length; i++) s.Tone(i * 0.1, Synth.Note(run[i]), 0.6, 0.45, 0.003, 0.2, Bell);
        // Ends at 0.62 + 1.55 = 2.17 s, so the 2.2 s buffer holds the whole release.
        foreach (var n in (int[])[60, 67, 72, 76, 84]) s.Tone(0.62, Synth.Note(n), 1.55, 0.28, 0.02, 0.6, Bell);
        return Done(s);
    }

    private static float[] TapCard()
    {
        var s = new Synth(SampleRate, 0.1f);
        s.Noise(0, 0.06, 0.8, 0.002, 0.015, 2600, 1400, seed: 41);
        s.Tone(0, 520, 0.1, 0.5, 0.002, 0.02, Soft);
        return Done(s);
    }

    /// <summary>
    /// Scaling to a common peak makes the gains in a recipe relative: they set the balance between
    /// layers, not the final loudness. Doubling every gain in one effect leaves its output
    /// essentially unchanged.
    /// </summary>
    private static float[] Done(Synth s)
    {
        s.Normalize(EffectPeak);
        return s.Buffer;
    }
}
