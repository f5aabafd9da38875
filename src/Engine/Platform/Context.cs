using Engine.Core;
using Engine.Services;

namespace Engine.Platform;

/// <summary>
/// The Android-style entry to the platform's system services, so app code written against the Android API runs on
/// every host. Each service is backed by the matching service of the runtime.
/// </summary>
public class Context
{
    /// <summary>The name under which <see cref="GetSystemService"/> gives the <see cref="ClipboardManager"/>.</summary>
    public const string ClipboardService = "clipboard";

    private readonly Runtime _runtime;

    protected Context(Runtime runtime) => _runtime = runtime;

    /// <summary>The context of the whole application; there is one per runtime.</summary>
    public Context GetApplicationContext() => HostActivity.Of(_runtime);

    /// <summary>
    /// The system service registered under <paramref name="name"/>, or null when the name is unknown or the host
    /// provides no such service.
    /// </summary>
    public object? GetSystemService(string name) => name switch
    {
        ClipboardService when _runtime.Services.TryGet<IClipboard>() is { } clipboard => new ClipboardManager(clipboard),
        _ => null,
    };
}
