/*
 * Tests the two pure parts of the desktop camera code: choosing a capture format for an asked
 * size, and turning uncompressed bitmaps into RGBA. The bitmap tests build their files byte by
 * byte with Bitmap, so the colour of each pixel is known from its position. Reading goes in two
 * steps: TryReadLayout checks the file and describes it, and CopyToRgba relies on that layout.
 */
using Vorda.Platform.Camera;
using Vorda.Platform.Camera.Desktop;

namespace Vorda.Platform.Tests.Camera;

public sealed class CameraFormatTests
{
    /// <summary>
    /// The expected numbers in the cases below are indexes into this list, so adding or moving an
    /// entry shifts them.
    /// </summary>
    private static readonly CameraFormat[] Webcam =
    [
        new(640, 480, 30, "YUYV"),
        new(1280, 720, 10, "YUYV"),
        new(1280, 720, 30, "YUYV"),
        new(1920, 1080, 5, "YUYV"),
        new(320, 240, 30, "YUYV"),
    ];

    [Theory]
    [InlineData(1280, 720, 2)] // exact size: the faster of the two
    [InlineData(1920, 1080, 3)]
    [InlineData(1366, 768, 2)]
    [InlineData(540, 960, 0)] // a portrait window: nearest in both sides
    [InlineData(100, 100, 4)]
    [InlineData(0, 0, 4)] // a minimized window asks for nothing: the smallest
    [InlineData(8000, 8000, 3)]
    public void The_format_closest_to_the_asked_size_is_chosen(int width, int height, int expected) =>
        Assert.Equal(expected, CameraFormatChoice.Closest(Webcam, width, height));

    [Fact]
    public void No_usable_format_gives_none() =>
        Assert.Equal(-1, CameraFormatChoice.Closest([new CameraFormat(0, 0, 30, "YUYV")], 640, 480));

    // A 3 × 2 picture: rows of 24-bit pixels are padded to 4 bytes, and stored bottom row first.
    private static byte[] Bitmap(int bits, bool topDown, int compression = 0)
    {
        int width = 3, height = 2, step = bits / 8;
        // Rounds a row up to whole 32-bit words. At 24 bits, 3 pixels are 72 bits: (72 + 31) / 32
        // = 3 words, so 12 bytes, 3 of them padding. At 32 bits the row is 12 bytes with no
        // padding.
        var stride = (width * bits + 31) / 32 * 4;
        var bmp = new byte[54 + stride * height];
        bmp[0] = (byte)'B';
        bmp[1] = (byte)'M';
        BitConverter.TryWriteBytes(bmp.AsSpan(10), 54);
        BitConverter.TryWriteBytes(bmp.AsSpan(14), 40);
        BitConverter.TryWriteBytes(bmp.AsSpan(18), width);
        // A negative height is how the format marks rows stored from the top down.
        BitConverter.TryWriteBytes(bmp.AsSpan(22), topDown ? -height : height);
        BitConverter.TryWriteBytes(bmp.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(bmp.AsSpan(28), (short)bits);
        BitConverter.TryWriteBytes(bmp.AsSpan(30), compression);
        for (var y = 0; y < height; y++)
        {
            var row = topDown ? y : height - 1 - y;
            for (var x = 0; x < width; x++)
            {
                // The pixel at (x, y) of the picture as seen: R = 10x + 1, G = 100 + y, B = 200.
                var at = 54 + row * stride + x * step;
                bmp[at] = 200;
                bmp[at + 1] = (byte)(100 + y);
                bmp[at + 2] = (byte)(10 * x + 1);
                // The spare byte is 0 while the expected alpha is 255, so a reader that copied it
                // would fail.
                if (step == 4) bmp[at + 3] = 0;
            }
        }
        return bmp;
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(24, true)]
    [InlineData(32, false)]
    [InlineData(32, true)]
    public void Bitmap_pictures_become_top_down_rgba_rows(int bits, bool topDown)
    {
        var bmp = Bitmap(bits, topDown);
        Assert.True(BitmapPixels.TryReadLayout(bmp, out var layout));
        Assert.Equal((3, 2), (layout.Width, layout.Height));

        var rgba = new byte[3 * 2 * 4];
        BitmapPixels.CopyToRgba(bmp, layout, rgba);

        byte[] expected = [1, 100, 200, 255, 11, 100, 200, 255, 21, 100, 200, 255, 1, 101, 200, 255, 11, 101, 200, 255, 21, 101, 200, 255];
        Assert.Equal(expected, rgba);
    }

    public static TheoryData<string, byte[]> BadBitmaps()
    {
        // Keeps the whole 54-byte header but only 6 of the 24 pixel bytes, so the file can be
        // refused only by comparing its length with the layout.
        var shortFile = Bitmap(24, false)[..60];
        var notBmp = Bitmap(24, false);
        notBmp[0] = (byte)'J';
        var sixteen = Bitmap(24, false);
        // Low byte of the bit count, which turns 24 into 16.
        sixteen[28] = 16;
        var jpegInside = Bitmap(24, false, compression: 4);
        return new() { { "cut short", shortFile }, { "no BM mark", notBmp }, { "16 bits per pixel", sixteen }, { "compressed", jpegInside }, { "empty", [] } };
    }

    [Theory]
    [MemberData(nameof(BadBitmaps))]
    public void Pictures_that_are_not_plain_bitmaps_are_refused(string name, byte[] bmp) =>
        Assert.False(BitmapPixels.TryReadLayout(bmp, out _), name);
}
