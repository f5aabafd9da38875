using Engine.Services;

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

        foreach (var level in Enum.GetValues<LogLevel>())
        {
            sink.Write(level, "line");
        }

        var tags = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ')[1].Trim('[', ']'));
        Assert.Equal(shown, tags);
    }

    [Fact]
    public void ConsoleLeavesDebugLinesOutByDefault()
    {
        var output = new StringWriter();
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
        now = now.AddSeconds(1);
        sink.Write(LogLevel.Error, "second");

        var lines = ReadShared(sink.PathFor(new DateOnly(2026, 12, 23)));
        Assert.Equal(["10:00:00.000 [INFO] first", "10:00:01.000 [ERROR] second"], lines);
    }

    [Fact]
    public void EachDayGetsItsOwnFileAndOnlyTheLastSevenAreKept()
    {
        var logs = _temp.File("logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "not a log");
        var now = new DateTime(2026, 12, 1, 12, 0, 0);
        using var sink = new FileLogSink(logs, () => now);

        for (var day = 0; day < 9; day++)
        {
            sink.Write(LogLevel.Info, $"day {day + 1}");
            now = now.AddDays(1);
        }

        var kept = Directory.GetFiles(logs, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal([.. Enumerable.Range(3, 7).Select(d => $"usdtseller-2026-12-{d:00}.log")], kept);
        Assert.Equal(["12:00:00.000 [INFO] day 9"], ReadShared(sink.PathFor(new DateOnly(2026, 12, 9))));
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
    }

    [Fact]
    public void AnUnwritableLogFolderNeverThrowsAndIsReportedOnce()
    {
        var blocked = _temp.File("logs");
        File.WriteAllText(blocked, "a file where the folder should be");
        var errors = new StringWriter();
        using var sink = new FileLogSink(blocked, errors: errors);

        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Warning, "two");
        sink.Write(LogLevel.Error, "three");

        var reported = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reported);
        Assert.Contains(blocked, reported[0]);
    }

    [Fact]
    public void LinesWrittenFromManyThreadsAllArriveWhole()
    {
        var day = new DateTime(2026, 12, 23, 8, 0, 0);
        using var sink = new FileLogSink(_temp.File("logs"), () => day);

        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 250; i++)
            {
                sink.Write(LogLevel.Info, $"thread {thread} line {i}");
            }
        });

        var lines = ReadShared(sink.PathFor(DateOnly.FromDateTime(day)));
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^08:00:00\.000 \[INFO\] thread \d line \d+$", line));
        Assert.Equal(2000, lines.Distinct().Count());
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }
}
