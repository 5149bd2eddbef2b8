using Vorda.Engine.Particles;

namespace Vorda.Engine.Raylib.Tests;

public sealed class ParticleSheetTests
{
    private static float Alpha(byte[] pixels, ParticleSprite sprite, int x, int y) =>
        pixels[(y * ParticleSheet.Width + (int)sprite * ParticleSheet.Cell + x) * 4 + 3] / 255f;

    [Fact]
    public void Every_picture_has_a_clear_border_a_body_and_a_shape_of_its_own()
    {
        var pixels = ParticleSheet.Paint();
        Assert.Equal(ParticleSheet.Width * ParticleSheet.Cell * 4, pixels.Length);
        var cell = ParticleSheet.Cell;
        var covers = new Dictionary<ParticleSprite, float[]>();
        foreach (var sprite in Enum.GetValues<ParticleSprite>())
        {
            var alphas = new float[cell * cell];
            for (var y = 0; y < cell; y++)
            for (var x = 0; x < cell; x++)
            {
                alphas[y * cell + x] = Alpha(pixels, sprite, x, y);
                // Bilinear reads at a cell's edge must not pick up its neighbour.
                if (x < 2 || y < 2 || x >= cell - 2 || y >= cell - 2) Assert.Equal(0f, alphas[y * cell + x]);
            }
            Assert.True(alphas.Sum() > cell * cell * 0.03f, $"{sprite} is all but empty");
            covers[sprite] = alphas;
        }
        // No two pictures are the same shape.
        foreach (var a in covers)
        foreach (var b in covers)
        {
            if (a.Key >= b.Key) continue;
            var difference = a.Value.Zip(b.Value, (p, q) => MathF.Abs(p - q)).Sum();
            Assert.True(difference > cell * cell * 0.02f, $"{a.Key} and {b.Key} look alike");
        }
        // A ring is clear in its middle; a soft dot is solid there.
        Assert.True(Alpha(pixels, ParticleSprite.Ring, cell / 2, cell / 2) < 0.2f);
        Assert.True(Alpha(pixels, ParticleSprite.SoftDot, cell / 2, cell / 2) > 0.9f);
        Assert.Equal(pixels, ParticleSheet.Paint());
    }

    /// <summary>
    /// A quad drawn as its picture's extent shows what the whole square showed: every bilinear
    /// read outside the extent is clear, and the thin shapes save most of their square.
    /// </summary>
    [Fact]
    public void Outside_a_picture_s_extent_every_read_is_clear()
    {
        var pixels = ParticleSheet.Paint();
        var cell = ParticleSheet.Cell;
        // The quad's frame (-1 to 1, y up) to the cell's texel positions, as the quad reads them.
        float Read(ParticleSprite sprite, float qx, float qy)
        {
            var tx = 0.5f + (qx + 1) / 2 * (cell - 1) - 0.5f;
            var ty = (1 - qy) / 2 * cell - 0.5f;
            var (x, y) = ((int)MathF.Floor(tx), (int)MathF.Floor(ty));
            var (fx, fy) = (tx - x, ty - y);
            float At(int i, int j) => Alpha(pixels, sprite, Math.Clamp(i, 0, cell - 1), Math.Clamp(j, 0, cell - 1));
            return (At(x, y) * (1 - fx) + At(x + 1, y) * fx) * (1 - fy) + (At(x, y + 1) * (1 - fx) + At(x + 1, y + 1) * fx) * fy;
        }
        var areas = new Dictionary<ParticleSprite, float>();
        foreach (var sprite in Enum.GetValues<ParticleSprite>())
        {
            var (x0, y0, x1, y1) = ParticleSheet.Extent(sprite);
            Assert.True(x0 < x1 && y0 < y1, $"{sprite}: empty extent");
            var inside = 0f;
            for (var i = 0; i <= 400; i++)
            for (var j = 0; j <= 400; j++)
            {
                var (qx, qy) = (-1 + i / 200f, -1 + j / 200f);
                var read = Read(sprite, qx, qy);
                if (qx < x0 || qx > x1 || qy < y0 || qy > y1) Assert.True(read == 0, $"{sprite} reads {read} at ({qx}, {qy}), outside {ParticleSheet.Extent(sprite)}");
                else inside += read;
            }
            Assert.True(inside > 0, $"{sprite} shows nothing inside its extent");
            areas[sprite] = (x1 - x0) * (y1 - y0) / 4;
        }
        Assert.True(areas[ParticleSprite.Streak] < 0.6f && areas[ParticleSprite.Shard] < 0.5f, string.Join(", ", areas));
    }
}
