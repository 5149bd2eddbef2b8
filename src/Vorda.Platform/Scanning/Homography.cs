using System.Numerics;

namespace Vorda.Platform.Scanning;

/// <summary>The plane-to-plane mapping through four point pairs, solved directly (no library).</summary>
public static class Homography
{
    /// <summary>
    /// Writes into <paramref name="h"/> (nine values) the 3 × 3 matrix, row-major with h[8] = 1,
    /// with to ≅ h · (from, 1) for the four pairs; false when three of the points are in line.
    /// Allocates nothing.
    /// </summary>
    public static bool TrySolve(ReadOnlySpan<Vector2> from, ReadOnlySpan<Vector2> to, Span<float> h)
    {
        if (h.Length < 9) throw new ArgumentException("The matrix needs nine values.", nameof(h));
        Span<double> a = stackalloc double[8 * 9];
        for (var i = 0; i < 4; i++)
        {
            double x = from[i].X, y = from[i].Y, u = to[i].X, v = to[i].Y;
            var r = a.Slice(2 * i * 9, 9);
            r[0] = x; r[1] = y; r[2] = 1; r[3] = 0; r[4] = 0; r[5] = 0; r[6] = -u * x; r[7] = -u * y; r[8] = u;
            r = a.Slice((2 * i + 1) * 9, 9);
            r[0] = 0; r[1] = 0; r[2] = 0; r[3] = x; r[4] = y; r[5] = 1; r[6] = -v * x; r[7] = -v * y; r[8] = v;
        }
        // Gaussian elimination with partial pivoting on the 8 × 9 augmented matrix.
        for (var col = 0; col < 8; col++)
        {
            var pivot = col;
            for (var row = col + 1; row < 8; row++)
                if (Math.Abs(a[row * 9 + col]) > Math.Abs(a[pivot * 9 + col])) pivot = row;
            if (Math.Abs(a[pivot * 9 + col]) < 1e-12) return false;
            if (pivot != col)
                for (var k = 0; k < 9; k++) (a[col * 9 + k], a[pivot * 9 + k]) = (a[pivot * 9 + k], a[col * 9 + k]);
            for (var row = 0; row < 8; row++)
            {
                if (row == col) continue;
                var factor = a[row * 9 + col] / a[col * 9 + col];
                if (factor == 0) continue;
                for (var k = col; k < 9; k++) a[row * 9 + k] -= factor * a[col * 9 + k];
            }
        }
        for (var i = 0; i < 8; i++) h[i] = (float)(a[i * 9 + 8] / a[i * 9 + i]);
        h[8] = 1;
        foreach (var value in h)
            if (!float.IsFinite(value)) return false;
        return true;
    }

    public static Vector2 Apply(ReadOnlySpan<float> h, Vector2 p)
    {
        var w = h[6] * p.X + h[7] * p.Y + h[8];
        return new Vector2((h[0] * p.X + h[1] * p.Y + h[2]) / w, (h[3] * p.X + h[4] * p.Y + h[5]) / w);
    }
}
