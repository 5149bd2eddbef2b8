using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// The painted country behind a card's monster, in the monster's own colour: a sky that pales to
/// the horizon, a low sun, three ranges of hills fading with distance, and the ground it stands
/// on. Each card's hills have their own shape (from its id), the same on every run.
/// </summary>
internal static class Landscape
{
    public static void Paint(int w, int h, Vector4 accent, int id)
    {
        var night = new Vector4(0.05f, 0.06f, 0.12f, 1);
        var top = Vector4.Lerp(accent, night, 0.78f) with { W = 1 };
        var horizon = Vector4.Lerp(accent, Vector4.One, 0.25f) with { W = 1 };
        horizon = Vector4.Lerp(horizon, night, 0.25f) with { W = 1 };
        var skyline = (int)(h * 0.62f);
        Rl.DrawRectangleGradientV(0, 0, w, skyline, Palette.ToColor(top), Palette.ToColor(horizon));

        // A low sun behind the monster's shoulder.
        var sun = Palette.ToColor(Vector4.Lerp(horizon, Vector4.One, 0.6f) with { W = 1 });
        var sx = (int)(w * (0.3f + 0.4f * Frac(id * 0.618f)));
        Rl.DrawCircleGradient(sx, (int)(h * 0.5f), h * 0.42f, sun with { A = 110 }, sun with { A = 0 });
        Rl.DrawCircle(sx, (int)(h * 0.5f), h * 0.07f, sun with { A = 200 });

        // Three ranges, the farthest palest and highest.
        for (var layer = 0; layer < 3; layer++)
        {
            var depth = layer / 2f;
            var tone = Vector4.Lerp(Vector4.Lerp(horizon, top, 0.35f), Vector4.Lerp(accent, night, 0.7f), depth) with { W = 1 };
            var colour = Palette.ToColor(tone);
            var baseY = h * (0.5f + 0.07f * layer);
            var amp = h * (0.07f - 0.015f * layer);
            var phase = id * 1.7f + layer * 2.3f;
            const int step = 3;
            for (var x = 0; x < w; x += step)
            {
                var u = x / (float)w;
                var y = baseY - amp * (MathF.Sin(u * (3 + layer) + phase) * 0.6f + MathF.Sin(u * (7.3f + layer) + phase * 1.3f) * 0.3f
                    + MathF.Sin(u * 17f + phase * 0.7f) * 0.1f);
                Rl.DrawRectangle(x, (int)y, step, h - (int)y, colour);
            }
        }

        // The ground the monster stands on: a lit pool fading into the dark edge.
        var ground = Palette.ToColor(Vector4.Lerp(accent, night, 0.82f) with { W = 1 });
        Rl.DrawRectangleGradientV(0, (int)(h * 0.66f), w, h - (int)(h * 0.66f), ground with { A = 0 }, ground);
        var light = Palette.ToColor(Vector4.Lerp(horizon, Vector4.One, 0.2f) with { W = 1 });
        Rl.DrawEllipse(w / 2, (int)(h * 0.86f), w * 0.42f, h * 0.09f, light with { A = 40 });
        // Darker corners draw the eye to the middle.
        Rl.DrawRectangleGradientH(0, 0, w / 5, h, new Color(0, 0, 0, 90), new Color(0, 0, 0, 0));
        Rl.DrawRectangleGradientH(w - w / 5, 0, w / 5, h, new Color(0, 0, 0, 0), new Color(0, 0, 0, 90));
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
