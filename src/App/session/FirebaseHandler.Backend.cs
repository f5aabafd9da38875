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

    public void SetWalletData(Action? onFail, Action? onSuccess) => Begin(SetWalletDataCor(onFail, onSuccess), onFail);

    public void SetExchangeRate(Action? onFail, Action? onSuccess) => Begin(SetExchangeRateCor(onFail, onSuccess), onFail);

    public void AddUpi(string upiId, Action? onFail, Action? onSuccess) => Begin(AddUpiCor(upiId, onFail, onSuccess), onFail);

    public void DeleteUpi(string upiId, Action? onFail, Action? onSuccess) => Begin(DeleteUpiCor(upiId, onFail, onSuccess), onFail);

    public void Enableupi(string upi, Action? onFail, Action? onSuccess) => Begin(EnableupiCor(upi, onFail, onSuccess), onFail);

    public void AddUserWallet(string address, Action? onFail, Action? onSuccess) =>
        Begin(AddUserWalletCor(address, onFail, onSuccess), onFail);

    public void AddBank(
        string accountHolder, string accountNumber, string bankName, string ifsc, string accountType, Action? onFail, Action? onSuccess) =>
        Begin(AddBankCor(accountHolder, accountNumber, bankName, ifsc, accountType, onFail, onSuccess), onFail);

    public void EnableBank(string accountNumber, Action? onFail, Action? onSuccess) =>
        Begin(EnableBankCor(accountNumber, onFail, onSuccess), onFail);

    public void RemoveBank(string accountNum, Action? onFail, Action? onSuccess) =>
        Begin(RemoveBankCor(accountNum, onFail, onSuccess), onFail);

    public void SellToggle(Action? onFail, Action? onSuccess) => Begin(SellToggleCor(onFail, onSuccess), onFail);

    public void ClearTransfers(Action? onFail, Action? onSuccess) => Begin(ClearTransfersCor(onFail, onSuccess), onFail);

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

    private IEnumerator SetWalletDataCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Getting wallet", Constants.URLS.TransactionApi + "/getToWalletAddress", form: null, logsBody: false);
        if (reply.Succeeded && Read(reply.Body, AccountJson.ReadText) is { } address)
        {
            Hub.WalletAddress = address;
            Log.Info("success Getting wallet");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
    }

    private IEnumerator SetExchangeRateCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Getting exchange rate", Constants.URLS.TransactionApi + "/getExchangeRate", form: null, logsBody: false);
        if (reply.Succeeded && Read(reply.Body, AccountJson.ReadText) is { } rate)
        {
            Hub.ExchangeRate = rate;
            Log.Info("success Getting exchange rate");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
    }

    private IEnumerator AddUpiCor(string upiId, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Adding upi id", Constants.URLS.UserApi + "/addUPIid",
            u => [Field("UPIid", upiId), Field("_id", u.UserId)]);
        if (reply.Succeeded)
        {
            Log.Info("success Adding upi id");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
    }

    private IEnumerator DeleteUpiCor(string upiId, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Removing upi id", Constants.URLS.UserApi + "/removeUPIid",
            u => [Field("UPIid", upiId), Field("_id", u.UserId)]);
        if (reply.Succeeded)
        {
            Log.Info("success Removing upi id");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
    }

    private IEnumerator EnableupiCor(string upi, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Enabling upi", Constants.URLS.UserApi + "/setEnabledUPIid",
            u => [Field("_id", u.UserId), Field("UPIid", upi)]);
        if (reply.Succeeded && Read(reply.Body, AccountJson.ReadUserData) is { } record)
        {
            Log.Info("success Enabling upi");
            Hub.UserData = record;
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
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
                // The toast says it already; the backend's words would only repeat it.
                Toasts.Show(WalletInUseToast, WalletInUseToastSeconds);
                reply.Reason = null;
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

    private IEnumerator AddBankCor(
        string accountHolder, string accountNumber, string bankName, string ifsc, string accountType, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Adding Bank", Constants.URLS.UserApi + "/addBank",
            u =>
            [
                Field("_id", u.UserId), Field("accountNumber", accountNumber), Field("holderName", accountHolder),
                Field("bankName", bankName), Field("accountType", accountType), Field("ifscCode", ifsc),
            ]);
        if (!reply.Succeeded)
        {
            Fail(reply, onFail);
            yield break;
        }

        Log.Info("success Adding Bank");

        // A change that lands while the hub holds no record has nothing to change; the next refresh brings the account.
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

        onSuccess?.Invoke();
    }

    private IEnumerator EnableBankCor(string accountNumber, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Enabling Bank", Constants.URLS.UserApi + "/setEnabledBankAccount",
            u => [Field("_id", u.UserId), Field("accountNumber", accountNumber)]);
        if (!reply.Succeeded)
        {
            Fail(reply, onFail);
            yield break;
        }

        Log.Info("success Enabling Bank");
        foreach (var account in Hub.UserData?.BankAccounts ?? [])
        {
            account.Enabled = string.Equals(account.AccountNumber, accountNumber, StringComparison.Ordinal);
        }

        onSuccess?.Invoke();
    }

    private IEnumerator RemoveBankCor(string accountNum, Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Removing bank account", Constants.URLS.UserApi + "/removeBank",
            u => [Field("accountNumber", accountNum), Field("_id", u.UserId)]);
        if (!reply.Succeeded)
        {
            Fail(reply, onFail);
            yield break;
        }

        Hub.UserData?.BankAccounts?.RemoveAll(a => string.Equals(a.AccountNumber, accountNum, StringComparison.Ordinal));
        Log.Info("success Removing bank account");
        onSuccess?.Invoke();
    }

    private IEnumerator SellToggleCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Sell toggle", Constants.URLS.UserApi + "/SellToggle",
            u => [Field("_id", u.UserId), Field("toggle", Hub.UserData?.IsSellingStarted == true ? "False" : "True")]);
        if (!reply.Succeeded)
        {
            Fail(reply, onFail);
            yield break;
        }

        // The flag of the record current now is inverted, which may be a newer one than the request was built from.
        if (Hub.UserData is { } record)
        {
            record.IsSellingStarted = !record.IsSellingStarted;
        }

        Log.Info("success Sell toggle");
        onSuccess?.Invoke();
    }

    private IEnumerator ClearTransfersCor(Action? onFail, Action? onSuccess)
    {
        var reply = new Reply();
        yield return Send(reply, "Clear transfers", Constants.URLS.UserApi + "/clearTransfers", u => [Field("_id", u.UserId)]);
        if (reply.Succeeded)
        {
            Log.Info("success Clear transfers");
            onSuccess?.Invoke();
            yield break;
        }

        Fail(reply, onFail);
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
}
