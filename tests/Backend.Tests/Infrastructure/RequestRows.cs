namespace Backend.Tests.Infrastructure;

/// <summary>Theory rows for tests that run once per store.</summary>
public static class RequestRows
{
    public static TheoryData<StoreKind> Kinds() => [.. TestPostgres.Kinds];
}
