/*
 * Checks how the pool reuses, refuses, caps and destroys items. The Pool helper wires every
 * callback to a shared event list, so tests can assert which callbacks ran and in what order as
 * well as the counts.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ObjectPoolTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    private readonly List<string> _events = [];
    /// <summary>
    /// Raised only by the factory, so ids run from 1 in order of creation and a reused item keeps
    /// its number.
    /// </summary>
    private int _created;

    private ObjectPool<Item> Pool(bool collectionCheck = true, int maxSize = 10000) => new(
        () => new Item(++_created),
        onGet: i => _events.Add($"get {i.Id}"),
        onRelease: i => _events.Add($"release {i.Id}"),
        onDestroy: i => _events.Add($"destroy {i.Id}"),
        collectionCheck: collectionCheck,
        maxSize: maxSize);

    [Fact]
    public void AReturnedItemIsHandedOutAgainInsteadOfANewOne()
    {
        var pool = Pool();
        var first = pool.Get();
        pool.Release(first);

        var again = pool.Get();

        Assert.Same(first, again);
        // CountAll includes items in use, so it is 1 while nothing is idle.
        Assert.Equal(1, pool.CountAll);
        Assert.Equal(0, pool.CountInactive);
        Assert.Equal(["get 1", "release 1", "get 1"], _events);
    }

    [Fact]
    public void ReturningAnItemThePoolAlreadyHoldsIsRefused()
    {
        var pool = Pool();
        var item = pool.Get();
        pool.Release(item);

        var e = Assert.Throws<InvalidOperationException>(() => pool.Release(item));

        Assert.Equal("Trying to release an object that has already been released to the pool.", e.Message);
        Assert.Equal(1, pool.CountInactive);
        // The refusal comes before the release callback, so only the first return is recorded.
        Assert.Equal(["get 1", "release 1"], _events);
    }

    [Fact]
    public void WithoutTheCollectionCheckADoubleReturnIsTakenTwice()
    {
        var pool = Pool(collectionCheck: false);
        var item = pool.Get();
        pool.Release(item);

        pool.Release(item);

        // One item was created, yet the pool now holds it twice.
        Assert.Equal(2, pool.CountInactive);
    }

    [Fact]
    public void ItemsReturnedBeyondTheMaximumAreDestroyed()
    {
        var pool = Pool(maxSize: 2);
        // Three items are taken before any is returned, so three are created. The first two
        // returns fill the pool and the third is destroyed, which lowers CountAll from 3 to 2.
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };

        foreach (var item in items)
        {
            pool.Release(item);
        }

        Assert.Equal(2, pool.CountInactive);
        Assert.Equal(2, pool.CountAll);
        Assert.Equal("destroy 3", _events[^1]);
        Assert.Single(_events, e => e.StartsWith("destroy", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearDestroysEveryIdleItemAndForgetsTheCount()
    {
        var pool = Pool();
        var a = pool.Get();
        var b = pool.Get();
        // This third item stays out. Clear destroys only items 1 and 2 but still sets CountAll to
        // 0, not 1.
        pool.Get();
        pool.Release(a);
        pool.Release(b);

        pool.Clear();

        Assert.Equal(0, pool.CountInactive);
        Assert.Equal(0, pool.CountAll);
        // Sorted because the order of destruction is not part of what is promised.
        Assert.Equal(["destroy 1", "destroy 2"], _events.Where(e => e.StartsWith("destroy", StringComparison.Ordinal)).Order());
    }
}
