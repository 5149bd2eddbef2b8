/*
 * Computes an opaque RGBA table picture pixel by pixel, the same one for the same size and seed.
 * Paint picks the material from the seed and varies its colours with two layers of ValueNoise, one
 * coarse and one fine. ValueNoise in turn blends values that Hash gives to the corners of a grid,
 * so no noise picture has to be stored.
 */
namespace Vorda.Platform.Camera.Scene;

/// <summary>The table the cards lie on: wood grain, green cloth or a grey desk, chosen and varied by a seed.</summary>
internal static class TableTexture
{
    public static byte[] Paint(int width, int height, int seed)
    {
        var random = new Random(seed);
        // Remainder 0 is wood and 1 is cloth; the rest, including the negative remainders of seeds
        // such as −1, is the grey desk.
        var kind = seed % 3;
        var pixels = new byte[width * height * 4];
        var phase = random.NextSingle() * 10;
        var grain = 0.02f + random.NextSingle() * 0.02f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float r, g, b;
                // Coarse patches span about 33 pixels and fine ones 2. Both are shifted to −0.5 to
                // 0.5, so they vary a colour around its base.
                var n = ValueNoise(x * 0.03f, y * 0.03f, seed) - 0.5f;
                var fine = ValueNoise(x * 0.5f, y * 0.5f, seed + 1) - 0.5f;
                switch (kind)
                {
                    case 0:
                        // Wood: rings along x, bent by noise.
                        var ring = MathF.Sin((y + n * 60) * grain * 6 + phase) * 0.5f + 0.5f;
                        r = 120 + 50 * ring + 20 * fine;
                        g = 78 + 30 * ring + 14 * fine;
                        b = 44 + 16 * ring + 8 * fine;
                        break;
                    case 1:
                        r = 30 + 20 * n + 18 * fine;
                        g = 92 + 30 * n + 24 * fine;
                        b = 52 + 20 * n + 18 * fine;
                        break;
                    default:
                        var grey = 150 + 30 * n + 14 * fine;
                        r = grey;
                        g = grey + 2;
                        b = grey + 6;
                        break;
                }
                var at = (y * width + x) * 4;
                pixels[at] = (byte)Math.Clamp(r, 0, 255);
                pixels[at + 1] = (byte)Math.Clamp(g, 0, 255);
                pixels[at + 2] = (byte)Math.Clamp(b, 0, 255);
                pixels[at + 3] = 255;
            }
        return pixels;
    }

    /// <summary>Smooth noise in 0..1 from a hashed lattice.</summary>
    internal static float ValueNoise(float x, float y, int seed)
    {
        // Floor, unlike a plain cast, keeps the fraction within 0 to 1 for negative input: −0.3
        // gives cell −1 and fraction 0.7.
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var tx = x - xi;
        var ty = y - yi;
        // The easing is flat at both ends, so neighbouring cells join without visible creases;
        // 0.25 becomes about 0.16.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var a = Hash(xi, yi, seed);
        var b = Hash(xi + 1, yi, seed);
        var c = Hash(xi, yi + 1, seed);
        var d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * tx + (c - a + (a - b - c + d) * tx) * ty;
    }

    internal static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping round, and would throw in a checked context.
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
