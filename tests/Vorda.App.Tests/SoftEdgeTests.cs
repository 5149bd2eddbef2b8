using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// Rounded shapes carry their own soft edge, the window draws without multisampling: where the
/// edge of the Widgets scene's "Tap me" pill crosses a row part-way through a pixel, that pixel
/// is a blend of the pill and the panel behind it, not one or the other.
/// </summary>
[Collection("desktop")]
public sealed class SoftEdgeTests(DesktopSession desktop) : IDisposable
{
    // The pill at 540 x 960: its straight part includes x = 345, its rounded left end starts near x = 320.
    private const int InsideX = 345, LeftmostX = 305;
    private static readonly (int R, int G, int B) Face = (89, 115, 242), Behind = (31, 36, 56);
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-edge-").FullName;

    private string Shot => Path.Combine(_folder, "shot.png");

    [DesktopFact]
    public void The_rounded_end_of_a_pill_blends_into_what_is_behind_it_wherever_its_edge_crosses_a_pixel()
    {
        lock (desktop.Output) desktop.Output.Clear();
        using var app = desktop.StartApp("--scene", "Widgets", "--window", "540x960", "--quit-after", "2", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", Shot);
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{string.Join('\n', desktop.Output)}");
        var shot = new Screenshot(Shot);

        int rows = 0, blended = 0;
        for (var y = 300; y < 460; y++)
        {
            if (!shot.IsNear(InsideX, y, Face, 4)) continue;
            rows++;
            // Walk left from the inside to the first pixel of the panel; whatever lies between is the edge.
            var x = InsideX;
            while (x > LeftmostX && !shot.IsNear(x, y, Behind, 4)) x--;
            Assert.True(x > LeftmostX, $"no panel left of the pill on row {y}: {shot.Describe(LeftmostX, y)}");
            for (var e = x + 1; e < InsideX && !shot.IsNear(e, y, Face, 4); e++)
            {
                var b = shot.At(e, y).B;
                if (b > Behind.B + 20 && b < Face.B - 20)
                {
                    blended++;
                    break;
                }
            }
        }
        // Hard edges blend on no row. Soft ones do wherever the edge crosses a row well inside a
        // pixel; near the cap's leftmost point it runs almost straight down a pixel boundary, so
        // not every row can show one (about 60 % do).
        Assert.True(rows >= 30, $"the pill was not found: {shot.Describe(InsideX, 380)}");
        Assert.True(blended * 3 >= rows, $"{blended} of {rows} rows show a blended edge pixel");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
