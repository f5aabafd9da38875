/*
 * Collects benchmark rows as finished text and writes them as a pipe-delimited table. Add turns a
 * pair of numbers into cells and works out their ratio; Print later sizes the columns from the
 * stored text, so rows come out in the order they were added. Numbers use the invariant culture,
 * which keeps the output the same under other regional settings.
 */
using System.Globalization;

namespace Bench.Shared;

/// <summary>
/// Figures printed beside their anchors: what was measured, what the anchor gave in the same run, the ratio, and
/// the goal the ratio is read against.
/// </summary>
internal sealed class SideBySide
{
    private readonly List<(string Figure, string Ours, string Anchor, string Ratio, string Goal)> _rows = [];

    public void Add(string figure, double? ours, double? anchor, string unit, string format = "0.0", string goal = "")
    {
        // A missing, zero or NaN anchor gives a dash instead of a division; 13 against an anchor
        // of 10 gives 1.30×.
        var ratio = ours is { } o && anchor is { } a && a > 0 ? (o / a).ToString("0.00", CultureInfo.InvariantCulture) + "×" : "—";
        _rows.Add((figure, Show(ours, unit, format), Show(anchor, unit, format), ratio, goal));
    }

    public void Print(TextWriter output)
    {
        string[] header = ["figure", "this project", "anchor", "ratio", "goal"];
        var widths = new int[header.Length];
        for (var i = 0; i < header.Length; i++)
        {
            // DefaultIfEmpty keeps Max from throwing when no row has been added; the header then
            // sets the width.
            widths[i] = Math.Max(header[i].Length, _rows.Select(r => Column(r, i).Length).DefaultIfEmpty(0).Max());
        }

        void Line(Func<int, string> cell) =>
            output.WriteLine("| " + string.Join(" | ", Enumerable.Range(0, header.Length).Select(i => cell(i).PadRight(widths[i]))) + " |");

        Line(i => header[i]);
        Line(i => new string('-', widths[i]));
        foreach (var row in _rows)
        {
            Line(i => Column(row, i));
        }
    }

    private static string Column((string Figure, string Ours, string Anchor, string Ratio, string Goal) row, int i) => i switch
    {
        0 => row.Figure,
        1 => row.Ours,
        2 => row.Anchor,
        3 => row.Ratio,
        _ => row.Goal,
    };

    /// <summary>
    /// NaN and infinity become a dash, like a missing value.
    /// </summary>
    private static string Show(double? value, string unit, string format) =>
        value is { } v && double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) + " " + unit : "—";
}
