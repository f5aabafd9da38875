namespace App.Session;

/// <summary>One of the user's bank accounts; its number identifies it.</summary>
public sealed class BankAccount
{
    public string? AccountNumber;

    public string? AccountHolder;

    public string? BankName;

    public string? AccountType;

    public string? IFSC;

    public bool Enabled;
}
