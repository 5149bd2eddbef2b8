using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorda.Game.Config;

/// <summary>
/// Turns CSV text into rows: maps from header name to an int, a float or a text. Lines are cut
/// at every comma, quotes or not, so a cell can never hold a comma. Malformed text gives odd
/// rows, never an exception.
/// </summary>
public static class CSVReader
{
    public static readonly string SPLIT_RE;
    public static readonly string LINE_SPLIT_RE;
    public static readonly char[] TRIM_CHARS;

    private static readonly Regex CellSplit;
    private static readonly Regex LineSplit;

#pragma warning disable CA1810 // the three constants are set together, in one place
    static CSVReader()
    {
        SPLIT_RE = ",";
        LINE_SPLIT_RE = "\\r\\n|\\n\\r|\\n|\\r";
        TRIM_CHARS = ['"'];
        CellSplit = new Regex(SPLIT_RE, RegexOptions.CultureInvariant);
        LineSplit = new Regex(LINE_SPLIT_RE, RegexOptions.CultureInvariant);
    }
#pragma warning restore CA1810

    public static List<Dictionary<string, object>> Read(string dataText)
    {
        var rows = new List<Dictionary<string, object>>();
        var lines = SplitLines(dataText);
        if (lines.Length < 2) return rows;

        var header = SplitCells(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = SplitCells(lines[i]);
            if (cells.Length == 0 || cells[0].Length == 0) continue;

            var row = new Dictionary<string, object>(StringComparer.Ordinal);
            for (var j = 0; j < header.Length && j < cells.Length; j++)
                row[header[j]] = ValueOf(cells[j]);
            rows.Add(row);
        }
        return rows;
    }

    internal static string[] SplitLines(string text) => LineSplit.Split(text);

    internal static string[] SplitCells(string line) => CellSplit.Split(line);

    /// <summary>
    /// A cell without its outer quotes and backslashes, typed as int, float or text. A number
    /// beyond the float range stays text: storing it as infinity would carry it into every sum.
    /// </summary>
    internal static object ValueOf(string cell)
    {
        var value = cell.Trim(TRIM_CHARS).Replace("\\", "", StringComparison.Ordinal);
        // One fixed number format, so a sheet reads the same on every machine.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return value;
    }
}
