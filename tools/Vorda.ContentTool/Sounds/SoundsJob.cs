/*
 * Runs each recipe in table order, encodes its samples as WAV and writes them under the content
 * folder, replacing a file of the same name.
 */
namespace Vorda.ContentTool.Sounds;

/// <summary>Synthesises content/Sounds/&lt;identifier&gt;.wav for every sound identifier of the app.</summary>
internal sealed class SoundsJob : IContentJob
{
    public string Verb => "sounds";

    public string Summary => "synthesise the sound effects and the looping music (Sounds/*.wav)";

    public int Run(string contentFolder, TextWriter output)
    {
        var folder = Path.Combine(contentFolder, "Sounds");
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in SoundRecipes.All)
        {
            var samples = make();
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(samples, SoundRecipes.SampleRate));
            // Seconds are samples over rate, so 11025 samples print as 0.50; the invariant culture
            // keeps the decimal point.
            output.WriteLine(FormattableString.Invariant($"wrote Sounds/{name}.wav ({samples.Length / (double)SoundRecipes.SampleRate:0.00} s)"));
        }
        return 0;
    }
}
