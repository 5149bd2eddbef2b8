using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A clear night over low hills, the sky's band of stars and a shower of falling stars.</summary>
internal sealed class StarfallSky : Backdrop
{
    private static readonly Vector3 Top = Rgb(0x050817), Mid = Rgb(0x1B1744), Low = Rgb(0x553A72), Horizon = Rgb(0x9A6A8E);
    private static readonly Vector3 Star = Rgb(0xF4F2FF), Trail = Rgb(0xBFD4FF);

    // Falling stars: head (x, y), direction and length; their heads in the centre third.
    private static readonly (double X, double Y, double Dx, double Dy, double Length)[] Meteors =
    [
        (0.06, 0.28, -0.8, -0.6, 0.24), (-0.14, 0.17, -0.8, -0.6, 0.15), (0.2, 0.42, -0.8, -0.6, 0.12),
        (-0.05, 0.5, -0.8, -0.6, 0.09), (0.5, 0.2, -0.8, -0.6, 0.16), (-0.5, 0.33, -0.8, -0.6, 0.1),
    ];

    public override string Title => "Starfall Sky";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, Top), (0.45, Mid), (0.68, Low), (0.76, Horizon)]);

        // The star band: a soft diagonal glow with dark lanes.
        var band = (x * 0.45 + (y - 0.35)) ;
        var bandGlow = Math.Exp(-band * band / 0.012) * (0.5 + 0.5 * Fbm(x * 3 + 4, y * 3, 3, 4));
        Over(ref c, Rgb(0x8C86C8), bandGlow * 0.35);

        var stars = Sparkles(x, y, 0.018, 0.0011, 0.55, 5) + 0.6 * Sparkles(x, y, 0.009, 0.0007, 0.5, 6) * (0.4 + bandGlow);
        Over(ref c, Star, Math.Min(1, stars) * Smooth(0.78, 0.5, y));

        foreach (var (hx, hy, dx, dy, length) in Meteors)
        {
            var d = Segment(x, y, hx, hy, hx - dx * length, hy - dy * length, out var along);
            var width = 0.0016 * (1 - along) + pixel * 0.5;
            var core = Math.Exp(-d * d / (width * width)) * (1 - along) * (1 - along);
            var halo = Math.Exp(-d * d / (width * width * 16)) * (1 - along) * 0.3;
            Over(ref c, Trail, halo);
            Over(ref c, Star, core);
            Over(ref c, Star, Glow(x - hx, y - hy, 0.004) * 0.9);
        }

        // Two ranges of hills; the nearer one darker, with a faint rim of sky light.
        var far = Ridge(x, 0.74, 0.05, 2.2, 21);
        var near = Ridge(x, 0.84, 0.07, 1.4, 22) + 0.05 * x * x;
        Over(ref c, Rgb(0x2A2148), Inside(far - y, pixel));
        Over(ref c, Rgb(0x6A4C7E), Inside(Math.Abs(y - far) - 0.0012, pixel) * 0.5);
        var ground = Mix(Rgb(0x15112A), Rgb(0x0A0816), Smooth(near, 1, y));
        Over(ref c, ground, Inside(near - y, pixel));
        return c;
    }
}
