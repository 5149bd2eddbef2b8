using Vorda.Engine.Particles;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The particles' pictures, painted in code into one sheet: a row of white cells whose alpha is
/// the shape (the particle's colour tints it). Each cell keeps a clear border, so bilinear reads
/// never bleed one picture into the next. The same bytes on every run.
/// </summary>
internal static class ParticleSheet
{
    public const int Cell = 64;
    public static readonly int Count = Enum.GetValues<ParticleSprite>().Length;
    public static int Width => Cell * Count;

    /// <summary>The cell's texture coordinates, half a texel in from its edges.</summary>
    public static (float U0, float U1) Span(ParticleSprite sprite)
    {
        var i = (int)sprite;
        return ((i * Cell + 0.5f) / Width, ((i + 1) * Cell - 0.5f) / Width);
    }

    /// <summary>
    /// The part of a particle's quad that can show anything, in the quad's own frame (-1 to 1,
    /// y up): outside it the picture is clear, and so is every bilinear read there. A streak or
    /// a shard is a thin band of its square: drawn as that band, it covers the same pixels with
    /// the same colours for a fraction of the fill.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) Extent(ParticleSprite sprite) => Extents[(int)sprite];

    private static readonly (float X0, float Y0, float X1, float Y1)[] Extents = Measure(Paint());

    private static (float, float, float, float)[] Measure(byte[] pixels)
    {
        var extents = new (float, float, float, float)[Count];
        for (var s = 0; s < Count; s++)
        {
            int x0 = Cell, y0 = Cell, x1 = -1, y1 = -1;
            for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                if (pixels[(y * Width + s * Cell + x) * 4 + 3] == 0) continue;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            }
            if (x1 < 0)
            {
                extents[s] = (0, 0, 0, 0);
                continue;
            }
            // Reads at the centre of the clear texel beside the last coloured one, or beyond,
            // take nothing from it. The quad spans texel positions 0.5 to Cell - 0.5 across
            // (see Span) and 0 to Cell down.
            float AcrossX(float texel) => Math.Clamp((texel - 0.5f) / (Cell - 1) * 2 - 1, -1, 1);
            float DownY(float texel) => Math.Clamp(1 - texel / Cell * 2, -1, 1);
            extents[s] = (AcrossX(x0 - 0.5f), DownY(y1 + 1.5f), AcrossX(x1 + 1.5f), DownY(y0 - 0.5f));
        }
        return extents;
    }

    /// <summary>RGBA rows, top first, <see cref="Width"/> by <see cref="Cell"/>.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Width * Cell * 4];
        for (var s = 0; s < Count; s++)
        {
            var sprite = (ParticleSprite)s;
            for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                // -1..1 across the cell, y up; the outermost two pixels stay clear.
                var u = (x + 0.5f) / Cell * 2 - 1;
                var v = 1 - (y + 0.5f) / Cell * 2;
                var a = x < 2 || y < 2 || x >= Cell - 2 || y >= Cell - 2 ? 0 : Math.Clamp(Alpha(sprite, u * 1.04f, v * 1.04f), 0, 1);
                var o = (y * Width + s * Cell + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * 255 + 0.5f);
            }
        }
        return pixels;
    }

    private static float Alpha(ParticleSprite sprite, float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        switch (sprite)
        {
            case ParticleSprite.Spark:
            {
                // A hot core, a soft halo, and thin rays along the axes.
                var core = Smooth(0.28f, 0f, r);
                var halo = 0.45f * Falloff(r, 0.9f);
                var rays = (Ray(u, v) + Ray(v, u)) * Falloff(r, 1f);
                return core + halo + rays;
            }
            case ParticleSprite.Streak:
                // Long along u, thin along v, soft at both ends: drawn stretched along the flight.
                return MathF.Exp(-v * v / 0.045f) * Smooth(1f, 0.35f, MathF.Abs(u));
            case ParticleSprite.Ring:
                return MathF.Exp(-MathF.Pow((r - 0.78f) / 0.09f, 2)) + 0.12f * Smooth(0.85f, 0.2f, r);
            case ParticleSprite.Crescent:
            {
                // A disc less a disc moved up: a blade's arc, thickest in the middle, thin at the tips.
                var outer = Smooth(0.95f, 0.86f, r);
                var inner = Smooth(0.86f, 0.95f, MathF.Sqrt(u * u + (v - 0.32f) * (v - 0.32f)) / 0.92f * 0.95f);
                var edge = 1 + 0.6f * Smooth(0.75f, 0.93f, r);
                return outer * inner * edge * (v < 0.35f ? 1 : 0);
            }
            case ParticleSprite.Shard:
            {
                // A long thin diamond, its point up.
                var d = MathF.Abs(u) / 0.34f + (v > 0 ? v / 0.95f : -v / 0.5f);
                return Smooth(1f, 0.86f, d) * (0.75f + 0.25f * (u < 0 ? 1 : 0.6f));
            }
            case ParticleSprite.Smoke:
            {
                var n = 0.55f * Noise(u * 2.2f + 7, v * 2.2f + 3) + 0.3f * Noise(u * 4.6f + 1, v * 4.6f + 9) + 0.15f * Noise(u * 9f, v * 9f);
                return Smooth(1f, 0.25f, r + (n - 0.5f) * 0.55f) * (0.55f + 0.45f * n);
            }
            case ParticleSprite.Leaf:
            {
                // A lens of two circles, pointed at both ends, with a darker midrib.
                var w = 0.42f * (1 - v * v);
                var inside = Smooth(w, w - 0.06f, MathF.Abs(u));
                var rib = 1 - 0.45f * MathF.Exp(-u * u / 0.002f);
                return MathF.Abs(v) < 0.95f ? inside * rib : 0;
            }
            default:
                return Falloff(r, 1f);
        }
    }

    private static float Ray(float along, float across) =>
        MathF.Exp(-across * across / 0.0025f) * Smooth(1f, 0f, MathF.Abs(along)) * 0.9f;

    private static float Falloff(float r, float radius)
    {
        var k = Math.Clamp(1 - r / radius, 0, 1);
        return k * k;
    }

    /// <summary>1 at <paramref name="full"/>, 0 at <paramref name="none"/>, smooth between.</summary>
    private static float Smooth(float none, float full, float x)
    {
        var t = Math.Clamp((x - none) / (full - none), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise from a fixed hash, 0..1.</summary>
    private static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix, iy) + (Hash(ix + 1, iy) - Hash(ix, iy)) * fx;
        var b = Hash(ix, iy + 1) + (Hash(ix + 1, iy + 1) - Hash(ix, iy + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Hash(int x, int y)
    {
        var h = unchecked((uint)(x * 374761393 + y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
