/*
 * Paints synthetic pictures from an index: KindOf picks the kind, and Paint draws it back to front
 * on a Canvas over one RGBA byte array, then wraps that array in Mipmaps for sampling at other
 * sizes. Colours travel as 0xAARRGGBB numbers and become bytes only in Put. The other drawing
 * methods end in Fill or Ellipse, which clip to the picture, so shapes may hang over its edges.
 */
namespace Vorda.Platform.Camera.Scene;

/// <summary>
/// Things of a card's shape that are not our cards, for the recogniser to refuse: another
/// game's cards (a frame, a picture and lines of text, in other colours and layouts), pages of
/// text, photos of faces, photo-like scenes, and blank pages. Look-alike k is painted from k alone.
/// </summary>
public static class LookAlikes
{
    /// <summary>
    /// Ten rounds of the six-step cycle in KindOf: 20 other cards and ten of every other kind.
    /// Paint does not check its index against this.
    /// </summary>
    public const int Count = 60;
    private const int Width = 252, Height = 352;

    public enum Kind { OtherCard, TextPage, Face, Photo, Blank }

    public static Kind KindOf(int index) => (index % 6) switch
    {
        0 or 1 => Kind.OtherCard,
        2 => Kind.TextPage,
        3 => Kind.Face,
        4 => Kind.Photo,
        _ => Kind.Blank,
    };

    internal static Mipmaps Paint(int index)
    {
        // Seeding by index makes a picture repeatable. The draws below share this one sequence, so
        // adding, removing or reordering one changes the rest of that picture, but no other index.
        var random = new Random(1000 + index);
        var pixels = new byte[Width * Height * 4];
        var canvas = new Canvas(pixels);
        switch (KindOf(index))
        {
            case Kind.OtherCard:
                var frame = RandomColour(random);
                canvas.Fill(0, 0, Width, Height, frame);
                canvas.Fill(12, 12, Width - 24, Height - 24, Darker(frame, 0.6f));
                canvas.Fill(20, 20, Width - 40, 30, RandomColour(random));
                canvas.Text(random, 28, 28, Width - 80, 14, 1, 0xFF202020);
                var art = RandomColour(random);
                canvas.Gradient(20, 60, Width - 40, 170, art, Darker(art, 0.4f));
                // Centres stay inside the art, but radii reach 37, so a disc can spill over the
                // title, the border and down to row 266. The text box must therefore be filled
                // afterwards, to cover what reaches it.
                for (var i = 0; i < 6; i++) canvas.Disc(20 + random.Next(Width - 40), 60 + random.Next(170), 8 + random.Next(30), RandomColour(random));
                canvas.Fill(20, 240, Width - 40, 90, 0xFFE8E0D0);
                canvas.Text(random, 28, 248, Width - 56, 8, 6, 0xFF303030);
                break;
            case Kind.TextPage:
                canvas.Fill(0, 0, Width, Height, 0xFFF4F2EC);
                canvas.Text(random, 16, 20, Width - 32, 12, 1, 0xFF101010);
                canvas.Text(random, 16, 44, Width - 32, 6, 26, 0xFF202020);
                break;
            case Kind.Face:
                canvas.Gradient(0, 0, Width, Height, RandomColour(random), RandomColour(random));
                var skin = random.Next(3) switch { 0 => 0xFFE8C0A0u, 1 => 0xFFB07850u, _ => 0xFF704830u };
                canvas.Ellipse(Width / 2, Height / 2 + 10, 80, 105, skin);
                // Painted after the skin, so it covers the top of the head; the eyes and mouth
                // follow for the same reason.
                canvas.Ellipse(Width / 2, Height / 2 - 70, 86, 45, Darker(RandomColour(random), 0.4f));
                canvas.Ellipse(Width / 2 - 30, Height / 2 - 5, 12, 8, 0xFFFFFFFF);
                canvas.Ellipse(Width / 2 + 30, Height / 2 - 5, 12, 8, 0xFFFFFFFF);
                canvas.Disc(Width / 2 - 30, Height / 2 - 5, 5, 0xFF302010);
                canvas.Disc(Width / 2 + 30, Height / 2 - 5, 5, 0xFF302010);
                canvas.Ellipse(Width / 2, Height / 2 + 55, 30, 9, 0xFFA04040);
                // Centred 40 rows below the picture, so only the top of the ellipse shows, from
                // row 302 down.
                canvas.Ellipse(Width / 2, Height + 40, 130, 90, RandomColour(random));
                break;
            case Kind.Photo:
                canvas.Gradient(0, 0, Width, Height / 2, RandomColour(random), RandomColour(random));
                canvas.Gradient(0, Height / 2, Width, Height / 2, RandomColour(random), Darker(RandomColour(random), 0.5f));
                for (var i = 0; i < 25; i++) canvas.Disc(random.Next(Width), random.Next(Height), 4 + random.Next(40), RandomColour(random));
                break;
            default:
                // Multiplying by 0x010101 copies one grey level, 225 to 254, into all three
                // channels: 225 gives 0xE1E1E1.
                var paper = (uint)(0xFF000000 | (uint)(225 + random.Next(30)) * 0x010101);
                canvas.Fill(0, 0, Width, Height, paper);
                break;
        }
        return new Mipmaps(Width, Height, pixels);
    }

