namespace App.Tests.Account.Support;

/// <summary>The identity service's clock: the machine's, unless a test steers it to a server time of its own.</summary>
public sealed class SteerableTime : TimeProvider
{
    private volatile Func<DateTimeOffset>? _source;

    /// <summary>Where the time comes from; null gives the machine's clock back.</summary>
    public Func<DateTimeOffset>? Source
    {
        get => _source;
        set => _source = value;
    }

    public override DateTimeOffset GetUtcNow() => _source?.Invoke() ?? base.GetUtcNow();
}
