/*
 * Starts the app on a harness and follows it from the splash to the first screen or scene. The
 * tests step the app's clock, settle on a condition, then look at the hub (MainHandler), the
 * client, the top screen and the log. Two things must both happen before routing: the 2 s splash
 * has to run out and the client's dependency check has to succeed. The identity service is shared
 * by the class, while each test gets its own harness.
 */
using App.Account;
using App.Session;
using App.Shell;
using App.Tests.Account.Support;
using Engine.Core;

namespace App.Tests.Shell;

public sealed class StartUpTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private AppHarness? _app;

    /// <summary>
    /// Built on first use with the default key, so a test that needs another harness must assign
    /// _app before it touches this property.
    /// </summary>
    private AppHarness App => _app ??= new AppHarness(service);

    /// <summary>
    /// Goes through the field, because the property would build a harness just to dispose of it.
    /// </summary>
    public void Dispose() => _app?.Dispose();

    [Fact]
    public void ANewInstallWaitsOutTheSplashThenShowsTheSignUpForm()
    {
        App.Start();
        var hub = MainHandler.Instance;
        Assert.Equal("MainHandler", hub.GameObject.Name);
        Assert.Same(hub, App.Client.GameObject.Parent!.GetComponent<MainHandler>());

        // The splash page hands over to the account scene before the hub lets the client route.
        App.Driver.StepFor(1.9);
        Assert.Equal(Constants.SceneName.Authentication, App.SceneName);
        // The check finishing at 1.9 s must not cut the splash short: no screen is up until the
        // next 0.1 s completes the 2 s.
        App.Settle(() => App.Client.isFirebaseInited, "the dependency check");
        Assert.False(hub.SplashShown);
        Assert.Null(App.Top);
        Assert.DoesNotContain("Firebase inited", App.Infos);

        App.Driver.StepFor(0.1);
        Assert.True(hub.SplashShown);
        App.Settle(() => App.Top is SignUpUI, "the sign-up screen");

        Assert.Equal(Constants.UIScreenIds.SignUp, App.Top!.id);
        Assert.True(App.Driver.IsVisible("SignupForm"));
        Assert.False(App.Driver.IsVisible("LoginForm"));
        // Comparing with a one-element list also fails if the client routes twice.
        Assert.Equal(["user is null : True"], App.Infos.Where(l => l.StartsWith("user is null", StringComparison.Ordinal)));
        Assert.Same(hub, MainHandler.Instance);
    }

    [Fact]
    public async Task ASplashStartedOnAnotherThreadBeforeTheWindowWaitsFromItsStartAndRoutesOnTheWindowsThread()
    {
        // As the app starts: the splash scene is built and started beside the window's opening, before any frame of
        // the window's thread.
        App.Runtime.Scenes.Load(Constants.SceneName.Splash);
        // Task.Run starts the scene on a pool thread, and awaiting it means the start is complete
        // before the first assertion or frame.
        await Task.Run(App.Runtime.StartScene);

        var hub = MainHandler.Instance;
        Assert.Equal(Constants.SceneName.Splash, App.SceneName);
        Assert.True(App.Driver.IsVisible("BrandedPage"));
        Assert.False(hub.SplashShown);
        Assert.NotNull(App.Client);
        Assert.Null(App.Top);

        // The splash's 2 s count from that start; the frames that follow run on this thread.
        App.Driver.StepFor(1.9);
        App.Settle(() => App.Client.isFirebaseInited, "the dependency check");
        Assert.False(hub.SplashShown);
        App.Driver.StepFor(0.1);
        App.Driver.Step();
        Assert.True(hub.SplashShown);
        App.Settle(() => App.Top is SignUpUI, "the sign-up screen");
        Assert.Equal(["user is null : True"], App.Infos.Where(l => l.StartsWith("user is null", StringComparison.Ordinal)));
    }

    [Fact]
    public void EnteringTheSplashAgainLeavesTheRunningHubInCharge()
    {
        App.StartAtSignUp();
        var hub = MainHandler.Instance;

        App.Runtime.Scenes.Load(Constants.SceneName.Splash);
        App.Driver.Step();
        App.Driver.Step();

        Assert.Same(hub, MainHandler.Instance);
        Assert.False(hub.IsDestroyed);
        // Loading the splash again brings a second MainHandler object; it must stay inactive while
        // the first remains the instance.
        var copy = App.Runtime.Scenes.ActiveScene.Roots.Single(r => r.Name == "MainHandler");
        Assert.NotSame(hub.GameObject, copy);
        Assert.False(copy.ActiveSelf);
        // Still one line after the second splash, so the copy did not repeat the initialisation.
        Assert.Equal(1, App.Count("Firebase inited"));
    }

    [Fact]
    public async Task ARestoredVerifiedSignInGoesStraightToTheMainScene()
    {
        // The user is seeded before the app starts, so the client finds the sign-in already there
        // and skips the account screens.
        var email = await App.SeedSignedInAsync(verified: true);

        App.StartAndRoute(() => App.SceneName == Constants.SceneName.Main, "the main scene");

        Assert.Equal(email, App.Client.user!.Email);
        Assert.Contains("user.IsEmailVerified : True", App.Infos);
        Assert.DoesNotContain(App.Logs.Lines, l => l.Message.Contains("already exists in the stack", StringComparison.Ordinal));
        Assert.Null(App.Top);
    }

    [Fact]
    public void AKitWithoutAnApiKeyIsReportedOnceAndNoScreenIsEverShown()
    {
        // Must come before the first use of App, which would otherwise create a harness with the
        // default key.
        _app = new AppHarness(service, apiKey: "");

        App.Start();
        // Three seconds outlast the 2 s splash, so a missing screen cannot be put down to the
        // splash still waiting.
        App.Driver.StepFor(3);
        App.Settle(() => App.Errors.Any(), "the dependency check");
        // One more second gives a repeated report or a late screen the chance to show up before
        // the lists are compared.
        App.Driver.StepFor(1);

        Assert.Equal(["Something wrong. Please try again later"], App.Toasts);
        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissingApiKey"], App.Errors);
        Assert.False(App.Client.isFirebaseInited);
        Assert.Null(App.Client.auth);
        Assert.Null(App.Top);
    }
}
