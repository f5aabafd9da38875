namespace App.Shell;

/// <summary>
/// The app's own options (<c>--verbose</c> shows debug lines in the terminal); the window's (<c>--screenshot</c>,
/// <c>--after</c>, <c>--msaa</c>) are read by the window. A flow's screenshots go to the working folder unless
/// <see cref="ScreenshotDirectory"/> names one; the working folder is looked up only then (looked up at every start,
/// it held the window's opening back by 4 ms).
/// </summary>
public sealed record CommandLine(string? FlowPath, bool Headless, string? ScreenshotDirectory, bool Verbose = false, string? DataDirectory = null)
{
    public const string Usage =
        "usage: UsdtSeller [--data-dir <folder>] [--flow <file> [--headless] [--screenshots <folder>]] [--screenshot <file.png> --after <seconds>] [--msaa] [--verbose]";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? flow = null;
        string? data = null;
        var headless = false;
        var verbose = false;
        string? screenshots = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--flow" when i + 1 < args.Count:
                    flow = Path.GetFullPath(args[++i]);
                    break;
                case "--flow":
                    throw new ArgumentException("--flow wants the path of a flow file.");
                case "--headless":
                    headless = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--screenshots" when i + 1 < args.Count:
                    screenshots = Path.GetFullPath(args[++i]);
                    break;
                case "--screenshots":
                    throw new ArgumentException("--screenshots wants the folder the flow's screenshots go to.");
                case "--data-dir" when i + 1 < args.Count && args[i + 1].Trim().Length > 0:
                    data = Path.GetFullPath(args[++i]);
                    break;
                case "--data-dir":
                    throw new ArgumentException("--data-dir wants the folder that holds the app's data.");
            }
        }

        return new CommandLine(flow, headless, screenshots, verbose, data);
    }
}