    private static uint RandomColour(Random random) => 0xFF000000 | (uint)random.Next(0x1000000);

    /// <summary>
    /// Scales the channels separately, dropping fractions: 200 at 0.6 gives 120. Keep f within 0 to
    /// 1, as a larger result would run into the neighbouring channel's bits.
    /// </summary>
    private static uint Darker(uint argb, float f) =>
        0xFF000000 | (uint)(((argb >> 16) & 255) * f) << 16 | (uint)(((argb >> 8) & 255) * f) << 8 | (uint)((argb & 255) * f);

    private readonly struct Canvas(byte[] pixels)
    {
        public void Fill(int x, int y, int w, int h, uint argb)
        {
            // Right and bottom edges are exclusive; an area wholly outside, or without size,
            // paints nothing.
            for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
                for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Put(i, j, argb);
        }

        public void Gradient(int x, int y, int w, int h, uint top, uint bottom)
        {
            for (var j = 0; j < h; j++)
            {
                // Dividing by h - 1 gives the last row exactly the bottom colour; the Max avoids 0
                // / 0 for a single row.
                var t = j / (float)Math.Max(1, h - 1);
                Fill(x, y + j, w, 1, Mix(top, bottom, t));
            }
        }

        public void Disc(int cx, int cy, int r, uint argb) => Ellipse(cx, cy, r, r, argb);

        public void Ellipse(int cx, int cy, int rx, int ry, uint argb)
        {
            for (var j = Math.Max(0, cy - ry); j <= Math.Min(Height - 1, cy + ry); j++)
                for (var i = Math.Max(0, cx - rx); i <= Math.Min(Width - 1, cx + rx); i++)
                {
                    // Measured in radii from the centre, so the rim lies at 1 and radius 5 spans
                    // 11 pixels. Radii must be above zero.
                    float dx = (i - cx) / (float)rx, dy = (j - cy) / (float)ry;
                    if (dx * dx + dy * dy <= 1) Put(i, j, argb);
                }
        }

        /// <summary>Lines of word-like dark strokes, as text looks from a distance.</summary>
        public void Text(Random random, int x, int y, int w, int lineHeight, int lines, uint argb)
        {
            for (var l = 0; l < lines; l++)
            {
                var cx = x;
                // The last of several lines stops at two thirds, like a paragraph's end: 130 of
                // 196 pixels.
                var end = x + (l == lines - 1 && lines > 1 ? w * 2 / 3 : w);
                while (cx < end)
                {
                    var word = 3 + random.Next(8);
                    for (var c = 0; c < word && cx < end; c++)
                    {
                        var tall = random.Next(4) == 0 ? lineHeight * 3 / 4 : lineHeight / 2;
                        Fill(cx, y + l * (lineHeight + 4) + lineHeight - tall, Math.Max(1, lineHeight / 3), tall, argb);
                        // At least 2, so the loops advance even for tiny line heights.
                        cx += Math.Max(2, lineHeight / 2);
                    }
                    cx += lineHeight / 2 + 2;
                }
            }
        }

        private void Put(int x, int y, uint argb)
        {
            // No bounds check: an x past the right edge would land in the next row, so callers
            // clip first.
            var at = (y * Width + x) * 4;
            pixels[at] = (byte)(argb >> 16);
            pixels[at + 1] = (byte)(argb >> 8);
            pixels[at + 2] = (byte)argb;
            pixels[at + 3] = 255;
        }

        private static uint Mix(uint a, uint b, float t)
        {
            // The cast to float matters: unsigned subtraction would wrap where b is darker than a.
            uint Channel(int shift) => (uint)(((a >> shift) & 255) + ((((b >> shift) & 255) - (float)((a >> shift) & 255)) * t));
            return 0xFF000000 | Channel(16) << 16 | Channel(8) << 8 | Channel(0);
        }
    }
}
