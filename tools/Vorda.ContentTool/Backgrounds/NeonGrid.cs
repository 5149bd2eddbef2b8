using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A striped sun setting behind neon-edged mountains over an endless glowing grid.</summary>
internal sealed class NeonGrid : Backdrop
{
    private const double Horizon = 0.6;
    private static readonly Vector3 Top = Rgb(0x08021A), Low = Rgb(0x3B0B4E), Glow0 = Rgb(0xFF3D9A);
    private static readonly Vector3 SunTop = Rgb(0xFFE36B), SunLow = Rgb(0xFF2E88), Cyan = Rgb(0x38F2FF), Magenta = Rgb(0xFF4FD8);

    public override string Title => "Neon Grid";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, Top), (0.45, Low), (Horizon, Rgb(0x7A1B6A))]);
        Over(ref c, Rgb(0xFFFFFF), Sparkles(x, y, 0.03, 0.0009, 0.4, 61) * Smooth(0.45, 0.1, y));
        Over(ref c, Glow0, Glow(x, (y - Horizon) * 2.5, 0.45) * 0.35);

        // The sun, cut by bands that thicken towards the horizon.
        const double sunY = 0.42, radius = 0.2;
        var ds = Math.Sqrt(x * x + (y - sunY) * (y - sunY)) - radius;
        var v = (y - sunY) / radius;
        var gap = v > 0.05 ? Math.Abs(Frac(v * 5.5) - 0.5) - (0.5 - 0.12 - 0.22 * v) : 1;
        var sun = Inside(ds, pixel) * Math.Clamp(gap / (pixel * 5.5 / radius) + 0.5, 0, 1);
        Over(ref c, Glow0, Glow(x, y - sunY, radius * 1.6) * 0.3);
        Over(ref c, Mix(SunTop, SunLow, Smooth(-0.9, 0.9, v)), sun);

        // Mountains at the sides, dark with a bright rim.
        var ridge = Horizon - Math.Max(0, Math.Abs(x) - 0.22) * 0.5 * (0.6 + 0.8 * Fbm(x * 6, 0.1, 62, 4));
        var mountain = Inside(ridge - y, pixel) * Smooth(0.2, 0.3, Math.Abs(x));
        Over(ref c, Rgb(0x12042A), mountain);
        Over(ref c, Magenta, Inside(Math.Abs(y - ridge) - pixel * 0.8, pixel) * Smooth(0.22, 0.32, Math.Abs(x)) * 0.9);

        if (y > Horizon)
        {
            var floorColour = Mix(Rgb(0x1A0630), Rgb(0x05010D), Smooth(Horizon, 1, y));
            Over(ref c, floorColour, Inside(Horizon - y, pixel));
            // Perspective grid: depth = 1 / height below the horizon.
            var h = y - Horizon;
            var depth = 0.12 / h;
            var across = x / h * 0.12;
            var lineZ = GridLine(depth * 2, 2 * 0.12 / (h * h) * pixel);
            var lineX = GridLine(across * 6, 6 * 0.12 / h * pixel);
            var fade = Smooth(0, 0.1, h);
            var grid = Math.Max(lineZ, lineX) * fade;
            Over(ref c, Mix(Cyan, Magenta, Smooth(0.2, 0.0, h)), grid);
            Over(ref c, Magenta, Math.Exp(-h / 0.015) * 0.6);
        }
        return c;
    }

    /// <summary>Coverage of the lines at whole values of <paramref name="v"/>, <paramref name="step"/> being v's change per pixel.</summary>
    private static double GridLine(double v, double step)
    {
        var d = Math.Abs(Frac(v + 0.5) - 0.5);
        var width = Math.Max(step * 1.2, 0.02);
        var line = Math.Clamp(1 - d / width, 0, 1);
        // Lines finer than a pixel fade to their average instead of shimmering.
        return line * Math.Min(1, 0.5 / Math.Max(step * 4, 0.5 * 0.02 / width + 0.0001));
    }
}
