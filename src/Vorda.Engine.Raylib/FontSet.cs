using System.Text;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The four faces of the UI font, loaded once at a large size and scaled down with mipmaps.
/// DejaVu Sans where the system has it; the backend's built-in font otherwise.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 64;
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";
    private readonly Font[] _faces = new Font[4];
    private readonly bool[] _owned = new bool[4];

    public FontSet()
    {
        var codepoints = Codepoints();
        string[] files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];
        var warned = false;
        for (var i = 0; i < 4; i++)
        {
            var path = Folder + files[i];
            if (File.Exists(path))
            {
                var font = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (font.Texture.Id != 0)
                {
                    Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
                    Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    _faces[i] = font;
                    _owned[i] = true;
                    continue;
                }
            }
            if (!warned)
            {
                Log.Warning($"Font {path} not found; using the built-in font (install fonts-dejavu-core for DejaVu Sans).");
                warned = true;
            }
            _faces[i] = i == 0 ? Raylib_cs.Raylib.GetFontDefault() : _faces[0];
        }
        IsBuiltIn = !_owned[0];
    }

    public bool IsBuiltIn { get; }

    public Font Get(FontStyle style) => _faces[(int)style & 3];

    /// <summary>Printable ASCII, Latin-1 and a few typographic marks the texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’“”•…€✓★♥×") list.Add(c);
        return [.. list];
    }

    public void Dispose()
    {
        for (var i = 0; i < 4; i++)
            if (_owned[i]) Raylib_cs.Raylib.UnloadFont(_faces[i]);
    }

    internal static int Utf8(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        var n = Encoding.UTF8.GetBytes(text, buffer[..^1]);
        buffer[n] = 0;
        return n;
    }
}
