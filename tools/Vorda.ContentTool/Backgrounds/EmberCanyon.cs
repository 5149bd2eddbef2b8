using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A deep canyon at sunset with a glowing river of embers winding towards the viewer.</summary>
internal sealed class EmberCanyon : Backdrop
{
    private static readonly Vector3 SkyTop = Rgb(0x3A0D1A), SkyMid = Rgb(0xB8401E), Horizon = Rgb(0xFFB35A);
    private static readonly Vector3 RockFar = Rgb(0x8C3A2A), RockMid = Rgb(0x55201C), RockNear = Rgb(0x260D10);
    private static readonly Vector3 Lava = Rgb(0xFF7A1E), LavaHot = Rgb(0xFFE08A);

    public override string Title => "Ember Canyon";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, SkyTop), (0.38, SkyMid), (0.55, Horizon)]);
        Over(ref c, Rgb(0xFFE3A8), Glow(x, y - 0.52, 0.12) * 0.7);

        // River of embers from the horizon notch to the bottom, widening and winding.
        var depth = Math.Max(0, y - 0.55);
        var bend = 0.06 * Math.Sin(depth * 14 + 0.6) * depth * 2.2;
        var half = 0.006 + 0.45 * Math.Pow(depth, 1.35);
        var dRiver = Math.Abs(x - bend) - half;

        // The canyon floor, then the lava on it, then three layers of walls that open out
        // towards the viewer, each a jagged edge.
        var floor = Mix(Mix(Horizon, RockMid, Smooth(0.55, 0.62, y)), RockNear, Smooth(0.62, 1, y));
        Over(ref c, floor, Inside(0.55 - y, pixel));
        if (y > 0.55)
        {
            var flow = Fbm((x - bend) * 18, depth * 9, 33, 4);
            var lava = Mix(Lava, LavaHot, Smooth(0.45, 0.8, flow) * Smooth(0.0, -half * 0.8, dRiver));
            Over(ref c, Lava, Math.Exp(-Math.Max(0, dRiver) / 0.03) * 0.35);
            Over(ref c, lava, Inside(dRiver, pixel * (1 + depth * 4)));
        }
        c = Walls(c, x, y, pixel, 0.07, 0.25, 1.3, 31, RockFar, 0.5);
        c = Walls(c, x, y, pixel, 0.12, 0.55, 1.0, 32, RockMid, 0.62);
        c = Walls(c, x, y, pixel, 0.2, 1.1, 0.35, 34, RockNear, 0.78);

        var embers = Sparkles(x, y, 0.03, 0.0022, 0.35, 35) * Smooth(0.15, 0.5, y) * Smooth(0.95, 0.7, y) * Smooth(0.55, 0.25, Math.Abs(x));
        Over(ref c, LavaHot, embers);
        return c;
    }

    private static Vector3 Walls(Vector3 c, double x, double y, double pixel, double gap, double spread, double open, uint seed, Vector3 rock, double rim)
    {
        // The edge moves outwards above the rim and below the horizon, plus jagged wobble.
        var rise = Math.Max(0, rim - y);
        var wobble = 0.05 * (Fbm(y * 9, 0.3, seed, 5) - 0.5) * (0.4 + rise);
        var edge = gap + spread * rise * rise * 1.6 + open * Math.Max(0, y - 0.55) + wobble;
        var ax = Math.Abs(x) + (x < 0 ? 0.015 : 0);
        var lit = Smooth(0.03, 0, ax - edge) * 0.25;
        var strata = 0.08 * Math.Sin(y * 140 + Fbm(x * 6, y * 6, seed + 7, 3) * 9);
        var colour = rock * (float)(1 + strata) + new Vector3(0.35f, 0.12f, 0.05f) * (float)lit;
        Over(ref c, colour, Inside(edge - ax, pixel * 1.5));
        return c;
    }
}
