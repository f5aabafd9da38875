/*
 * Turns the raw results of the start-up, idle, memory and refresh runs into text. One group of
 * methods writes absolute figures to a FigureTable, and the SideBySide group sets medians next to
 * those of an anchor with a target written as text. Nothing is measured or judged here, so each
 * run must have finished before it is passed in. The methods keep no state, and rows appear in the
 * order of the calls. Known reduces optional readings to one median, and F does the number
 * formatting for the rest.
 */
using System.Globalization;
using Bench.Shared;

namespace App.Bench;

/// <summary>Puts each part's measurements into the table, with its one-line summary.</summary>
internal static class Reports
{
    // The hub lets the sign-in routing start 2 s after the splash scene started it: the one wait on the way to the
    // sign-up screen that the app is asked to keep.
    private const double SplashWaitMs = 2000;

    /// <summary>
    /// Only runs with both a first frame and a sign-up screen count here, so every median below
    /// rests on the same set of runs. The section title gives that count beside the total.
    /// </summary>
    public static void Startup(FigureTable table, IReadOnlyList<StartupRun> runs)
    {
        var complete = runs.Where(r => r.FirstFrameMs is not null && r.AccountScreenMs is not null).ToList();
        table.Section($"1. start-up of the app in its window, fresh data folder ({complete.Count} of {runs.Count} runs complete)");
        // Stops before Spread, which can't take an empty list. A run without an exit code is
        // listed as killed, so exit codes 1, none and 0 print as "1, killed, 0".
        if (complete.Count == 0)
        {
            var exits = string.Join(", ", runs.Select(r => r.ExitCode?.ToString(CultureInfo.InvariantCulture) ?? "killed"));
            table.Add("runs", $"none drew a frame and the sign-up screen (exit codes {exits})");
            table.Summary("Start-up: not measured, no run reached the sign-up screen.");
            return;
        }

        var firstFrame = complete.Select(r => r.FirstFrameMs!.Value).ToList();
        var account = complete.Select(r => r.AccountScreenMs!.Value).ToList();
        var seen = complete.Select(r => r.FirstFrameSeenMs!.Value).ToList();
        // These launcher readings are optional even in a complete run, so each list may be shorter
        // than the others or empty. An empty one prints "not logged" instead of a median.
        var ready = complete.Where(r => r.RoutingReadySeenMs is not null).Select(r => r.RoutingReadySeenMs!.Value).ToList();
        var services = complete.Where(r => r.ServicesSeenMs is not null).Select(r => r.ServicesSeenMs!.Value).ToList();
        table.Add("in-process services listening (launcher)", services.Count > 0 ? $"{F(Stats.Median(services))} ms median" : "not logged");
        table.Add("process start to first drawn frame", Spread(firstFrame));
        table.Add("  the same, seen by the launcher", $"{F(Stats.Median(seen))} ms median");
        table.Add("account routing ready (launcher)", ready.Count > 0 ? $"{F(Stats.Median(ready))} ms median" : "not logged");
        table.Add("process start to sign-up screen drawn", Spread(account));
        var resident = complete.Where(r => r.ResidentBytes is not null).Select(r => r.ResidentBytes!.Value / (1024.0 * 1024)).ToList();
        table.Add("app's RSS on the sign-up screen at 5 s", resident.Count > 0 ? $"{F(Stats.Median(resident), "0.0")} MB median" : "not read");
        table.Add("frames drawn before the 6 s screenshot", $"{F(Stats.Median(complete.Select(r => (double)r.FramesDrawn).ToList()))} median");
        // Taken from the last run started, whether or not it was complete.
        table.Add("screenshot of the last run", runs[^1].Screenshot ?? "none saved");
        table.Summary($"Start-up: first frame {F(Stats.Median(firstFrame))} ms, sign-up screen {F(Stats.Median(account))} ms after process start (median of {complete.Count} runs in the window).");
    }

