/*
 * Runs FreedesktopNotifier against a private bus, with FakeNotificationService as the daemon where
 * a test wants one. xUnit awaits InitializeAsync before each test and DisposeAsync after it, so
 * each test has its own bus and log sink. The tests compare what the service received with what
 * SendAsync returned and what was logged.
 */
using Engine.Desktop.Platform;
using Engine.Services;

namespace Engine.Desktop.Tests.Notifications;

/// <summary>Notifications go to the freedesktop notification service on the bus; without one they become a log line.</summary>
public sealed class FreedesktopNotifierTests : IAsyncLifetime
{
    private readonly MemoryLogSink _log = new();
    private PrivateBus? _bus;

    /// <summary>
    /// Usable only once InitializeAsync has completed; the field is null until then.
    /// </summary>
    private PrivateBus Bus => _bus!;

    public async Task InitializeAsync()
    {
        Log.AddSink(_log);
        _bus = await PrivateBus.StartAsync();
    }

    public async Task DisposeAsync()
    {
        Log.RemoveSink(_log);
        // The field stays null if the bus could not be started, and then there is nothing to
        // dispose.
        if (_bus is not null)
        {
            await _bus.DisposeAsync();
        }
    }

    private bool Logged(string text) => _log.Messages(LogLevel.Info).Any(line => line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task NotificationReachesTheServiceWithItsTextAndTheBodyEscaped()
    {
        using var service = await FakeNotificationService.StartAsync(Bus.Address);
        await using var notifier = new FreedesktopNotifier(Bus.Address);

        var shown = await notifier.SendAsync("USDT Seller", "10 USDT Sold", "885 INR to <UPI> asha&co@okaxis");
        var again = await notifier.SendAsync("USDT Seller", "Topup Successful", "30 USDT has been added to your account");

        Assert.True(shown);
        Assert.True(again);
        // The markup characters in the first body arrive as entities. A ReplacesId of 0 replaces
        // no earlier notification, and a timeout of -1 leaves the expiry to the server.
        Assert.Equal(
            [
                new NotifyCall("USDT Seller", 0, "", "10 USDT Sold", "885 INR to &lt;UPI&gt; asha&amp;co@okaxis", [], 0, -1),
                new NotifyCall("USDT Seller", 0, "", "Topup Successful", "30 USDT has been added to your account", [], 0, -1),
            ],
            service.Calls.ToArray(), new NotifyCallComparer());
        // The 1 is the id the fake service returned for its first call.
        Assert.True(Logged("Desktop notification 1 shown: 10 USDT Sold"));
    }

    [Fact]
    public async Task NotifyQueuesInTheBackgroundAndDisposingWaitsForIt()
    {
        using var service = await FakeNotificationService.StartAsync(Bus.Address);
        var notifier = new FreedesktopNotifier(Bus.Address);

        notifier.Notify("USDT Seller", "first", "");
        notifier.Notify("USDT Seller", "second", "");
        // Notify hands back nothing to await, so the calls are certain to have arrived only after
        // this disposal.
        await notifier.DisposeAsync();

        Assert.Equal(["first", "second"], service.Calls.Select(c => c.Summary));
    }

    [Fact]
    public async Task BusWithoutTheServiceGivesALogLineAndALaterServiceIsReached()
    {
        // One notifier makes both sends, so a failed first attempt must not keep it from reaching
        // a service that appears later.
        await using var notifier = new FreedesktopNotifier(Bus.Address);

        var unanswered = await notifier.SendAsync("USDT Seller", "5 USDT Sold", "");
        using var service = await FakeNotificationService.StartAsync(Bus.Address);
        var answered = await notifier.SendAsync("USDT Seller", "6 USDT Sold", "");

        Assert.False(unanswered);
        Assert.True(Logged("Desktop notification not shown") && Logged(": 5 USDT Sold"));
        Assert.True(answered);
        Assert.Equal("6 USDT Sold", Assert.Single(service.Calls).Summary);
    }

    /// <summary>
    /// The first address is well formed but has no socket behind it; the second does not parse as
    /// an address at all.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/nonexistent/usdtseller/bus")]
    [InlineData("not an address")]
    public async Task NoBusGivesALogLineAndNoError(string address)
    {
        await using var notifier = new FreedesktopNotifier(address);

        var shown = await notifier.SendAsync("USDT Seller", "Withdraw Successful", "");

        Assert.False(shown);
        Assert.True(Logged("Desktop notification not shown") && Logged(": Withdraw Successful"));
    }

    private sealed class NotifyCallComparer : IEqualityComparer<NotifyCall>
    {
        /// <summary>
        /// A record compares its array by reference, so two calls with equal actions would differ.
        /// Both copies get the same empty array for the record comparison, and the real actions are
        /// then compared element by element.
        /// </summary>
        public bool Equals(NotifyCall? x, NotifyCall? y) =>
            x is not null && y is not null && x with { Actions = [] } == y with { Actions = [] } && x.Actions.SequenceEqual(y.Actions);

        /// <summary>
        /// Equal calls have equal summaries, so hashing the summary alone agrees with Equals.
        /// </summary>
        public int GetHashCode(NotifyCall obj) => obj.Summary.GetHashCode(StringComparison.Ordinal);
    }
}
