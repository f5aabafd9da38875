/*
 * Gathers section titles, rows and summaries in call order and writes nothing until Print, keeping
 * titles and rows in one list where a null value marks a title.
 */
namespace App.Bench;

/// <summary>The figures as they are measured, printed as a table in sections and then one summary line each.</summary>
internal sealed class FigureTable
{
    private const int RuleWidth = 110;

    private readonly List<(string Name, string? Value)> _rows = [];
    private readonly List<string> _summaries = [];

    public void Section(string title) => _rows.Add((title, null));

    public void Add(string name, string value) => _rows.Add((name, value));

    public void Summary(string line) => _summaries.Add(line);

    public void Print(TextWriter output)
    {
        // Titles are left out so a long one can't widen the name column. With no rows at all,
        // DefaultIfEmpty supplies the 0 that keeps Max from throwing.
        var width = _rows.Where(row => row.Value is not null).Select(row => row.Name.Length).DefaultIfEmpty(0).Max() + 2;
        var rule = new string('-', RuleWidth);
        foreach (var (name, value) in _rows)
        {
            if (value is null)
            {
                output.WriteLine(rule);
                output.WriteLine(name);
                output.WriteLine(rule);
            }
            else
            {
                output.WriteLine("  " + name.PadRight(width) + value);
            }
        }

        output.WriteLine(rule);
        foreach (var line in _summaries)
        {
            output.WriteLine(line);
        }
    }
}
