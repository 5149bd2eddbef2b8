/*
 * Checks how raw cells and JSON values become typed fields. MathfExtensions converts single values
 * and falls back to zero or false; JsonObjectExtensions first finds a field in a row or JSON
 * object and then converts it. A field that is missing and one that is unreadable are different
 * cases: the integer, long and float readers throw for the first and give zero for the second. Row
 * wraps one cell under the key "F" for the list parsers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorda.Engine.Hosting;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

public class FieldReaderTests
{
    [Theory]
    [InlineData("12.00", 12)]
    [InlineData("12.5", 0)]
    [InlineData("(3)", -3)]
    [InlineData(" 42 ", 42)]
    [InlineData("1,234", 1234)]
    [InlineData("7-", -7)]
    [InlineData("1e3", 1000)]
    [InlineData("\u00a45", 5)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void ParseInt_reads_every_number_style_and_falls_back_to_zero(string text, int expected) =>
        Assert.Equal(expected, MathfExtensions.parseInt(text));

    [Fact]
    public void The_number_parsers_take_only_text()
    {
        // A boxed number is not text, so even 5 gives 0; callers turn a value into text first.
        Assert.Equal(0, MathfExtensions.parseInt(5));
        Assert.Equal(0, MathfExtensions.parseInt(null));
        Assert.Equal(0L, MathfExtensions.parseLong(5L));
        Assert.Equal(0f, MathfExtensions.parseFloat(1.5f));
    }

    /// <summary>
    /// 99999999999, too big for an int, fits in a long, while a real fraction such as 1.5 still
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("99999999999", 99999999999L)]
    [InlineData("(1.0)", -1L)]
    [InlineData("1.5", 0L)]
    [InlineData("x", 0L)]
    public void ParseLong(string text, long expected) => Assert.Equal(expected, MathfExtensions.parseLong(text));

    /// <summary>
    /// 1e39 is beyond the float maximum of about 3.4e38 and gives 0 instead of infinity; 1e-50 is
    /// too small for a float and ends at 0 as well.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("(2.5)", -2.5f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("2e-1", 0.2f)]
    [InlineData("x", 0f)]
    [InlineData("1e39", 0f)]
    [InlineData("-1e39", 0f)]
    [InlineData("1e-50", 0f)]
    public void ParseFloat(string text, float expected) => Assert.Equal(expected, MathfExtensions.parseFloat(text));

    /// <summary>
    /// Case does not matter, but the whole text must match, so "yes please" is false. Unlike the
    /// number parsers, this one accepts a boxed 1.
    /// </summary>
    public static TheoryData<object?, bool> BoolCases => new()
    {
        { "Yes", true }, { "no", false }, { "TRUE", true }, { "y", true }, { "1", true },
        { 1, true }, { "0", false }, { "yes please", false }, { "", false }, { null, false },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void ParseBool(object? raw, bool expected) => Assert.Equal(expected, MathfExtensions.parseBool(raw));

    [Fact]
    public void Field_readers_on_a_parsed_row()
    {
        // Five headers but four cells, so the row has no "Short" key. CSVReader has already typed
        // the others: 007 is stored as the int 7 and 1.50 as a float, which is why their text
        // comes back as "7" and "1.5".
        var row = CSVReader.Read("Code,Rate,Name,Flag,Short\n007,1.50,Aethon,yes")[0];

        Assert.Equal("7", JsonObjectExtensions.parseJsonString(row, "Code"));
        Assert.Equal("1.5", JsonObjectExtensions.parseJsonString(row, "Rate"));
        Assert.Equal("", JsonObjectExtensions.parseJsonString(row, "Short"));
        Assert.Equal("", JsonObjectExtensions.tryParseJsonString(row, "Short"));
        Assert.Equal(7, JsonObjectExtensions.parseJsonInt(row, "Code"));
        // The field is there but is not a number, so the result is 0 and nothing is thrown.
        Assert.Equal(0, JsonObjectExtensions.parseJsonInt(row, "Name"));
        Assert.Equal(1.5f, JsonObjectExtensions.parseJsonFloat(row, "Rate"));
        Assert.Equal(7L, JsonObjectExtensions.parseJsonLong(row, "Code"));
        Assert.True(JsonObjectExtensions.parseJsonBool(row, "Flag"));
        Assert.False(JsonObjectExtensions.tryParseJsonBool(row, "Short"));
        // The default of 9 is used only because the key is missing; "Code" on the next line keeps
        // its own 7.
        Assert.Equal(9, JsonObjectExtensions.tryParseJsonInt(row, "Short", 9));
        Assert.Equal(7, JsonObjectExtensions.tryParseJsonInt(row, "Code", 9));
    }

    [Fact]
    public void The_integer_and_float_readers_require_their_field()
    {
        // B has a header but no cell in this row, so its key is absent.
        var row = CSVReader.Read("A,B\n1")[0];
        Assert.Throws<KeyNotFoundException>(() => JsonObjectExtensions.parseJsonInt(row, "B"));
        Assert.Throws<KeyNotFoundException>(() => JsonObjectExtensions.parseJsonLong(row, "B"));
        Assert.Throws<KeyNotFoundException>(() => JsonObjectExtensions.parseJsonFloat(row, "B"));
        // A source that is not a map at all counts as one without the field.
        Assert.Throws<KeyNotFoundException>(() => JsonObjectExtensions.parseJsonInt("not a map", "A"));
    }

    /// <summary>
    /// The text is cut at underscores, spaces and brackets, the last piece is dropped and the rest
    /// are joined. "[ab_cd]" keeps both words because its closing bracket leaves an empty last
    /// piece; "plain" is itself the last piece, so nothing remains.
    /// </summary>
    [Theory]
    [InlineData("name_01", "name")]
    [InlineData("[ab_cd]", "abcd")]
    [InlineData("two words here", "twowords")]
    [InlineData("plain", "")]
    public void ParseCSVString_keeps_all_pieces_but_the_last(string text, string expected) =>
        Assert.Equal(expected, JsonObjectExtensions.parseCSVString(Row(text), "F"));

    /// <summary>
    /// The first and the last piece are dropped. In "[3;5;8]" the brackets make those two empty, so
    /// all three numbers stay; "3;5;8" has no brackets and loses 3 and 8. A colon or a space
    /// separates as well as a semicolon.
    /// </summary>
    [Theory]
    [InlineData("[3;5;8]", new[] { 3, 5, 8 })]
    [InlineData("3;5;8", new[] { 5 })]
    [InlineData("[4:5 6]", new[] { 4, 5, 6 })]
    [InlineData("[]", new int[0])]
    [InlineData("", new int[0])]
    public void ParseCSVObjListInt_uses_the_pieces_between_the_first_and_the_last(string text, int[] expected) =>
        Assert.Equal(expected, JsonObjectExtensions.parseCSVObjListInt(Row(text), "F"));

    [Fact]
    public void ParseCSVObjListInt_logs_and_skips_a_piece_that_is_not_a_number()
    {
        // The host is there to catch the log entry; the bad "x" is left out and 1 and 2 keep their
        // order.
        using var host = new HeadlessHost();
        Assert.Equal([1, 2], JsonObjectExtensions.parseCSVObjListInt(Row("[1;x;2]"), "F"));
        Assert.True(host.Logs.Contains("Parse List int: "));
    }

    /// <summary>
    /// "[a;;b]" gives five pieces, and only the two empty ones at the ends are dropped, not the one
    /// in the middle.
    /// </summary>
    [Fact]
    public void ParseCSVObjList_keeps_empty_pieces() =>
        Assert.Equal(["a", "", "b"], JsonObjectExtensions.parseCSVObjList(Row("[a;;b]"), "F", static s => s));

    [Fact]
    public void The_readers_accept_a_parsed_JSON_object()
    {
        var node = JsonNode.Parse("""{"L":[1,"2",3],"N":5,"S":"text","O":{"x":1}}""");
        // RootElement can be read only while its document is undisposed, so the document lives to
        // the end of the test.
        using var doc = JsonDocument.Parse("""{"N":6,"L":[7]}""");
        // Goes through TextOf because parseInt takes only text; that way the number 1 and the
        // string "2" in the same list both convert.
        static int ToInt(object? v) => MathfExtensions.parseInt(JsonObjectExtensions.TextOf(v));

        Assert.Equal([1, 2, 3], JsonObjectExtensions.parseJsonObjList(node, "L", ToInt));
        // An object, a string and a missing field give null, not an empty list, so callers can
        // tell "no list" from a list with no items.
        Assert.Null(JsonObjectExtensions.parseJsonObjList(node, "O", ToInt));
        Assert.Null(JsonObjectExtensions.parseJsonObjList(node, "S", ToInt));
        Assert.Null(JsonObjectExtensions.parseJsonObjList(node, "Missing", ToInt));
        Assert.Equal(5, JsonObjectExtensions.parseJsonInt(node, "N"));
        Assert.Equal("text", JsonObjectExtensions.parseJsonString(node, "S"));
        Assert.Equal(6, JsonObjectExtensions.parseJsonInt(doc.RootElement, "N"));
        Assert.Equal([7], JsonObjectExtensions.parseJsonObjList(doc.RootElement, "L", ToInt));
        Assert.Equal(1, JsonObjectExtensions.parseJsonObj(node, "O", o => JsonObjectExtensions.parseJsonInt(o, "x")));
        // Looking up a key in something that has none, such as 42 or null, gives null;
        // parseJsonInt is the one that throws.
        Assert.Null(JsonObjectExtensions.parseJsonKey(42, "N"));
        Assert.Null(JsonObjectExtensions.parseJsonKey(null, "N"));
    }

    private static Dictionary<string, object> Row(string value) => new() { ["F"] = value };
}
