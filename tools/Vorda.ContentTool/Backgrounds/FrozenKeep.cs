using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A keep of pale stone on a snowfield below icy peaks, its windows lit, snow falling.</summary>
internal sealed class FrozenKeep : Backdrop
{
    private static readonly Vector3 SkyTop = Rgb(0x2E4F86), SkyLow = Rgb(0xBFD8EE), Horizon = Rgb(0xEAF3FA);
    private static readonly Vector3 Peak = Rgb(0x6F89AE), PeakSnow = Rgb(0xE3EDF8), Stone = Rgb(0x56698A), StoneLit = Rgb(0x8FA3C0);
    private static readonly Vector3 Snow = Rgb(0xF2F7FC), SnowShade = Rgb(0x9DB3D1), Window = Rgb(0xFFC66B);

    public override string Title => "Frozen Keep";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, SkyTop), (0.45, SkyLow), (0.6, Horizon)]);
        Over(ref c, Rgb(0xFFFFFF), Glow(x + 0.05, y - 0.2, 0.2) * 0.25);

        // Peaks: a sharp ridge with snow on its upper half and shade on the far side of each slope.
        var ridge = Peaks(x);
        if (y > ridge - pixel)
        {
            // Light from the upper left: slopes facing it are bright snow, the others blue shade.
            var slope = (Peaks(x + 0.015, 2) - Peaks(x - 0.015, 2)) / 0.03;
            var facing = Smooth(-0.5, 0.5, slope);
            var snowLine = Smooth(ridge + 0.2, ridge + 0.05, y);
            var rock = Mix(Peak, PeakSnow, snowLine * (0.3 + 0.7 * facing));
            rock = Mix(rock, Horizon, Smooth(0.45, 0.62, y) * 0.45);
            Over(ref c, rock, Inside(ridge - y, pixel));
        }

        // The snowfield.
        var field = 0.6 + 0.015 * Math.Sin(x * 5) + 0.02 * x * x;
        var snow = Mix(Snow, SnowShade, Smooth(field, 1.05, y) * (0.6 + 0.4 * Fbm(x * 3, y * 3, 43, 3)));
        Over(ref c, snow, Inside(field - y, pixel));

        Keep(ref c, x, y, pixel);

        var flakes = Sparkles(x + y * 0.15, y, 0.022, 0.0018, 0.45, 44) + 0.7 * Sparkles(x - y * 0.1, y, 0.012, 0.001, 0.4, 45);
        Over(ref c, Rgb(0xFFFFFF), Math.Min(1, flakes) * 0.85);
        return c;
    }

    /// <summary>The peaks' ridge: sharp tops from folded noise, lower towards the centre behind the keep.</summary>
    private static double Peaks(double x, int octaves = 5)
    {
        // Folded noise of two scales: big summits, small notches. Shading reads the coarse part only.
        var big = 1 - Math.Abs(2 * Paint.Noise(x * 3.1, 0.3, 41) - 1);
        var small = octaves > 2 ? Paint.Fbm(x * 14, 0.6, 47, octaves - 2) - 0.5 : 0;
        return 0.58 - 0.22 * big * big - 0.03 * small - 0.05 * Math.Min(1, Math.Abs(x) * 2);
    }

    private static void Keep(ref Vector3 c, double x, double y, double pixel)
    {
        const double baseY = 0.615;
        // Curtain wall with battlements, two side towers, one tall central tower; cone roofs.
        var wallTop = 0.46 + (Frac(x / 0.022) < 0.5 ? 0 : 0.012);
        var d = Math.Max(Math.Abs(x) - 0.2, wallTop - y);
        d = Math.Min(d, Tower(x, y, 0, 0.055, 0.26, 0.12));
        d = Math.Min(d, Tower(x, y, -0.14, 0.04, 0.35, 0.09));
        d = Math.Min(d, Tower(x, y, 0.14, 0.04, 0.35, 0.09));
        d = Math.Max(d, y - baseY);
        if (d > pixel) return;
        var lit = Smooth(0.2, -0.2, x) * 0.6 + 0.25 * Fbm(x * 40, y * 40, 46, 2);
        var stone = Mix(Stone, StoneLit, lit);
        Over(ref c, stone, Inside(d, pixel));

        var windows = 0.0;
        foreach (var (wx, wy) in ((double, double)[])[(0, 0.33), (0, 0.39), (-0.14, 0.4), (0.14, 0.4), (-0.07, 0.52), (0.07, 0.52)])
        {
            var wd = Math.Max(Math.Abs(x - wx) - 0.007, Math.Abs(y - wy) - 0.014);
            windows = Math.Max(windows, Inside(wd, pixel));
            Over(ref c, Window, Glow(x - wx, y - wy, 0.03) * 0.25 * Inside(d, pixel));
        }
        Over(ref c, Window, windows);
        // The gate.
        var gate = Math.Max(Math.Abs(x) - 0.03, Math.Max(0.555 - y, y - baseY));
        gate = Math.Min(gate, Math.Sqrt(x * x + (y - 0.555) * (y - 0.555)) - 0.03);
        Over(ref c, Rgb(0x2A3550), Inside(Math.Max(gate, y - baseY), pixel));
    }

    /// <summary>Signed distance of a tower: a rectangle from <paramref name="top"/> down with a cone roof of <paramref name="roof"/>.</summary>
    private static double Tower(double x, double y, double cx, double half, double top, double roof)
    {
        var body = Math.Max(Math.Abs(x - cx) - half, top - y);
        var coneHalf = (half + 0.012) * Math.Clamp((y - (top - roof)) / roof, 0, 1);
        var cone = Math.Max(Math.Abs(x - cx) - coneHalf, Math.Max(top - roof - y, y - top - 0.001));
        return Math.Min(body, cone * 0.7);
    }
}
