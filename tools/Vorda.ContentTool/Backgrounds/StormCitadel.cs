/*
 * Computes the colour of one point of a storm scene, painting from back to front: clouds,
 * lightning, sea, cliff and buildings, windows, rain. Each layer is blended over the result so
 * far, so the order of the steps decides what hides what. Solid shapes are signed distances,
 * negative inside, which Inside turns into soft-edged coverage; Spires supplies the one for the
 * buildings. The bolt's corners are made once by MakeBolt and only read while shading.
 */
using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A spired citadel on a sea cliff under a storm, a bolt of lightning striking its tallest spire.</summary>
internal sealed class StormCitadel : Backdrop
{
    private static readonly Vector3 CloudDark = Rgb(0x161B28), CloudLight = Rgb(0x55607A), Flash = Rgb(0xC9D8FF), Bolt = Rgb(0xF4F7FF);
    private static readonly Vector3 Rock = Rgb(0x141820), Citadel = Rgb(0x1E2330), Sea = Rgb(0x1B2433);
    private static readonly (double X, double Y)[] Path = MakeBolt();

    public override string Title => "Storm Citadel";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var clouds = Fbm(x * 2.2 + 10, y * 3.2, 81, 6);
        var c = Mix(CloudDark, CloudLight, Smooth(0.35, 0.75, clouds) * (1 - 0.5 * y));
        Over(ref c, Flash, Glow(x - 0.03, y - 0.12, 0.3) * 0.35 * clouds);

        // The bolt: a jagged polyline with a hot core and a wide halo.
        var d = double.MaxValue;
        for (var i = 1; i < Path.Length; i++) d = Math.Min(d, Segment(x, y, Path[i - 1].X, Path[i - 1].Y, Path[i].X, Path[i].Y, out _));
        Over(ref c, Flash, Math.Exp(-d / 0.02) * 0.35);
        Over(ref c, Bolt, Inside(d - 0.0018, pixel));

        // The sea far below, catching the flash.
        Over(ref c, Mix(Sea, Rgb(0x0A0E16), Smooth(0.62, 1, y)) + Flash * (float)(0.08 * Glow(x, y - 0.62, 0.2)), Inside(0.62 - y, pixel));

        // Cliff and citadel.
        var cliffEdge = 0.17 + 0.18 * Smooth(0.55, 1.0, y) + 0.04 * (Fbm(y * 12, x < 0 ? 1.5 : 4.5, 82, 5) - 0.5);
        // Max intersects two regions, near the centre line and below y = 0.55. The noise row
        // differs by the sign of x, so the two cliff sides are not mirror images.
        var cliffSide = Math.Max(Math.Abs(x) - cliffEdge, 0.55 - y);
        var cliff = cliffSide;
        var building = Spires(x, y);
        var dMass = Math.Min(cliff, building);
        // The edges are given in falling order, so light grows leftwards: none from x = 0.07, the
        // full 0.25 from x = -0.08.
        var lit = Smooth(0.05, -0.1, x - 0.02) * 0.25;
        var colour = Mix(Citadel, Rgb(0x3A4560), lit);
        Over(ref c, Mix(colour, Rock, Smooth(0.55, 0.7, y)), Inside(dMass, pixel));
        foreach (var (wx, wy) in ((double, double)[])[(0, 0.33), (-0.09, 0.43), (0.1, 0.42), (0.0, 0.47), (-0.035, 0.52), (0.045, 0.52)])
            Over(ref c, Rgb(0xFFB85C), Inside(Math.Max(Math.Abs(x - wx) - 0.004, Math.Abs(y - wy) - 0.009), pixel));

        // Rain: faint slanting streaks.
        var rain = Math.Pow(Math.Max(0, Math.Sin((x * 0.97 + y * 0.26) * 900) * Math.Sin(y * 40 + x * 300)), 12);
        // The twelfth power leaves just the peaks of the product: 0.9 falls to about 0.28, 0.5 to
        // almost nothing.
        Over(ref c, Rgb(0x8E9AB8), rain * 0.1);
        return c;
    }

    private static double Spires(double x, double y)
    {
        var d = double.MaxValue;
        foreach (var (cx, top, half) in ((double, double, double)[])[(0, 0.26, 0.03), (-0.09, 0.36, 0.025), (0.1, 0.35, 0.028), (-0.17, 0.45, 0.02), (0.18, 0.44, 0.02)])
        {
            var body = Math.Max(Math.Abs(x - cx) - half, top - y);
            // The central tower gives 4 * 0.03 = 0.12, which puts its tip at 0.26 - 0.12 = 0.14,
            // where MakeBolt ends the bolt. Move one and the other must follow.
            var spireH = half * 4;
            var taper = half * Math.Clamp((y - (top - spireH)) / spireH, 0, 1);
            var spire = Math.Max(Math.Abs(x - cx) - taper, top - spireH - y);
            // Min joins the shapes. The 0.8 shrinks the spire's sideways distance, which
            // overstates the gap to a slanted side, without moving the edge at zero.
            d = Math.Min(d, Math.Min(body, spire * 0.8));
        }
        // Battlements: in each 0.02 of width one half tops out at 0.48, the other 0.008 lower.
        var hall = Math.Max(Math.Abs(x) - 0.2, 0.48 - y + (Frac(x / 0.02) < 0.5 ? 0 : 0.008));
        return Math.Min(d, hall);
    }

    private static (double, double)[] MakeBolt()
    {
        // From the clouds to the tip of the central spire (0, 0.14), jagged by a seeded walk.
        var rng = new Sounds.Rng(83);
        var points = new (double, double)[13];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (double)(points.Length - 1);
            // The end points get no jitter, so the bolt meets the spire exactly; the corners
            // between shift sideways by up to 0.03.
            var jitter = i == 0 || i == points.Length - 1 ? 0 : (rng.NextDouble() - 0.5) * 0.06;
            points[i] = (0.16 * (1 - t) + jitter, 0.0 + 0.14 * t);
        }
        return points;
    }
}
