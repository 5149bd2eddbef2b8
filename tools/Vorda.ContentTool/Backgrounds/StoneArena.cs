using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>The sanded floor of an old arena at dusk, its arched far wall against a low sun.</summary>
internal sealed class StoneArena : Backdrop
{
    private static readonly Vector3 SkyTop = Rgb(0x23264F), SkyMid = Rgb(0x8A4E6B), SkyLow = Rgb(0xF2A86B), Haze = Rgb(0xFFD9A0);
    private static readonly Vector3 Wall = Rgb(0x4A3A3F), WallLit = Rgb(0xB4775A), Sand = Rgb(0xC99867), SandDark = Rgb(0x6B4A3C);

    public override string Title => "Stone Arena";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, SkyTop), (0.3, SkyMid), (0.5, SkyLow), (0.58, Haze)]);
        Over(ref c, Haze, Glow(x, y - 0.4, 0.22) * 0.55);
        Over(ref c, Rgb(0xFFF2D0), Inside(Math.Sqrt(x * x + (y - 0.4) * (y - 0.4)) - 0.075, pixel));

        // The far wall: an arc of two arcade tiers, nearer (taller) towards the sides.
        var side = x / 0.9;
        var top = 0.43 - 0.07 * side * side;
        var bottom = 0.6;
        if (y > top - pixel && y < bottom + pixel)
        {
            var wall = Inside(top - y, pixel);
            var v = (y - top) / (bottom - top);
            var shade = Mix(WallLit, Wall, Smooth(0, 0.5, v));
            var period = 0.075 * (1 + 0.6 * side * side);
            var ux = (Frac(x / period + 0.5) - 0.5) * period;
            // Two tiers of arches: a rectangle capped by a half circle, open to the sky behind.
            var tierHeight = (bottom - top) / 2;
            var local = (y - top) % tierHeight;
            var radius = period * 0.3;
            var capY = tierHeight * 0.3 + radius;
            var d = local > capY ? Math.Abs(ux) - radius : Math.Sqrt(ux * ux + (local - capY) * (local - capY)) - radius;
            d = Math.Max(d, local - tierHeight * 0.9);
            var hole = y > top ? Inside(d, pixel) : 0;
            var through = Gradient(y, [(0.3, SkyLow), (0.6, Haze)]);
            var wallColour = Mix(shade, through, hole * 0.85);
            Over(ref c, wallColour, wall * Inside(y - bottom, pixel));
            Over(ref c, Rgb(0xFFC78A), wall * Math.Exp(-(y - top) / 0.006) * 0.5);
        }

        // The sand floor, lit from the sun, with a painted ring around the centre.
        if (y > bottom - pixel)
        {
            var floor = Inside(bottom - y, pixel);
            var depth = (y - bottom) / (1 - bottom);
            var sand = Mix(Mix(Haze, Sand, Smooth(0, 0.15, depth)), SandDark, Smooth(0.2, 1.1, depth + Math.Abs(x) * 0.4));
            sand *= (float)(0.94 + 0.06 * Fbm(x * 6, y * 20, 7, 3));
            var ex = x / 0.62;
            var ey = (y - 0.79) / 0.13;
            var ring = Math.Abs(Math.Sqrt(ex * ex + ey * ey) - 1) * 0.13;
            Over(ref sand, Rgb(0xE8C9A0), Inside(ring - 0.0025, pixel) * 0.6);
            Over(ref sand, Rgb(0xF3DBB5), Inside(Math.Sqrt(x * x + (y - 0.79) * (y - 0.79) * 20) - 0.035, pixel) * 0.45);
            Over(ref c, sand, floor);
            // The long shadow of the far wall's rim.
            Over(ref c, SandDark, floor * Math.Exp(-(y - bottom) / 0.02) * 0.4);
        }

        // Two near columns frame the view; only the wide screen shows them.
        foreach (var cx in (double[])[-0.72, 0.72])
        {
            var half = 0.055 + 0.01 * Smooth(0.1, 0, y) + 0.012 * Smooth(0.92, 1, y);
            var d = Math.Abs(x - cx) - half;
            var lit = Smooth(half, -half, x - cx) * 0.5;
            var stone = Mix(Rgb(0x2A2127), Rgb(0x5C4645), lit + 0.2 * Fbm(x * 30, y * 4, 9, 2));
            Over(ref c, stone, Inside(d, pixel));
        }
        return c;
    }
}
