using Vorda.Engine.Logging;

namespace Vorda.Engine.Tests;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain words", "'plain words'")]
    [InlineData("two\nlines\r", "'two\\nlines\\r'")]
    [InlineData("\u001b[31mred\u0007", "'\\x1B[31mred\\x07'")]
    [InlineData("abc\u202Edef", "'abc\\u202Edef'")]
    [InlineData("it's a \\ path", "'it\\'s a \\\\ path'")]
    [InlineData("Ĉu 🐉", "'Ĉu 🐉'")]
    [InlineData(null, "(none)")]
    public void Outside_text_is_quoted_with_every_control_character_escaped(string? text, string expected) =>
        Assert.Equal(expected, LogText.Quote(text));

    [Fact]
    public void Very_long_text_is_cut_short_and_says_how_much_was_left_out()
    {
        var quoted = LogText.Quote(new string('a', LogText.MaxShown + 5));
        Assert.EndsWith("' (and 5 characters more)", quoted);
        Assert.Equal(LogText.MaxShown + 2 + " (and 5 characters more)".Length, quoted.Length);
    }
}
