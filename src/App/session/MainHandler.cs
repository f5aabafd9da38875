using App.Infrastructure;
using Engine.Services;

namespace App.Session;

/// <summary>
/// The session hub: holds the signed-in user's account record, the deposit wallet address and the exchange rate,
/// tells the screens when a refresh has brought new data, keeps the time of the last verification e-mail and signs
/// the user out. Persistent; its client <see cref="FirebaseHandler"/> sits on a child object.
/// </summary>
public sealed partial class MainHandler : Singleton<MainHandler>
{
    public const string VerificationTimeKey = "lastverificationemailsendtime";

    /// <summary>The trusted clock's mark of the same send, kept beside it so that a restart can measure the wait truly.</summary>
    public const string VerificationMarkKey = "lastverificationemailsendmark";

    private const float SplashSeconds = 2f;

    /// <summary>The current account record; null until the first successful read.</summary>
    public UserData? UserData;

    /// <summary>The deposit wallet address, to which the user sends USDT for a top-up; null until read.</summary>
    public string? WalletAddress;

    /// <summary>INR per USDT exactly as the backend sent it; null until read.</summary>
    public string? ExchangeRate;

    /// <summary>The rates of the last day, oldest first; empty until read.</summary>
    public IReadOnlyList<RatePoint> RateHistory = [];

    /// <summary>The client found on the hub's object or below it by <see cref="Init"/>; a hub created on demand has none.</summary>
    public FirebaseHandler firebaseHandler = null!;

    /// <summary>True from 2 seconds of real time after <see cref="Init"/>.</summary>
    public bool SplashShown;

    /// <summary>
    /// Raised after every complete refresh. Screens remove their handler before adding it, so that it is never
    /// registered twice; handlers run in the order they were added.
    /// </summary>
    public event Action? OnNewDataFetched;

    /// <summary>Raised when <see cref="SetVerificationTime"/> has recorded a send, so that a shown wait starts from it.</summary>
    public event Action? VerificationTimeSet;

    /// <summary>When the last verification e-mail was sent, in the trusted local time; the minimum date-time when none is recorded.</summary>
    public DateTime LastVerificationSendTime { get; private set; }

    /// <summary>
    /// The time that has surely passed since the last verification e-mail: measured from the mark kept with it (on
    /// the boot-time clock across a restart), or this run's own time until a server answers; null when none is recorded.
    /// </summary>
    public TimeSpan? TimeSinceLastVerificationEmail =>
        _lastVerificationMark is { } mark ? TrustedTimeSource.Instance.ElapsedSince(mark) : null;

    /// <summary>Counts logouts, so that a reply to a request sent before one can be told apart.</summary>
    internal int SessionEpoch { get; private set; }

    private KeyValueFileStore KeyValues => Runtime.Services.Get<KeyValueFileStore>();

    private TrustedMark? _lastVerificationMark;

    /// <summary>Reads user data, deposit address and exchange rate one after another, then raises <see cref="OnNewDataFetched"/>.</summary>
    public void Fetch(Action? onFail, Action? onSuccess)
    {
        if (firebaseHandler is null)
        {
            Log.Error("Error: the hub has no backend client; nothing was fetched");
            onFail?.Invoke();
            return;
        }

        firebaseHandler.SetUserData(onFail, () =>
            firebaseHandler.SetWalletData(onFail, () =>
                firebaseHandler.SetExchangeRate(onFail, () =>
                {
                    // The chart is a nicety: a backend that cannot give the history still refreshes everything else.
                    void Done()
                    {
                        RaiseNewDataFetched();
                        onSuccess?.Invoke();
                    }

                    firebaseHandler.SetRateHistory(Done, Done);
                })));
    }

    /// <summary>Signs the current user out at the identity service.</summary>
    public void RedoSign() => firebaseHandler?.auth?.SignOut();

    /// <summary>Records that a verification e-mail has just been sent.</summary>
    public void SetVerificationTime()
    {
        var mark = TrustedTimeSource.Instance.Mark();
        KeyValues.Save(VerificationTimeKey, TrustedTimeSource.Instance.Now);
        KeyValues.SaveText(VerificationMarkKey, mark.ToText());
        LastVerificationSendTime = TrustedTimeSource.Instance.Now;
        _lastVerificationMark = mark;
        VerificationTimeSet?.Invoke();
    }

    /// <summary>Signs out and deletes what the app keeps on the device.</summary>
    public void Logout()
    {
        RedoSign();
        Runtime.Services.Get<PreferenceStore>().DeleteAll();
        KeyValues.DeleteDefaultFile();

        // The next person to sign in on this device must not see this account until the first refresh ends.
        UserData = null;
        WalletAddress = null;
        ExchangeRate = null;
        RateHistory = [];
        SessionEpoch++;
    }

    protected override void Init()
    {
        base.Init();
        firebaseHandler = GameObject.GetComponentInChildren<FirebaseHandler>()!;
        LastVerificationSendTime = KeyValues.Load(VerificationTimeKey, DateTime.MinValue);
        _lastVerificationMark = LoadVerificationMark();
        Runtime.Tweens.DelayedCall(SplashSeconds, () => SplashShown = true);
    }

    // A send time kept without its mark (by an earlier version of the app, or a mark that cannot be read) still
    // counts, measured from the recorded time itself.
    private TrustedMark? LoadVerificationMark()
    {
        if (KeyValues.TryLoadText(VerificationMarkKey, out var text) && TrustedMark.TryParse(text, out var mark))
        {
            return mark;
        }

        return LastVerificationSendTime == DateTime.MinValue
            ? null
            : new TrustedMark(TrustedTimeSource.Instance.ToUtc(LastVerificationSendTime), null);
    }

    // A listener that throws must not keep the others from running, nor the refresh from ending with its callback.
    private void RaiseNewDataFetched()
    {
        if (OnNewDataFetched is not { } listeners)
        {
            return;
        }

        foreach (var listener in listeners.GetInvocationList().Cast<Action>())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A listener of OnNewDataFetched failed: {e}");
            }
        }
    }
}
