using Engine.Services;

namespace App.Tests.Account.Support;

/// <summary>
/// What a device brings to a run of the app besides its data folder: the device clock (which a user may have set),
/// the boot-time reading (null: a system without such a clock) and, when a test steers it, the server's clock.
/// </summary>
public sealed record DeviceState(DateTime WallClockUtc, BootReading? Boot, DateTimeOffset? ServerUtc);
