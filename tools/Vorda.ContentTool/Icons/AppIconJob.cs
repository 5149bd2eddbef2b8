using System.Globalization;
using System.Numerics;
using Vorda.ContentTool.Backgrounds;
using static Vorda.ContentTool.Icons.Sdf;

namespace Vorda.ContentTool.Icons;

/// <summary>
/// The program's icon, for the window, notifications, desktop menus, docks and package managers:
/// a horned monster's head on a gold-framed card, drawn from shapes at each size on its own (not
/// scaled down from a large one), so every size is crisp; below 32 px
/// the frame and features are drawn heavier and the fine teeth left out. Writes icon_big.png (128)
/// and icon_small.png (32), the window's and the notifications' icons, and icons/vorda-ar-N.png for
/// the desktop's icon theme.
/// </summary>
internal sealed class AppIconJob : IContentJob
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Vector4 Gold = new(1f, 0.8f, 0.3f, 1), GoldDark = new(0.6f, 0.38f, 0.08f, 1), GoldLight = new(1f, 0.95f, 0.7f, 1);
    private static readonly Vector4 Night = new(0.1f, 0.06f, 0.2f, 1), Violet = new(0.42f, 0.22f, 0.7f, 1);
    private static readonly Vector4 Crimson = new(0.78f, 0.14f, 0.12f, 1), Blood = new(0.42f, 0.05f, 0.08f, 1);
    private static readonly Vector4 Bone = new(0.96f, 0.92f, 0.82f, 1), Ember = new(1f, 0.86f, 0.25f, 1);

    public string Verb => "appicon";

    public string Summary => "the app icon at 16 to 512 px (icons/vorda-ar-N.png, icon_big.png, icon_small.png)";

    public int Run(string contentFolder, TextWriter output)
    {
        var folder = Path.Combine(contentFolder, "icons");
        Directory.CreateDirectory(folder);
        foreach (var size in Sizes)
        {
            var png = Render(size);
            File.WriteAllBytes(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"vorda-ar-{size}.png")), png);
            if (size == 128) File.WriteAllBytes(Path.Combine(contentFolder, "icon_big.png"), png);
            if (size == 32) File.WriteAllBytes(Path.Combine(contentFolder, "icon_small.png"), png);
        }
        output.WriteLine($"wrote icons/vorda-ar-{{{string.Join(',', Sizes)}}}.png, icon_big.png (128) and icon_small.png (32)");
        return 0;
    }

    internal static byte[] Render(int size)
    {
        var rgba = new byte[size * size * 4];
        var small = size < 32;
        var unit = 1.0 / size;
        IconsJob.Draw(rgba, size, 0, 0, size, (x, y, pixel) => Shade(x, y, pixel, unit, small));
        return PngFile.Encode(rgba, size, size, 4);
    }

    /// <summary>
    /// The icon at one point (icon units −0.5..0.5, y down): <paramref name="pixel"/> is the width
    /// edges are smoothed over, <paramref name="unit"/> one pixel of the icon, the least a line may be.
    /// </summary>
    private static Vector4 Shade(double x, double y, double pixel, double unit, bool small)
    {
        var c = Vector4.Zero;
        // The card, leaning a little, its frame at least a pixel and a half wide.
        var (cx, cy) = Rotate(x, y + 0.02, -0.14);
        var card = Box(cx, cy, 0, 0, 0.33, 0.45, 0.07);
        var frame = Math.Max(0.045, 1.6 * unit);
        var light = (float)Math.Clamp(0.5 - (cx + cy) * 0.9, 0, 1);
        c = Over(c, Vector4.Lerp(GoldDark, Gold, light), Cover(card, pixel));
        var rim = Box(cx, cy, 0, 0, 0.33 - frame * 0.35, 0.45 - frame * 0.35, 0.065);
        c = Over(c, GoldLight, Cover(Math.Abs(rim) - frame * 0.12, pixel) * 0.7f);
        var face = Box(cx, cy, 0, 0, 0.33 - frame, 0.45 - frame, 0.05);
        var glow = (float)Math.Clamp(1 - Math.Sqrt(x * x + (y + 0.02) * (y + 0.02)) / 0.42, 0, 1);
        c = Over(c, Vector4.Lerp(Night, Violet, glow * glow), Cover(face, pixel));

        // Horns sweep up past the card's top edge.
        foreach (var s in (ReadOnlySpan<double>)[-1, 1])
        {
            var horn = Polygon(x * s, y, [(0.1, -0.12), (0.19, -0.08), (0.3, -0.3), (0.3, -0.44), (0.22, -0.3)]);
            c = Over(c, Vector4.Lerp(Bone, new Vector4(0.7f, 0.62f, 0.5f, 1), (float)Math.Clamp((y + 0.4) * 2, 0, 1)), Cover(horn, pixel));
        }
        // The head: a wide brow narrowing to the jaw, lit from above.
        var head = Polygon(x, y, [(-0.21, -0.07), (-0.12, -0.17), (0.12, -0.17), (0.21, -0.07), (0.18, 0.09), (0.08, 0.22), (0, 0.25),
            (-0.08, 0.22), (-0.18, 0.09)]);
        var shade = (float)Math.Clamp(0.55 - y * 1.6, 0, 1);
        c = Over(c, Vector4.Lerp(Blood, Crimson, shade), Cover(head, pixel));
        // A brow ridge shadow over the eyes.
        var brow = Polygon(Math.Abs(x), y, [(0.02, -0.06), (0.17, -0.07), (0.15, -0.03), (0.03, -0.02)]);
        c = Over(c, Blood, Cover(brow, pixel) * 0.8f);
        // Glowing eyes, slanted, with a halo; larger when the icon is small.
        var eyeScale = small ? 1.35 : 1.0;
        var ex = Math.Abs(x);
        var eye = Polygon((ex - 0.09) / eyeScale + 0.09, (y - 0.0) / eyeScale, [(0.03, -0.02), (0.15, -0.04), (0.13, 0.01), (0.05, 0.02)]);
        var halo = (float)Math.Clamp(1 - Math.Sqrt((ex - 0.09) * (ex - 0.09) + y * y) / 0.12, 0, 1);
        c = Over(c, Ember with { W = 1 }, halo * halo * 0.45f * Cover(head, pixel));
        c = Over(c, Ember, Cover(eye, pixel));
        // The mouth and, when there is room for them, fangs and nostrils.
        var mouth = Capsule(x, y, -0.09, 0.12, 0.09, 0.12, small ? 0.03 : 0.018);
        c = Over(c, new Vector4(0.16f, 0.02f, 0.04f, 1), Cover(mouth, pixel));
        if (!small)
        {
            foreach (var s in (ReadOnlySpan<double>)[-1, 1])
            {
                var fang = Polygon(x * s, y, [(0.03, 0.115), (0.075, 0.115), (0.05, 0.19)]);
                c = Over(c, Bone, Cover(fang, pixel));
                c = Over(c, Blood, Cover(Circle(x * s, y, 0.035, 0.06, 0.014), pixel));
            }
        }
        return c;
    }

    private static float Cover(double distance, double pixel) => (float)Math.Clamp(0.5 - distance / pixel, 0, 1);

    /// <summary><paramref name="top"/> over <paramref name="under"/> at <paramref name="cover"/>, straight alpha.</summary>
    private static Vector4 Over(Vector4 under, Vector4 top, float cover)
    {
        var a = top.W * cover;
        if (a <= 0) return under;
        var outA = a + under.W * (1 - a);
        var rgb = (new Vector3(top.X, top.Y, top.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }
}
