/*
 * Opens a second store on the database a test backend is using, to look at it from outside that
 * backend. One test reads rows through the second store as soon as the replies are in, and the
 * other runs the migration again over existing data.
 */
using Backend.Settings;
using Backend.Storage;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Configuration;

namespace Backend.Tests;

/// <summary>A reply acknowledges a change only once it is committed, so any other connection sees it at once.</summary>
public sealed class StorageTests(Backends backends) : IClassFixture<Backends>
{
    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnAcknowledgedWriteIsCommittedBeforeTheReply(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // Built from the backend's own storage settings, so the store opened below reaches the
        // same database.
        var settings = BackendSettings.From(new ConfigurationBuilder().AddInMemoryCollection(backend.StorageSettings).Build());
        await using var otherConnection = StorageServices.Open(settings);

        // Ten adds for one account run at once, and WhenAll returns only after every reply, so the
        // read that follows must find all ten.
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            backend.PostAsync(user, "addUPIid", new() { ["UPIid"] = $"durable{i}@okaxis", ["_id"] = user.Id })));
        var stored = await otherConnection.ReadAsync(
            s => s.QueryAsync("SELECT upi_id FROM upi_ids WHERE account_id = @id", r => r.GetString(0), ("@id", user.Id)), CancellationToken.None);

        Assert.All(replies, r => r.AssertOk());
        // Both sides are sorted because simultaneous requests can be stored in any order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"durable{i}@okaxis").Order(), stored.Order());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task MigratingAnUpToDateDatabaseAgainChangesNothing(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(7m);
        var settings = BackendSettings.From(new ConfigurationBuilder().AddInMemoryCollection(backend.StorageSettings).Build());
        await using var store = StorageServices.Open(settings);

        // The backend already works on this database, so this run meets a current schema and must
        // leave the balance of 7 as it was.
        await store.MigrateAsync(CancellationToken.None);

        Assert.Equal(7m, (await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal());
    }
}
