using Engine.Core;
using Engine.Services;
using Engine.UI;
using UsdtSeller.Platform;

namespace App.Tests.Support;

/// <summary>
/// One test's engine: a <see cref="Runtime"/> on a <see cref="ManualClock"/>, a memory log sink, the preference and
/// key-value stores in a fresh temporary data folder, a trusted clock, the toast service and an
/// <see cref="HttpTransport"/> on the main-thread queue, all registered in the runtime's services; every button gets
/// its click sound, as in the app.
/// <see cref="Step"/> moves the clock and runs a frame; <see cref="StepUntil"/> runs frames until a condition
/// holds, for replies that arrive from real servers. Disposing quits the application and destroys every object,
/// so no single instance outlives the test.
/// </summary>
public sealed class AppTestFixture : IDisposable
{
    // A safety bound for replies from loopback servers, not a measured time: it only turns a hang into a failure.
    private static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(20);

    private readonly SemaphoreSlim _posted = new(0);

    public AppTestFixture()
    {
        // Its own runtime, log, identity default and backend address, beside the tests running at the same time.
        AmbientScope.Ensure();
        Runtime = new Runtime(Clock);
        Engine.Services.Log.AddScopedSink(Log);
        DataPath = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", Guid.NewGuid().ToString("N"));
        Data = new DataFolder(DataPath);
        var services = Runtime.Services;
        services.Add(Data);
        Preferences = services.Add(new PreferenceStore(Data));
        KeyValues = services.Add(new KeyValueFileStore(Data));
        TrustedClock = services.Add(new TrustedClock(Clock));
        Toasts = services.Add(new ToastService());
        Http = services.Add(new HttpTransport(Runtime.MainThread));
        Runtime.MainThread.Posted += WakeUp;
        App.Shell.ButtonSound.GiveEveryButton(Runtime);
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public string DataPath { get; }

    public DataFolder Data { get; }

    public PreferenceStore Preferences { get; }

    public KeyValueFileStore KeyValues { get; }

    public TrustedClock TrustedClock { get; }

    public ToastService Toasts { get; }

    public HttpTransport Http { get; }

    public IEnumerable<string> Infos => Log.Messages(LogLevel.Info);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> ToastTexts => Toasts.History.Select(t => t.Text);

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame, on a thread without a synchronisation context, like the app's main thread.</summary>
    public void Step(double seconds = 0)
    {
        Clock.Advance(seconds);
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            Runtime.Frame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    /// <summary>Runs frames without moving the clock until <paramref name="condition"/> holds; fails when it does not come.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var giveUpAt = DateTime.UtcNow + ReplyLimit;
        Step();
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < giveUpAt, "The awaited condition did not come within the reply limit.");
            _posted.Wait(TimeSpan.FromMilliseconds(20));
            Step();
        }
    }

    public void Dispose()
    {
        Runtime.Quit();
        foreach (var scene in Runtime.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                GameObject.Destroy(root);
            }
        }

        Step();
        Runtime.MainThread.Posted -= WakeUp;
        Engine.Services.Log.RemoveScopedSink(Log);
        Http.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a late writer; the temporary folder is cleaned by the system.
        }
    }

    private void WakeUp() => _posted.Release();
}
