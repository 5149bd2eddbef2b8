using Raylib_cs;

namespace Vorda.Engine.Raylib;

/// <summary>
/// A white texture whose only content is coverage (glyphs, rounded corners): one byte a texel,
/// read as white with that alpha. A software driver keeps every texture in ordinary memory, so
/// this holds the font atlas in half the bytes of grey+alpha. Where the GL library cannot be
/// asked to read it so, the texels are widened to grey+alpha at upload.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri =
        (delegate* unmanaged<int, int, int, void>)GlLibrary.Export("glTexParameteri");

    /// <summary>Uploads <paramref name="coverage"/> (grayscale, with any mipmaps) and frees it.</summary>
    public static Texture2D Upload(Image coverage)
    {
        if (TexParameteri == null) return UploadWidened(coverage);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(coverage);
        Raylib_cs.Raylib.UnloadImage(coverage);
        // Read as (1, 1, 1, coverage) instead of the grey (c, c, c, 1) the format stands for.
        Rlgl.EnableTexture(texture.Id);
        TexParameteri(Texture2D, SwizzleR, One);
        TexParameteri(Texture2D, SwizzleG, One);
        TexParameteri(Texture2D, SwizzleB, One);
        TexParameteri(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    /// <summary>Bytes of a texture of that size with every mipmap level, as the driver holds it.</summary>
    public static long Bytes(int width, int height, int mipmaps) =>
        (TexParameteri == null ? 2L : 1L) * Raylib_cs.Raylib.GetPixelDataSize(width, height, PixelFormat.UncompressedGrayscale) * (mipmaps > 1 ? 4 : 3) / 3;

    private static Texture2D UploadWidened(Image coverage)
    {
        // Every level lies after the one before, texel for texel in both formats.
        var count = 0;
        for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            count += w * h;
        var wide = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2));
        var narrow = (byte*)coverage.Data;
        // Little-endian grey+alpha: grey 255 everywhere, so filtered edges never darken.
        for (var i = 0; i < count; i++) wide[i] = (ushort)(0x00FF | narrow[i] << 8);
        var image = coverage with { Data = wide, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.UnloadImage(coverage);
        return texture;
    }
}
