using App.Session;

namespace App.Wallet;

/// <summary>Which kind of payout method a sale pays.</summary>
public enum PayoutKind
{
    None,
    Upi,
    Bank,
}

/// <summary>
/// Where the backend pays the rupees of a sale, by its rule (README, "Where the rupees go"): the UPI id while one is
/// switched on, else the bank account that is switched on. A bank account shows its bank and the last four digits.
/// </summary>
public sealed record PayoutTarget(PayoutKind Kind, string Text)
{
    private const string Mask = "••••";

    public static PayoutTarget Of(UserData data)
    {
        if (!string.IsNullOrEmpty(data.EnabledUpi))
        {
            return new PayoutTarget(PayoutKind.Upi, data.EnabledUpi);
        }

        return data.BankAccounts?.FirstOrDefault(account => account.Enabled) is { } bank
            ? new PayoutTarget(PayoutKind.Bank, $"{bank.BankName} {Masked(bank.AccountNumber ?? "")}".Trim())
            : new PayoutTarget(PayoutKind.None, "");
    }

    private static string Masked(string number) => number.Length > 4 ? Mask + number[^4..] : number;
}
