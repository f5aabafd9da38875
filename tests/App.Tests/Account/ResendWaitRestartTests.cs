using System.Text.RegularExpressions;
using App.Account;
using App.Session;
using App.Tests.Account.Support;
using Engine.Services;
using Engine.UI;

namespace App.Tests.Account;

// The resend wait over two runs of the app on one device, with the device clock set between them. A class of its own:
// every case signs up an account, and the service allows only so many sign-ups from one address an hour.
public sealed partial class ResendWaitRestartTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private const string Check = "Checking email verification status";

    private AppHarness _app = new(service, device: new DeviceState(
        new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), new BootReading(Guid.NewGuid().ToString(), TimeSpan.FromHours(3)), ServerStart()));

    public void Dispose() => _app.Dispose();

    // The app is closed 5 seconds after a send and started again, with the device clock set an hour forward or back
    // (or left alone) meanwhile; the second run reads the moved clock. With the boot-time clock the wait goes on from
    // the true time since the send; without it, until a server answers, only the second run's own time counts, so the
    // wait may be longer than the truth, never shorter. Once a server has answered, the wait is the true one.
    [Theory]
    [InlineData(3600, true, false)]
    [InlineData(-3600, true, false)]
    [InlineData(3600, false, false)]
    [InlineData(-3600, false, false)]
    [InlineData(0, false, false)]
    [InlineData(3600, true, true)]
    [InlineData(-3600, false, true)]
    public async Task ARestartFiveSecondsAfterASendContinuesTheWaitHoweverTheDeviceClockWasSet(int deviceClockMoved, bool bootClock, bool startsOnline)
    {
        await _app.SeedSignedInAsync(verified: false, mailed: false);
        ArriveAtTheScreen();
        _app.Driver.Tap("ResendButton");
        _app.SettleOnLog("Sending verification email success");
        var serverAtSend = _app.ServerUtc;
        var sentAt = MainHandler.Instance.LastVerificationSendTime;
        var device = _app.Later(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(deviceClockMoved), bootClock);
        var dataPath = _app.DataPath;
        _app.KeepData = true;
        _app.Dispose();

        _app = new AppHarness(service, dataPath, device: device);
        try
        {
            _app.Network.Offline = !startsOnline;
            ArriveAtTheScreen();
            var trueLeft = 30 - (_app.ServerUtc - serverAtSend).TotalSeconds;
            Assert.InRange(trueLeft, 22, 23);
            Assert.Equal(sentAt, MainHandler.Instance.LastVerificationSendTime);
            if (startsOnline)
            {
                Assert.True(_app.TrustedClock.IsAnchoredToServer);
                Assert.InRange(Seconds(), (int)trueLeft - 1, (int)trueLeft);
                return;
            }

            // The device clock the second run read is the moved one.
            Assert.False(_app.TrustedClock.IsAnchoredToServer);
            Assert.Equal(device.WallClockUtc + _app.Clock.Elapsed, _app.TrustedClock.UtcNow);
            var shown = Seconds();
            if (bootClock)
            {
                Assert.Equal((int)trueLeft, shown);
            }
            else
            {
                Assert.Equal((int)(30 - _app.Clock.Elapsed.TotalSeconds), shown);
            }

            // The network comes back: the next check's reply carries the server's time.
            _app.Network.Offline = false;
            _app.Driver.StepFor(1.05);
            _app.SettleOnLog(Check + " success : False");
            Assert.True(_app.TrustedClock.IsAnchoredToServer);
            // The label shows the value taken at the tick before; two ticks later it is one taken on the server's time.
            _app.Driver.StepFor(4.0);
            trueLeft = 30 - (_app.ServerUtc - serverAtSend).TotalSeconds;
            Assert.InRange(Seconds(), (int)trueLeft - 1, (int)trueLeft + 3);
        }
        finally
        {
            TestFolders.Delete(dataPath);
        }
    }

    // Whole seconds, so that the service's tokens, stamped on this clock, are current for it.
    private static DateTimeOffset ServerStart() => DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    private EmailVerificationUI ArriveAtTheScreen()
    {
        _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");
        return (EmailVerificationUI)_app.Top!;
    }

    private int Seconds()
    {
        var label = _app.Driver.Get("ResendButton").Find("Caption")!.GetComponent<Label>()!.Text;
        var match = CountdownLabel().Match(label);
        Assert.True(match.Success, $"The label reads '{label}'.");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^Resend verification link \((-?\d+)\)$")]
    private static partial Regex CountdownLabel();
}
