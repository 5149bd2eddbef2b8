using OpenCvSharp;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// Moves a rough quad onto the edges it lies near, to a fraction of a pixel: across each side,
/// at points along it, the strongest step in brightness is looked for; a line is fitted to the
/// steps (those far off the line, where a finger or the card's own print gets in the way, are
/// dropped) and the corners are where the lines cross. Works on a managed copy of the picture
/// and allocates nothing.
/// </summary>
internal sealed class QuadEdges
{
    private const int MaxSamples = 48;

    private byte[] _pixels = [];
    private int _width, _height;
    private readonly float[] _xs = new float[MaxSamples];
    private readonly float[] _ys = new float[MaxSamples];
    private readonly float[] _steps = new float[MaxSamples];
    private readonly bool[] _kept = new bool[MaxSamples];
    private readonly float[] _profile = new float[64];

    /// <summary>Takes the picture the next quads are fitted in (8-bit grey).</summary>
    public void Load(Mat grey)
    {
        (_width, _height) = (grey.Width, grey.Height);
        var length = _width * _height;
        if (_pixels.Length != length) _pixels = new byte[length];
        if (grey.IsContinuous()) System.Runtime.InteropServices.Marshal.Copy(grey.Data, _pixels, 0, length);
        else
            for (var y = 0; y < _height; y++) System.Runtime.InteropServices.Marshal.Copy(grey.Ptr(y), _pixels, y * _width, _width);
    }

    /// <summary>
    /// Fits <paramref name="quad"/> (picture pixels, corners in order round it) to the edges
    /// within <paramref name="reach"/> pixels of its sides, in place; false, leaving it as it
    /// was, when a side shows too little edge to fit.
    /// </summary>
    public bool Fit(Point2f[] quad, float reach)
    {
        Span<double> lines = stackalloc double[12];
        for (var side = 0; side < 4; side++)
            if (!FitSide(quad[side], quad[(side + 1) % 4], reach, lines.Slice(side * 3, 3))) return false;
        Span<Point2f> corners = stackalloc Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            // Corner i lies where the side before it meets the side after it.
            var before = lines.Slice((i + 3) % 4 * 3, 3);
            var after = lines.Slice(i * 3, 3);
            var det = before[0] * after[1] - before[1] * after[0];
            if (Math.Abs(det) < 1e-6) return false;
            var x = (before[2] * after[1] - before[1] * after[2]) / det;
            var y = (before[0] * after[2] - before[2] * after[0]) / det;
            var moved = new Point2f((float)x, (float)y);
            if (Distance(moved, quad[i]) > 2.5f * reach) return false;
            corners[i] = moved;
        }
        corners.CopyTo(quad);
        return true;
    }

    /// <summary>The line a·x + b·y = c (a, b unit) of the edge along a → b, into <paramref name="line"/>.</summary>
    private bool FitSide(Point2f a, Point2f b, float reach, Span<double> line)
    {
        var length = Distance(a, b);
        if (length < 8) return false;
        var (dx, dy) = ((b.X - a.X) / length, (b.Y - a.Y) / length);
        var (nx, ny) = (-dy, dx);
        var radius = Math.Min((int)MathF.Ceiling(reach), _profile.Length / 2 - 2);
        var samples = Math.Clamp((int)(length / 5), 8, MaxSamples);
        var count = 0;
        var rising = 0;
        for (var s = 0; s < samples; s++)
        {
            // Keep clear of the corners, where the other side's edge is close.
            var t = 0.12f + 0.76f * s / (samples - 1);
            var (px, py) = (a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
            for (var k = -radius - 1; k <= radius + 1; k++) _profile[k + radius + 1] = Sample(px + nx * k, py + ny * k);
            var best = 0f;
            var at = 0;
            for (var k = -radius; k <= radius; k++)
            {
                var step = _profile[k + radius + 2] - _profile[k + radius];
                if (MathF.Abs(step) > MathF.Abs(best)) (best, at) = (step, k);
            }
            if (MathF.Abs(best) < 6 || at == -radius || at == radius) continue;
            var left = _profile[at + radius + 1] - _profile[at + radius - 1];
            var right = _profile[at + radius + 3] - _profile[at + radius + 1];
            var curve = MathF.Abs(left) - 2 * MathF.Abs(best) + MathF.Abs(right);
            var offset = curve < 0 ? Math.Clamp(0.5f * (MathF.Abs(left) - MathF.Abs(right)) / curve, -0.5f, 0.5f) : 0;
            _xs[count] = px + nx * (at + offset);
            _ys[count] = py + ny * (at + offset);
            _steps[count] = best;
            rising += best > 0 ? 1 : -1;
            count++;
        }
        // The card's edge steps the same way all along it; steps the other way are something else.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            _kept[i] = (_steps[i] > 0) == (rising > 0);
            if (_kept[i]) kept++;
        }
        if (kept < Math.Max(5, samples / 3)) return false;
        for (var round = 0; round < 3; round++)
        {
            if (!LineThrough(line, out var used)) return false;
            if (used < Math.Max(5, samples / 3)) return false;
            var tolerance = round == 0 ? 3f : 1.5f;
            for (var i = 0; i < count; i++)
                if (_kept[i] && Math.Abs(line[0] * _xs[i] + line[1] * _ys[i] - line[2]) > tolerance) _kept[i] = false;
        }
        return LineThrough(line, out var final) && final >= Math.Max(5, samples / 3);

        bool LineThrough(Span<double> into, out int used)
        {
            double sx = 0, sy = 0;
            used = 0;
            for (var i = 0; i < count; i++)
                if (_kept[i])
                {
                    sx += _xs[i];
                    sy += _ys[i];
                    used++;
                }
            if (used < 2) return false;
            var (mx, my) = (sx / used, sy / used);
            double xx = 0, xy = 0, yy = 0;
            for (var i = 0; i < count; i++)
                if (_kept[i])
                {
                    var (u, v) = (_xs[i] - mx, _ys[i] - my);
                    xx += u * u;
                    xy += u * v;
                    yy += v * v;
                }
            // The normal is the direction of least spread.
            var angle = 0.5 * Math.Atan2(2 * xy, xx - yy);
            var (na, nb) = (-Math.Sin(angle), Math.Cos(angle));
            into[0] = na;
            into[1] = nb;
            into[2] = na * mx + nb * my;
            return true;
        }
    }

    private float Sample(float x, float y)
    {
        if (x < 0 || y < 0 || x > _width - 2 || y > _height - 2) return float.NaN;
        var (x0, y0) = ((int)x, (int)y);
        var (fx, fy) = (x - x0, y - y0);
        var i = y0 * _width + x0;
        var top = _pixels[i] + (_pixels[i + 1] - _pixels[i]) * fx;
        var bottom = _pixels[i + _width] + (_pixels[i + _width + 1] - _pixels[i + _width]) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Distance(Point2f a, Point2f b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
