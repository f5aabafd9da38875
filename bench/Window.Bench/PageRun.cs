using System.Diagnostics;
using System.Globalization;
using Bench.Shared;

namespace Window.Bench;

/// <summary>One run of the widget page in a process of its own (so that start-up counts from its own start), and its figures.</summary>
internal sealed class PageRun
{
    public const string Argument = "--page";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly Dictionary<string, double> _figures = [];

    public double? this[string name] => _figures.TryGetValue(name, out var value) ? value : null;

    public static PageRun Measure(IEnumerable<string> extraArgs)
    {
        var run = new PageRun();
        var start = ReadyToRunCopy.With([Argument, .. extraArgs]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Split(' ') is ["[figure]", var name, var value]
                && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                run._figures[name] = number;
            }
        }

        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
        }

        return run;
    }

    /// <summary>Prints a figure for the parent to read.</summary>
    public static void Report(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[figure] {name} {value:0.000}"));
}
