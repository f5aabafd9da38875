using Backend.Auth;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Time.Testing;
using Microsoft.IdentityModel.Tokens;

namespace Backend.Tests;

/// <summary>
/// A token that passed once is answered from memory only while nothing that passed it has changed: the key that
/// verified it must still be the one published under its id, and its expiry still holds.
/// </summary>
public sealed class RememberedTokenTests
{
    private readonly FakeTimeProvider time = new(DateTimeOffset.UtcNow);
    private JsonWebKeySet published = new(TestKeys.PublishedSetJson());

    public static TheoryData<string> KeyChanges => ["withdrawn", "replaced under the same id", "rotated to another key"];

    [Theory]
    [MemberData(nameof(KeyChanges))]
    public async Task ARememberedTokenIsRefusedOnceItsKeyIsNoLongerPublished(string change)
    {
        var verifier = NewVerifier();
        var token = TokenFactory.Mint("user-1", "asha@example.com");
        var first = await verifier.VerifyAsync(token, default);
        var again = await verifier.VerifyAsync(token, default);

        published = new JsonWebKeySet(change switch
        {
            "withdrawn" => """{"keys":[]}""",
            "replaced under the same id" => TestKeys.SetJson(TestKeys.Unpublished, TestKeys.Published.KeyId!),
            _ => TestKeys.SetJson(TestKeys.Unpublished, TestKeys.Unpublished.KeyId!),
        });
        var afterTheChange = await verifier.VerifyAsync(token, default);

        Assert.Equal("user-1", first?.Subject);
        Assert.Equal("user-1", again?.Subject);
        Assert.Null(afterTheChange);
        Assert.Null(await verifier.VerifyAsync(token, default));
    }

    [Fact]
    public async Task ARememberedTokenPassesAgainWhenItsKeyIsPublishedAfreshAndIsRefusedOnceExpired()
    {
        var verifier = NewVerifier();
        var token = TokenFactory.Mint("user-1", "asha@example.com", expires: time.GetUtcNow().AddMinutes(10));
        Assert.NotNull(await verifier.VerifyAsync(token, default));

        // The same key in a new copy of the set, as a key server's next reply brings it: checked again, and it passes.
        published = new JsonWebKeySet(TestKeys.PublishedSetJson());
        var republished = await verifier.VerifyAsync(token, default);
        time.Advance(TimeSpan.FromMinutes(10) + IdTokenVerifier.ClockSkew);
        var expired = await verifier.VerifyAsync(token, default);

        Assert.Equal("user-1", republished?.Subject);
        Assert.Null(expired);
    }

    [Fact]
    public async Task ATokenForAnotherProjectIsRefusedByAVerifierThatHasRememberedItForItsOwn()
    {
        var ours = NewVerifier();
        var theirs = new IdTokenVerifier(new StaticKeySource("another-project", () => published), acceptEmulatorTokens: false, time);
        var token = TokenFactory.Mint("user-1", "asha@example.com");

        Assert.NotNull(await ours.VerifyAsync(token, default));
        Assert.Null(await theirs.VerifyAsync(token, default));
        Assert.NotNull(await ours.VerifyAsync(token, default));
    }

    private IdTokenVerifier NewVerifier() =>
        new(new StaticKeySource(TestKeys.ProjectId, () => published), acceptEmulatorTokens: false, time);
}
