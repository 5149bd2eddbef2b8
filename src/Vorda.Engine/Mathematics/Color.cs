/*
 * Holds a colour as four floats and does plain per-component arithmetic on it, with no clamping,
 * so results may leave the 0 to 1 range. Text and byte input are both scaled by 255.
 */
namespace Vorda.Engine.Mathematics;

/// <summary>A linear RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// With t = 0 this gives a and with t = 1 it gives b; t is not clamped, so a value outside that
    /// range runs past the ends.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set first, so a false return leaves White in the out value.
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length == 3)
        {
            if (!TryHex(text[..1], out var r) || !TryHex(text[1..2], out var g) || !TryHex(text[2..3], out var b)) return false;
            // Times 17 doubles a hex digit: "8" gives 8 * 17 = 136, which is 0x88, and "F" gives
            // 255.
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (text.Length is not (6 or 8)) return false;
        if (!TryHex(text[..2], out var rr) || !TryHex(text[2..4], out var gg) || !TryHex(text[4..6], out var bb)) return false;
        var aa = 255;
        if (text.Length == 8 && !TryHex(text[6..8], out aa)) return false;
        color = new Color(rr / 255f, gg / 255f, bb / 255f, aa / 255f);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// AllowHexSpecifier by itself rejects signs and blanks, so "+F" fails.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out value);
}
