namespace IdentityService.Tests;

/// <summary>
/// A clock that stands still until a test moves it. It starts at the real present, in whole seconds, so tokens it
/// stamps are also current for a verifier on the real clock.
/// </summary>
public sealed class MovableTime : TimeProvider
{
    private DateTimeOffset _now = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
