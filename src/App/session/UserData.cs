namespace App.Session;

/// <summary>
/// The signed-in user's whole account as the backend keeps it; read from JSON by <see cref="AccountJson"/>. The
/// amounts are decimal, read exactly as the backend wrote them: a 32-bit float loses whole units above 2^24.
/// </summary>
public sealed class UserData
{
    public string? ID;

    public string? Email;

    public decimal USDT;

    public bool IsSellingStarted;

    public string? MyWallet;

    public List<string>? UPIids;

    public string? EnabledUpi;

    public List<BankAccount>? BankAccounts;

    public List<Transfer>? Transfers;

    public decimal Freeze;

    public decimal Withdraw;

    public string? WithdrawWallet;

    /// <summary>The seller's floor price in INR per USDT: the backend sells nothing below it. Null: any rate.</summary>
    public decimal? MinRate;
}
