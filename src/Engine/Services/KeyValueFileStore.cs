using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Date-times, and short texts that go with them, saved under string keys in one JSON file (the default file) in the
/// data folder. Each date-time keeps its <see cref="DateTimeKind"/> across runs; every save is written at once, atomically;
/// a file that cannot be read counts as empty, with a warning.
/// </summary>
public sealed class KeyValueFileStore
{
    public const string DefaultFileName = "keyvalues.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private readonly object _gate = new();
    private Dictionary<string, string> _values;

    public KeyValueFileStore(DataFolder folder)
        : this(folder.FilePath(DefaultFileName))
    {
    }

    public KeyValueFileStore(string defaultFilePath)
    {
        DefaultFilePath = defaultFilePath;
        _values = Read(defaultFilePath);
    }

    public string DefaultFilePath { get; }

    /// <summary>Stores the value in memory and writes the file; a failed write is logged as a warning.</summary>
    public void Save(string key, DateTime value) => Store(key, value.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Stores a text as <see cref="Save(string, DateTime)"/> stores a date-time.</summary>
    public void SaveText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, value);
    }

    public bool TryLoadText(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var found = _values.TryGetValue(key, out var text);
            value = text ?? "";
            return found;
        }
    }

    public bool TryLoad(string key, out DateTime value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var text))
            {
                value = default;
                return false;
            }

            if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
            {
                return true;
            }

            Log.Warning($"Key-value file {DefaultFilePath} holds no date-time under '{key}'; the value is ignored.");
            return false;
        }
    }

    public DateTime Load(string key, DateTime defaultValue) => TryLoad(key, out var value) ? value : defaultValue;

    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Forgets every key and removes the default file; a file that cannot be removed is logged as a warning.</summary>
    public void DeleteDefaultFile()
    {
        lock (_gate)
        {
            _values = [];
            try
            {
                File.Delete(DefaultFilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Key-value file {DefaultFilePath} could not be deleted: {e.Message}");
            }
        }
    }

    private void Store(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = text;
            try
            {
                AtomicFile.WriteAllText(DefaultFilePath, JsonSerializer.Serialize(_values, JsonOptions), ownerOnly: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Key-value file {DefaultFilePath} could not be written; '{key}' is kept for this run only: {e.Message}");
            }
        }
    }

    private static Dictionary<string, string> Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return [];
            }

            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path), JsonOptions) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Key-value file {path} could not be read and is treated as empty: {e.Message}");
            return [];
        }
    }
}
