/*
 * Runs operator commands in the test process against the database of a running backend, then
 * checks exit codes, printed text and what the service answers next. RunAsync is the common path:
 * it gives the command line the backend's storage settings, so the command and the service meet
 * only in the database. Code 0 means done, 1 a refusal and 2 a command whose arguments are missing
 * or out of range. Tests that change the exchange rate or need the service's log start their own
 * backend, and the rest share one for their store kind. The last test goes another way and checks
 * sign-in with keys served as certificates.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Backend.Operator;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Configuration;
using TestSupport;

namespace Backend.Tests;

/// <summary>The operator's command line works on the service's database while the service runs.</summary>
public sealed class OperatorTests(Backends backends) : IClassFixture<Backends>
{
    /// <summary>
    /// Hands over only the storage settings, so the command opens the database by itself and shares
    /// no memory with the service. Output and error are kept apart and trimmed, which lets callers
    /// compare whole messages without the line end.
    /// </summary>
    private static async Task<(int Code, string Output, string Error)> RunAsync(TestBackend backend, params string[] args)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(backend.StorageSettings).Build();
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await OperatorCommandLine.RunAsync(args, config, output, error);
        return (code, output.ToString().Trim(), error.ToString().Trim());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task CommandsFromAnotherConnectionShowInTheNextRead(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(10m);
        // The service reads the record once before the commands run, so an answer still held from
        // this read would show up as stale in the final comparison.
        await backend.RecordAsync(user);

        var deposit = await RunAsync(backend, "deposit", "--email", user.Email, "--amount", "2.5", "--from", wallet);
        var freeze = await RunAsync(backend, "freeze", "--email", user.Email, "--amount", "4");
        var account = await RunAsync(backend, "account", "--email", user.Email);

        Assert.Equal(0, deposit.Code);
        Assert.StartsWith("Credited 2.5 USDT", deposit.Output);
        Assert.Equal(0, freeze.Code);
        // The funded 10 plus the deposit of 2.5 gives 12.5. Freezing 4 marks part of that balance
        // and does not lower it.
        Assert.Contains("USDT 12.5, frozen 4", account.Output);
        var record = await backend.RecordAsync(user);
        Assert.Equal((12.5m, 4m), (record.GetProperty("USDT").GetDecimal(), record.GetProperty("freeze").GetDecimal()));
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task RefusedOrMalformedCommandsExitWithAnErrorAndChangeNothing(StoreKind kind)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(3m);

        // Freezing 4 is well formed but exceeds the balance of 3, so the account's state refuses
        // it with code 1. The deposit without its amount and sender never gets that far and ends
        // with code 2.
        var tooMuch = await RunAsync(backend, "freeze", "--email", user.Email, "--amount", "4");
        var badAddress = await RunAsync(backend, "deposit-address", "--set", "not-an-address");
        var missing = await RunAsync(backend, "deposit", "--email", user.Email);
        var unknownAccount = await RunAsync(backend, "deposit", "--email", "nobody@example.com", "--amount", "1", "--from", TronAddresses.New());

        Assert.Equal(1, tooMuch.Code);
        Assert.Equal(1, badAddress.Code);
        Assert.Equal(2, missing.Code);
        Assert.Equal(1, unknownAccount.Code);
        Assert.Equal(0m, (await backend.RecordAsync(user)).GetProperty("freeze").GetDecimal());
        Assert.Equal(backend.DepositAddress, (await backend.GetAsync("getToWalletAddress")).Json.GetString());
    }

    /// <summary>
    /// Gives every store kind the same rows of command, value and exact error text. Two kinds of
    /// refusal are mixed: text that does not count as a number, which includes a leading minus
    /// sign, and numbers outside the range. So "-88.5" gets the "must be a number" text while "0"
    /// gets the range text.
    /// </summary>
    public static TheoryData<StoreKind, string, string, string> OutOfRange()
    {
        var data = new TheoryData<StoreKind, string, string, string>();
        foreach (var kind in TestPostgres.Kinds)
        {
            data.Add(kind, "rate", "0", "The exchange rate must be above 0 and at most 1000000 INR per USDT.");
            data.Add(kind, "rate", "-88.5", "--set must be a number such as 100 or 88.5.");
            data.Add(kind, "rate", "1000000.000001", "The exchange rate must be above 0 and at most 1000000 INR per USDT.");
            // This is the largest value a decimal can hold. It has to end in the ordinary range
            // message and not in an arithmetic overflow.
            data.Add(kind, "rate", "79228162514264337593543950335", "The exchange rate must be above 0 and at most 1000000 INR per USDT.");
            data.Add(kind, "rate", "cheap", "--set must be a number such as 100 or 88.5.");
            data.Add(kind, "deposit", "0", Amounts);
            data.Add(kind, "deposit", "1000000000000.000001", Amounts);
            data.Add(kind, "deposit", "79228162514264337593543950335", Amounts);
            // Seven decimals, one more than allowed, so a value above 0 and far below the top is
            // still refused.
            data.Add(kind, "deposit", "0.0000001", Amounts);
            // The exponent form is read as a number, 10000000000000, and then fails as ten times
            // the top. That is why the range text is expected here.
            data.Add(kind, "freeze", "1e13", Amounts);
            data.Add(kind, "unfreeze", "-5", "--amount must be a number such as 100 or 88.5.");
        }
        return data;
    }

    private const string Amounts = "The amount must be above 0 and at most 1000000000000 USDT, with at most 6 decimals.";

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public async Task AValueOutsideItsRangeExitsWithCode2AndAReasonAndChangesNothing(StoreKind kind, string command, string value, string reason)
    {
        var backend = await backends.For(kind);
        var (user, wallet) = await backend.FundedUserAsync(10m);
        // The raw JSON is kept so that the later comparison covers the whole record, with its
        // transfers and frozen amount, and not just the balance.
        var before = (await backend.RecordAsync(user)).GetRawText();
        // The rate command names no account and takes its value through --set. Freeze and unfreeze
        // take the same arguments, so they share the last arm.
        string[] args = command switch
        {
            "rate" => ["rate", "--set", value],
            "deposit" => ["deposit", "--email", user.Email, "--amount", value, "--from", wallet],
            _ => [command, "--email", user.Email, "--amount", value],
        };

        var (code, output, error) = await RunAsync(backend, args);

        Assert.Equal((2, "", reason), (code, output, error));
        Assert.Equal(before, (await backend.RecordAsync(user)).GetRawText());
        // The backend is shared, so this holds only while no test in the class changes the rate on
        // it. A test that sets a rate needs its own backend.
        Assert.Equal(88.5m, (await backend.GetAsync("getExchangeRate")).Json.GetDecimal());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task TheTopsOfTheRangesAreAcceptedAndABalancePastTheTopIsRefused(StoreKind kind)
    {
        // A separate backend is needed because the rate is raised to 1000000 here, which would
        // break the tests that expect 88.5 on the shared one.
        await using var backend = await TestBackend.StartAsync(kind);
        var (user, wallet) = await backend.FundedUserAsync(0m);

        var rate = await RunAsync(backend, "rate", "--set", "1000000");
        // Both tops are inclusive. The deposit fills the balance to exactly 1000000000000, so the
        // smallest valid amount, 0.000001, is then refused. That amount is itself in range and
        // only the resulting balance is not, hence code 1 and not 2.
        var top = await RunAsync(backend, "deposit", "--email", user.Email, "--amount", "1000000000000", "--from", wallet);
        var past = await RunAsync(backend, "deposit", "--email", user.Email, "--amount", "0.000001", "--from", wallet);

        Assert.Equal(0, rate.Code);
        Assert.Equal(0, top.Code);
        Assert.Equal((1, $"Not recorded: the balance of {user.Email} would pass 1000000000000 USDT."), (past.Code, past.Error));
        Assert.Equal(1_000_000_000_000m, (await backend.RecordAsync(user)).GetProperty("USDT").GetDecimal());
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ATakenWalletTellsTheUserToContactSupportAndReleasingItLetsTheOwnerRegisterIt(StoreKind kind)
    {
        var logs = new CapturedLogs();
        await using var backend = await TestBackend.StartAsync(kind, logs: logs);
        var (holder, wallet) = await backend.FundedUserAsync(5m);
        var owner = await backend.NewUserAsync();

        // The order of the next calls matters: the owner is turned away while the holder has the
        // wallet, the first release frees it, and the repeated release finds no account and ends
        // with code 1. Only then can the owner register it.
        var taken = await backend.PostAsync(owner, "setFromAddress", new() { ["address"] = wallet, ["_id"] = owner.Id });
        var released = await RunAsync(backend, "release-wallet", "--address", wallet);
        var again = await RunAsync(backend, "release-wallet", "--address", wallet);
        var (_, second) = await backend.FundedUserAsync(0m);
        // Through the running service, whose log is the one kept.
        var inService = await backend.Operator.ReleaseSendingWalletAsync(second);
        var malformed = await RunAsync(backend, "release-wallet", "--address", "not-an-address");
        var registered = await backend.PostAsync(owner, "setFromAddress", new() { ["address"] = wallet, ["_id"] = owner.Id });
        // A deposit is credited only from the account's own sending wallet, so this credit proves
        // that the wallet now belongs to the owner.
        var deposit = await backend.Operator.CreditDepositAsync(owner.Email, 2m, wallet);

        Assert.Equal(
            "This wallet address is in use by another account. If it is your wallet, contact support to have it released.", taken.Error);
        Assert.Equal((0, $"Released the sending wallet {wallet} from account {holder.Id}."), (released.Code, released.Output));
        Assert.Equal((1, $"No account has the sending wallet {wallet}."), (again.Code, again.Error));
        Assert.Equal(2, malformed.Code);
        registered.AssertOk();
        Assert.StartsWith("Credited 2 USDT", deposit);
        // Releasing takes only the address from the former holder; the 5 USDT stay on that
        // account.
        var holderRecord = await backend.RecordAsync(holder);
        Assert.Equal(("", 5m), (holderRecord.GetProperty("fromWallet").GetString(), holderRecord.GetProperty("USDT").GetDecimal()));
        Assert.StartsWith($"Released the sending wallet {second} from account ", inService, StringComparison.Ordinal);
        Assert.Contains(logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal)
            && l.Contains($"Sending wallet {second} released from account ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task KeysPublishedAsACertificateMapAreAccepted()
    {
        // The certificate is built around the published test key, so the public key inside it
        // verifies tokens signed with that key. The private parameters are exported as well
        // because the certificate signs itself.
        using var rsa = RSA.Create(TestKeys.Published.Rsa.ExportParameters(true));
        var request = new CertificateRequest("CN=securetoken", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The map goes from key id to PEM certificate. The id has to be the published one, since
        // that is what a token's key is looked up by.
        var map = JsonSerializer.Serialize(new Dictionary<string, string> { [TestKeys.Published.KeyId!] = certificate.ExportCertificatePem() });
        await using var keys = await KeySetServer.StartAsync(map);
        var data = Directory.CreateTempSubdirectory("usdtseller-backend-").FullName;
        try
        {
            // The backend takes its keys from the server above and not from an identity service it
            // hosts. It is declared inside the try so that it is disposed before the finally block
            // deletes its data directory.
            await using var backend = await BackendHost.StartAsync(new BackendHostOptions
            {
                DataDirectory = data,
                HostIdentityService = false,
                IdentityKeySetUrl = keys.Url,
                IdentityProjectId = TestKeys.ProjectId,
                Settings = new Dictionary<string, string?> { ["Workers:Enabled"] = "false" },
            });
            using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
            var user = TestUser.New();
            using var post = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/data")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["_id"] = user.Id }),
            };
            post.Headers.Authorization = new("Bearer", user.Token);

            using var reply = await http.SendAsync(post);

            // The token is accepted only if its key was found in the certificate map and its
            // signature verified, so an OK reply covers the whole path.
            Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
