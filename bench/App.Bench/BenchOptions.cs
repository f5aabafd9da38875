using System.Globalization;

namespace App.Bench;

/// <summary>What the command line asks of the benchmark.</summary>
internal sealed record BenchOptions
{
    public const string Usage =
        "usage: UsdtSeller.App.Bench [--minutes N] [--paced] [--runs N] [--cycles N] [--idle-seconds N] [--startup-only] [--no-window] [--app <path to UsdtSeller>]";

    /// <summary>App minutes of use before the memory is read at the end.</summary>
    public double Minutes { get; init; } = 10;

    /// <summary>Frames of the stretch of use at 60 Hz of real time, so that it takes its minutes.</summary>
    public bool Paced { get; init; }

    /// <summary>Start-ups of the real app in the window.</summary>
    public int Runs { get; init; } = 5;

    /// <summary>Measured refresh cycles (after a warm-up of their own).</summary>
    public int Cycles { get; init; } = 200;

    /// <summary>Seconds the app is left on the sign-up screen before its idle cost is read.</summary>
    public const double IdleSettleSeconds = 20;

    /// <summary>Seconds over which the idle app's CPU is read.</summary>
    public double IdleSeconds { get; init; } = 10;

    public bool Window { get; init; } = true;

    /// <summary>Only the start-ups beside their anchors: no idle, memory or refresh part.</summary>
    public bool StartupOnly { get; init; }

    /// <summary>The app to start; unless given, the copy compiled ahead (ReadyToRun) that the Release build publishes beside the benchmark.</summary>
    public string? AppPath { get; init; }

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BenchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--minutes" => options with { Minutes = Number(args, ref i) },
                "--runs" => options with { Runs = (int)Number(args, ref i) },
                "--cycles" => options with { Cycles = (int)Number(args, ref i) },
                "--idle-seconds" => options with { IdleSeconds = Number(args, ref i) },
                "--paced" => options with { Paced = true },
                "--no-window" => options with { Window = false },
                "--startup-only" => options with { StartupOnly = true },
                "--app" => options with { AppPath = Path.GetFullPath(Value(args, ref i)) },
                _ => throw new ArgumentException($"Unknown argument '{args[i]}'."),
            };
        }

        return options;
    }

    private static double Number(IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new ArgumentException($"{args[i - 1]} wants a positive number, not '{text}'.");
    }

    private static string Value(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} wants a value.");
}
