/*
 * Holds the type texts for sales, deposits and withdrawals.
 */
namespace Backend.Accounts;

internal static class TransferKind
{
    public const string Sell = "Sell";
    public const string Deposit = "Deposit";
    public const string Withdraw = "Withdraw";
}