    /// <summary>
    /// Needs a MemoryRun whose Run has returned, since Start and End are null until then.
    /// </summary>
    public static void Memory(FigureTable table, MemorySample beforeApp, MemoryRun run)
    {
        var (start, end) = (run.Start!, run.End!);
        var pace = run.Paced ? "frames at 60 Hz of real time" : "frames skip a sixtieth each on the flow clock";
        table.Section($"2. memory over {F(run.AppMinutes, "0.0")} app minutes of use (headless, services in-process, {pace})");
        table.Add("this process before the app is composed", Both(beforeApp));
        table.Add("start: signed in, main scene, refreshed", Both(start));
        foreach (var (minute, frames, sample) in run.PerMinute)
        {
            table.Add($"  app minute {minute}, {frames} frames", Both(sample));
        }

        table.Add("end", Both(end));
        // The three-part formats give a gain a plus sign, a loss a minus sign and no change
        // neither: 3.24 prints +3.2, -1.26 prints -1.3. Managed memory gets a second decimal, as
        // its changes can be much smaller than those of the resident set.
        table.Add("change from start to end", $"RSS {F(end.ResidentMegabytes - start.ResidentMegabytes, "+0.0;-0.0;0.0")} MB, managed {F(end.ManagedMegabytes - start.ManagedMegabytes, "+0.00;-0.00;0.00")} MB");
        table.Add("frames / taps and keys / real time", $"{run.Frames} / {run.Actions} / {F(run.RealTime.TotalSeconds, "0.0")} s");
        table.Add("refreshes the app completed meanwhile", $"{run.Refreshes}");
        table.Add("pages and popups shown", string.Join(", ", run.Shown.Select(kv => $"{kv.Key} {kv.Value}")));
        table.Add("steps that missed", run.Misses.Count == 0 ? "none" : string.Join("; ", run.Misses.Select(kv => $"{kv.Key} x{kv.Value}")));
        table.Summary($"Memory: RSS {F(start.ResidentMegabytes, "0.0")} MB at start, {F(end.ResidentMegabytes, "0.0")} MB after {F(run.AppMinutes, "0.0")} app minutes and {run.Frames} frames; managed heap {F(start.ManagedMegabytes, "0.0")} -> {F(end.ManagedMegabytes, "0.0")} MB.");
    }

