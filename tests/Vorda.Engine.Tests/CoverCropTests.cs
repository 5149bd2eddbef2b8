using Vorda.Engine.Content;

namespace Vorda.Engine.Tests;

public class CoverCropTests
{
    [Theory]
    // window          crop (file pixels)        held
    [InlineData(540, 960, 656, 0, 608, 1080, 540, 960)]     // portrait: the middle columns, full height
    [InlineData(960, 540, 0, 0, 1920, 1080, 960, 540)]      // the picture's own shape, scaled down
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 1920, 1080)]  // as the file is
    [InlineData(480, 480, 420, 0, 1080, 1080, 480, 480)]    // square
    [InlineData(1920, 600, 0, 240, 1920, 600, 1920, 600)]   // wider than 16:9: the middle rows, at the file's scale
    [InlineData(2560, 1440, 0, 0, 1920, 1080, 1920, 1080)]  // a window larger than the file: never scaled up
    [InlineData(1080, 1920, 656, 0, 608, 1080, 608, 1080)]  // larger and portrait: cut, not scaled
    [InlineData(0, 0, 420, 0, 1080, 1080, 1, 1)]            // a window with no size yet holds one pixel
    public void A_1920x1080_picture_keeps_the_centred_part_that_covers_the_window(int windowWidth, int windowHeight, int x, int y, int width, int height, int heldWidth, int heldHeight) =>
        Assert.Equal(new CoverCrop(x, y, width, height, heldWidth, heldHeight), CoverCrop.Of(1920, 1080, windowWidth, windowHeight));
}
