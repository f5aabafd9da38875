/*
 * Drives the remote key source against a test key server whose fetch counter and failure switch
 * show when a request really goes out. InitializeAsync builds a server and a source for the test
 * about to run, and the fake clock given to the source lets an hour or a minute pass without
 * waiting. Two tests count fetches around clock steps. The last one starts a whole backend on a
 * clock of its own and posts with a token close to its expiry.
 */
using System.Net;
using Backend.Auth;
using Backend.Tests.Infrastructure;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Backend.Tests;

/// <summary>
/// The published keys are fetched again when they expire or a token names an unknown key, never more than
/// once a minute, and a key server that is down costs no one their sign-in while known keys are still held.
/// </summary>
public sealed class KeySetSourceTests : IAsyncLifetime
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly FakeTimeProvider time = new(DateTimeOffset.UtcNow);
    private readonly HttpClient http = new();
    private KeySetServer server = null!;
    private RemoteKeySetSource source = null!;

    private static string KnownKeyId => TestKeys.Published.KeyId!;

    public async Task InitializeAsync()
    {
        server = await KeySetServer.StartAsync(TestKeys.PublishedSetJson());
        source = new RemoteKeySetSource(http, new Uri(server.Url), TestKeys.ProjectId, time, NullLogger<RemoteKeySetSource>.Instance);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task KnownKeysAreKeptWhileTheKeyServerIsDownAndAskedAgainAMinuteLater()
    {
        Assert.NotNull(await source.FindKeyAsync(KnownKeyId, default));
        time.Advance(TimeSpan.FromHours(1));
        server.Failing = true;

        // The hour has made the held keys stale, so this lookup tries the server, fails (fetch 2)
        // and falls back on the held key. The lookup after it comes within the same minute and
        // sends nothing.
        var whileDown = await source.FindKeyAsync(KnownKeyId, default);
        var soonAfter = await source.FindKeyAsync(KnownKeyId, default);
        var fetchesWithinTheMinute = server.Fetches;
        time.Advance(Minute);
        server.Failing = false;
        var later = await source.FindKeyAsync(KnownKeyId, default);

        Assert.NotNull(whileDown);
        Assert.NotNull(soonAfter);
        Assert.Equal(2, fetchesWithinTheMinute);
        Assert.NotNull(later);
        Assert.Equal(3, server.Fetches);
    }

    [Fact]
    public async Task UnknownKeyIdsFetchAgainAtMostOnceAMinute()
    {
        await source.FindKeyAsync(KnownKeyId, default);

        // The lookup above has just fetched, so these five ids are answered null without a request
        // and the count stays 1. After the minute, the first of the next five fetches again,
        // giving 2, and the other four do not.
        for (var i = 0; i < 5; i++)
        {
            Assert.Null(await source.FindKeyAsync("rotated-" + i, default));
        }
        var withinTheFirstMinute = server.Fetches;
        time.Advance(Minute);
        for (var i = 0; i < 5; i++)
        {
            Assert.Null(await source.FindKeyAsync("rotated-" + i, default));
        }

        Assert.Equal(1, withinTheFirstMinute);
        Assert.Equal(2, server.Fetches);
        Assert.NotNull(await source.FindKeyAsync(KnownKeyId, default));
        Assert.Equal(2, server.Fetches);
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task ARememberedTokenIsRefusedOnceItsExpiryAndTheSkewHavePassed(StoreKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var backend = await TestBackend.StartAsync(kind, time: clock);
        var user = await backend.NewUserAsync();
        var shortLived = user with { Token = TokenFactory.Mint(user.Id, user.Email, expires: clock.GetUtcNow().AddMinutes(1)) };

        (await backend.PostAsync(shortLived, "data", new() { ["_id"] = user.Id })).AssertOk();
        // The token expires one minute after the start, so this stops one second before expiry
        // plus skew, where it still passes. One more second lands on the boundary itself, which is
        // already refused.
        clock.Advance(Minute + IdTokenVerifier.ClockSkew - TimeSpan.FromSeconds(1));
        var justWithin = await backend.PostAsync(shortLived, "data", new() { ["_id"] = user.Id });
        clock.Advance(TimeSpan.FromSeconds(1));
        var past = await backend.PostAsync(shortLived, "data", new() { ["_id"] = user.Id });

        justWithin.AssertOk();
        Assert.Equal(HttpStatusCode.Unauthorized, past.Status);
    }
}
