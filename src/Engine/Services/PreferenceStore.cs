using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Services;

/// <summary>
/// Small typed settings (text, whole numbers, decimals) under string keys, kept in one JSON file in the data folder.
/// Every change is written at once, atomically; a change that could not be written stays in memory and is
/// written by the next change or by <see cref="Save"/>. A file that cannot be read counts as empty, with a warning.
/// A key holds one value: setting it under another type replaces the old one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly string _path;
    private readonly object _gate = new();
    private Contents _contents;
    private bool _unsaved;

    public PreferenceStore(DataFolder folder)
        : this(folder.FilePath(FileName))
    {
    }

    public PreferenceStore(string path)
    {
        _path = path;
        _contents = Read(path);
    }

    /// <summary>True while a change is held only in memory because the file could not be written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _unsaved;
            }
        }
    }

    public string GetString(string key, string defaultValue = "") => Get(c => c.Strings, key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(c => c.Ints, key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(c => c.Floats, key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(c => c.Strings, key, value);
    }

    public void SetInt(string key, int value) => Set(c => c.Ints, key, value);

    public void SetFloat(string key, float value) => Set(c => c.Floats, key, value);

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _contents.Strings.ContainsKey(key) || _contents.Ints.ContainsKey(key) || _contents.Floats.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            var removed = _contents.Strings.Remove(key) | _contents.Ints.Remove(key) | _contents.Floats.Remove(key);
            if (removed)
            {
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _contents = new Contents();
            Write();
        }
    }

    /// <summary>Writes changes that an earlier write could not store; does nothing when all are stored.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_unsaved)
            {
                Write();
            }
        }
    }

    private T Get<T>(Func<Contents, Dictionary<string, T>> section, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return section(_contents).TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    private void Set<T>(Func<Contents, Dictionary<string, T>> section, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var values = section(_contents);
            if (values.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value))
            {
                return;
            }

            _contents.Strings.Remove(key);
            _contents.Ints.Remove(key);
            _contents.Floats.Remove(key);
            values[key] = value;
            Write();
        }
    }

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_contents, JsonOptions), ownerOnly: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            Log.Warning($"Preferences could not be written to {_path}; they are kept in memory for now: {e.Message}");
        }
    }

    private static Contents Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return new Contents();
            }

            var contents = JsonSerializer.Deserialize<Contents>(File.ReadAllText(path), JsonOptions) ?? new Contents();
            contents.Strings ??= [];
            contents.Ints ??= [];
            contents.Floats ??= [];
            return contents;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} could not be read and is treated as empty: {e.Message}");
            return new Contents();
        }
    }

    private sealed class Contents
    {
        public Dictionary<string, string> Strings { get; set; } = [];

        public Dictionary<string, int> Ints { get; set; } = [];

        public Dictionary<string, float> Floats { get; set; } = [];
    }
}
