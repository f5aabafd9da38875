using Engine.Core;
using Engine.Services;

namespace App.Tests.Account.Support;

/// <summary>
/// The device's boot-time clock in the harness: it moves with the run's manual clock from the reading it started
/// at, so that a later run on the same "boot" can start where an earlier one ended, plus the time between the runs.
/// </summary>
public sealed class HarnessBootClock(BootReading start, ManualClock clock) : IBootClock
{
    public BootReading? Read() => start with { SinceBoot = start.SinceBoot + clock.Elapsed };
}
