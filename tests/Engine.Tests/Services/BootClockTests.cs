/*
 * Checks that BootClock builds a reading from two text files, one with the boot id and one with
 * the uptime, and gives null when they are missing or unreadable. The Clock helper writes both
 * files into a temporary folder, so those cases do not depend on the platform. The last test reads
 * the machine's own clock, which is there only on Linux.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class BootClockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-boot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AReadingIsTheBootIdAndTheFirstUptimeFigure()
    {
        var clock = Clock("3c0f8c1e-2b2a-4d4e-9a4f-3c8e0f0a1b2c\n", "350735.47 234388.90\n");

        Assert.Equal(new BootReading("3c0f8c1e-2b2a-4d4e-9a4f-3c8e0f0a1b2c", TimeSpan.FromSeconds(350735.47)), clock.Read());
    }

    /// <summary>
    /// Each row spoils one of the two files: an empty id, an id with a space inside, an empty
    /// uptime, a figure that is no number, and a negative one.
    /// </summary>
    [Theory]
    [InlineData("", "12.5 3.0")]
    [InlineData("a b", "12.5 3.0")]
    [InlineData("boot", "")]
    [InlineData("boot", "soon 3.0")]
    [InlineData("boot", "-1 3.0")]
    public void AnUnreadableReadingIsNone(string bootId, string uptime) => Assert.Null(Clock(bootId, uptime).Read());

    [Fact]
    public void MissingFilesGiveNoReading() =>
        Assert.Null(new BootClock(Path.Combine(_folder, "none"), Path.Combine(_folder, "none-either")).Read());

    [Fact]
    public void OnLinuxTheMachinesClockReadsOneBootThatMovesOn()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(BootClock.ForThisMachine());
            return;
        }

        var clock = Assert.IsAssignableFrom<IBootClock>(BootClock.ForThisMachine());
        var first = clock.Read()!.Value;
        // Uptime is given in hundredths of a second, so the pause has to be longer than 10 ms for
        // the second reading to differ.
        Thread.Sleep(30);
        var second = clock.Read()!.Value;

        Assert.Equal(first.BootId, second.BootId);
        Assert.True(second.SinceBoot > first.SinceBoot, $"{first.SinceBoot} then {second.SinceBoot}");
    }

    private BootClock Clock(string bootId, string uptime)
    {
        var bootIdPath = Path.Combine(_folder, "boot_id");
        var uptimePath = Path.Combine(_folder, "uptime");
        File.WriteAllText(bootIdPath, bootId);
        File.WriteAllText(uptimePath, uptime);
        return new BootClock(bootIdPath, uptimePath);
    }
}
