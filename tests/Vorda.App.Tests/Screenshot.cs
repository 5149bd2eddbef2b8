using StbImageSharp;

namespace Vorda.App.Tests;

/// <summary>A PNG the program wrote, read back for pixel checks.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(string path)
    {
        using var stream = File.OpenRead(path);
        _image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * _image.Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, (int R, int G, int B) expected, int tolerance = 12)
    {
        var (r, g, b) = At(x, y);
        return Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance;
    }

    public string Describe(int x, int y) => $"{At(x, y)} at ({x},{y})";
}
