namespace VantryUI;

public abstract partial class Screen
{
    // Values keep their runtime type, so a typed read can check it; a key is added once and never replaced.
    public class Data
    {
        private readonly Dictionary<string, object?> _data;

        public Data() => _data = new Dictionary<string, object?>(StringComparer.Ordinal);

        public Data(int capacity) => _data = new Dictionary<string, object?>(capacity, StringComparer.Ordinal);

        public void Add(string key, object? data) => _data.Add(key, data);

        public void Add<T>(string key, T data) => _data.Add(key, data);

        public object? Get(string key)
        {
            if (!_data.TryGetValue(key, out var datum))
            {
                throw new KeyNotFoundException($"[VantryUI.Screen.Data] No object found for key '{key}'");
            }

            return datum;
        }

        public T? Get<T>(string key) => Convert<T>(key, Get(key));

        public bool TryGet(string key, out object? datum) => _data.TryGetValue(key, out datum);

        // A missing key gives false; a value of the wrong type still throws.
        public bool TryGet<T>(string key, out T? datum)
        {
            if (!_data.TryGetValue(key, out var stored))
            {
                datum = default;
                return false;
            }

            datum = Convert<T>(key, stored);
            return true;
        }

        private static T? Convert<T>(string key, object? datum)
        {
            if (datum is T typed)
            {
                return typed;
            }

            // A stored null is a valid reference or nullable value, but never a plain value type.
            if (datum is null && default(T) is null)
            {
                return default;
            }

            throw new InvalidCastException($"[VantryUI.Screen.Data] Could not cast data object '{key}' to type '{typeof(T).Name}'");
        }
    }
}
