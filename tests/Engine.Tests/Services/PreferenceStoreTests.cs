/*
 * Checks a store of texts, integers and floats that is kept in one JSON file. Each set or delete
 * is written straight away, so tests open a second store on the same path to see what reached the
 * disk. When a write fails, the change stays in memory and HasUnsavedChanges tells so until a
 * later Save succeeds.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private string StorePath => _temp.File(PreferenceStore.FileName);

    [Fact]
    public void ValuesOfEveryTypeSurviveIntoANewStore()
    {
        var store = new PreferenceStore(new DataFolder(_temp.Path));
        // Quotes and a character outside ASCII have to pass through the JSON escaping unchanged.
        store.SetString("name", "Asha ₹ \"quoted\"");
        store.SetInt("count", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so the store needs some other way to write it.
        store.SetFloat("odd", float.NaN);

        var reloaded = new PreferenceStore(StorePath);

        Assert.Equal("Asha ₹ \"quoted\"", reloaded.GetString("name"));
        Assert.Equal(int.MinValue, reloaded.GetInt("count"));
        Assert.Equal(0.1f, reloaded.GetFloat("volume"));
        Assert.True(float.IsNaN(reloaded.GetFloat("odd")));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void AMissingKeyOrAKeyOfAnotherTypeGivesTheDefault()
    {
        var store = new PreferenceStore(StorePath);
        store.SetString("k", "text");

        // The key exists but holds a text, so a typed read treats it as absent, while HasKey below
        // ignores the type.
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.True(store.HasKey("k"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void SettingAKeyUnderAnotherTypeReplacesTheOldValue()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("k", 1);
        store.SetString("k", "one");

        var reloaded = new PreferenceStore(StorePath);

        Assert.Equal("one", reloaded.GetString("k"));
        // If the old integer were still stored beside the text, this would give 1 instead of -1.
        Assert.Equal(-1, reloaded.GetInt("k", -1));
    }

    [Fact]
    public void DeletingKeysIsWrittenToTheFile()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("a", 1);
        store.SetString("b", "2");
        store.SetFloat("c", 3f);

        store.DeleteKey("a");
        // No Save is called, so a new store sees the deletion only if DeleteKey wrote the file
        // itself.
        Assert.False(new PreferenceStore(StorePath).HasKey("a"));
        Assert.True(new PreferenceStore(StorePath).HasKey("b"));

        store.DeleteAll();
        var reloaded = new PreferenceStore(StorePath);
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    /// <summary>
    /// The cases are JSON cut off midway, an empty file, an array as the root, a text where an
    /// integer belongs, and control characters.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\": {\"a\": ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsReadAsEmptyWithAWarningAndThenReplaced(string corrupt)
    {
        File.WriteAllText(StorePath, corrupt);

        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey("a"));
        Assert.Contains(_log.Warnings, w => w.Contains(StorePath));

        // The unreadable file must not block later writes; the next set replaces it.
        store.SetString("a", "fresh");
        Assert.Equal("fresh", new PreferenceStore(StorePath).GetString("a"));
    }

    [Fact]
    public void AChangeThatCannotBeWrittenIsKeptAndSaveWritesItLater()
    {
        var store = new PreferenceStore(StorePath);
        store.SetString("a", "old");
        var blocker = AtomicFile.TemporaryPathFor(StorePath);
        // A folder at the temporary path makes the write fail while the old file stays whole.
        Directory.CreateDirectory(blocker);

        store.SetString("a", "new");

        Assert.Equal("new", store.GetString("a"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("old", new PreferenceStore(StorePath).GetString("a"));
        Assert.Contains(_log.Warnings, w => w.Contains(StorePath));

        // With the obstacle gone, Save has to write the change held since the failed set, without
        // the value being set again.
        Directory.Delete(blocker);
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("new", new PreferenceStore(StorePath).GetString("a"));
    }
}
