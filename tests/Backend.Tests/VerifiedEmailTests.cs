/*
 * Sends the same account's requests once with a token whose e-mail is unverified and once with a
 * verified one, and compares replies and stored records. UserPaths takes the list of requests from
 * the host's own routes, and WorkingForm supplies one form with fields for all of them, so the
 * first test can post to each path in a loop. The second test follows a new user from the first
 * record to the first request served after verification.
 */
using System.Net;
using Backend.Tests.Infrastructure;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>A token that says the address is not verified reads the record and nothing more.</summary>
public sealed class VerifiedEmailTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>Fields that make each user request do its work, so a refusal is the rule's and not the form's.</summary>
    private static Dictionary<string, string> WorkingForm(TestUser user) => new()
    {
        ["_id"] = user.Id,
        ["UPIid"] = "asha.k@okaxis",
        ["address"] = TronAddresses.New(),
        ["accountNumber"] = "123456789012",
        ["holderName"] = "Asha Kumar",
        ["bankName"] = "State Bank of India",
        ["accountType"] = "Savings",
        ["ifscCode"] = "SBIN0001234",
        ["toggle"] = "False",
        ["wallet"] = TronAddresses.New(),
        ["amount"] = "1",
    };

    /// <summary>Every user path the host maps, read from the host itself so that a new endpoint is covered too.</summary>
    private static List<string> UserPaths(TestBackend backend) =>
        backend.Running.Services.GetRequiredService<EndpointDataSource>().Endpoints
            .OfType<RouteEndpoint>()
            .Select(e => e.RoutePattern.RawText ?? "")
            .Where(p => p.StartsWith("/api/v1/user/", StringComparison.Ordinal))
            .Select(p => p["/api/v1/user/".Length..])
            .ToList();

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task EveryUserRequestButTheRecordRefusesAnUnverifiedAddressAndChangesNothing(StoreKind kind)
    {
        var backend = await backends.For(kind);
        // The form withdraws 1 from a balance of 50, so the withdrawal is not refused for lack of
        // funds.
        var (user, _) = await backend.FundedUserAsync(50m);
        var unverified = user.Unverified();
        var before = (await backend.RecordAsync(user)).GetRawText();
        // Paths come back without their common prefix, so "/api/v1/user/withdraw" is listed as
        // "withdraw", the form PostAsync takes.
        var paths = UserPaths(backend);
        // These two checks guard the loop: if the route prefix changed, the list would be empty
        // and the loop would pass without sending anything.
        Assert.Contains("data", paths);
        Assert.Contains("withdraw", paths);

        foreach (var path in paths.Where(p => p != "data"))
        {
            var reply = await backend.PostAsync(unverified, path, WorkingForm(user));

            // The message carries the path, status and body because the loop stops at its first
            // failure, and a bare status comparison would not say which endpoint it was.
            Assert.True(reply.Status == HttpStatusCode.Forbidden, $"{path}: {(int)reply.Status} {reply.Body}");
            Assert.Equal("Verify your e-mail address first.", reply.Error);
        }
        var record = await backend.PostAsync(unverified, "data", new() { ["_id"] = user.Id });

        record.AssertOk();
        // One comparison proves two things: the unverified token reads the full record, and none
        // of the refused requests altered it.
        Assert.Equal(before, record.Json.GetRawText());
        // The same form from a verified token does the work, so the refusals above were the rule's.
        (await backend.PostAsync(user, "addUPIid", WorkingForm(user))).AssertOk();
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnUnverifiedUsersFirstRecordIsCreatedAndTheFirstRequestAfterVerificationIsServed(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var verified = TestUser.New();
        var unverified = verified.Unverified();

        // The user is new and has no record yet, so this request has to create one, even with an
        // unverified token.
        var record = await backend.PostAsync(unverified, "data", new() { ["useremail"] = verified.Email, ["_id"] = verified.Id });
        var refused = await backend.PostAsync(unverified, "addUPIid", new() { ["UPIid"] = "asha.k@okaxis", ["_id"] = verified.Id });
        // Repeats the refused form unchanged. Only the token differs, so verification alone
        // decides the outcome.
        var served = await backend.PostAsync(verified, "addUPIid", new() { ["UPIid"] = "asha.k@okaxis", ["_id"] = verified.Id });

        Assert.Equal(verified.Email, record.AssertOk().Json.GetProperty("useremail").GetString());
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        served.AssertOk();
        var upiIds = (await backend.RecordAsync(verified)).GetProperty("UPIids").EnumerateArray().Select(u => u.GetString());
        Assert.Equal(["asha.k@okaxis"], upiIds);
    }
}
