using System.Numerics;
using static Vorda.ContentTool.Backgrounds.Paint;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>A columned temple on the sea floor under shafts of light, bubbles rising past it.</summary>
internal sealed class SunkenTemple : Backdrop
{
    private static readonly Vector3 Surface = Rgb(0x3FB7B9), Deep = Rgb(0x0B3A4F), Abyss = Rgb(0x041B2A);
    private static readonly Vector3 Stone = Rgb(0x4E8A86), StoneDark = Rgb(0x23514F), Sand = Rgb(0x7FA58E), Ray = Rgb(0xBFF5E8);

    public override string Title => "Sunken Temple";

    public override Vector3 Shade(double x, double y, double pixel)
    {
        var c = Gradient(y, [(0.0, Surface), (0.5, Deep), (1.0, Abyss)]);

        // Shafts of light fanning down from above the centre.
        var angle = Math.Atan2(x, y + 0.4);
        var rays = Math.Pow(0.5 + 0.5 * Math.Sin(angle * 23 + 1.3), 6) * 0.6 + Math.Pow(0.5 + 0.5 * Math.Sin(angle * 37), 8) * 0.4;
        Over(ref c, Ray, rays * Smooth(0.85, 0.0, y) * 0.22 * (0.6 + 0.4 * Fbm(angle * 8, 0.2, 51, 3)));

        // The temple, faded a little into the water.
        var t = Temple(x, y);
        var stone = Mix(Stone, StoneDark, Smooth(0.3, 0.7, y) + 0.25 * Fbm(x * 30, y * 30, 52, 2));
        stone = Mix(stone, Deep, 0.3);
        Over(ref c, stone, Inside(t, pixel));

        // The sea floor, with soft dunes.
        var floor = 0.69 + 0.02 * Math.Sin(x * 4 + 1) + 0.03 * x * x;
        var sand = Mix(Sand, Deep, Smooth(floor, 1.1, y) * 0.8);
        sand = Mix(sand, Ray, 0.1 * Fbm(x * 12, y * 30, 53, 3));
        Over(ref c, sand, Inside(floor - y, pixel));

        // Weed swaying at the sides, only in the wide view.
        foreach (var (wx, h) in ((double, double)[])[(-0.62, 0.32), (-0.55, 0.22), (0.58, 0.3), (0.66, 0.2), (-0.75, 0.26), (0.78, 0.28)])
        {
            var stemY = floor - y;
            var sway = 0.03 * Math.Sin((1 - y) * 12 + wx * 9) * Smooth(0, h, floor - y);
            var half = 0.008 * Smooth(h, 0, stemY) + 0.002;
            var d = Math.Max(Math.Abs(x - wx - sway) - half, Math.Max(-stemY - 0.01, stemY - h));
            Over(ref c, Rgb(0x1E5B45), Inside(d, pixel));
        }

        // Bubbles: thin bright rings drifting up the centre.
        var bubbles = Rings(x + 0.01 * Math.Sin(y * 30), y, 0.05, 57);
        Over(ref c, Ray, bubbles * Smooth(0.75, 0.2, y) * 0.6);
        return c;
    }

    private static double Temple(double x, double y)
    {
        // Pediment (a low triangle), entablature, six columns, three steps.
        var ax = Math.Abs(x);
        var pediment = Math.Max(y - 0.37, (0.3 - y) + ax * 0.3 - 0.0);
        pediment = Math.Max(pediment, ax - 0.23);
        var beam = Math.Max(ax - 0.22, Math.Abs(y - 0.39) - 0.02);
        var u = Frac((x + 0.2) / 0.08) - 0.5;
        var column = Math.Max(Math.Abs(u) * 0.08 - 0.014 - 0.002 * Smooth(0.42, 0.41, y), Math.Max(ax - 0.215, Math.Abs(y - 0.51) - 0.1));
        var steps = Math.Max(ax - 0.24 - 0.025 * Math.Floor((y - 0.61) / 0.02), Math.Max(0.61 - y, y - 0.68));
        var d = Math.Min(Math.Min(pediment, beam), Math.Min(column, steps));
        // A broken corner, as befits a ruin.
        var bite = 0.03 - Math.Sqrt((x - 0.2) * (x - 0.2) + (y - 0.36) * (y - 0.36));
        return Math.Max(d, bite);
    }

    private static double Rings(double x, double y, double cell, uint seed)
    {
        var cx = (int)Math.Floor(x / cell);
        var cy = (int)Math.Floor(y / cell);
        if (Hash(cx, cy, seed) > 0.3 || Math.Abs(x) > 0.35) return 0;
        var px = (cx + 0.2 + 0.6 * Hash(cx, cy, seed + 1)) * cell;
        var py = (cy + 0.2 + 0.6 * Hash(cx, cy, seed + 2)) * cell;
        var r = 0.003 + 0.006 * Hash(cx, cy, seed + 3);
        var d = Math.Abs(Math.Sqrt((x - px) * (x - px) + (y - py) * (y - py)) - r);
        return Math.Exp(-d * d / 0.0000015);
    }
}
