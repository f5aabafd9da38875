namespace App.Session;

/// <summary>The signed-in user's whole account as the backend keeps it; read from JSON by <see cref="AccountJson"/>.</summary>
public sealed class UserData
{
    public string? ID;

    public string? Email;

    public float USDT;

    public bool IsSellingStarted;

    public string? MyWallet;

    public List<string>? UPIids;

    public string? EnabledUpi;

    public List<BankAccount>? BankAccounts;

    public List<Transfer>? Transfers;

    public float Freeze;

    public float Withdraw;

    public string? WithdrawWallet;
}
