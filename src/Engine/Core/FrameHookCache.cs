using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Remembers which component types override the per-frame hook, so idle pages cost nothing per frame.</summary>
internal static class FrameHookCache
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Has(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var method = t.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    });
}
