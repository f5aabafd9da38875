/*
 * Checks how sign-in and sign-up calls end when the connection is refused, stays silent, is
 * cancelled, loses its client instance or is redirected. Each test points an auth instance at a
 * loopback endpoint that behaves that way. The fake clock lets a time limit pass without real
 * waiting, and Dispose removes the data folder after each test.
 */
using System.Net;
using System.Net.Sockets;
using Identity.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Identity.Tests;

public sealed class TransportFailureTests : IDisposable
{
    private readonly string _directory = TestDirectory.Create();
    private readonly FakeTimeProvider _time = new();

    [Fact]
    public async Task NoServiceListeningIsANetworkError()
    {
        // Port 0 makes the system pick a free port; stopping the listener leaves a port number
        // where nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var auth = NewAuth($"127.0.0.1:{closedPort}");

        var failure = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", "Secret1!"));

        Assert.Equal("NETWORK_ERROR", failure.Code);
        Assert.Equal("A network error occurred. Check your connection and try again.", failure.Message);
    }

    [Fact]
    public async Task ServiceThatNeverAnswersFailsAsANetworkErrorOnceTheTimeLimitPasses()
    {
        using var server = new SilentServer();
        using var auth = NewAuth(server.EmulatorHost);

        var signIn = auth.SignInWithEmailAndPasswordAsync("asha@example.com", "Secret1!");
        // The call must be pending before the clock moves, because its time limit counts from the
        // fake time at which it began.
        Assert.False(signIn.IsCompleted);
        _time.Advance(TimeSpan.FromSeconds(31));

        var failure = await Assert.ThrowsAsync<IdentityException>(() => signIn);
        Assert.Equal("NETWORK_ERROR", failure.Code);
    }

    [Fact]
    public async Task CancelledCallEndsCancelledNotFaulted()
    {
        using var server = new SilentServer();
        using var auth = NewAuth(server.EmulatorHost);
        using var cancel = new CancellationTokenSource();

        var signUp = auth.CreateUserWithEmailAndPasswordAsync("asha@example.com", "Secret1!", cancel.Token);
        await cancel.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => signUp);
        // A faulted task holding an OperationCanceledException would pass the check above; only a
        // task in the cancelled state passes this one.
        Assert.True(signUp.IsCanceled);
    }

    [Fact]
    public async Task DisposingTheInstanceCancelsItsPendingCalls()
    {
        using var server = new SilentServer();
        var auth = NewAuth(server.EmulatorHost);

        var signIn = auth.SignInWithEmailAndPasswordAsync("asha@example.com", "Secret1!");
        // The sign-in is deliberately not awaited first, so disposal happens while it is still
        // waiting on the silent server.
        auth.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => signIn);
        Assert.True(signIn.IsCanceled);
    }

    [Fact]
    public async Task RedirectIsNotFollowed()
    {
        var redirectedRequests = 0;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.Run(context =>
        {
            if (context.Request.Path.StartsWithSegments("/elsewhere"))
            {
                // Requests run on server threads, so the count is raised atomically.
                Interlocked.Increment(ref redirectedRequests);
                return Task.CompletedTask;
            }
            // A 307 keeps the method and body, so a client that followed it would send the
            // password on to the new address.
            context.Response.StatusCode = StatusCodes.Status307TemporaryRedirect;
            context.Response.Headers.Location = "/elsewhere";
            return Task.CompletedTask;
        });
        await app.StartAsync();
        // The real port is known only after StartAsync. Authority drops the scheme and leaves
        // host:port, the form EmulatorHost takes.
        using var auth = NewAuth(new Uri(app.Urls.Single()).Authority);

        var failure = await Assert.ThrowsAsync<IdentityException>(() => auth.SignInWithEmailAndPasswordAsync("asha@example.com", "Secret1!"));

        Assert.Equal("HTTP_307", failure.Code);
        Assert.Equal(0, redirectedRequests);
    }

    private IdentityAuth NewAuth(string emulatorHost) => new(new IdentityOptions
    {
        ApiKey = "any-key",
        EmulatorHost = emulatorHost,
        DataDirectory = _directory,
        Time = _time,
    });

    public void Dispose() => TestDirectory.Delete(_directory);
}
