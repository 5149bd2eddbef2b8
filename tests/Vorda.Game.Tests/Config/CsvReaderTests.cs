/*
 * Pins down how CSVReader types and splits text and how CSVExtensions reads files. Most of it is a
 * table: Describe turns the parsed rows into one line in which each value shows its type, and that
 * line is compared with the expected one. The last test reads real files, by path and through the
 * content folder.
 */
using System.Globalization;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

public class CsvReaderTests
{
    // Each row is written as key=value with its stored type: 7 (int), 1.5f (float), 'x' (text).
    public static TheoryData<string, string, string> Cases => new()
    {
        { "header and one line break", "Id,Name\n", "" },
        { "header without line break", "Id,Name", "" },
        { "empty text", "", "" },
        { "CR LF, LF CR, LF and CR mixed", "A,B\r\n1,x\n\r2,y\n3,z\r4,w", "A=1 B='x' / A=2 B='y' / A=3 B='z' / A=4 B='w'" },
        { "two line feeds leave an empty line that is skipped", "A\n1\n\n2", "A=1 / A=2" },
        { "CR LF twice is one empty line", "A\r\n\r\n1", "A=1" },
        { "a line with an empty first cell is skipped", "A,B\n,x\n1,y", "A=1 B='y'" },
        { "a quoted comma cuts the cell and drops the last one", "A,B,C\n1,\"x,y\",z", "A=1 B='x' C='y'" },
        { "a doubled quote inside stays doubled", "A\n\"say \"\"hi\"\" now\"", "A='say \"\"hi\"\" now'" },
        { "quotes at the ends go, however many", "A,B\n\"\"\"abc,abc\"\"\"", "A='abc' B='abc'" },
        { "backslashes are removed everywhere", "A\na\\b\\", "A='ab'" },
        { "numbers are typed and normalised", "A,B,C\n007,1.50,-12", "A=7 B=1.5f C=-12" },
        { "exponent reads as a float", "A\n1e3", "A=1000f" },
        { "spaces around a number go, around a text stay", "A,B\n 5 , abc ", "A=5 B=' abc '" },
        { "a short row lacks the trailing keys", "A,B,C\n1,x", "A=1 B='x'" },
        { "the later of two equal headers wins", "A,A\n1,2", "A=2" },
        { "header cells keep quotes and spaces", "\"A\", B\n1,2", "\"A\"=1  B=2" },
        { "a quoted number is a number", "A\n\"42\"", "A=42" },
        { "a number beyond the float range stays text", "A,B\n1e39,-1e39", "A='1e39' B='-1e39'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Read_turns_text_into_typed_rows(string name, string text, string expected)
    {
        // The message carries the case's name and the actual rows, which a bare comparison would
        // not show together.
        Assert.True(expected == Describe(CSVReader.Read(text)), $"{name}: got {Describe(CSVReader.Read(text))}");
    }

    [Fact]
    public void ReadCSV_reads_a_file_or_gives_null_when_there_is_none_and_resources_come_from_the_content_folder()
    {
        var content = Path.Combine(Path.GetTempPath(), "vorda-csv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "sheets"));
        try
        {
            File.WriteAllText(Path.Combine(content, "sheets", "t.csv"), "\uFEFFId,Name\n3,Neon\n4,Grove\n");
            // The host supplies the folder that ReadCSVFromResources reads from. Being declared
            // inside the try, it is disposed before the finally block deletes that folder.
            using var host = new Vorda.Engine.Hosting.HeadlessHost(new() { ContentFolder = content });
            static string Name(Dictionary<string, object> row) => JsonObjectExtensions.parseJsonString(row, "Name");

            Assert.Equal(["Neon", "Grove"], CSVExtensions.ReadCSV(Path.Combine(content, "sheets", "t.csv"), Name));
            Assert.Null(CSVExtensions.ReadCSV(Path.Combine(content, "sheets", "none.csv"), Name));
            Assert.Equal(["Neon", "Grove"], CSVExtensions.ReadCSVFromResources("sheets/t.csv", Name));
            // The two readers differ on a missing file: by path the answer is null, from resources
            // it is an exception.
            Assert.Throws<FileNotFoundException>(() => CSVExtensions.ReadCSVFromResources("sheets/none.csv", Name));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    /// <summary>
    /// No rows gives an empty string, which is why the cases with only a header expect "".
    /// </summary>
    private static string Describe(List<Dictionary<string, object>> rows) =>
        string.Join(" / ", rows.Select(row => string.Join(" ", row.Select(kv => $"{kv.Key}={Tag(kv.Value)}"))));

    /// <summary>
    /// The suffix f tells the float 1000 from the int 1000, and the invariant culture keeps 1.5
    /// from turning into 1,5 on some machines. Any other type shows up by name and so fails the
    /// comparison.
    /// </summary>
    private static string Tag(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture) + "f",
        string s => $"'{s}'",
        _ => $"?{value.GetType().Name}",
    };
}
