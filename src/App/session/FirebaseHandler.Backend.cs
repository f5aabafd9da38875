using System.Collections;
using System.Globalization;
using App.Shell;
using Engine.Services;
using Engine.UI;

namespace App.Session;

// The backend side: thirteen requests, each a resumable task that logs its start and completion, ends with exactly
// one callback and changes the hub's state only on success.
//
// Beyond the form field "_id", which anyone could set, every POST carries the signed-in user's ID token, so that the
// backend can tell who is asking. A reply that cannot be read as what the operation expects counts as a failure,
// so the hub keeps what it had and the caller still gets its callback.
public sealed partial class FirebaseHandler
{
    private const string WalletInUsePhrase = "wallet address is in use";
    private const string WalletInUseToast = "This wallet address is in use, Please try different address";
    private const float WalletInUseToastSeconds = 5f;
    private const string WithdrawSucceededText = "Withdraw requeset sended succesfully";
    private const string WithdrawFailedText = "Withdraw request failed: Try again layer";
    private const string WithdrawUnreadableText =
        "Your withdrawal request was sent, but its reply could not be read. Check your history before trying again.";

    private static MainHandler Hub => MainHandler.Instance;

    /// <summary>
    /// The backend's own words (the reply's "error", else its "message") for the refusal whose failure callback is
    /// running now; null at any other time. A page shows them after its own failure toast.
    /// </summary>
    public string? FailureReason { get; private set; }

    /// <summary>Shows <see cref="FailureReason"/> as a toast when the backend gave one.</summary>
    public void ShowFailureReason()
    {
        if (!string.IsNullOrWhiteSpace(FailureReason))
        {
            Toasts.Show(FailureReason);
        }
    }

    public void SetUserData(Action? onFail, Action? onSuccess) => Begin(SetUserDataCor(onFail, onSuccess), onFail);

    public void SetWalletData(Action? onFail, Action? onSuccess) =>
        Request("Getting wallet", Constants.URLS.TransactionApi + "/getToWalletAddress", form: null, AccountJson.ReadText,
            address => Hub.WalletAddress = address, onFail, onSuccess, logsBody: false);

    public void SetExchangeRate(Action? onFail, Action? onSuccess) =>
        Request("Getting exchange rate", Constants.URLS.TransactionApi + "/getExchangeRate", form: null, AccountJson.ReadText,
            rate => Hub.ExchangeRate = rate, onFail, onSuccess, logsBody: false);

    public void AddUpi(string upiId, Action? onFail, Action? onSuccess) =>
        Request("Adding upi id", Constants.URLS.UserApi + "/addUPIid", u => [Field("UPIid", upiId), Field("_id", u.UserId)],
            static () => { }, onFail, onSuccess);

    public void DeleteUpi(string upiId, Action? onFail, Action? onSuccess) =>
        Request("Removing upi id", Constants.URLS.UserApi + "/removeUPIid", u => [Field("UPIid", upiId), Field("_id", u.UserId)],
            static () => { }, onFail, onSuccess);

    public void Enableupi(string upi, Action? onFail, Action? onSuccess) =>
        Request("Enabling upi", Constants.URLS.UserApi + "/setEnabledUPIid", u => [Field("_id", u.UserId), Field("UPIid", upi)],
            AccountJson.ReadUserData, record => Hub.UserData = record, onFail, onSuccess);

    public void AddUserWallet(string address, Action? onFail, Action? onSuccess) =>
        Begin(AddUserWalletCor(address, onFail, onSuccess), onFail);

    public void AddBank(
        string accountHolder, string accountNumber, string bankName, string ifsc, string accountType, Action? onFail, Action? onSuccess) =>
        Request("Adding Bank", Constants.URLS.UserApi + "/addBank",
            u =>
            [
                Field("_id", u.UserId), Field("accountNumber", accountNumber), Field("holderName", accountHolder),
                Field("bankName", bankName), Field("accountType", accountType), Field("ifscCode", ifsc),
            ],
            () => AddBankToRecord(accountHolder, accountNumber, bankName, ifsc, accountType), onFail, onSuccess);

    public void EnableBank(string accountNumber, Action? onFail, Action? onSuccess) =>
        Request("Enabling Bank", Constants.URLS.UserApi + "/setEnabledBankAccount",
            u => [Field("_id", u.UserId), Field("accountNumber", accountNumber)],
            () =>
            {
                foreach (var account in Hub.UserData?.BankAccounts ?? [])
                {
                    account.Enabled = string.Equals(account.AccountNumber, accountNumber, StringComparison.Ordinal);
                }
            },
            onFail, onSuccess);