    /// <summary>
    /// Expects one run of each pacing, because First throws when one is absent. The cycle count in
    /// the title comes from the first run and is stated for every row, so the runs must have timed
    /// equally many cycles.
    /// </summary>
    public static void Refresh(FigureTable table, IReadOnlyList<RefreshRun> runs, double idleFrameBytes)
    {
        var count = runs[0].Milliseconds.Count;
        var fast = runs.First(r => r.Pacing == RefreshPacing.BackToBack);
        table.Section($"3. one refresh cycle on loopback (four backend reads and the listeners), {count} cycles per row, on settled code");
        var settling = fast.Settling;
        // Only the back-to-back run fills the unsettled and settling figures. The "20" here and
        // "by thousand" in the next row are plain text that repeats RefreshRun's warm-up and block
        // sizes, so they must be changed together with those constants.
        table.Add("just after sign-in (methods still compiling)", $"{F(Stats.Median(fast.UnsettledMilliseconds), "0.00")} / {F(Stats.Percentile(fast.UnsettledMilliseconds, 99), "0.00")} ms median / p99 of {fast.UnsettledMilliseconds.Count} cycles after 20");
        table.Add("then, for compiling to settle", $"{settling.Cycles} cycles in {F(settling.Time.TotalSeconds, "0.0")} s, {settling.MethodsCompiled} methods compiled; medians by thousand {string.Join(" / ", fast.SettlingBlockMedians.Select(m => F(m, "0.00")))} ms");
        foreach (var run in runs)
        {
            var name = run.Pacing == RefreshPacing.BackToBack ? "frames back to back" : "frames at 60 Hz";
            table.Add($"{name}: wall time median / p99", $"{F(Stats.Median(run.Milliseconds), "0.00")} / {F(Stats.Percentile(run.Milliseconds, 99), "0.00")} ms (min {F(run.Milliseconds.Min(), "0.00")}, max {F(run.Milliseconds.Max(), "0.00")})");
            // FramesRun is reset just before the timed cycles, so dividing by their number leaves
            // warm-up frames out. The cast keeps the fraction: 1100 frames over 200 cycles give
            // 5.5, not 5.
            table.Add($"  frames run per cycle", F(run.FramesRun / (double)run.Milliseconds.Count, "0.0"));
            table.Add($"  allocated on the main thread, median / p99", $"{F(Stats.Median(run.MainThreadBytes))} / {F(Stats.Percentile(run.MainThreadBytes, 99))} bytes");
            table.Add($"  allocated by the process, median / p99", $"{F(Stats.Median(run.ProcessBytes))} / {F(Stats.Percentile(run.ProcessBytes, 99))} bytes");
            // Failed cycles are timed like the others, so their durations are part of the medians
            // above.
            table.Add($"  failed cycles", $"{run.Failures}");
        }

        table.Add("an idle frame of the main scene allocates", $"{F(idleFrameBytes, "0.0")} bytes on the main thread");
        var paced = runs.First(r => r.Pacing == RefreshPacing.SixtyHertz);
        // The line mixes two runs: the settled and just-after-sign-in times come from the
        // back-to-back run, while the allocations come from the 60 Hz run.
        table.Summary($"Refresh: {F(Stats.Median(fast.Milliseconds), "0.00")} ms median / {F(Stats.Percentile(fast.Milliseconds, 99), "0.00")} ms p99 per cycle with frames back to back, settled ({F(Stats.Median(fast.UnsettledMilliseconds), "0.00")} ms median just after sign-in; {F(Stats.Median(paced.Milliseconds), "0.0")} ms median at the window's 60 Hz); {F(Stats.Median(paced.MainThreadBytes) / 1024, "0.0")} KB allocated on the main thread, {F(Stats.Median(paced.ProcessBytes) / 1024, "0.0")} KB in the whole process (app, client and backend).");
    }

    /// <summary>
    /// Called alone for a start-up-only benchmark and by SideBySideWindow for a full one, so both
    /// print the same rows. Unlike Startup it takes each figure from all runs that have it, so a
    /// run that drew a frame but never reached the sign-up screen still counts in the first row.
    /// </summary>
    public static void SideBySideStartup(SideBySide table, IReadOnlyList<StartupRun> startups, IReadOnlyList<AnchorRun> anchors)
    {
        var anchorFirst = Known(anchors.Select(a => a.FirstFrameMs));
        table.Add("process start -> first drawn frame", Known(startups.Select(r => r.FirstFrameMs)), anchorFirst, "ms", "0", "≤ 1.3×");
        var account = Known(startups.Select(r => r.AccountScreenMs));
        table.Add("process start -> sign-up screen drawn (anchor: the splash's wait)", account, SplashWaitMs, "ms", "0", $"≤ {F(SplashWaitMs + 300)} ms");
        // An unknown account time stays null through the subtraction. A median of 2180 ms shows as
        // 180 ms here, against the 300 ms allowed beyond the wait.
        table.Add("  the same beyond the splash's wait", account - SplashWaitMs, null, "ms", "0", "≤ 300 ms");
    }

    public static void Idle(FigureTable table, IdleRun idle)
    {
        // Threads below 0.05 ms would print as 0.0, so they are dropped before the six busiest are
        // taken. If the app ended before it was read, the dictionary is empty and so is the row's
        // value.
        var busiest = idle.MillisecondsByThread.Where(t => t.Value >= 0.05).OrderByDescending(t => t.Value).Take(6);
        table.Add("idle on the sign-up screen, CPU by thread", string.Join(", ", busiest.Select(t => $"{t.Key} {F(t.Value, "0.0")} ms")));
    }

