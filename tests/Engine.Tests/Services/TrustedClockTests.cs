/*
 * Checks a clock that is anchored once to the device time, then to server times, and moves between
 * anchors only with a monotonic clock. The tests also cover marks, which record a moment as text
 * so that a later run can tell how much time has passed. A restart is played by building a second
 * TrustedClock with a new ManualClock, and passing the same FakeBootClock stands for the same
 * boot. The mark's text is what carries over from the first run.
 */
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class TrustedClockTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Ten minutes ahead of Start, so a result shows which of the two the clock is anchored to.
    /// </summary>
    private static readonly DateTimeOffset Server = new(2026, 12, 23, 1, 10, 0, TimeSpan.Zero);
    /// <summary>
    /// A custom zone keeps the tests independent of the machine's zone data; 01:00 UTC is 06:30
    /// here.
    /// </summary>
    private static readonly TimeZoneInfo India = TimeZoneInfo.CreateCustomTimeZone("test-ist", TimeSpan.FromHours(5.5), "IST", "IST");

    [Fact]
    public void TimeMovesWithTheMonotonicClockNotWithTheDeviceClock()
    {
        var monotonic = new ManualClock();
        var deviceClock = Start;
        var clock = new TrustedClock(monotonic, () => deviceClock, India);

        // The device clock is set back after construction, and this must have no effect: 90 s on,
        // the clock reads 01:01:30 UTC, which is 06:31:30 local.
        deviceClock = Start.AddDays(-3);
        monotonic.Advance(90);

        Assert.Equal(Start.AddSeconds(90), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2026, 12, 23, 6, 31, 30), clock.Now);
    }

    [Fact]
    public void TheFirstServerTimeReplacesTheDeviceClocksAnchor()
    {
        var monotonic = new ManualClock();
        // The monotonic clock is already at 5 s when the anchor is taken, so only the time since
        // the anchor may count, not the raw reading.
        monotonic.Advance(5);
        var clock = new TrustedClock(monotonic, () => Start, India);

        clock.TakeServerTime(Server);
        monotonic.Advance(10);

        Assert.True(clock.IsAnchoredToServer);
        Assert.Equal(Server.UtcDateTime.AddSeconds(10), clock.UtcNow);
    }

    // 10 s after the first server time the clock reads Server + 10 s; a later Date header says "later".
    [Theory]
    [InlineData(10, 10)] // agrees
    [InlineData(8, 10)] // a whole-second header written a moment ago: the clock keeps its finer offset
    [InlineData(7, 10)] // exactly the tolerance behind: still agrees
    [InlineData(12, 12)] // the server is ahead: the clock was behind and moves up
    [InlineData(6, 6)] // more than the tolerance behind: the server's clock is not the one held, it is taken
    [InlineData(-3600, -3600)] // the server's clock was set back an hour
    public void EveryLaterServerTimeCorrectsTheOffsetOnlyWhereItDisagrees(double later, double expectedSeconds)
    {
        var monotonic = new ManualClock();
        var clock = new TrustedClock(monotonic, () => Start, India);
        clock.TakeServerTime(Server);
        monotonic.Advance(10);

        // The clock reads Server + 10 s at this point. A time 3 s behind leaves it alone and one 4
        // s behind is taken, while a lead of only 2 s is taken as well.
        clock.TakeServerTime(Server.AddSeconds(later));

        Assert.Equal(Server.UtcDateTime.AddSeconds(expectedSeconds), clock.UtcNow);
    }

    [Fact]
    public void ALocalStartTimeIsTakenAsTheSameInstant()
    {
        // The kind is Local here, so the clock has to convert the value and not merely relabel it
        // as UTC.
        var local = Start.ToLocalTime();

        var clock = new TrustedClock(new ManualClock(), () => local, TimeZoneInfo.Local);

        Assert.Equal(Start, clock.UtcNow);
        Assert.Equal(local, clock.Now);
        Assert.Equal(Start, clock.ToUtc(clock.Now));
    }

    [Fact]
    public void AMarkOfThisRunIsMeasuredOnTheMonotonicClockWhateverTheServerSaysMeanwhile()
    {
        var monotonic = new ManualClock();
        var clock = new TrustedClock(monotonic, () => Start, India, new FakeBootClock());
        var mark = clock.Mark();

        monotonic.Advance(12);
        // This moves UtcNow by more than five hours, yet the mark must still be 12 s old. Its Utc
        // stays at Start because it was made before any server time.
        clock.TakeServerTime(Server.AddHours(5));

        Assert.Equal(TimeSpan.FromSeconds(12), clock.ElapsedSince(mark));
        Assert.Equal(Start, mark.Utc);
    }

    // Two runs, 5 s apart in truth; between them the device clock is set an hour forward or back.
    [Theory]
    [InlineData(3600)]
    [InlineData(-3600)]
    [InlineData(0)]
    public void AcrossARestartOfTheSameBootTheBootClockTellsTheTrueTimeSinceAMark(int deviceShiftSeconds)
    {
        var boot = new FakeBootClock();
        var first = new TrustedClock(new ManualClock(), () => Start, India, boot);
        first.TakeServerTime(Server);
        var stored = first.Mark().ToText();

        // The five seconds between the runs exist only on the boot clock; the second run's device
        // clock shows them plus the shift.
        boot.Advance(5);
        var monotonic = new ManualClock();
        var second = new TrustedClock(monotonic, () => Start.AddSeconds(5 + deviceShiftSeconds), India, boot);
        Assert.True(TrustedMark.TryParse(stored, out var mark));
        // Within a run both clocks must move together, as real ones would.
        monotonic.Advance(1);
        boot.Advance(1);

        Assert.Equal(Start.AddSeconds(6 + deviceShiftSeconds), second.UtcNow);
        // With a shift of 3600 the second clock reads 02:00:06 and the mark 01:10:00, so
        // subtracting them would give 50 min 6 s. The boot readings give the true 5 + 1 s.
        Assert.Equal(TimeSpan.FromSeconds(6), second.ElapsedSince(mark));
    }

    [Theory]
    [InlineData(3600, false)]
    [InlineData(-3600, false)]
    [InlineData(3600, true)]
    [InlineData(-3600, true)]
    public void WithoutTheSameBootOnlyThisRunsTimeCountsUntilAServerGivesItsTime(int deviceShiftSeconds, bool rebooted)
    {
        var boot = new FakeBootClock();
        // Without a boot clock the mark carries no boot reading; with one it carries the id that
        // Reboot replaces below. Either way the second run cannot match it to its own boot.
        var first = new TrustedClock(new ManualClock(), () => Start, India, rebooted ? boot : null);
        first.TakeServerTime(Server);
        Assert.True(TrustedMark.TryParse(first.Mark().ToText(), out var mark));
        boot.Reboot();

        var monotonic = new ManualClock();
        var second = new TrustedClock(monotonic, () => Start.AddSeconds(5 + deviceShiftSeconds), India, boot);
        monotonic.Advance(2);
        // The time between the runs is unknown, so only the 2 s since the second clock was built
        // count, whatever the device clock says.
        Assert.Equal(TimeSpan.FromSeconds(2), second.ElapsedSince(mark));

        second.TakeServerTime(Server.AddSeconds(7));
        // The mark was made at the server's 01:10:00 and the server now says 01:10:07, so the
        // difference covers the gap as well.
        Assert.Equal(TimeSpan.FromSeconds(7), second.ElapsedSince(mark));
    }

    [Fact]
    public void AServerTimeBeforeTheMarkStillCountsThisRunsOwnTime()
    {
        var first = new TrustedClock(new ManualClock(), () => Start, India);
        first.TakeServerTime(Server);
        Assert.True(TrustedMark.TryParse(first.Mark().ToText(), out var mark));
        var monotonic = new ManualClock();
        var second = new TrustedClock(monotonic, () => Start, India);

        monotonic.Advance(4);
        second.TakeServerTime(Server.AddHours(-1));

        // Measured by server time the mark would lie an hour in the future. The 4 s this run has
        // seen itself are the lower limit.
        Assert.Equal(TimeSpan.FromSeconds(4), second.ElapsedSince(mark));
    }

    /// <summary>
    /// The boot id and its number are optional, but the text must come back character for
    /// character, with all seven fractional digits.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T01:10:00.0000000Z 3c0f8c1e-2b2a-4d4e-9a4f-3c8e0f0a1b2c 1234567890", true)]
    [InlineData("2026-12-23T01:10:00.0000000Z", false)]
    public void AMarkSurvivesItsTextForm(string text, bool hasBoot)
    {
        Assert.True(TrustedMark.TryParse(text, out var mark));

        Assert.Equal(Server.UtcDateTime, mark.Utc);
        Assert.Equal(DateTimeKind.Utc, mark.Utc.Kind);
        Assert.Equal(hasBoot, mark.Boot is not null);
        Assert.Equal(text, mark.ToText());
    }

    /// <summary>
    /// The time must be UTC ending in Z: 06:40 at +05:30 is the same instant as 01:10Z and is still
    /// refused. A boot part needs both an id and a number that is not negative; the double space in
    /// the last case leaves the id empty.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-12-23T01:10:00.0000000")]
    [InlineData("2026-12-23T06:40:00.0000000+05:30")]
    [InlineData("2026-12-23T01:10:00.0000000Z boot")]
    [InlineData("2026-12-23T01:10:00.0000000Z boot -5")]
    [InlineData("2026-12-23T01:10:00.0000000Z  5")]
    public void AMalformedMarkIsRefused(string? text) => Assert.False(TrustedMark.TryParse(text, out _));

    /// <summary>
    /// Plays the machine's boot clock. Its id and uptime live outside any TrustedClock, so two
    /// clocks given the same instance share one boot until Reboot is called.
    /// </summary>
    private sealed class FakeBootClock : IBootClock
    {
        private string _bootId = Guid.NewGuid().ToString();
        private TimeSpan _sinceBoot = TimeSpan.FromHours(3);

        public void Advance(double seconds) => _sinceBoot += TimeSpan.FromSeconds(seconds);

        public void Reboot()
        {
            _bootId = Guid.NewGuid().ToString();
            // Far less than the three hours it starts with, so an uptime difference taken across
            // the reboot would be negative; only the new id shows that the readings do not belong
            // together.
            _sinceBoot = TimeSpan.FromSeconds(40);
        }

        public BootReading? Read() => new BootReading(_bootId, _sinceBoot);
    }
}