    public void RemoveBank(string accountNum, Action? onFail, Action? onSuccess) =>
        Request("Removing bank account", Constants.URLS.UserApi + "/removeBank",
            u => [Field("accountNumber", accountNum), Field("_id", u.UserId)],
            () => Hub.UserData?.BankAccounts?.RemoveAll(a => string.Equals(a.AccountNumber, accountNum, StringComparison.Ordinal)),
            onFail, onSuccess);

    // The flag of the record current on success is inverted, which may be a newer one than the request was built from.
    public void SellToggle(Action? onFail, Action? onSuccess) =>
        Request("Sell toggle", Constants.URLS.UserApi + "/SellToggle",
            u => [Field("_id", u.UserId), Field("toggle", Hub.UserData?.IsSellingStarted == true ? "False" : "True")],
            InvertSelling, onFail, onSuccess);

    public void ClearTransfers(Action? onFail, Action? onSuccess) => ClearTransfers(null, onFail, onSuccess);

    /// <summary>Clears the history at the backend; with <paramref name="upTo"/> (a statement's newest mark) only up to it.</summary>
    public void ClearTransfers(string? upTo, Action? onFail, Action? onSuccess) =>
        Request("Clear transfers", Constants.URLS.UserApi + "/clearTransfers",
            u => upTo is null ? [Field("_id", u.UserId)] : [Field("_id", u.UserId), Field("upTo", upTo)], static () => { }, onFail, onSuccess);

    public void Withdraw(string wallet, decimal amount, Action? onFail, Action? onSuccess) =>
        Begin(WithdrawCor(wallet, amount, onFail, onSuccess), onFail);

    private IEnumerator SetUserDataCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Getting userdata from backend", Constants.URLS.UserApi + "/data",
            u => [Field("useremail", u.Email), Field("_id", u.UserId)], logsBody: false);
        if (reply.Succeeded && Read(reply.Body, AccountJson.ReadUserData) is { } record)
        {
            Hub.UserData = record;
            Log.Info("success Getting userdata from backend");
            onSuccess?.Invoke();
        }
        else
        {
            Fail(reply, onFail);
        }

        Log.Info("Getting userdata from backend completed");
    }

    private IEnumerator AddUserWalletCor(string address, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Adding user wallet address", Constants.URLS.UserApi + "/setFromAddress",
            u => [Field("address", address), Field("_id", u.UserId)]);
        if (!reply.Succeeded)
        {
            if (reply.Body.Contains(WalletInUsePhrase, StringComparison.Ordinal))
            {
                // The backend's words follow on the page: they say how to get a wallet of one's own released.
                Toasts.Show(WalletInUseToast, WalletInUseToastSeconds);
            }

            Fail(reply, onFail);
            yield break;
        }

        if (Read(reply.Body, AccountJson.ReadUserData) is not { } record)
        {
            Fail(reply, onFail);
            yield break;
        }

        Hub.UserData = record;
        Log.Info("success Adding user wallet address");
        onSuccess?.Invoke();
    }

    private IEnumerator WithdrawCor(string wallet, decimal amount, Action? onFail, Action? onSuccess)
    {
        // Invariant text without trailing zeros, so that a decimal-comma culture does not send "12,5", which the
        // backend would read otherwise.
        var amountText = amount.ToString("0.############################", CultureInfo.InvariantCulture);
        var reply = new Reply();
        yield return Send(reply, "Withdrawreq", Constants.URLS.UserApi + "/withdraw",
            u => [Field("_id", u.UserId), Field("wallet", wallet), Field("amount", amountText)]);
        if (!reply.Succeeded)
        {
            HandleResponse(reply.Body, WithdrawFailedText);
            Fail(reply, onFail);
            yield break;
        }

        // The backend accepted the request, so the coins may be on their way: the user must not simply try again.
        if (!TryReadEnvelope(reply.Body, out var envelope))
        {
            Toasts.Show(WithdrawUnreadableText);
            onSuccess?.Invoke();
            yield break;
        }

        Log.Info("success Withdrawreq");
        ShowEnvelope(envelope, WithdrawSucceededText);
        onSuccess?.Invoke();
    }

    // A change that lands while the hub holds no record has nothing to change; the next refresh brings the account.
    private static void AddBankToRecord(string accountHolder, string accountNumber, string bankName, string ifsc, string accountType)
    {
        if (Hub.UserData is { } record)
        {
            (record.BankAccounts ??= []).Add(new BankAccount
            {
                AccountNumber = accountNumber,
                AccountHolder = accountHolder,
                BankName = bankName,
                AccountType = accountType,
                IFSC = ifsc,
                Enabled = false,
            });
        }
    }

    private static void InvertSelling()
    {
        if (Hub.UserData is { } record)
        {
            record.IsSellingStarted = !record.IsSellingStarted;
        }
    }

}
