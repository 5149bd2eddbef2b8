/*
 * Checks where a remembered window is put back and which stored files are accepted. PositionOn
 * keeps the stored corner while enough of the window can be reached and otherwise centres it on
 * the first screen; Load gives null for text it cannot use.
 */
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The primary screen comes first. Centring a 540 by 960 window on it gives (1920 - 540) / 2 =
    /// 690 and (1080 - 960) / 2 = 60. A 2500 by 1500 window would start at -290, -210, so it is
    /// held at 0, 0.
    /// </summary>
    private static readonly Rect[] TwoScreens = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50)]       // on the primary screen
    [InlineData(-1000, 20, 540, 960, -1000, 20)]   // on the second screen, left of the primary
    [InlineData(1800, 500, 540, 960, 1800, 500)]   // mostly off the right edge, 120 px still showing
    [InlineData(1900, 500, 540, 960, 690, 60)]     // 20 px showing: not reachable
    [InlineData(100, -40, 540, 960, 690, 60)]      // title bar above the top of every screen
    [InlineData(5000, 3000, 540, 960, 690, 60)]    // where a removed monitor was
    [InlineData(5000, 3000, 2500, 1500, 0, 0)]     // larger than the primary screen
    public void A_kept_place_is_used_while_it_is_reachable_else_the_window_is_centred_on_the_primary_screen(int x, int y, int w, int h, int ex, int ey) =>
        Assert.Equal((ex, ey), new WindowPlacement(x, y, w, h, false).PositionOn(TwoScreens));

    [Theory]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300, \"height\": 400, \"fullscreen\": true }", true)]
    [InlineData("{\"fullscreen\":true,\"height\":400,\"width\":300,\"y\":2,\"x\":1}", true)]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 0, \"height\": 400, \"fullscreen\": true }", false)]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300, \"height\": 400 }", false)]
    [InlineData("{ \"x\": 1.5, \"y\": 2, \"width\": 300, \"height\": 400, \"fullscreen\": true }", false)]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300, \"height\": 400, \"fullscreen\": \"yes\" }", false)]
    [InlineData("{ \"x\": 99999999999, \"y\": 2, \"width\": 300, \"height\": 400, \"fullscreen\": true }", false)]
    [InlineData("{ broken", false)]
    [InlineData("[]", false)]
    public void A_kept_placement_that_cannot_be_used_is_ignored(string text, bool usable)
    {
        var folder = Directory.CreateTempSubdirectory("vorda-placement-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
            var p = WindowPlacement.Load(folder);
            Assert.Equal(usable, p is not null);
            // The rejected texts end here; the finally block still removes the folder.
            if (p is null) return;
            Assert.Equal(new WindowPlacement(1, 2, 300, 400, true), p);
            (p with { X = 9 }).Save(folder);
            // Saving over an existing file must replace it, so the new X is read back.
            Assert.Equal(9, WindowPlacement.Load(folder)!.X);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
