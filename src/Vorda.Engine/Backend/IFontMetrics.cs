namespace Vorda.Engine.Backend;

/// <summary>
/// How wide and tall text is, in pixels at a pixel size. The layout pass measures through this
/// before anything is drawn, so a label's size is known in the frame that sets its text.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance width of a piece of text at <paramref name="size"/>; height is <see cref="LineHeight"/>.</summary>
    float MeasureText(ReadOnlySpan<char> text, float size, FontStyle style);

    float LineHeight(float size);
}

/// <summary>Simple, deterministic metrics for hosts without a font: 0.5 em per character, 1.2 em per line.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static FixedFontMetrics Instance { get; } = new();

    public float MeasureText(ReadOnlySpan<char> text, float size, FontStyle style) => text.Length * size * 0.5f;

    public float LineHeight(float size) => size * 1.2f;
}
