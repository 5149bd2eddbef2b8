using System.Numerics;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>
/// Small shading helpers for pictures rendered in floating point: colour mixing, soft-edged
/// coverage, and seeded value noise. Coordinates are in picture heights, so one formula reads
/// the same at any resolution.
/// </summary>
internal static class Paint
{
    public static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static Vector3 Mix(Vector3 a, Vector3 b, double t) => Vector3.Lerp(a, b, (float)Math.Clamp(t, 0, 1));

    /// <summary>Lays <paramref name="colour"/> over <paramref name="under"/> with coverage <paramref name="alpha"/>.</summary>
    public static void Over(ref Vector3 under, Vector3 colour, double alpha)
    {
        if (alpha <= 0) return;
        under = Vector3.Lerp(under, colour, (float)Math.Min(alpha, 1));
    }

    public static double Smooth(double edge0, double edge1, double x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Anti-aliased coverage of the side where <paramref name="distance"/> is negative.</summary>
    public static double Inside(double distance, double pixel) => Math.Clamp(0.5 - distance / pixel, 0, 1);

    /// <summary>A vertical gradient through colour stops (position, colour), positions ascending.</summary>
    public static Vector3 Gradient(double y, ReadOnlySpan<(double At, Vector3 Colour)> stops)
    {
        if (y <= stops[0].At) return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
            if (y <= stops[i].At) return Mix(stops[i - 1].Colour, stops[i].Colour, Smooth(stops[i - 1].At, stops[i].At, y));
        return stops[^1].Colour;
    }

    public static double Glow(double dx, double dy, double radius) => Math.Exp(-(dx * dx + dy * dy) / (radius * radius));

    public static double Hash(int x, int y, uint seed)
    {
        var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x85EBCA6Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216.0;
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    public static double Noise(double x, double y, uint seed)
    {
        var ix = (int)Math.Floor(x);
        var iy = (int)Math.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        fy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise in about [0, 1]: octaves of halving weight and doubling detail.</summary>
    public static double Fbm(double x, double y, uint seed, int octaves)
    {
        double sum = 0, weight = 0.5, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(x, y, seed + (uint)o * 101) * weight;
            norm += weight;
            weight *= 0.5;
            x *= 2.03;
            y *= 2.03;
        }
        return sum / norm;
    }

    /// <summary>A ridge line's height at <paramref name="x"/>: base plus fractal wobble.</summary>
    public static double Ridge(double x, double baseY, double amplitude, double frequency, uint seed, int octaves = 5) =>
        baseY - amplitude * (Fbm(x * frequency, 0.5, seed, octaves) - 0.5) * 2;

    /// <summary>
    /// A field of soft round points: one per grid cell at a seeded place, a seeded share of cells
    /// left empty. Returns the brightest point's glow here.
    /// </summary>
    public static double Sparkles(double x, double y, double cell, double radius, double fill, uint seed)
    {
        var cx = (int)Math.Floor(x / cell);
        var cy = (int)Math.Floor(y / cell);
        double best = 0;
        for (var j = -1; j <= 1; j++)
            for (var i = -1; i <= 1; i++)
            {
                var gx = cx + i;
                var gy = cy + j;
                if (Hash(gx, gy, seed) > fill) continue;
                var px = (gx + 0.1 + 0.8 * Hash(gx, gy, seed + 1)) * cell;
                var py = (gy + 0.1 + 0.8 * Hash(gx, gy, seed + 2)) * cell;
                var size = radius * (0.4 + 0.9 * Hash(gx, gy, seed + 3));
                var g = Glow(x - px, y - py, size) * (0.35 + 0.65 * Hash(gx, gy, seed + 4));
                if (g > best) best = g;
            }
        return best;
    }

    /// <summary>Distance from a point to a segment.</summary>
    public static double Segment(double x, double y, double ax, double ay, double bx, double by, out double along)
    {
        var dx = bx - ax;
        var dy = by - ay;
        along = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        var ex = x - (ax + along * dx);
        var ey = y - (ay + along * dy);
        return Math.Sqrt(ex * ex + ey * ey);
    }

    public static double Frac(double v) => v - Math.Floor(v);
}
