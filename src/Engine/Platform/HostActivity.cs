using Engine.Core;

namespace Engine.Platform;

/// <summary>The activity the app runs in: on a desktop host, the window of the runtime.</summary>
public sealed class HostActivity : Context
{
    private HostActivity(Runtime runtime)
        : base(runtime)
    {
    }

    /// <summary>The activity of the current runtime.</summary>
    public static HostActivity Current => Of(Runtime.Current);

    /// <summary>The activity of <paramref name="runtime"/>, made on first use.</summary>
    public static HostActivity Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new HostActivity(runtime));
}
