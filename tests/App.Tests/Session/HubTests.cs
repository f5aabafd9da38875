/*
 * Tests the state the hub keeps itself: its set-up, the splash delay, the time of the last
 * verification email and what a logout clears. The tests move time with App.Step, and open a new
 * KeyValueFileStore on App.Data to read what a later start would find.
 */
using App.Session;
using App.Tests.Support;
using Engine.Services;

namespace App.Tests.Session;

public sealed class HubTests(SignedInIdentity identity) : HubTest(identity)
{
    [Fact]
    public void InitFindsTheClientBelowTheHubAndStartsWithNoRecordedVerificationTime()
    {
        Assert.Same(Client, Hub.firebaseHandler);
        Assert.Same(Hub, MainHandler.Instance);
        Assert.Equal(DateTime.MinValue, Hub.LastVerificationSendTime);
        Assert.False(Hub.SplashShown);
    }

    /// <summary>
    /// With a time scale of 0 scaled time stands still, so that case passes only if the delay
    /// counts unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SplashShownTurnsTrueTwoSecondsOfRealTimeAfterInit(float timeScale)
    {
        App.Runtime.Time.TimeScale = timeScale;

        App.Step(1.9);
        Assert.False(Hub.SplashShown);

        App.Step(0.2);
        Assert.True(Hub.SplashShown);
    }

    [Fact]
    public void SetVerificationTimeStoresTheTrustedTimeForTheNextStart()
    {
        App.Step(90);

        Hub.SetVerificationTime();

        Assert.Equal(App.TrustedClock.Now, Hub.LastVerificationSendTime);
        var nextStart = new KeyValueFileStore(App.Data);
        Assert.Equal(App.TrustedClock.Now, nextStart.Load(MainHandler.VerificationTimeKey, DateTime.MinValue));
        // A second key holds a mark as text, which must parse and carry the same moment in UTC.
        Assert.True(nextStart.TryLoadText(MainHandler.VerificationMarkKey, out var text));
        Assert.True(TrustedMark.TryParse(text, out var mark));
        Assert.Equal(App.TrustedClock.UtcNow, mark.Utc);

        App.Step(12);
        Assert.Equal(TimeSpan.FromSeconds(12), Hub.TimeSinceLastVerificationEmail);
    }

    /// <summary>
    /// The stored default is DateTime.MinValue, which must come out as null and not as a span of
    /// centuries.
    /// </summary>
    [Fact]
    public void WithNothingRecordedThereIsNoTimeSinceAVerificationEmail() => Assert.Null(Hub.TimeSinceLastVerificationEmail);

    [Fact]
    public void LogoutSignsOutDeletesTheStoresAndForgetsTheAccount()
    {
        // Everything checked below is filled first, so that the checks cannot pass on values that
        // were empty anyway.
        App.Preferences.SetString("lastPage", "wallet");
        Hub.SetVerificationTime();
        Hub.UserData = Account();
        Hub.WalletAddress = "TDEPOSIT";
        Hub.ExchangeRate = "83.25";

        Hub.Logout();

        // The identity fixture is shared by the collection; HubTest.InitializeAsync calls
        // EnsureSignedInAsync before the next test.
        Assert.Null(Identity.Auth.CurrentUser);
        Assert.False(App.Preferences.HasKey("lastPage"));
        Assert.False(new KeyValueFileStore(App.Data).KeyExists(MainHandler.VerificationTimeKey));
        Assert.Equal((null, null, null), (Hub.UserData, Hub.WalletAddress, Hub.ExchangeRate));
    }
}
