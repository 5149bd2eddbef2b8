using System.Numerics;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>
/// One theme's picture as a colour function. <c>x</c> is measured from the centre in picture
/// heights (a 16:9 picture spans about ±0.89, its centre 9:16 crop ±0.28), <c>y</c> from the top
/// (0) to the bottom (1), and <c>pixel</c> is one pixel in those units, for soft edges.
/// Everything that matters sits within the centre crop; the sides only widen the view.
/// </summary>
internal abstract class Backdrop
{
    public abstract string Title { get; }

    public abstract Vector3 Shade(double x, double y, double pixel);

    /// <summary>Renders the picture as 8-bit RGB rows, top to bottom.</summary>
    public byte[] Render(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        var pixel = 1.0 / height;
        Parallel.For(0, height, row =>
        {
            var y = (row + 0.5) / height;
            for (var col = 0; col < width; col++)
            {
                var x = (col + 0.5 - width / 2.0) / height;
                var c = Shade(x, y, pixel);
                var i = (row * width + col) * 3;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
            }
        });
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
