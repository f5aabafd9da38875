/*
 * Posts form requests with faulty, late or mismatched ID tokens to a running backend, then checks
 * the HTTP status and mostly also the stored record. BadTokens pairs store kinds with case names,
 * and Token turns a name into the token string once the test has a user, so the two lists must
 * agree. Tests over the store kinds take their backend from the shared Backends fixture and create
 * new users in it, so they don't lean on each other's records. The emulator-token tests start
 * hosts of their own, because the switch they examine is a host setting.
 */
using System.Net;
using Backend.Tests.Infrastructure;

namespace Backend.Tests;

/// <summary>Only a valid ID token of the account's own user gets through, and a refused request changes nothing.</summary>
public sealed class TokenTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Crosses the store kinds with ten case names, so two kinds would give twenty rows. A name
    /// added here without its own arm in Token falls to the default there and is sent as a
    /// malformed string, so its row would pass without testing the intended case.
    /// </summary>
    public static TheoryData<StoreKind, string> BadTokens()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            foreach (var name in new[] { "none", "alg none", "HS256", "wrong aud", "wrong iss", "expired", "bad signature", "unknown kid", "empty sub", "garbage" })
            {
                data.Add(kind, name);
            }
        }
        return data;
    }

    /// <summary>
    /// The arms for "bad signature" and "unknown kid" pass the same unpublished key but differ in
    /// the key id: the first borrows the published key's id, so a key is found and the signature
    /// must fail, while the second names an id that matches nothing. The expired token is six
    /// minutes old because one of three minutes is accepted by the clock-skew test.
    /// </summary>
    private static string? Token(string name, TestUser user) => name switch
    {
        "none" => null,
        "alg none" => TokenFactory.MintUnsigned(user.Id, user.Email),
        "HS256" => TokenFactory.MintHs256(user.Id, user.Email),
        "wrong aud" => TokenFactory.Mint(user.Id, user.Email, audience: "another-project"),
        "wrong iss" => TokenFactory.Mint(user.Id, user.Email, issuer: "https://securetoken.google.com/another-project"),
        "expired" => TokenFactory.Mint(user.Id, user.Email, expires: DateTimeOffset.UtcNow.AddMinutes(-6)),
        "bad signature" => TokenFactory.MintWithKid(user.Id, user.Email, TestKeys.Unpublished, TestKeys.Published.KeyId!),
        "unknown kid" => TokenFactory.MintWithKid(user.Id, user.Email, TestKeys.Unpublished, "no-such-key"),
        "empty sub" => TokenFactory.Mint("", user.Email),
        _ => "not.a.token",
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task BadTokenIsRefusedWith401AndChangesNothing(StoreKind kind, string badToken)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // The record is kept as raw JSON text, so the comparison at the end notices a change in
        // any field, not just those the requests aim at.
        var before = (await backend.RecordAsync(user)).GetRawText();
        var token = Token(badToken, user);
        // An empty subject is paired with an empty form id, so that the two agree. With the user's
        // real id the request would also name another account than the token's, and the refusal
        // could come from that rule.
        var id = badToken == "empty sub" ? "" : user.Id;

        // The requests run one after another and are all sent before the first assertion, so a
        // single snapshot covers the effects of all four.
        var replies = new[]
        {
            await backend.PostAsync(token, "data", new() { ["useremail"] = user.Email, ["_id"] = id }),
            await backend.PostAsync(token, "addUPIid", new() { ["UPIid"] = "asha@okaxis", ["_id"] = id }),
            await backend.PostAsync(token, "setFromAddress", new() { ["address"] = TronAddresses.New(), ["_id"] = id }),
            await backend.PostAsync(token, "clearTransfers", new() { ["_id"] = id }),
        };

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Unauthorized, r.Status));
        Assert.Equal(before, (await backend.RecordAsync(user)).GetRawText());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TokenWithinTheClockSkewIsAccepted(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();
        // Together with the "expired" row this brackets the tolerance: a skew of five minutes
        // passes both tests, one of two minutes fails here, and one of seven would let the
        // six-minute token through.
        var lateToken = TokenFactory.Mint(user.Id, user.Email, expires: DateTimeOffset.UtcNow.AddMinutes(-3));

        var reply = await backend.PostAsync(lateToken, "data", new() { ["_id"] = user.Id });

        reply.AssertOk();
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnotherUsersIdIsRefusedWith403AndChangesNothing(StoreKind kind)
    {
        var backend = await backends.For(kind);
        // The balance equals the 50 that the intruder tries to withdraw, so a refusal can't be put
        // down to missing funds.
        var (victim, _) = await backend.FundedUserAsync(50m);
        var intruder = await backend.NewUserAsync();
        var before = (await backend.RecordAsync(victim)).GetRawText();

        // Where an e-mail is sent, it and the id both belong to the victim, so the form is
        // consistent in itself and only the intruder's token disagrees with it. That token is
        // valid, hence 403 here and not the 401 of a bad token.
        var replies = new[]
        {
            await backend.PostAsync(intruder, "data", new() { ["useremail"] = victim.Email, ["_id"] = victim.Id }),
            await backend.PostAsync(intruder, "addUPIid", new() { ["UPIid"] = "thief@okaxis", ["_id"] = victim.Id }),
            await backend.PostAsync(intruder, "withdraw", new() { ["_id"] = victim.Id, ["wallet"] = TronAddresses.New(), ["amount"] = "50" }),
            await backend.PostAsync(intruder, "clearTransfers", new() { ["_id"] = victim.Id }),
        };

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Forbidden, r.Status));
        Assert.Equal(before, (await backend.RecordAsync(victim)).GetRawText());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnotherEmailThanTheTokensIsRefusedWith403(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var user = await backend.NewUserAsync();

        // The id matches the token, which leaves the e-mail as the only mismatch.
        var reply = await backend.PostAsync(user, "data", new() { ["useremail"] = "someone.else@example.com", ["_id"] = user.Id });

        Assert.Equal(HttpStatusCode.Forbidden, reply.Status);
    }

    [Fact]
    public async Task EmulatorTokensAreAcceptedOnlyBehindTheirSwitch()
    {
        // The switch is turned on in Development, since the next test shows that the host refuses
        // to start with it in Production or Staging.
        await using var development = await TestBackend.StartAsync(
            StoreKind.Sqlite, new Dictionary<string, string?> { ["Identity:AcceptEmulatorTokens"] = "true" }, environment: "Development");
        var user = TestUser.New();
        var unsigned = TokenFactory.MintUnsigned(user.Id, user.Email);
        // Differs from the accepted token in its audience alone, which shows that the switch
        // waives the signature but not the audience check.
        var forOtherProject = TokenFactory.MintUnsigned(user.Id, user.Email, audience: "another-project");

        var accepted = await development.PostAsync(unsigned, "data", new() { ["useremail"] = user.Email, ["_id"] = user.Id });
        var wrongAudience = await development.PostAsync(forOtherProject, "data", new() { ["_id"] = user.Id });

        accepted.AssertOk();
        Assert.Equal(user.Id, accepted.Json.GetProperty("_id").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, wrongAudience.Status);
    }

    /// <summary>
    /// Each row breaks one condition: the first two keep a loopback address and change the
    /// environment, the rest stay in Development and change the address. The last row lists two
    /// addresses and expects the second to be named, so one reachable address in the list is enough
    /// for a refusal.
    /// </summary>
    [Theory]
    [InlineData("Production", "http://127.0.0.1:0", "outside the Development environment (this is \"Production\")")]
    [InlineData("Staging", "http://127.0.0.1:0", "outside the Development environment (this is \"Staging\")")]
    [InlineData("Development", "http://0.0.0.0:0", "on an address other machines can reach (http://0.0.0.0:0)")]
    [InlineData("Development", "http://[::]:0", "on an address other machines can reach (http://[::]:0)")]
    [InlineData("Development", "http://*:0", "on an address other machines can reach (http://*:0)")]
    [InlineData("Development", "http://127.0.0.1:0;http://192.0.2.10:0", "on an address other machines can reach (http://192.0.2.10:0)")]
    public async Task EmulatorTokensOutsideDevelopmentOrOnAReachableAddressRefuseToStart(string environment, string urls, string reason)
    {
        var data = Directory.CreateTempSubdirectory("usdtseller-backend-").FullName;
        try
        {
            // Only a delegate is made here. ThrowsAsync calls it, so the exception from the start
            // is caught there and the finally block still removes the directory.
            var start = () => BackendHost.StartAsync(new BackendHostOptions
            {
                DataDirectory = data,
                Urls = urls,
                EnvironmentName = environment,
                HostIdentityService = false,
                IdentityKeySetUrl = "http://127.0.0.1:9/keys.json",
                IdentityProjectId = TestKeys.ProjectId,
                Settings = new Dictionary<string, string?> { ["Workers:Enabled"] = "false", ["Identity:AcceptEmulatorTokens"] = "true" },
            });

            var refusal = await Assert.ThrowsAsync<Backend.Settings.InvalidSettingException>(start);

            Assert.StartsWith("Identity:AcceptEmulatorTokens=true accepts unsigned tokens", refusal.Message, StringComparison.Ordinal);
            Assert.Contains(reason, refusal.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
