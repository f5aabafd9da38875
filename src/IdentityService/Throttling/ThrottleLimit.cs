namespace IdentityService.Throttling;

/// <summary>At most <paramref name="Count"/> hits of one bucket within any <paramref name="Window"/>.</summary>
internal sealed record ThrottleLimit(int Count, TimeSpan Window);
