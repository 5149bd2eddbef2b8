/*
 * Collects result rows in the order they are added and prints them as one aligned table once the
 * measuring is done.
 */
using System.Globalization;

namespace Vorda.Bench.Desktop;

/// <summary>The one table the desktop benchmark prints: each figure, its target, pass or miss.</summary>
public sealed class Report
{
    private readonly List<(string Figure, string Value, string Target, bool? Pass)> _rows = [];

    public void Add(string figure, string value, string target, bool? pass) => _rows.Add((figure, value, target, pass));

    /// <summary>
    /// Only an explicit false fails. A null pass marks a figure for reading only, so it counts
    /// neither for nor against.
    /// </summary>
    public bool AllPass => _rows.TrueForAll(r => r.Pass != false);

    public void Print(TextWriter to)
    {
        // Each column is as wide as its longest cell, but never narrower than its heading. Max
        // throws on an empty sequence, so at least one row must have been added.
        var w0 = Math.Max(6, _rows.Max(r => r.Figure.Length));
        var w1 = Math.Max(5, _rows.Max(r => r.Value.Length));
        var w2 = Math.Max(6, _rows.Max(r => r.Target.Length));
        to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"figure".PadRight(w0)}  {"value".PadRight(w1)}  {"target".PadRight(w2)}  result"));
        to.WriteLine(new string('-', w0 + w1 + w2 + 14));
        foreach (var (figure, value, target, pass) in _rows)
            to.WriteLine($"{figure.PadRight(w0)}  {value.PadRight(w1)}  {target.PadRight(w2)}  {(pass is null ? "-" : pass.Value ? "pass" : "MISS")}");
    }
}
