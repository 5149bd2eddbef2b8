/*
 * Builds a chain of half-size copies once, in the constructor, and only reads it afterwards. A
 * caller picks a level with LevelFor from the shown height, then passes it to Sample for every
 * pixel, so strongly shrunk pictures are read from averaged pixels instead of skipping most of
 * them.
 */
namespace Vorda.Platform.Camera.Scene;

/// <summary>A picture and its halvings, sampled bilinearly at the level that fits the size it is shown at.</summary>
internal sealed class Mipmaps
{
    private readonly List<(int Width, int Height, byte[] Rgba)> _levels = [];

    public Mipmaps(int width, int height, byte[] rgba)
    {
        // Level 0 keeps the caller's array itself, so it must not be changed afterwards.
        _levels.Add((width, height, rgba));
        // 252 × 352 gives five halvings, ending at 7 × 11. An odd last row or column is dropped.
        while (width > 8 && height > 8)
        {
            var (w, h) = (width / 2, height / 2);
            var next = new byte[w * h * 4];
            var src = _levels[^1].Rgba;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    for (var c = 0; c < 4; c++)
                    {
                        var a = (2 * y * width + 2 * x) * 4 + c;
                        // Adding 2 before the shift rounds to nearest: a sum of 10 gives 3.
                        next[(y * w + x) * 4 + c] = (byte)((src[a] + src[a + 4] + src[a + width * 4] + src[a + width * 4 + 4] + 2) >> 2);
                    }
            _levels.Add((w, h, next));
            (width, height) = (w, h);
        }
    }

    public int Height => _levels[0].Height;

    /// <summary>The level for a picture shown <paramref name="shownHeight"/> pixels tall.</summary>
    public int LevelFor(float shownHeight)
    {
        var level = 0;
        var height = (float)Height;
        // Stops at the smallest level still at least as tall as shown: 352 shown at 100 gives
        // level 1, 176 tall.
        while (level < _levels.Count - 1 && height / 2 >= shownHeight)
        {
            height /= 2;
            level++;
        }
        return level;
    }

    /// <summary>Writes the colour at (u, v) in 0..1 into the first three bytes of <paramref name="into"/>; alpha blends over what is there.</summary>
    public void Sample(int level, float u, float v, Span<byte> into)
    {
        var (w, h, rgba) = _levels[level];
        // Pixel centres lie at halves; at u = 0 both clamped neighbours are column 0.
        var fx = u * w - 0.5f;
        var fy = v * h - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var xa = Math.Clamp(x0, 0, w - 1);
        var xb = Math.Clamp(x0 + 1, 0, w - 1);
        var ya = Math.Clamp(y0, 0, h - 1) * w;
        var yb = Math.Clamp(y0 + 1, 0, h - 1) * w;
        int p00 = (ya + xa) * 4, p10 = (ya + xb) * 4, p01 = (yb + xa) * 4, p11 = (yb + xb) * 4;
        var alpha = Lerp(rgba, p00, p10, p01, p11, 3, tx, ty) / 255f;
        for (var c = 0; c < 3; c++)
        {
            var value = Lerp(rgba, p00, p10, p01, p11, c, tx, ty);
            into[c] = (byte)(into[c] + (value - into[c]) * alpha);
        }
    }

    private static float Lerp(byte[] p, int a, int b, int c, int d, int channel, float tx, float ty)
    {
        var top = p[a + channel] + (p[b + channel] - p[a + channel]) * tx;
        var bottom = p[c + channel] + (p[d + channel] - p[c + channel]) * tx;
        return top + (bottom - top) * ty;
    }
}
