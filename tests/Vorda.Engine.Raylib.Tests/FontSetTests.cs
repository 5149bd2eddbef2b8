/*
 * Checks that the font files are present in the program's output and that the loaded faces have
 * usable no-break spaces. The glyph test prepares the real faces, reads their unmanaged glyph
 * tables directly, and frees them even when an assertion fails.
 */
namespace Vorda.Engine.Raylib.Tests;

public sealed unsafe class FontSetTests
{
    [Fact]
    public void The_faces_come_from_the_shipped_fonts_folder_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), FontSet.Folder);
        foreach (var file in (string[])["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf", "LICENSE"])
            Assert.True(File.Exists(Path.Combine(FontSet.Folder, file)), $"{file} is not shipped in content/fonts");
    }

    // Number grouping writes these between digit groups; at zero width "1 234 567" reads "1234567",
    // and a codepoint missing from the atlas draws as "?".
    [Theory]
    [InlineData(0x00A0)]
    [InlineData(0x202F)]
    [InlineData(0x2007)]
    public void Every_face_draws_a_no_break_space_as_wide_as_a_space(int codepoint)
    {
        var prepared = FontSet.Prepare();
        Assert.NotNull(prepared);
        try
        {
            foreach (var face in prepared.Faces)
            {
                var space = face.Glyphs[Raylib_cs.Raylib.GetGlyphIndex(face, ' ')];
                var glyph = face.Glyphs[Raylib_cs.Raylib.GetGlyphIndex(face, codepoint)];
                // GetGlyphIndex gives a fallback glyph's index for a missing codepoint, so the
                // glyph's own value is compared; a matching width alone would not prove it is
                // there.
                Assert.Equal(codepoint, glyph.Value);
                Assert.True(space.AdvanceX > 0);
                Assert.Equal(space.AdvanceX, glyph.AdvanceX);
            }
        }
        finally { prepared.Free(); }
    }
}
