/*
 * Computes the colour of one point of a night scene by painting layers from back to front, from
 * the sky to the fireflies. Each Over call blends a colour into c by a coverage, so the order of
 * the calls decides what hides what. Shapes are distances that are negative inside, which Inside
 * turns into soft-edged coverage. Shade keeps no state between calls, which Render needs because
 * it shades rows in parallel.
 */
using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A clearing in a wood under a full moon, mist over the grass and fireflies drifting.</summary>
internal sealed class MoonlitGrove : Backdrop
{
    private static readonly Vector3 Top = Rgb(0x060B1C), Low = Rgb(0x1C3346), Horizon = Rgb(0x3C5A66);
    private static readonly Vector3 Moon = Rgb(0xF4F1DC), MoonGlow = Rgb(0xA9C4D6), Trees = Rgb(0x0C1A1E), TreesFar = Rgb(0x1B3238);
    private static readonly Vector3 Grass = Rgb(0x102A24), Firefly = Rgb(0xE6FF8A);

    public override string Title => "Moonlit Grove";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, Top), (0.5, Low), (0.66, Horizon)]);
        // Stars fade out from y 0.1 down to 0.5 and are dimmed around the moon's centre.
        Over(ref c, Rgb(0xFFFFFF), Sparkles(x, y, 0.025, 0.0008, 0.35, 71) * Smooth(0.5, 0.1, y) * (1 - Glow(x, y - 0.3, 0.25)));

        const double moonY = 0.3, radius = 0.085;
        Over(ref c, MoonGlow, Glow(x, y - moonY, 0.3) * 0.35);
        // Distance to the moon's edge: -0.085 at its centre, 0 on the rim.
        var dm = Math.Sqrt(x * x + (y - moonY) * (y - moonY)) - radius;
        var face = Mix(Moon, Rgb(0xC9C6B4), Smooth(0.45, 0.75, Fbm(x * 28 + 3, y * 28, 72, 4)) * 0.6);
        Over(ref c, face, Inside(dm, pixel));

        // Far tree line across the horizon, then mist.
        var far = Horizon0(x);
        Over(ref c, TreesFar, Inside(far - y, pixel));
        // One ramp rises from 0.56 to 0.66 and the other falls from 0.66 to 0.78, so the mist is
        // densest at 0.66.
        var mist = Smooth(0.56, 0.66, y) * Smooth(0.78, 0.66, y) * (0.55 + 0.45 * Fbm(x * 3, y * 10, 73, 4));
        Over(ref c, Rgb(0x7F9FAA), mist * 0.45);

        var groundY = 0.7 + 0.02 * x * x;
        var grass = Mix(Grass, Rgb(0x050E0C), Smooth(groundY, 1, y));
        Over(ref c, grass, Inside(groundY - y, pixel));
        // Moonlight on the clearing.
        Over(ref c, Rgb(0x4E7D74), Glow(x, (y - 0.78) * 3, 0.35) * 0.35 * Inside(groundY - y, pixel));

        // Near trees frame the clearing: trunks and round crowns, dense at the sides.
        foreach (var (tx, crownY, size) in ((double, double, double)[])[(-0.42, 0.22, 0.2), (-0.7, 0.12, 0.26), (0.45, 0.2, 0.21), (0.72, 0.1, 0.27), (-0.27, 0.36, 0.11), (0.29, 0.34, 0.12)])
        {
            // The trunk ends 0.08 below the ground line, so the tree stands in the grass, and it
            // widens towards the foot.
            var trunk = Math.Max(Math.Abs(x - tx) - size * 0.09 - 0.02 * Smooth(0.7, 0.9, y), Math.Max(crownY - y, y - groundY - 0.08));
            var dx = x - tx;
            var dy = (y - crownY) * 1.1;
            // The crown's radius varies with the angle; tx shifts the noise so that the trees
            // differ in outline.
            var lump = size * (0.85 + 0.3 * Fbm(Math.Atan2(dy, dx) * 2 + tx * 10, 0.3, 74, 4));
            var crown = Math.Sqrt(dx * dx + dy * dy) - lump;
            var d = Math.Min(trunk, crown);
            Over(ref c, Trees, Inside(d, pixel));
            // A cool rim where the moon catches the crown.
            var rim = Inside(Math.Abs(crown + 0.003) - 0.0025, pixel) * Smooth(0.3, 0, Math.Abs(x)) * (dx * -Math.Sign(tx) > 0 ? 1 : 0);
            // The sign test keeps the rim on the side facing the centre: for the tree at -0.42,
            // only points to its right.
            Over(ref c, Rgb(0x4F6F7A), rim * 0.6);
        }

        var flies = Sparkles(x, y, 0.04, 0.003, 0.3, 75) * Smooth(0.5, 0.65, y) * Smooth(0.95, 0.8, y);
        Over(ref c, Firefly, flies);
        return c;
    }

    /// <summary>
    /// Smaller y is higher, so both subtracted terms raise the tree line, the last one towards the
    /// sides.
    /// </summary>
    private static double Horizon0(double x) => 0.64 - 0.035 * Fbm(x * 14, 0.7, 76, 5) - 0.02 * Math.Abs(x);
}
