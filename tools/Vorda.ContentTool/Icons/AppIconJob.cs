using System.Globalization;
using System.Numerics;
using Vorda.ContentTool.Backgrounds;
using static Vorda.ContentTool.Icons.Sdf;

namespace Vorda.ContentTool.Icons;

/// <summary>
/// The program's own icon, for desktop menus, docks and package managers: content/icons/vorda-ar-N.png
/// at every size the desktop's icon theme asks for, each drawn at its size (not scaled from one
/// picture) so the small ones stay sharp. A purple tile, a gold lens with a dark pupil, and a gold
/// bar: the card under the camera.
/// </summary>
internal sealed class AppIconJob : IContentJob
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Vector3 Top = Rgb(72, 41, 148), Bottom = Rgb(126, 68, 112);
    private static readonly Vector3 Gold = Rgb(250, 200, 80), Pupil = Rgb(30, 20, 40);

    public string Verb => "appicon";

    public string Summary => "draw the program's icon at 16 to 512 px (icons/vorda-ar-N.png)";

    public int Run(string contentFolder, TextWriter output)
    {
        var folder = Path.Combine(contentFolder, "icons");
        Directory.CreateDirectory(folder);
        foreach (var size in Sizes)
        {
            var rgba = new byte[size * size * 4];
            IconsJob.Draw(rgba, size, 0, 0, size, Shade);
            File.WriteAllBytes(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"vorda-ar-{size}.png")), PngFile.Encode(rgba, size, size, 4));
        }
        output.WriteLine($"wrote icons/vorda-ar-N.png for N = {string.Join(", ", Sizes)}");
        return 0;
    }

    private static Vector4 Shade(double x, double y, double pixel)
    {
        var tile = Box(x, y, 0, 0, 0.47, 0.47, 0.14);
        var alpha = Coverage(tile, pixel);
        if (alpha <= 0) return Vector4.Zero;
        var c = Vector3.Lerp(Top, Bottom, (float)Math.Clamp(y + 0.5, 0, 1));
        c = Vector3.Lerp(c, Gold, Coverage(Circle(x, y, 0, -0.02, 0.21), pixel));
        c = Vector3.Lerp(c, Pupil, Coverage(Circle(x, y, 0, -0.02, 0.11), pixel));
        // The bar never gets thinner than a pixel and a half, or the 16 px icon would lose it.
        var half = Math.Max(0.028, pixel * 0.75);
        c = Vector3.Lerp(c, Gold, Coverage(Box(x, y, 0, 0.3, 0.25, half, half), pixel));
        return new Vector4(c, alpha);
    }

    private static float Coverage(double distance, double pixel) => (float)Math.Clamp(0.5 - distance / pixel, 0, 1);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
