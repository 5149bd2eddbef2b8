namespace Vorda.Engine.Content;

/// <summary>
/// The part of a picture that shows when it is scaled to cover a window and centred on it
/// (<see cref="X"/>, <see cref="Y"/>, <see cref="Width"/>, <see cref="Height"/> in the file's
/// pixels), and the size it is held at: the window's where the file is larger, never larger than
/// the file. A background kept this way holds no pixel the window cannot show.
/// </summary>
public readonly record struct CoverCrop(int X, int Y, int Width, int Height, int HeldWidth, int HeldHeight)
{
    public static CoverCrop Of(int pictureWidth, int pictureHeight, int windowWidth, int windowHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureHeight, 1);
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // The scale that covers the window: one side fits exactly, the other overhangs.
        var scale = Math.Max((double)windowWidth / pictureWidth, (double)windowHeight / pictureHeight);
        var width = Math.Clamp((int)Math.Round(windowWidth / scale), 1, pictureWidth);
        var height = Math.Clamp((int)Math.Round(windowHeight / scale), 1, pictureHeight);
        var held = Math.Min(1, scale);
        return new CoverCrop((pictureWidth - width) / 2, (pictureHeight - height) / 2, width, height,
            Math.Max(1, (int)Math.Round(width * held)), Math.Max(1, (int)Math.Round(height * held)));
    }
}
