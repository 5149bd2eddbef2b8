namespace Vorda.Game.Config;

/// <summary>
/// What the import checks in a sheet before it reads its rows: that it has records, that the
/// header names the required columns, and that no record line has more cells than the header
/// has columns. An overfull line means a comma inside a cell, which would shift the later cells
/// (a price read from a piece of the description turns a paid card free), so the import refuses
/// it instead. A negative value where only a count makes sense is refused too: a negative price
/// would pay the player for an unlock. Integer cells that will read as 0 only draw a warning, and
/// so do rows whose key repeats an earlier row's, which the import then drops.
/// </summary>
internal sealed record SheetLayout(string SheetName, string[] RequiredColumns, string[] IntegerColumns, string[] NonNegativeColumns, string? UniqueColumn)
{
    public static readonly SheetLayout Monsters = new(FilePaths.MontersSheet, ["Id", "Atk", "Def", "Price"], ["Id", "Atk", "Def", "Price"], ["Price"], "Id");
    // Every theme row is kept, repeated ids included, so there is nothing to warn about.
    public static readonly SheetLayout Themes = new(FilePaths.ThemeSheet, ["Id", "TypeReward"], ["Id"], [], null);

    /// <summary>The problems that stop the import of this sheet; warnings go to <paramref name="warnings"/>.</summary>
    public List<string> Check(string text, List<string> warnings)
    {
        var problems = new List<string>();
        var lines = CSVReader.SplitLines(text);
        if (text.Length == 0 || lines.Length < 2)
        {
            problems.Add($"{SheetName} is empty or has only a header line.");
            return problems;
        }

        var header = CSVReader.SplitCells(lines[0]);
        foreach (var column in RequiredColumns)
            if (Array.IndexOf(header, column) < 0)
                problems.Add($"{SheetName} has no column \"{column}\" in its header line.");

        var records = 0;
        var unique = UniqueColumn is null ? -1 : Array.IndexOf(header, UniqueColumn);
        var firstLineOfKey = new Dictionary<int, int>();
        for (var i = 0; i < lines.Length; i++)
            if (NotText(lines[i]) is { } found)
                problems.Add($"{SheetName} line {i + 1}, column {found.Column}: {found.What}; cells take printable text only.");
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = CSVReader.SplitCells(lines[i]);
            if (cells[0].Length == 0) continue;
            records++;
            var lineNumber = i + 1;
            if (cells.Length > header.Length)
            {
                problems.Add($"{SheetName} line {lineNumber} has {cells.Length} cells but the sheet has {header.Length} columns; a cell holds a comma.");
                continue;
            }
            foreach (var column in IntegerColumns)
            {
                var j = Array.IndexOf(header, column);
                if (j < 0 || j >= cells.Length) continue;
                var cellText = JsonObjectExtensions.TextOf(CSVReader.ValueOf(cells[j]));
                if (!MathfExtensions.ReadsAsInt(cellText))
                    warnings.Add($"{SheetName} line {lineNumber}: \"{column}\" holds '{cellText}', which is not a whole number; it imports as 0.");
            }
            foreach (var column in NonNegativeColumns)
            {
                var j = Array.IndexOf(header, column);
                if (j < 0 || j >= cells.Length) continue;
                var value = MathfExtensions.parseInt(JsonObjectExtensions.TextOf(CSVReader.ValueOf(cells[j])));
                if (value < 0) problems.Add($"{SheetName} line {lineNumber}: \"{column}\" is {value}; it cannot be negative.");
            }
            if (unique >= 0 && unique < cells.Length)
            {
                var key = MathfExtensions.parseInt(JsonObjectExtensions.TextOf(CSVReader.ValueOf(cells[unique])));
                if (firstLineOfKey.TryGetValue(key, out var first))
                    warnings.Add($"{SheetName} lines {first} and {lineNumber} have the same \"{UniqueColumn}\" {key}; line {lineNumber} is not used.");
                else firstLineOfKey[key] = lineNumber;
            }
        }
        if (records == 0) problems.Add($"{SheetName} has no record lines.");
        return problems;
    }

    /// <summary>
    /// The first character of <paramref name="line"/> that no name or description may hold: a
    /// control character (tab and the line ends aside), a direction override that would turn the
    /// text around on screen, or the replacement mark a download leaves for bytes that were not
    /// UTF-8 text. Null when there is none.
    /// </summary>
    private static (int Column, string What)? NotText(string line)
    {
        for (var c = 0; c < line.Length; c++)
        {
            var ch = line[c];
            if (ch is '\t' or '\r' or '\n') continue;
            if (char.IsControl(ch) || ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069')
                return (c + 1, $"the control character U+{(int)ch:X4}");
            if (ch == '\uFFFD') return (c + 1, "a byte that is not UTF-8 text (U+FFFD, the mark of an unreadable byte)");
        }
        return null;
    }
}
