/*
 * Checks that the store keeps date-times and texts under string keys in one file. Tests of what
 * survives save through one store and read through a second one opened on the same path, so a pass
 * proves what is on disk and not just what the first store remembers. Every test runs in its own
 * temporary folder, and the log capture is in place before a store is made, so warnings about
 * unreadable or unwritable files can be asserted.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class KeyValueFileStoreTests : IDisposable
{
    private const string Key = "lastverificationemailsendtime";

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private string StorePath => _temp.File(KeyValueFileStore.DefaultFileName);

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void ADateTimeComesBackWithItsValueAndKind(DateTimeKind kind)
    {
        // The extra 1234567 ticks are 0.1234567 s, so all seven fractional digits must survive; a
        // text form that stops at milliseconds would fail here.
        var saved = new DateTime(2026, 12, 23, 7, 8, 9, kind).AddTicks(1234567);
        // Saves through the folder constructor and reloads by path, which also proves that the
        // folder form picks the default file name.
        new KeyValueFileStore(new DataFolder(_temp.Path)).Save(Key, saved);

        var reloaded = new KeyValueFileStore(StorePath);

        Assert.True(reloaded.TryLoad(Key, out var loaded));
        Assert.Equal(saved, loaded);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(kind, loaded.Kind);
        Assert.Equal(saved, reloaded.Load(Key, DateTime.MinValue));
    }

    [Fact]
    public void ATextBesideADateTimeComesBackAndGoesWithTheDefaultFile()
    {
        var store = new KeyValueFileStore(new DataFolder(_temp.Path));
        store.Save(Key, new DateTime(2026, 12, 23, 7, 8, 9, DateTimeKind.Utc));
        store.SaveText("mark", "2026-12-23T07:08:09.0000000Z boot 42");

        var reloaded = new KeyValueFileStore(StorePath);
        Assert.True(reloaded.TryLoadText("mark", out var text));
        Assert.Equal("2026-12-23T07:08:09.0000000Z boot 42", text);
        Assert.False(reloaded.TryLoadText("other", out var missing));
        Assert.Equal("", missing);

        reloaded.DeleteDefaultFile();
        Assert.False(new KeyValueFileStore(StorePath).TryLoadText("mark", out _));
    }

    [Fact]
    public void AMissingKeyGivesTheDefault()
    {
        var store = new KeyValueFileStore(StorePath);
        // Another key is saved first, so the miss below comes from the key and not from an absent
        // file.
        store.Save("other", DateTime.UnixEpoch);

        Assert.False(store.KeyExists(Key));
        Assert.False(store.TryLoad(Key, out _));
        Assert.Equal(DateTime.MinValue, store.Load(Key, DateTime.MinValue));
    }

    [Fact]
    public void DeletingTheDefaultFileForgetsEveryKeyNowAndOnTheNextRun()
    {
        var store = new KeyValueFileStore(StorePath);
        store.Save(Key, DateTime.UnixEpoch);

        store.DeleteDefaultFile();

        // Deletion has to reach both the file and the values this store holds in memory, and the
        // last check opens a new store as the next run would.
        Assert.False(File.Exists(StorePath));
        Assert.False(store.KeyExists(Key));
        Assert.False(new KeyValueFileStore(StorePath).KeyExists(Key));
    }

    /// <summary>
    /// The cases are JSON cut off midway, valid JSON with a number where a text belongs, and no
    /// JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"lastverificationemailsendtime\": ")]
    [InlineData("{\"lastverificationemailsendtime\": 42}")]
    [InlineData("not json at all")]
    public void ACorruptFileIsReadAsEmptyWithAWarning(string corrupt)
    {
        File.WriteAllText(StorePath, corrupt);

        var store = new KeyValueFileStore(StorePath);

        Assert.False(store.KeyExists(Key));
        Assert.Contains(_log.Warnings, w => w.Contains(StorePath));
    }

    [Fact]
    public void AValueThatIsNoDateTimeIsIgnoredWithAWarning()
    {
        // The file itself is well formed here and only the value fails to parse, so the warning
        // has to name the key instead of the path.
        File.WriteAllText(StorePath, "{\"lastverificationemailsendtime\": \"yesterday\"}");

        var store = new KeyValueFileStore(StorePath);

        Assert.False(store.TryLoad(Key, out _));
        Assert.Equal(DateTime.MinValue, store.Load(Key, DateTime.MinValue));
        Assert.Contains(_log.Warnings, w => w.Contains(Key));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenLeavesTheOldFileAndWarns()
    {
        var store = new KeyValueFileStore(StorePath);
        var first = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        store.Save(Key, first);
        // A folder standing where the temporary file belongs makes the write fail before the real
        // file is touched.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(StorePath));

        store.Save(Key, first.AddDays(1));

        // The running store goes on with the new value, 2 January, while a store opened afresh
        // still finds 1 January on disk.
        Assert.Equal(first.AddDays(1), store.Load(Key, DateTime.MinValue));
        Assert.Equal(first, new KeyValueFileStore(StorePath).Load(Key, DateTime.MinValue));
        Assert.Contains(_log.Warnings, w => w.Contains(StorePath));
    }
}
