namespace Engine.Services;

/// <summary>
/// Keeps idle items for reuse. <see cref="Get"/> hands out an idle item or creates one; <see cref="Release"/>
/// takes it back, or destroys it when <c>maxSize</c> idle items are already held.
/// </summary>
public sealed class ObjectPool<T> : IDisposable
    where T : class
{
    private readonly List<T> _idle;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly bool _collectionCheck;
    private readonly int _maxSize;

    /// <param name="create">Makes a new item when none is idle.</param>
    /// <param name="onGet">Runs on an item as it is handed out.</param>
    /// <param name="onRelease">Runs on an item as it comes back.</param>
    /// <param name="onDestroy">Runs on an item the pool drops: beyond <paramref name="maxSize"/>, or on <see cref="Clear"/>.</param>
    /// <param name="collectionCheck">Refuse to take back an item the pool already holds.</param>
    /// <param name="defaultCapacity">Room reserved for idle items at the start.</param>
    /// <param name="maxSize">The most idle items kept.</param>
    public ObjectPool(
        Func<T> create,
        Action<T>? onGet = null,
        Action<T>? onRelease = null,
        Action<T>? onDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentOutOfRangeException.ThrowIfNegative(defaultCapacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _collectionCheck = collectionCheck;
        _maxSize = maxSize;
        _idle = new List<T>(Math.Min(defaultCapacity, maxSize));
    }

    /// <summary>Items created and not yet destroyed, idle or handed out.</summary>
    public int CountAll { get; private set; }

    public int CountActive => CountAll - CountInactive;

    public int CountInactive => _idle.Count;

    public T Get()
    {
        T item;
        if (_idle.Count == 0)
        {
            item = _create();
            CountAll++;
        }
        else
        {
            item = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
        }

        _onGet?.Invoke(item);
        return item;
    }

    /// <exception cref="InvalidOperationException">The item is already idle in this pool and the collection check is on.</exception>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_collectionCheck && _idle.Exists(idle => ReferenceEquals(idle, item)))
        {
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        }

        _onRelease?.Invoke(item);
        if (_idle.Count < _maxSize)
        {
            _idle.Add(item);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Destroys every idle item; items handed out are no longer counted.</summary>
    public void Clear()
    {
        var idle = _idle.ToArray();
        _idle.Clear();
        CountAll = 0;
        if (_onDestroy is not null)
        {
            foreach (var item in idle)
            {
                _onDestroy(item);
            }
        }
    }

    public void Dispose() => Clear();
}
