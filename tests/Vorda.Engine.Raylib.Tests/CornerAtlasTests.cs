namespace Vorda.Engine.Raylib.Tests;

public sealed class CornerAtlasTests
{
    private static readonly CornerAtlas.Cell[] Cells = CornerAtlas.Layout(out _);

    [Fact]
    public void Cells_and_their_padding_lie_apart_inside_the_texture_and_clear_of_the_white_spot()
    {
        CornerAtlas.Layout(out var height);
        // Each cell's square with its ring of padding: one texel before, two after.
        var blocks = Cells.Select(c => (X0: c.X - 1, Y0: c.Y - 1, X1: c.X + c.Size + 2, Y1: c.Y + c.Size + 2)).Append((X0: 0, Y0: 0, X1: 3, Y1: 3)).ToArray();
        foreach (var b in blocks)
        {
            Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= 1024 && b.Y1 <= height, $"{b} leaves the texture");
        }
        for (var a = 0; a < blocks.Length; a++)
            for (var b = a + 1; b < blocks.Length; b++)
                Assert.False(blocks[a].X0 < blocks[b].X1 && blocks[b].X0 < blocks[a].X1 && blocks[a].Y0 < blocks[b].Y1 && blocks[b].Y0 < blocks[a].Y1,
                    $"{blocks[a]} overlaps {blocks[b]}");
    }

    [Fact]
    public void Every_cell_is_empty_at_its_outer_sides_and_its_straight_ramp_falls_on_texel_centres()
    {
        foreach (var cell in Cells)
        {
            for (var t = -1; t <= cell.Size + 1; t++)
            {
                // The padding and the first row and column: a scaled or shifted corner reads nothing there.
                Assert.Equal(0f, CornerAtlas.Coverage(cell, -1, t));
                Assert.Equal(0f, CornerAtlas.Coverage(cell, 0, t));
                Assert.Equal(0f, CornerAtlas.Coverage(cell, t, 0));
            }
            // Filtering between texels draws a one-pixel linear edge only when every texel of the
            // ramp is wholly in or out; a texel in between would widen the edge to two pixels.
            var ramp = Enumerable.Range(0, cell.Size + 2).Select(j => CornerAtlas.Coverage(cell, cell.Size, j)).ToArray();
            Assert.All(ramp, a => Assert.True(a is 0 or 1, $"radius {cell.Radius}: ramp texel {a}"));
            // The edge lies Radius texels from the pivot, half a texel outside the first full texel's centre.
            var firstFull = Array.IndexOf(ramp, 1f);
            Assert.Equal(cell.Radius, cell.Pivot - (firstFull + 0.5f) + 0.5f, 3);
            // Both sides read the same ramp: the cell is symmetric across its diagonal.
            for (var j = 0; j <= cell.Size + 1; j++)
                Assert.Equal(CornerAtlas.Coverage(cell, cell.Size, j), CornerAtlas.Coverage(cell, j, cell.Size));
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(7.3f, 7.5f)]
    [InlineData(16.4f, 16f)]
    [InlineData(16.6f, 17f)]
    [InlineData(40.2f, 40f)]
    [InlineData(64.9f, 64f)]
    [InlineData(65.1f, 66f)]
    [InlineData(127.2f, 128f)]
    public void The_nearest_cell_is_the_one_whose_radius_is_closest(float radius, float expected)
    {
        Assert.Equal(expected, Cells[CornerAtlas.IndexOf(radius)].Radius);
    }

    [Fact]
    public void Every_cell_is_found_by_its_own_radius()
    {
        for (var k = 0; k < Cells.Length; k++) Assert.Equal(k, CornerAtlas.IndexOf(Cells[k].Radius));
    }
}
