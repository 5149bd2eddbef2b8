/*
 * Gathers benchmark figures as rows of ready-made text and prints them as one aligned table.
 * Callers add rows while they measure, Print writes them in that order, and AllPass reduces them
 * to one verdict for the exit code. The row list is the only state, and printing leaves it
 * unchanged.
 */
using System.Globalization;

namespace Vorda.Bench.Desktop;

/// <summary>The one table the desktop benchmark prints: each figure, its floor, the ratio to it, its target, pass or miss.</summary>
public sealed class Report
{
    private readonly List<(string Figure, string Value, string Floor, string Ratio, string Target, bool? Pass)> _rows = [];

    public void Add(string figure, string value, string target, bool? pass) => _rows.Add((figure, value, "-", "-", target, pass));

    public void Add(string figure, string value, string floor, string ratio, string target, bool? pass) => _rows.Add((figure, value, floor, ratio, target, pass));

    /// <summary>
    /// Only an explicit false fails the report: a null row prints "-" and is passed over, and an
    /// empty report passes.
    /// </summary>
    public bool AllPass => _rows.TrueForAll(r => r.Pass != false);

    public void Print(TextWriter to)
    {
        string[] head = ["figure", "value", "floor", "ratio", "target"];
        var widths = new int[head.Length];
        for (var i = 0; i < head.Length; i++) widths[i] = head[i].Length;
        foreach (var r in _rows)
        {
            string[] cells = [r.Figure, r.Value, r.Floor, r.Ratio, r.Target];
            for (var i = 0; i < cells.Length; i++) widths[i] = Math.Max(widths[i], cells[i].Length);
        }
        string Line(string[] cells, string result) => string.Join("  ", cells.Select((c, i) => c.PadRight(widths[i]))) + "  " + result;
        to.WriteLine(Line(head, "result"));
        // Five two-space gaps and the six letters of "result": headings alone give 27 + 10 + 6 =
        // 43 dashes.
        to.WriteLine(new string('-', widths.Sum() + 2 * head.Length + 6));
        foreach (var r in _rows)
            to.WriteLine(Line([r.Figure, r.Value, r.Floor, r.Ratio, r.Target], r.Pass is null ? "-" : r.Pass.Value ? "pass" : "MISS"));
    }
}
