using Vorda.Game.Stage.Scan;

namespace Vorda.Game.Tests.Stage.Scan;

public sealed class PictureMotionTests
{
    private const int Width = 320, Height = 192;

    /// <summary>A grey table with sensor noise of about ±<paramref name="noise"/> levels and a white card at <paramref name="cardX"/> (none when negative).</summary>
    private static byte[] Picture(int cardX, int noise, int seed)
    {
        var random = new Random(seed);
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var inCard = cardX >= 0 && x >= cardX && x < cardX + 60 && y >= 40 && y < 124;
                var level = (inCard ? 230 : 90) + random.Next(-noise, noise + 1);
                var at = (y * Width + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = (byte)Math.Clamp(level, 0, 255);
                rgba[at + 3] = 255;
            }
        return rgba;
    }

    [Theory]
    [InlineData(-1, -1, 0f, 0f)]      // the same table, new noise: nothing moved
    [InlineData(100, 100, 0f, 0f)]    // a card lying still
    [InlineData(-1, 100, 0.05f, 1f)]  // a card put down
    [InlineData(100, 124, 0.05f, 1f)] // a card sliding by 24 pixels
    public void Changes_are_the_share_of_the_picture_that_moved_beyond_sensor_noise(int before, int after, float least, float most)
    {
        var motion = new PictureMotion();
        motion.Measure(Picture(before, noise: 8, seed: 1), Width, Height);

        var share = motion.Measure(Picture(after, noise: 8, seed: 2), Width, Height);

        Assert.InRange(share, least, most);
    }

    [Fact]
    public void The_first_picture_a_new_size_and_a_forgotten_one_count_as_wholly_changed()
    {
        var motion = new PictureMotion();
        var picture = Picture(-1, 0, 1);
        Assert.Equal(1, motion.Measure(picture, Width, Height));
        Assert.Equal(0, motion.Measure(picture, Width, Height));
        Assert.Equal(1, motion.Measure(picture, Width / 2, Height));
        motion.Forget();
        Assert.Equal(1, motion.Measure(picture, Width / 2, Height));
        // Too small to sample, or a buffer shorter than the size says: changed, never a crash.
        Assert.Equal(1, motion.Measure(picture, 4, 4));
        Assert.Equal(1, motion.Measure(picture.AsSpan(0, 100), Width, Height));
    }
}
