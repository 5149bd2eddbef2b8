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
}
