/*
 * Pins the line format, level filter, daily files, retention, buffering and failure handling of
 * the console and file log sinks. Two clocks are injected separately: the lambda supplies the time
 * stamp and the day of each line, while the FakeTimeProvider drives the flush timer and moves only
 * when a test advances it. Plain lines are held until FlushDelay has passed, so a test must
 * advance that provider, write a warning or error, or dispose the sink before it looks for them.
 * ReadShared reads the files back, in most cases with the sink still open.
 */
using Engine.Services;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Services;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(LogLevel.Debug, "09:05:03.007 [DEBUG] Getting wallet")]
    [InlineData(LogLevel.Info, "09:05:03.007 [INFO] Getting wallet")]
    [InlineData(LogLevel.Warning, "09:05:03.007 [WARNING] Getting wallet")]
    [InlineData(LogLevel.Error, "09:05:03.007 [ERROR] Getting wallet")]
    public void ConsoleLineCarriesTimeOfDayLevelAndMessage(LogLevel level, string expected)
    {
        var output = new StringWriter();
        // Single-digit parts show the padding: hour 9 becomes 09 and 7 ms becomes 007. The date is
        // not part of a console line.
        var sink = new ConsoleLogSink(output, () => new DateTime(2026, 12, 23, 9, 5, 3, 7), LogLevel.Debug);

        sink.Write(level, "Getting wallet");

        Assert.Equal(expected + Environment.NewLine, output.ToString());
    }

    [Theory]
    [InlineData(LogLevel.Info, new[] { "INFO", "WARNING", "ERROR" })]
    [InlineData(LogLevel.Debug, new[] { "DEBUG", "INFO", "WARNING", "ERROR" })]
    [InlineData(LogLevel.Error, new[] { "ERROR" })]
    public void ConsoleShowsOnlyLinesAtOrAboveItsMinimumLevel(LogLevel minimum, string[] shown)
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, () => new DateTime(2026, 12, 23, 9, 5, 3), minimum);

        // GetValues returns the levels in ascending numeric order, and each is written once, so
        // the expected tags are listed in that order too.
        foreach (var level in Enum.GetValues<LogLevel>())
        {
            sink.Write(level, "line");
        }

        // A line such as "09:05:03.000 [INFO] line" splits at the spaces, and its second piece
        // without the brackets is INFO.
        var tags = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ')[1].Trim('[', ']'));
        Assert.Equal(shown, tags);
    }

    [Fact]
    public void ConsoleLeavesDebugLinesOutByDefault()
    {
        var output = new StringWriter();
        // No minimum is passed, so the default level is what gets tested.
        var sink = new ConsoleLogSink(output);

        sink.Write(LogLevel.Debug, "raylib: Initializing raylib");

        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void FileLinesCanBeReadWhileTheSinkIsStillOpen()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        using var sink = new FileLogSink(_temp.File("logs"), () => now);

        sink.Write(LogLevel.Info, "first");
        // The sink's lambda captures this variable, so changing it moves the stamp of the next
        // line.
        now = now.AddSeconds(1);
        sink.Write(LogLevel.Error, "second");

        // No waiting is needed, because the error is written at once and takes the held first line
        // with it.
        var lines = ReadShared(sink.PathFor(new DateOnly(2026, 12, 23)));
        Assert.Equal(["10:00:00.000 [INFO] first", "10:00:01.000 [ERROR] second"], lines);
    }

    [Fact]
    public void EachDayGetsItsOwnFileAndOnlyTheLastSevenAreKept()
    {
        var logs = _temp.File("logs");
        Directory.CreateDirectory(logs);
        // A file that is not a log is put among the logs to show that the clean-up leaves it
        // alone.
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "not a log");
        var now = new DateTime(2026, 12, 1, 12, 0, 0);
        var time = new FakeTimeProvider();
        using var sink = new FileLogSink(logs, () => now, time: time);

        // One open sink passes through nine days, 1 to 9 December, and has to change files as the
        // date changes. With seven kept, days 1 and 2 must go.
        for (var day = 0; day < 9; day++)
        {
            sink.Write(LogLevel.Info, $"day {day + 1}");
            now = now.AddDays(1);
        }

        // The line of day 9 is still held, since no later day or severe line has pushed it out.
        time.Advance(FileLogSink.FlushDelay);

        var kept = Directory.GetFiles(logs, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Range(3, 7) yields days 3 to 9. The listing order of a folder is not guaranteed, so
        // names are sorted, and two-digit days make ordinal order the date order.
        Assert.Equal([.. Enumerable.Range(3, 7).Select(d => $"usdtseller-2026-12-{d:00}.log")], kept);
        Assert.Equal(["12:00:00.000 [INFO] day 9"], ReadShared(sink.PathFor(new DateOnly(2026, 12, 9))));
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
    }

    [Fact]
    public void AnUnwritableLogFolderNeverThrowsAndIsReportedOnce()
    {
        // A plain file takes the name the folder needs, so the folder cannot be created.
        var blocked = _temp.File("logs");
        File.WriteAllText(blocked, "a file where the folder should be");
        var errors = new StringWriter();
        using var sink = new FileLogSink(blocked, errors: errors);

        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Warning, "two");
        sink.Write(LogLevel.Error, "three");

        var reported = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Three failed writes leave a single report. It goes to the injected error writer, as the
        // log itself is what failed.
        Assert.Single(reported);
        Assert.Contains(blocked, reported[0]);
    }

    [Fact]
    public void LinesWrittenFromManyThreadsAllArriveWhole()
    {
        var day = new DateTime(2026, 12, 23, 8, 0, 0);
        var time = new FakeTimeProvider();
        using var sink = new FileLogSink(_temp.File("logs"), () => day, time: time);

        // Eight work items of 250 lines make 2000. The index names the work item, and the pool may
        // run several of them on one thread.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 250; i++)
            {
                sink.Write(LogLevel.Info, $"thread {thread} line {i}");
            }
        });
        time.Advance(FileLogSink.FlushDelay);

        var lines = ReadShared(sink.PathFor(DateOnly.FromDateTime(day)));
        Assert.Equal(2000, lines.Length);
        // The pattern catches lines mixed into each other, and the distinct count below catches a
        // repeated line that makes up for a lost one.
        Assert.All(lines, line => Assert.Matches(@"^08:00:00\.000 \[INFO\] thread \d line \d+$", line));
        Assert.Equal(2000, lines.Distinct().Count());
    }

    [Fact]
    public void PlainLinesReachTheFileTogetherWithinTheFlushDelay()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        var time = new FakeTimeProvider();
        using var sink = new FileLogSink(_temp.File("logs"), () => now, time: time);
        var path = sink.PathFor(new DateOnly(2026, 12, 23));

        sink.Write(LogLevel.Info, "Getting wallet");
        time.Advance(FileLogSink.FlushDelay / 2);
        sink.Write(LogLevel.Debug, "GET /api/v1/transaction/getToWalletAddress -> 200 in 0.1 ms");
        // ReadShared throws if the file is missing, so this also shows that the file already
        // exists, still empty, while both lines are held.
        Assert.Empty(ReadShared(path));

        // The delay runs from the first line held, so a steady stream of lines cannot keep them out of the file.
        time.Advance(FileLogSink.FlushDelay / 2);
        Assert.Equal(
            ["10:00:00.000 [INFO] Getting wallet", "10:00:00.000 [DEBUG] GET /api/v1/transaction/getToWalletAddress -> 200 in 0.1 ms"],
            ReadShared(path));

        // A line after the first flush must start a new delay, or it would stay held.
        sink.Write(LogLevel.Info, "success Getting wallet");
        time.Advance(FileLogSink.FlushDelay);
        Assert.Equal("10:00:00.000 [INFO] success Getting wallet", ReadShared(path)[^1]);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "WARNING")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void AWarningOrErrorReachesTheFileAtOnceWithTheLinesBeforeIt(LogLevel level, string tag)
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        // The fake time is never advanced, so only the level of the second line can cause the
        // write.
        using var sink = new FileLogSink(_temp.File("logs"), () => now, time: new FakeTimeProvider());

        sink.Write(LogLevel.Info, "Getting userdata from backend");
        sink.Write(level, "Request timeout");

        Assert.Equal(
            ["10:00:00.000 [INFO] Getting userdata from backend", $"10:00:00.000 [{tag}] Request timeout"],
            ReadShared(sink.PathFor(new DateOnly(2026, 12, 23))));
    }

    [Fact]
    public void DisposingWritesOutTheLinesStillHeldAndEndsTheTimer()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        var time = new FakeTimeProvider();
        // There is no using here, because disposing is the step under test.
        var sink = new FileLogSink(_temp.File("logs"), () => now, time: time);
        sink.Write(LogLevel.Info, "Quitting");

        sink.Dispose();
        // A write after disposal must neither throw nor reach the file, and advancing the time
        // shows that no timer is left to write it.
        sink.Write(LogLevel.Info, "after the end");
        time.Advance(FileLogSink.FlushDelay);

        Assert.Equal(["10:00:00.000 [INFO] Quitting"], ReadShared(sink.PathFor(new DateOnly(2026, 12, 23))));
    }

    /// <summary>
    /// Opens with write and delete sharing because the sink may still have the file open for
    /// writing; a stricter share mode would be refused on Windows. Lines are split at \n with a
    /// trailing \r removed, so either line ending works, and an empty file gives an empty array.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }
}
