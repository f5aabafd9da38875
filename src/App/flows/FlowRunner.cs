using System.Diagnostics;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;

namespace App.Flows;

/// <summary>
/// Plays a flow against the running app through the same input routing the window uses, and stops at the first
/// step that does not hold. The driver's frames take the time of a <see cref="FlowClock"/>: real time, plus what
/// the flow skips.
/// </summary>
public sealed class FlowRunner(UiDriver driver, FlowClock clock, TextWriter output)
{
    private const double DefaultWaitLimitSeconds = 20;
    private const double OperatorLimitSeconds = 60;
    private const double LongestFrameSeconds = 0.25;
    private int _toastCursor;

    public IFlowOperator? Operator { get; init; }

    /// <summary>Saves a screenshot to the path; null when the flow runs without a window.</summary>
    public Func<string, bool>? Screenshot { get; init; }

    /// <summary>Runs every step; returns false and reports the failing step when one does not hold.</summary>
    public bool Run(IReadOnlyList<FlowStep> steps)
    {
        foreach (var step in steps)
        {
            try
            {
                Execute(step);
                output.WriteLine($"ok   {step}");
            }
            catch (Exception e) when (e is FlowFailedException or InvalidOperationException or FormatException)
            {
                output.WriteLine($"FAIL {step}");
                output.WriteLine($"     {e.Message}");
                output.WriteLine($"     On screen: {string.Join(" | ", driver.VisibleTexts())}");
                return false;
            }
        }

        output.WriteLine($"{steps.Count} steps passed.");
        return true;
    }

    private void Execute(FlowStep step)
    {
        var args = step.Arguments;
        switch (step.Verb, args.Count)
        {
            case ("tap", 1):
                driver.Tap(args[0]);
                Settle();
                break;
            case ("type", 1):
                driver.Type(args[0]);
                Settle();
                break;
            case ("type", 2):
                driver.Type(args[0], args[1]);
                Settle();
                break;
            case ("press", 1):
                var (key, modifiers) = ParseKey(args[0]);
                driver.Press(key, modifiers);
                Settle();
                break;
            case ("wait", 1):
                Skip(Seconds(args[0]));
                break;
            case ("wait-for", 1 or 2):
                WaitFor(() => driver.IsVisible(args[0]), args.Count == 2 ? Seconds(args[1]) : DefaultWaitLimitSeconds, () => $"'{args[0]}' was not shown");
                break;
            case ("expect", 1):
                Settle();
                Check(driver.IsVisible(args[0]), $"'{args[0]}' is not shown");
                break;
            case ("expect-not", 1):
                Settle();
                Check(!driver.IsVisible(args[0]), $"'{args[0]}' is shown");
                break;
            case ("expect-toast", 1 or 2):
                var waitStart = driver.Toasts.Count;
                var unmatchedBefore = ToastTexts(_toastCursor, waitStart);
                WaitFor(
                    () => TakeToast(args[0]),
                    args.Count == 2 ? Seconds(args[1]) : DefaultWaitLimitSeconds,
                    () => $"no toast '{args[0]}' (during the wait: {ToastTexts(waitStart, driver.Toasts.Count)}; "
                        + $"shown before it and not yet expected: {unmatchedBefore})");
                break;
            case ("expect-file-line", 1):
                WaitFor(() => FileOnClipboardHasLine(args[0]), DefaultWaitLimitSeconds, () => FileLineFailure(args[0]));
                break;
            case ("screenshot", 1):
                Settle();
                if (Screenshot is null)
                {
                    output.WriteLine($"     (no window: screenshot {args[0]} skipped)");
                }
                else
                {
                    Check(Screenshot(args[0]), $"the screenshot {args[0]} could not be saved");
                }

                break;
            case ("operator", > 0):
                // Frames go on while the command runs: it may wait for a request that only a running frame sends.
                var command = (Operator ?? throw new FlowFailedException("This run has no backend operator (the services are not local)."))
                    .RunAsync(args);
                WaitFor(() => command.IsCompleted, OperatorLimitSeconds, () => $"the operator command '{string.Join(' ', args)}' did not finish");
                output.WriteLine($"     {command.GetAwaiter().GetResult()}");
                break;
            default:
                throw new FlowFailedException($"'{step.Verb}' does not take {args.Count} argument(s).");
        }
    }

    // The file is the one whose path the app last put on the clipboard, as it does with a saved statement's.
    private string? PathOnClipboard() => driver.Runtime.Services.TryGet<IClipboard>()?.GetText();

    private bool FileOnClipboardHasLine(string text) =>
        PathOnClipboard() is { } path && File.Exists(path) && File.ReadLines(path).Any(line => line.Contains(text, StringComparison.Ordinal));

    private string FileLineFailure(string text) => PathOnClipboard() is { } path && File.Exists(path)
        ? $"no line of {path} holds '{text}'"
        : $"the clipboard holds no path of a file ({PathOnClipboard() ?? "nothing"})";

    private bool TakeToast(string text)
    {
        var history = driver.Toasts;
        for (var i = _toastCursor; i < history.Count; i++)
        {
            if (history[i].Text == text)
            {
                _toastCursor = i + 1;
                return true;
            }
        }

        return false;
    }

    private string ToastTexts(int from, int to)
    {
        var texts = driver.Toasts.Skip(from).Take(to - from).Select(t => $"'{t.Text}'").ToArray();
        return texts.Length == 0 ? "none" : string.Join(", ", texts);
    }

    /// <summary>
    /// Runs frames in real time until the condition holds or the limit (real seconds) has passed; at least one frame
    /// runs, so a short limit still gives the app its turn. The failure is described when it happens.
    /// </summary>
    private void WaitFor(Func<bool> condition, double limitSeconds, Func<string> failure)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (frames > 0 && watch.Elapsed.TotalSeconds > limitSeconds)
            {
                throw new FlowFailedException($"{failure()} within {limitSeconds:0.#} s");
            }

            Thread.Sleep(5);
            driver.Step(0);
            frames++;
        }
    }

    /// <summary>Lets the frames after an input run: the click's handlers, a show animation, a queued request start.</summary>
    private void Settle()
    {
        for (var i = 0; i < 30; i++)
        {
            clock.Skip(1.0 / 60);
            driver.Step(0);
        }
    }

    private void Skip(double seconds)
    {
        var remaining = seconds;
        while (remaining > 0)
        {
            var frame = Math.Min(LongestFrameSeconds, remaining);
            clock.Skip(frame);
            driver.Step(0);
            remaining -= frame;
        }

        Settle();
    }

    private static void Check(bool holds, string failure)
    {
        if (!holds)
        {
            throw new FlowFailedException(failure);
        }
    }

    private static double Seconds(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0
            ? seconds
            : throw new FlowFailedException($"'{text}' is not a number of seconds.");

    private static (Key Key, KeyModifiers Modifiers) ParseKey(string text)
    {
        var modifiers = KeyModifiers.None;
        var name = text;
        while (name.IndexOf('+') is var plus and > 0)
        {
            modifiers |= name[..plus].ToLowerInvariant() switch
            {
                "shift" => KeyModifiers.Shift,
                "ctrl" or "control" => KeyModifiers.Control,
                _ => throw new FlowFailedException($"'{name[..plus]}' is not a modifier (Shift, Ctrl)."),
            };
            name = name[(plus + 1)..];
        }

        return Enum.TryParse<Key>(name, ignoreCase: true, out var key)
            ? (key, modifiers)
            : throw new FlowFailedException($"'{text}' is not a key (Tab, Enter, Escape, Shift+Tab, Ctrl+A, ...).");
    }
}
