namespace Vorda.ContentTool.Sounds;

/// <summary>
/// The calm in-game music: 32 s of warm pads, a soft bass and a sparse bell arpeggio over four
/// chords. Every voice is mixed into a circular buffer, so the tails of the last bars sound at the
/// start and the loop point has no seam.
/// </summary>
internal static class MusicLoop
{
    public const float Seconds = 32f;
    private const double ChordLength = 8;
    private const double Beat = 0.5;

    // Am7, Fmaj7, C(add9), G6: four bars of eight seconds, voiced close in the middle register.
    private static readonly int[][] Chords = [[57, 60, 64, 67], [53, 57, 60, 64], [55, 60, 62, 64], [55, 59, 62, 64]];
    private static readonly int[] Roots = [45, 41, 48, 43];
    private static readonly int[] Pattern = [0, 2, 1, 3, -1, 2, 1, -1, 0, 3, 2, -1, 1, 2, -1, -1];

    private static readonly (double, double)[] Pad = [(1, 1), (2, 0.3), (3, 0.1), (4, 0.04)];
    private static readonly (double, double)[] Bass = [(1, 1), (2, 0.18)];
    private static readonly (double, double)[] Bell = [(1, 1), (2, 0.22), (3, 0.06)];

    public static float[] Make()
    {
        var s = new Synth(SoundRecipes.SampleRate, Seconds);
        for (var c = 0; c < Chords.Length; c++)
        {
            var start = c * ChordLength;
            foreach (var n in Chords[c])
            {
                // Slightly detuned pairs make the pad breathe instead of buzzing.
                s.Tone(start, Synth.Note(n - 0.04), ChordLength + 1.5, 0.1, 1.8, 7, Pad, wrap: true);
                s.Tone(start, Synth.Note(n + 0.04), ChordLength + 1.5, 0.1, 1.8, 7, Pad, wrap: true);
            }
            s.Tone(start, Synth.Note(Roots[c]), 4.4, 0.22, 0.15, 2.5, Bass, wrap: true);
            s.Tone(start + 4, Synth.Note(Roots[c]), 4.4, 0.18, 0.15, 2.5, Bass, wrap: true);

            for (var b = 0; b < Pattern.Length; b++)
            {
                if (Pattern[b] < 0) continue;
                var note = Chords[c][Pattern[b]] + 12;
                s.Tone(start + b * Beat, Synth.Note(note), 1.6, 0.09, 0.006, 0.45, Bell, wrap: true);
            }
        }
        s.Normalize(0.45);
        return s.Buffer;
    }
}
