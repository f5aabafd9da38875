using System.Diagnostics;
using Bench.Shared;

namespace Window.Bench;

/// <summary>
/// Starts the copy of this benchmark compiled ahead (ReadyToRun) that its Release build publishes beside it, as the
/// app's benchmark starts the app; this program itself where there is none (a Debug build).
/// </summary>
internal static class ReadyToRunCopy
{
    public static ProcessStartInfo With(params IEnumerable<string> args)
    {
        var copy = Path.Combine(AppContext.BaseDirectory, "ready-to-run", OperatingSystem.IsWindows() ? "UsdtSeller.Window.Bench.exe" : "UsdtSeller.Window.Bench");
        if (!File.Exists(copy))
        {
            return SelfProcess.With(args);
        }

        var start = new ProcessStartInfo(copy) { UseShellExecute = false };
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
