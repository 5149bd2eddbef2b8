using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>The polygon of a radial fill: the centre, then the rectangle's boundary along the sweep.</summary>
internal static class RadialFill
{
    /// <summary>Writes the fan (centre first) into <paramref name="points"/> and returns how many points it has.</summary>
    public static int Build(Rect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        var c = rect.Center;
        // Angles in radians, counter-clockwise from +X; the origin names where the sweep starts.
        var start = origin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var n = 0;
        points[n++] = c;
        points[n++] = Boundary(rect, start);
        // Corners crossed by the sweep, in sweep order, keep the outline exact.
        Span<float> corners = stackalloc float[4];
        var hx = rect.Width / 2;
        var hy = rect.Height / 2;
        corners[0] = MathF.Atan2(hy, hx);
        corners[1] = MathF.Atan2(hy, -hx);
        corners[2] = MathF.Atan2(-hy, -hx);
        corners[3] = MathF.Atan2(-hy, hx);
        Span<float> crossed = stackalloc float[4];
        var k = 0;
        foreach (var corner in corners)
        {
            var d = Normalize((corner - start) * MathF.Sign(sweep));
            if (d > 0 && d < MathF.Abs(sweep)) crossed[k++] = d;
        }
        crossed[..k].Sort();
        for (var i = 0; i < k; i++) points[n++] = Boundary(rect, start + crossed[i] * MathF.Sign(sweep));
        points[n++] = Boundary(rect, start + sweep);
        return n;
    }

    private static float Normalize(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 Boundary(Rect rect, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = rect.Width / 2;
        var hy = rect.Height / 2;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return rect.Center + dir * MathF.Min(tx, ty);
    }
}
