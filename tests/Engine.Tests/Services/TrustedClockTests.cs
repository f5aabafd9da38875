using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class TrustedClockTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc);
    private static readonly TimeZoneInfo India = TimeZoneInfo.CreateCustomTimeZone("test-ist", TimeSpan.FromHours(5.5), "IST", "IST");

    [Fact]
    public void TimeMovesWithTheMonotonicClockNotWithTheDeviceClock()
    {
        var monotonic = new ManualClock();
        var deviceClock = Start;
        var clock = new TrustedClock(monotonic, () => deviceClock, India);

        deviceClock = Start.AddDays(-3);
        monotonic.Advance(90);

        Assert.Equal(Start.AddSeconds(90), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2026, 12, 23, 6, 31, 30), clock.Now);
    }

    [Fact]
    public void OnlyTheFirstServerTimeOfARunReAnchorsTheClock()
    {
        var monotonic = new ManualClock();
        monotonic.Advance(5);
        var clock = new TrustedClock(monotonic, () => Start, India);
        var server = new DateTimeOffset(2026, 12, 23, 1, 10, 0, TimeSpan.Zero);

        clock.AnchorToServer(server);
        monotonic.Advance(10);
        clock.AnchorToServer(server.AddHours(4));

        Assert.True(clock.IsAnchoredToServer);
        Assert.Equal(server.UtcDateTime.AddSeconds(10), clock.UtcNow);
    }

    [Fact]
    public void ALocalStartTimeIsTakenAsTheSameInstant()
    {
        var local = Start.ToLocalTime();

        var clock = new TrustedClock(new ManualClock(), () => local, TimeZoneInfo.Local);

        Assert.Equal(Start, clock.UtcNow);
        Assert.Equal(local, clock.Now);
    }
}
