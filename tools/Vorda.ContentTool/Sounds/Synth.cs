namespace Vorda.ContentTool.Sounds;

/// <summary>
/// A tiny additive synthesiser. Voices are sums of sine partials under an envelope, mixed into a
/// float buffer; with <c>wrap</c> a voice that runs past the end continues at the start, which is
/// how the music loops without a seam.
/// </summary>
internal sealed class Synth(int sampleRate, float seconds)
{
    public int SampleRate { get; } = sampleRate;
    public float[] Buffer { get; } = new float[(int)Math.Round(sampleRate * seconds)];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// A tone starting at <paramref name="start"/> s. Partials are (harmonic multiple, weight);
    /// the envelope rises over <paramref name="attack"/> s and decays with the time constant
    /// <paramref name="decay"/> s, and a glide bends the pitch by that many semitones over the note.
    /// </summary>
    public void Tone(double start, double freq, double length, double gain, double attack, double decay,
        ReadOnlySpan<(double Multiple, double Weight)> partials, double glide = 0, bool wrap = false)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)Math.Round(length * SampleRate);
        var fade = Math.Min(0.02 * SampleRate, count / 4.0); // a short release so no note ends in a step
        Span<double> phase = stackalloc double[partials.Length];
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var env = Envelope(t, attack, decay) * Math.Min(1, (count - i) / fade);
            var f = freq * Math.Pow(2, glide * (t / length) / 12.0);
            double v = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                var pf = f * partials[p].Multiple;
                if (pf >= SampleRate / 2.0) continue; // nothing above Nyquist: it would fold back as hiss
                phase[p] += 2 * Math.PI * pf / SampleRate;
                v += Math.Sin(phase[p]) * partials[p].Weight;
            }
            Mix(first + i, v * env * gain, wrap);
        }
    }

    /// <summary>Soft noise through a one-pole low-pass whose cutoff moves from one value to another.</summary>
    public void Noise(double start, double length, double gain, double attack, double decay, double cutoffFrom, double cutoffTo, uint seed)
    {
        var rng = new Rng(seed);
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)Math.Round(length * SampleRate);
        double low = 0, low2 = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var cutoff = cutoffFrom + (cutoffTo - cutoffFrom) * (t / length);
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            low += a * (rng.NextSigned() - low);
            low2 += a * (low - low2);
            var env = Envelope(t, attack, decay) * Math.Min(1, (count - i) / (0.01 * SampleRate));
            Mix(first + i, low2 * env * gain, wrap: false);
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(double peak)
    {
        float max = 0;
        foreach (var s in Buffer) max = Math.Max(max, Math.Abs(s));
        if (max == 0) return;
        var k = (float)(peak / max);
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
    }

    private static double Envelope(double t, double attack, double decay)
    {
        var rise = attack <= 0 ? 1 : Math.Min(1, t / attack);
        rise = rise * rise * (3 - 2 * rise);
        var fall = decay <= 0 ? 1 : Math.Exp(-Math.Max(0, t - attack) / decay);
        return rise * fall;
    }

    private void Mix(int index, double value, bool wrap)
    {
        if (wrap) index %= Buffer.Length;
        else if (index >= Buffer.Length) return;
        Buffer[index] += (float)value;
    }
}

/// <summary>A small seeded generator (xorshift32), so made content never depends on the runtime's Random.</summary>
internal struct Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => NextUInt() / 4294967296.0;

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;
}
