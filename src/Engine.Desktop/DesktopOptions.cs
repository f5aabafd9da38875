using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// What the command line asks of the window: <c>--screenshot &lt;path&gt; --after &lt;seconds&gt;</c> saves a PNG of
/// the window that long after start, once its page has started, and then closes it; <c>--msaa</c> smooths edges by 4× multisampling (cheap on a
/// GPU) instead of the renderer's corner masks. Arguments it does not know are left to the app.
/// </summary>
public sealed record DesktopOptions
{
    public const double DefaultScreenshotDelay = 1.0;

    /// <summary>Where to save the screenshot, as a full path; null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds after start at which the screenshot is taken (later if the page has not started by then).</summary>
    public double ScreenshotAfter { get; init; } = DefaultScreenshotDelay;

    public string Title { get; init; } = "USDT Seller";

    /// <summary>Whether the window is multisampled; otherwise rounded corners are smoothed by textures.</summary>
    public bool Multisampling { get; init; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    options = options with { ScreenshotPath = Path.GetFullPath(ValueAfter(args, ref i)) };
                    break;
                case "--msaa":
                    options = options with { Multisampling = true };
                    break;
                case "--after":
                    var text = ValueAfter(args, ref i);
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || !double.IsFinite(seconds))
                    {
                        throw new ArgumentException($"--after wants a number of seconds, not '{text}'.");
                    }

                    options = options with { ScreenshotAfter = seconds };
                    break;
            }
        }

        return options;
    }

    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} wants a value.");
        }

        return args[++i];
    }
}