    public static void SideBySideWindow(SideBySide table, IReadOnlyList<StartupRun> startups, IReadOnlyList<AnchorRun> anchors, IdleRun idle)
    {
        SideBySideStartup(table, startups, anchors);
        var anchorIdle = Known(anchors.Select(a => a.IdlePercent));
        table.Add("idle on the sign-up screen, CPU (anchor: waiting on events)", idle.CpuPercent, anchorIdle, "%", "0.000", "≤ 0.3 % of one core");
        table.Add("idle on the sign-up screen, threads", idle.Threads, Known(anchors.Select(a => (double?)a.Threads)), "", "0");
        table.Add("idle on the sign-up screen, resident memory", idle.ResidentMegabytes, Known(anchors.Select(a => a.ResidentMegabytes)), "MB", "0.0", "≤ 1.3×");
        table.Add("  of it the process's own (not mapped files)", idle.PrivateResidentMegabytes, Known(anchors.Select(a => a.PrivateResidentMegabytes)), "MB", "0.0");
        foreach (var kind in ResidentBreakdown.Kinds)
        {
            // A kind missing from a reading becomes null rather than 0, so Known leaves it out
            // instead of letting it pull the anchor's median down.
            var anchorKind = Known(anchors.Select(a => a.ResidentByKind.TryGetValue(kind, out var megabytes) ? megabytes : (double?)null));
            table.Add($"  of it {kind}", idle.ResidentByKind.TryGetValue(kind, out var ours) ? ours : null, anchorKind, "MB", "0.0");
        }
    }

    /// <summary>
    /// The anchor is a single bare request scaled to the reads of one cycle: with a median of 0.15
    /// ms, four reads give 0.600 ms to set beside the whole cycle.
    /// </summary>
    public static void SideBySideRefresh(SideBySide table, IReadOnlyList<RefreshRun> runs, List<double> bareRequests)
    {
        var fast = runs.First(r => r.Pacing == RefreshPacing.BackToBack);
        var request = Stats.Median(bareRequests);
        table.Add("one refresh cycle, median (anchor: four bare requests)", Stats.Median(fast.Milliseconds), RefreshRun.ReadsPerCycle * request, "ms", "0.000", "≤ 1.0 ms");
        table.Add("one refresh cycle, p99 (anchor: four bare requests' p99)", Stats.Percentile(fast.Milliseconds, 99), RefreshRun.ReadsPerCycle * Stats.Percentile(bareRequests, 99), "ms", "0.000");
        table.Add("  the same just after sign-in, methods still compiling", Stats.Median(fast.UnsettledMilliseconds), null, "ms", "0.000");
        // The app's side is null because this row shows only the unscaled request behind the
        // anchors above.
        table.Add("  a bare HttpClient request on loopback, median", null, request, "ms", "0.000");
        table.Add("  allocated by the process per cycle, median", Stats.Median(fast.ProcessBytes) / 1024, null, "KB", "0.0");
    }

    /// <summary>
    /// Median of the readings that exist and are finite, or null when none is left, so a part that
    /// failed gives an unknown figure rather than an exception. For example 310, null, 350 and 330
    /// give 330.
    /// </summary>
    private static double? Known(IEnumerable<double?> values)
    {
        var known = values.Where(v => v is not null && double.IsFinite(v.Value)).Select(v => v!.Value).ToList();
        return known.Count == 0 ? null : Stats.Median(known);
    }

    /// <summary>
    /// The list must not be empty and must be in run order, since "first run" is simply its first
    /// element. Startup passes complete runs only, so that is the first complete one.
    /// </summary>
    private static string Spread(List<double> values) =>
        $"{F(Stats.Median(values))} ms median (min {F(values.Min())}, max {F(values.Max())}; first run {F(values[0])})";

    private static string Both(MemorySample sample) =>
        $"RSS {F(sample.ResidentMegabytes, "0.0")} MB, managed {F(sample.ManagedMegabytes, "0.0")} MB (GC committed {F(sample.CommittedMegabytes, "0.0")} MB), {sample.Threads} threads";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Without a format
    /// the value is rounded to a whole number, so 1234.6 prints as 1235.
    /// </summary>
    private static string F(double value, string format = "0") => value.ToString(format, CultureInfo.InvariantCulture);
}
